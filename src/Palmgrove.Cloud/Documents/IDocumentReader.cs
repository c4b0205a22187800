namespace Palmgrove.Cloud.Documents;

/// <summary>Reads single documents; inside a commit it sees the commit's own earlier writes.</summary>
internal interface IDocumentReader
{
    StoredDocument? Get(DocumentPath path);

    /// <summary>The document as it stood before the commit being checked (outside a commit, as <see cref="Get"/>).</summary>
    StoredDocument? GetCommitted(DocumentPath path) => Get(path);
}

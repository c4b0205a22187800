namespace Palmgrove.Cloud.Documents;

/// <summary>Reads single documents; inside a commit it sees the commit's own earlier writes.</summary>
internal interface IDocumentReader
{
    StoredDocument? Get(DocumentPath path);
}

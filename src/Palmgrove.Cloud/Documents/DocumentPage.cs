namespace Palmgrove.Cloud.Documents;

/// <summary>One page of a collection read, and where the next one starts (null when this is the last).</summary>
internal sealed record DocumentPage(List<StoredDocument> Documents, PageToken? Next);

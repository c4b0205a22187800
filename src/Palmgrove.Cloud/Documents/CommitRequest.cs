namespace Palmgrove.Cloud.Documents;

/// <summary>A read of a transaction: the version the client saw (0 when the document was absent).</summary>
internal sealed record ReadPrecondition(DocumentPath Path, long Version);

/// <summary>Writes applied together, all or none, after checking that every read is still current.</summary>
internal sealed record CommitRequest(IReadOnlyList<DocumentWrite> Writes, IReadOnlyList<ReadPrecondition> Reads);

/// <summary>The outcome of a commit: the commit number (the new version of every written document) and its time.</summary>
internal sealed record CommitResult(long Version, long CommitMicros);

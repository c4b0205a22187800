using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// A document as stored: its fields, the commit number that last wrote it and its times (µs since epoch).
/// <see cref="Unreadable"/> says why a stored row could not be read back (its fields are then empty): such a
/// document is left out of lists, fails its own reads and writes, and can still be deleted. <see cref="Json"/> is
/// the stored text of the fields, for a read that hands the document on undecoded; <see cref="Fields"/> is then empty.
/// </summary>
internal sealed record StoredDocument(string Path, string Id, IReadOnlyDictionary<string, DocValue> Fields, long Version, long CreatedMicros, long UpdatedMicros, string? Unreadable = null, string? Json = null);

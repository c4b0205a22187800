using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>A document as stored: its fields, the commit number that last wrote it and its times (µs since epoch).</summary>
internal sealed record StoredDocument(string Path, string Id, IReadOnlyDictionary<string, DocValue> Fields, long Version, long CreatedMicros, long UpdatedMicros);

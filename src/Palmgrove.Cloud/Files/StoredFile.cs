namespace Palmgrove.Cloud.Files;

/// <summary>A file-store object's description (its bytes are read separately).</summary>
internal sealed record StoredFile(string Path, string ContentType, long Size, long UpdatedMillis);

namespace Palmgrove.Platform.Localization;

/// <summary>The outcome of a text lookup: the text, and whether the table had the entry at all.</summary>
public readonly record struct StringLookup(bool IsMissing, string Text);

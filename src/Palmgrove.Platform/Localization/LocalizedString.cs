namespace Palmgrove.Platform.Localization;

/// <summary>A reference to an entry of a string table (a dialog line, a label), looked up in the selected locale.</summary>
public sealed record LocalizedString(string TableReference, string TableEntryReference)
{
    public Task<string> GetLocalizedStringAsync() => LocalizationSettings.GetLocalizedStringAsync(TableReference, TableEntryReference);

    public Task<StringLookup> LookupAsync() => LocalizationSettings.LookupAsync(TableReference, TableEntryReference);
}

namespace Palmgrove.Platform.Localization;

/// <summary>A language the game's texts come in.</summary>
public sealed record Locale(LocaleIdentifier Identifier, string LocaleName, string NativeName)
{
    /// <summary>The locales in the order the language choice lists them; the first is the default.</summary>
    public static readonly IReadOnlyList<Locale> All =
    [
        new(new LocaleIdentifier("en"), "English (en)", "English"),
        new(new LocaleIdentifier("es"), "Spanish (es)", "Español"),
    ];

    public override string ToString() => LocaleName;
}

namespace Palmgrove.Platform.Localization;

/// <summary>A locale's code, e.g. "es".</summary>
public readonly record struct LocaleIdentifier(string Code)
{
    public override string ToString() => Code;
}

using Palmgrove.Platform.Localization;

namespace Palmgrove.Game.Levels.Dialogs;

/// <summary>A story dialog: its lines in order, each an entry of a string table.</summary>
public sealed class DialogSequence
{
    public LocalizedString[] lines = [];

    /// <summary>A sequence of the entries <paramref name="keys"/> of one <paramref name="table"/>.</summary>
    public static DialogSequence Of(string table, params string[] keys) =>
        new() { lines = [.. keys.Select(k => new LocalizedString(table, k))] };
}

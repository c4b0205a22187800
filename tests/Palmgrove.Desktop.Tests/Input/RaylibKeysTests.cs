/*
 * Checks that the keyboard and mouse tables together cover the key codes without gaps or repeats,
 * and spot-checks pairs.
 */
using Palmgrove.Desktop.Input;
using Palmgrove.Platform.Input;

namespace Palmgrove.Desktop.Tests.Input;

public sealed class RaylibKeysTests
{
    [Fact]
    public void EveryKeyCodeReadsExactlyOneWindowKeyOrButton()
    {
        var mapped = RaylibKeys.Keyboard.Select(k => k.Code).Concat(RaylibKeys.Mouse.Select(m => m.Code)).ToList();
        // None is left out because it stands for no key; whatever remains after Except has no
        // entry in either table.
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Except(mapped);
        Assert.Empty(missing);
        // A code listed twice, even once per table, makes the distinct count smaller.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(RaylibKeys.Keyboard.Count, RaylibKeys.Keyboard.Select(k => k.Key).Distinct().Count());
    }

    [Theory]
    [InlineData(KeyCode.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(KeyCode.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(KeyCode.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(KeyCode.Return, Raylib_cs.KeyboardKey.Enter)]
    public void RunsOfKeysLineUpAtBothEnds(KeyCode code, Raylib_cs.KeyboardKey key) =>
        Assert.Contains((code, key), RaylibKeys.Keyboard);
}

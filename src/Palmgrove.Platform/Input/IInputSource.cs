namespace Palmgrove.Platform.Input;

/// <summary>Feeds a World's input: the desktop reads its window, tests script what a player would do.</summary>
public interface IInputSource
{
    /// <summary>Writes the devices' present state into <paramref name="raw"/>; called once at the start of every frame.</summary>
    void Poll(RawInput raw);
}

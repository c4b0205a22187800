using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>The device's gyroscope switch (the desktop has none; the flag is kept for code that toggles it).</summary>
public sealed class Gyroscope
{
    readonly InputState state;

    internal Gyroscope(InputState state) => this.state = state;

    public bool enabled
    {
        get => state.GyroEnabled;
        set => state.GyroEnabled = value;
    }
}

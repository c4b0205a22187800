using System.Diagnostics.CodeAnalysis;

namespace Palmgrove.Platform.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> is set and not destroyed; safe after an await.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}

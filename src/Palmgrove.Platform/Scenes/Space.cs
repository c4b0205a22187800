namespace Palmgrove.Platform.Scenes;

/// <summary>The frame a Transform operation works in.</summary>
public enum Space
{
    World,
    Self,
}

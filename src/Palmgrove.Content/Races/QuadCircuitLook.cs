/*
 * Keeps the circuit's palette as fixed colour values with no logic of its own. The player's quad
 * camera clears to Sky, so a change there alters the background behind the whole race view, not
 * just a scene object.
 */
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Content.Races;

/// <summary>The circuit's colours, shared by the scene and the quads' cameras.</summary>
public static class QuadCircuitLook
{
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color Grass = new(0.30f, 0.62f, 0.25f);
    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.25f);
    public static readonly Color Line = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Kerb = new(0.85f, 0.15f, 0.12f);
    public static readonly Color Nitro = new(0.10f, 0.85f, 0.95f);
    public static readonly Color Cone = new(1f, 0.5f, 0.05f);
    public static readonly Color Barrel = new(0.75f, 0.12f, 0.10f);
    public static readonly Color Post = new(0.95f, 0.80f, 0.15f);
}

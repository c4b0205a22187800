/*
 * Builds the hair styles, beard, moustache and glasses of a character out of primitive shapes.
 * Each model is a callback that adds pieces to a MeshPieces; Frame runs it, moves the result into
 * the attachment frame and merges it into one mesh. Meshes are made as soon as a model is
 * requested, while the objects and components come later, when the template's callback runs. The
 * class keeps no state between calls.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Characters;

// The models the head wears. They are drawn here in the head bone's space (y up, z forward) at the size
// they show, then stored in the frame the look rules attach them with: turned (-90, 0, 0) and scaled.
internal static class HairModels
{
    /// <summary>
    /// Each scale must equal the one its model is attached with, as Frame divides by it beforehand.
    /// At 0.75, a width of 0.245 is stored as about 0.327 and shows as 0.245 again; changing only
    /// one side resizes the model and shifts it on the head.
    /// </summary>
    const float HairScale = 0.75f;
    const float BeardScale = 1f;
    const float MoustacheScale = 0.8f;
    const float GlassesScale = 0.72f;

    public static IReadOnlyList<GameObjectTemplate> Build()
    {
        (string Name, Action<MeshPieces> Shape)[] styles =
        [
            ("Buzz", h => h.Add(PrimitiveType.Sphere, new(0, 0.175f, -0.02f), new(0.245f, 0.215f, 0.255f))),
            ("Short", h => Cap(h).Add(PrimitiveType.Cube, new(0, 0.228f, 0.1f), new(0.2f, 0.04f, 0.05f), new(-20, 0, 0))),
            ("Quiff", h => Cap(h).Add(PrimitiveType.Capsule, new(0, 0.27f, 0.06f), new(0.13f, 0.07f, 0.12f), new(60, 0, 0))),
            ("Spiky", h => Spikes(Cap(h))),
            ("Side part", h => Cap(h).Add(PrimitiveType.Capsule, new(0.03f, 0.25f, 0.07f), new(0.21f, 0.05f, 0.1f), new(0, 0, -15))),
            ("Curly", h => Curls(Cap(h))),
            ("Mohawk", h => Mohawk(h.Add(PrimitiveType.Sphere, new(0, 0.17f, -0.02f), new(0.24f, 0.2f, 0.25f)))),
            ("Bob", h => Cap(h).Add(PrimitiveType.Cube, new(-0.11f, 0.11f, -0.005f), new(0.05f, 0.17f, 0.2f))
                .Add(PrimitiveType.Cube, new(0.11f, 0.11f, -0.005f), new(0.05f, 0.17f, 0.2f))
                .Add(PrimitiveType.Cube, new(0, 0.11f, -0.1f), new(0.23f, 0.18f, 0.07f))),
            ("Ponytail", h => Cap(h).Add(PrimitiveType.Sphere, new(0, 0.19f, -0.13f), new(0.06f))
                .Add(PrimitiveType.Capsule, new(0, 0.07f, -0.17f), new(0.07f, 0.13f, 0.07f), new(-15, 0, 0))),
            ("Long", h => Cap(h).Add(PrimitiveType.Cube, new(0, 0.03f, -0.1f), new(0.24f, 0.36f, 0.07f))
                .Add(PrimitiveType.Cube, new(-0.115f, 0.07f, 0.0f), new(0.04f, 0.26f, 0.16f))
                .Add(PrimitiveType.Cube, new(0.115f, 0.07f, 0.0f), new(0.04f, 0.26f, 0.16f))),
            ("Bun", h => Cap(h).Add(PrimitiveType.Sphere, new(0, 0.29f, -0.05f), new(0.11f))),
            ("Afro", h => h.Add(PrimitiveType.Sphere, new(0, 0.21f, -0.05f), new(0.34f, 0.32f, 0.34f))),
            ("Pigtails", h => Cap(h).Add(PrimitiveType.Sphere, new(-0.13f, 0.18f, -0.06f), new(0.07f))
                .Add(PrimitiveType.Sphere, new(0.13f, 0.18f, -0.06f), new(0.07f))
                .Add(PrimitiveType.Capsule, new(-0.15f, 0.08f, -0.06f), new(0.06f, 0.1f, 0.06f))
                .Add(PrimitiveType.Capsule, new(0.15f, 0.08f, -0.06f), new(0.06f, 0.1f, 0.06f))),
        ];
        // The index becomes part of the name, as in "Hair 0 Buzz", so inserting or reordering
        // styles changes both the position and the name of those after it.
        return styles.Select((s, i) => Model($"Hair {i} {s.Name}", s.Shape, HairScale)).ToArray();
    }

    public static GameObjectTemplate Beard() => Model("Beard", h =>
    {
        h.Add(PrimitiveType.Sphere, new(0, 0.04f, 0.065f), new(0.2f, 0.13f, 0.17f));
        foreach (var x in new[] { -0.105f, 0.105f })
        {
            h.Add(PrimitiveType.Cube, new(x, 0.1f, 0.03f), new(0.025f, 0.08f, 0.05f));
        }
    }, BeardScale);

    public static GameObjectTemplate Moustache() => Model("Moustache", h =>
    {
        foreach (var x in new[] { -0.026f, 0.026f })
        {
            // The half-width of 0.0275 exceeds the offset of 0.026, so the halves overlap at the
            // middle; opposite tilts keep them mirrored.
            h.Add(PrimitiveType.Cube, new(x, 0.08f, 0.128f), new(0.055f, 0.018f, 0.02f), new(0, 0, x < 0 ? 12 : -12));
        }
    }, MoustacheScale);

    // The frame is the model's first renderer (the one the glasses colour goes on); the lenses are a child.
    public static GameObjectTemplate Glasses(Material lens)
    {
        var frame = Frame(h =>
        {
            foreach (var x in new[] { -0.047f, 0.047f })
            {
                // The side bars leave an opening of 0.06 by 0.05, slightly less than the 0.062 by
                // 0.052 lens, so no gap shows around the glass. The last cube is the arm: 2.45
                // times 0.047 puts it about 0.115 from the middle, and it runs back from the rim
                // at z 0.135 to 0.005.
                h.Add(PrimitiveType.Cube, new(x, 0.18f, 0.135f), new(0.07f, 0.01f, 0.01f))
                    .Add(PrimitiveType.Cube, new(x, 0.12f, 0.135f), new(0.07f, 0.01f, 0.01f))
                    .Add(PrimitiveType.Cube, new(x - 0.035f, 0.15f, 0.135f), new(0.01f, 0.07f, 0.01f))
                    .Add(PrimitiveType.Cube, new(x + 0.035f, 0.15f, 0.135f), new(0.01f, 0.07f, 0.01f))
                    .Add(PrimitiveType.Cube, new(x * 2.45f, 0.17f, 0.07f), new(0.008f, 0.01f, 0.13f));
            }
            h.Add(PrimitiveType.Cube, new(0, 0.16f, 0.135f), new(0.03f, 0.01f, 0.01f));
        }, GlassesScale, "Glasses frame");
        var glass = Frame(h =>
        {
            foreach (var x in new[] { -0.047f, 0.047f })
            {
                h.Add(PrimitiveType.Cube, new(x, 0.15f, 0.134f), new(0.062f, 0.052f, 0.004f));
            }
        }, GlassesScale, "Glasses lenses");
        return new GameObjectTemplate("Glasses", go =>
        {
            Renderer(go, frame, new Material("Glasses"));
            var lenses = new GameObject("Lenses");
            // Keeping the local pose leaves the child at the parent's origin, so two meshes built
            // in the same frame line up.
            lenses.transform.SetParent(go.transform, false);
            Renderer(lenses, glass, lens);
        });
    }

    static GameObjectTemplate Model(string name, Action<MeshPieces> shape, float scale)
    {
        var mesh = Frame(shape, scale, name);
        // The mesh is captured once and reused, but each run of the callback makes a new material,
        // so colouring one wearer's model leaves the others alone.
        return new GameObjectTemplate(name, go => Renderer(go, mesh, new Material(name)));
    }

    static Mesh Frame(Action<MeshPieces> shape, float scale, string name)
    {
        var pieces = new MeshPieces();
        shape(pieces);
        // Row vectors apply the left matrix first: shrink by the scale, then undo the turn. The
        // scale is uniform, so the order doesn't matter and attaching cancels both.
        var toProp = Matrix4x4.CreateScale(1 / scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quat.Euler(-90, 0, 0)));
        return pieces.Transform(toProp).ToMesh(name);
    }

    static void Renderer(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// The scalp under most styles; it returns the same pieces so that calls can be chained.
    /// </summary>
    static MeshPieces Cap(MeshPieces h) => h.Add(PrimitiveType.Sphere, new(0, 0.175f, -0.02f), new(0.25f, 0.22f, 0.26f));

    static MeshPieces Spikes(MeshPieces h)
    {
        for (var i = 0; i < 7; i++)
        {
            // Runs from -0.135 to 0.135: the outer spikes sit about 0.04 lower than the middle one
            // and roll by 40.5 degrees.
            var a = (i - 3) * 0.045f;
            h.Add(PrimitiveType.Cube, new(a, 0.28f - Math.Abs(a) * 0.3f, 0.02f - Math.Abs(a) * 0.2f), new(0.035f, 0.08f, 0.035f), new(-15, 45, a * 300));
        }
        return h;
    }

    static MeshPieces Curls(MeshPieces h)
    {
        for (var i = 0; i < 16; i++)
        {
            // Eight curls make a full turn, 45 degrees apart; from the ninth on the angles repeat,
            // on a smaller ring 0.05 higher.
            var yaw = i * MathF.Tau / 8;
            var ring = i < 8 ? 0 : 1;
            var r = ring == 0 ? 0.12f : 0.07f;
            h.Add(PrimitiveType.Sphere, new(MathF.Sin(yaw) * r, 0.22f + ring * 0.05f, MathF.Cos(yaw) * r - 0.03f), new(0.08f));
        }
        return h;
    }

    static MeshPieces Mohawk(MeshPieces h)
    {
        for (var i = 0; i < 6; i++)
        {
            // The step back of 0.05 equals a cube's depth, so the tilted pieces read as one crest,
            // dropping from 0.285 to 0.225 as the pitch goes from -10 to -60 degrees.
            h.Add(PrimitiveType.Cube, new(0, 0.285f - i * 0.012f, 0.1f - i * 0.05f), new(0.035f, 0.08f, 0.05f), new(-10 - i * 10, 0, 0));
        }
        return h;
    }
}

using System.Numerics;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// The three bodies a racer's quad can wear, under the quad's model, and the model choice that shows one: the
/// classic body (the model's own body and nose), the low frontierless body, and the rounded third model with
/// its looks, each material named after the quad catalogue's id that wears it, after its own look named
/// "model2": the id a bot on the third model is shown with before its look's index arrives, and a look of the
/// bots' draw.
/// </summary>
public static class QuadModels
{
    /// <summary>The third model's looks in the catalogue's order; their names are the quad ids.</summary>
    public static readonly (string Id, Color Colour)[] Model2Looks =
    [
        ("model2_rojo", new Color(0.85f, 0.12f, 0.12f)),
        ("model2_azul", new Color(0.12f, 0.35f, 0.90f)),
        ("model2_verde", new Color(0.15f, 0.70f, 0.25f)),
        ("model2_dorado", new Color(0.95f, 0.75f, 0.20f)),
    ];

    static readonly Color FrontierlessBody = new(0.10f, 0.10f, 0.12f);
    static readonly Color FrontierlessStripe = new(0.95f, 0.55f, 0.10f);
    // Painted, not the white of a model without a look: a racer whose choice hasn't arrived wears it too.
    static readonly Color Model2Own = new(0.10f, 0.62f, 0.66f);

    static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    static readonly Color Frame = new(0.25f, 0.25f, 0.28f);
    static readonly Color ShowroomBody = new(0.90f, 0.20f, 0.15f);

    /// <summary>The classic body and nose, the seat, four wheels and the handlebar, under <paramref name="m"/>.</summary>
    public static void Chassis(Transform m, Color bodyColour)
    {
        Part(m, PrimitiveType.Cube, "Body", new Vector3(0, 0.55f, 0), new Vector3(1.0f, 0.35f, 1.6f), bodyColour);
        Part(m, PrimitiveType.Cube, "Nose", new Vector3(0, 0.72f, 0.62f), new Vector3(0.8f, 0.2f, 0.45f), bodyColour);
        Part(m, PrimitiveType.Cube, "Seat", new Vector3(0, 0.8f, -0.25f), new Vector3(0.5f, 0.15f, 0.7f), Frame);
        foreach (var (x, z) in new[] { (-0.62f, 0.55f), (0.62f, 0.55f), (-0.62f, -0.55f), (0.62f, -0.55f) })
        {
            var wheel = Part(m, PrimitiveType.Cylinder, "Wheel", new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.14f, 0.6f), Tyre);
            wheel.transform.localEulerAngles = new Vector3(0, 0, 90);
        }
        var bar = Part(m, PrimitiveType.Cylinder, "Handlebar", new Vector3(0, 1.05f, 0.5f), new Vector3(0.06f, 0.42f, 0.06f), Frame);
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
    }

    /// <summary>Every quad id a racer can ride, in the catalogue's order.</summary>
    public static IEnumerable<string> Ids => new[] { QuadSpawner.ClassicId, QuadSpawner.FrontierlessId }.Concat(Model2Looks.Select(l => l.Id));

    /// <summary>
    /// A quad standing on its own for a showroom, wearing the body and look of <paramref name="quadId"/> as a race
    /// would show it (the choice sits on the model, unspawned, so it only picks the body).
    /// </summary>
    public static GameObject Showroom(string quadId, Vector3 position, float yaw)
    {
        var root = new GameObject("Quad " + quadId);
        root.transform.position = position;
        root.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var model = new GameObject("Quad").transform;
        model.SetParent(root.transform, false);
        Chassis(model, ShowroomBody);
        var spawner = Attach(root, model, bot: true);
        spawner.ActivateQuadModel(quadId);
        return root;
    }

    /// <summary>Adds the three bodies under <paramref name="model"/> and the choice on <paramref name="root"/>.</summary>
    public static QuadSpawner Attach(GameObject root, Transform model, bool bot)
    {
        var classic = Group(model, "Quad Clasico");
        foreach (var part in new[] { "Body", "Nose" })
        {
            model.Find(part)?.SetParent(classic, false);
        }

        var frontierless = Group(model, "Quad Frontierless");
        Part(frontierless, PrimitiveType.Cube, "Body", new Vector3(0, 0.48f, 0.05f), new Vector3(1.1f, 0.22f, 1.9f), FrontierlessBody);
        Part(frontierless, PrimitiveType.Cube, "Stripe", new Vector3(0, 0.6f, 0.05f), new Vector3(0.2f, 0.03f, 1.9f), FrontierlessStripe);

        var model2 = Group(model, "Model2");
        // The first renderer is the one whose material the chosen look replaces.
        Part(model2, PrimitiveType.Capsule, "Body", new Vector3(0, 0.6f, 0.05f), new Vector3(0.9f, 0.8f, 0.45f), Model2Own).transform.localEulerAngles = new Vector3(90, 0, 0);
        Part(model2, PrimitiveType.Sphere, "Lamp", new Vector3(0, 0.72f, 0.85f), new Vector3(0.3f), Color.white);

        var spawner = root.AddComponent<QuadSpawner>();
        spawner.bot = bot;
        spawner.quadClasico = classic.gameObject;
        spawner.quadFrontierless = frontierless.gameObject;
        spawner.model2 = model2.gameObject;
        spawner.model2Materials = [new Material(QuadSpawner.Model2Id) { color = Model2Own }, .. Model2Looks.Select(l => (Material?)new Material(l.Id) { color = l.Colour })];
        frontierless.gameObject.SetActive(false);
        model2.gameObject.SetActive(false);
        return spawner;
    }

    static Transform Group(Transform model, string name)
    {
        var group = new GameObject(name).transform;
        group.SetParent(model, false);
        return group;
    }

    static GameObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material!.color = colour;
        return go;
    }
}

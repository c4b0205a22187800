using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Characters;

/// <summary>
/// What a character model is dressed from, made once per World: the skin, hair, eye and glasses colour lists,
/// the five garment lists in clothing-number order (more T-shirts than the starter's number 12), the hair,
/// beard, moustache and glasses models, and the proportion pairs for the slim (0) and the stocky (1) end of
/// the body slider.
/// </summary>
public sealed class CharacterWardrobe
{
    CharacterWardrobe()
    {
        skinMaterials = List("Skin", (1.0f, 0.87f, 0.77f), (0.96f, 0.78f, 0.64f), (0.9f, 0.7f, 0.55f), (0.8f, 0.6f, 0.45f),
            (0.7f, 0.5f, 0.36f), (0.58f, 0.4f, 0.28f), (0.45f, 0.3f, 0.2f), (0.33f, 0.22f, 0.15f));
        foreach (var m in skinMaterials)
        {
            m.SetFloat("_OcclusionStrength", 0.5f);
        }
        hairMaterials = List("Hair", (0.1f, 0.08f, 0.07f), (0.3f, 0.2f, 0.12f), (0.5f, 0.33f, 0.18f), (0.8f, 0.65f, 0.35f),
            (0.95f, 0.85f, 0.55f), (0.65f, 0.25f, 0.1f), (0.6f, 0.6f, 0.62f), (0.95f, 0.95f, 0.95f), (0.2f, 0.35f, 0.85f), (0.9f, 0.3f, 0.6f));
        eyeMaterials = List("Eyes", (0.35f, 0.22f, 0.12f), (0.2f, 0.12f, 0.06f), (0.2f, 0.45f, 0.8f), (0.25f, 0.6f, 0.35f),
            (0.5f, 0.55f, 0.6f), (0.6f, 0.45f, 0.15f), (0.45f, 0.2f, 0.6f), (0.05f, 0.05f, 0.05f));
        glassesMaterials = List("Glasses", (0.08f, 0.08f, 0.08f), (0.55f, 0.35f, 0.15f), (0.85f, 0.15f, 0.15f),
            (0.15f, 0.35f, 0.85f), (0.85f, 0.75f, 0.2f), (0.9f, 0.9f, 0.9f));
        tshirtMaterials = List("T-shirt", (0.95f, 0.95f, 0.95f), (0.85f, 0.15f, 0.15f), (0.15f, 0.4f, 0.85f), (0.2f, 0.65f, 0.3f),
            (0.95f, 0.8f, 0.15f), (0.1f, 0.1f, 0.12f), (0.95f, 0.5f, 0.1f), (0.55f, 0.25f, 0.7f), (0.95f, 0.55f, 0.7f),
            (0.3f, 0.75f, 0.8f), (0.5f, 0.5f, 0.5f), (0.0f, 0.55f, 0.45f), (0.6f, 0.1f, 0.2f), (0.75f, 0.85f, 0.3f));
        scoutPoloMaterials = List("Scout polo", (0.2f, 0.45f, 0.25f), (0.8f, 0.7f, 0.45f), (0.15f, 0.25f, 0.55f),
            (0.7f, 0.15f, 0.15f), (0.45f, 0.35f, 0.2f), (0.3f, 0.6f, 0.75f), (0.55f, 0.6f, 0.2f), (0.35f, 0.2f, 0.45f));
        jacketMaterials = List("Jacket", (0.15f, 0.2f, 0.4f), (0.1f, 0.1f, 0.1f), (0.6f, 0.1f, 0.12f), (0.25f, 0.45f, 0.25f),
            (0.55f, 0.4f, 0.25f), (0.9f, 0.55f, 0.1f), (0.5f, 0.55f, 0.6f), (0.35f, 0.65f, 0.85f));
        pantsMaterials = List("Pants", (0.2f, 0.28f, 0.5f), (0.12f, 0.12f, 0.14f), (0.55f, 0.48f, 0.35f), (0.3f, 0.35f, 0.25f),
            (0.6f, 0.62f, 0.65f), (0.45f, 0.2f, 0.15f), (0.8f, 0.78f, 0.7f), (0.25f, 0.4f, 0.6f));
        sneakersMaterials = List("Sneakers", (0.95f, 0.95f, 0.95f), (0.1f, 0.1f, 0.1f), (0.85f, 0.15f, 0.15f), (0.15f, 0.4f, 0.85f),
            (0.2f, 0.7f, 0.35f), (0.95f, 0.75f, 0.1f), (0.6f, 0.6f, 0.65f), (0.95f, 0.45f, 0.65f));
        eyeWhite = Colour("Eye white", new Color(0.97f, 0.97f, 0.95f));
        mouth = Colour("Mouth", new Color(0.6f, 0.25f, 0.25f));
        trim = Colour("Trim", new Color(0.92f, 0.9f, 0.85f));
        sole = Colour("Sole", new Color(0.93f, 0.93f, 0.93f));
        scarf = Colour("Scarf", new Color(0.85f, 0.2f, 0.2f));
        lens = Colour("Lens", new Color(0.75f, 0.9f, 1f));
        hairs = HairModels.Build();
        beard = HairModels.Beard();
        moustache = HairModels.Moustache();
        glasses = HairModels.Glasses(lens);
    }

    public IReadOnlyList<Material> skinMaterials { get; }
    public IReadOnlyList<Material> hairMaterials { get; }
    public IReadOnlyList<Material> eyeMaterials { get; }
    public IReadOnlyList<Material> glassesMaterials { get; }
    public IReadOnlyList<Material> tshirtMaterials { get; }
    public IReadOnlyList<Material> scoutPoloMaterials { get; }
    public IReadOnlyList<Material> jacketMaterials { get; }
    public IReadOnlyList<Material> pantsMaterials { get; }
    public IReadOnlyList<Material> sneakersMaterials { get; }
    public Material eyeWhite { get; }
    public Material mouth { get; }
    public Material trim { get; }
    public Material sole { get; }

    /// <summary>The scarf's material; each character copies it so its club picture stays its own.</summary>
    public Material scarf { get; }

    public Material lens { get; }

    /// <summary>The hair models; a look's hair type number indexes this list.</summary>
    public IReadOnlyList<GameObjectTemplate> hairs { get; }

    public GameObjectTemplate beard { get; }
    public GameObjectTemplate moustache { get; }
    public GameObjectTemplate glasses { get; }

    /// <summary>The proportion pairs by bone slot name: element 0 at slider value 0, element 1 at 1.</summary>
    public IReadOnlyDictionary<string, Vector3[]> proportions { get; } = new Dictionary<string, Vector3[]>
    {
        ["hips"] = [new(0.92f, 1, 0.92f), new(1.15f, 1, 1.12f)],
        ["spine"] = [new(0.95f, 1, 0.95f), new(1.05f, 1, 1.06f)],
        ["torso"] = [new(0.92f, 1, 0.92f), new(1.1f, 1, 1.12f)],
        ["chest"] = [new(0.94f, 1, 0.94f), new(1.06f, 1, 1.04f)],
        ["neck"] = [new(0.95f, 1, 0.95f), new(1.06f, 1, 1.06f)],
        // The head undoes the widening of the spine chain above it, so it keeps its shape at both ends.
        ["head"] = [new(1.281f, 1, 1.281f), new(0.771f, 1, 0.764f)],
        ["shoulder"] = [new(0.97f, 1, 0.97f), new(1.06f, 1, 1.04f)],
        ["upper_arm"] = [new(0.88f, 1, 0.88f), new(1.2f, 1, 1.2f)],
        ["forearm"] = [new(0.9f, 1, 0.9f), new(1.15f, 1, 1.15f)],
        ["thigh"] = [new(0.88f, 1, 0.88f), new(1.18f, 1, 1.18f)],
        ["shin"] = [new(0.9f, 1, 0.9f), new(1.12f, 1, 1.12f)],
        ["foot"] = [new(0.97f, 1, 0.97f), new(1.05f, 1, 1.04f)],
    };

    /// <summary>A new wardrobe in the current World.</summary>
    public static CharacterWardrobe Create() => new();

    static IReadOnlyList<Material> List(string name, params (float R, float G, float B)[] colours) =>
        colours.Select((c, i) => Colour($"{name} {i + 1}", new Color(c.R, c.G, c.B))).ToArray();

    static Material Colour(string name, Color colour) => new(name) { color = colour };
}

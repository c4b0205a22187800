using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance;

/// <summary>
/// The rules that put a look on a character body: which of the two bodies is shown, its bones and garment
/// meshes found by name, the proportion sliders as bone scales, colours, props and hair on the head, and the
/// garment combinations. The editor, the match character, the friend preview and bots use these rules.
/// </summary>
public sealed partial class CharacterCustomization : MonoBehaviour
{
    // Prop poses on the head: the models are made lying along the head bone's forward axis.
    static readonly Vector3 PropEuler = new(-90, 0, 0);

    public GameObject? maleCharacterRoot;
    public GameObject? femaleCharacterRoot;
    public Slider? customizationSliderUI;
    public Slider? scaleSliderUI;
    public Slider? skinColorSliderUI;
    public Slider? hairColorSliderUI;
    public int hairTypeIndex;
    public float customizationSlider = 0.2f;
    public float scaleSlider = 0.74f;
    public int skinColorIndex = 1;
    public int hairColorIndex;
    public List<SkinnedMeshRenderer?> skinRenderers = new();
    public List<Material?> skinMaterials = new();
    public MeshRenderer? currentHairRenderer;
    public List<Renderer?> browRenderers = new();
    public List<Material?> hairMaterials = new();
    public HairSelector? hairSelector;
    public Transform? hips;
    public Transform? spine;
    public Transform? torso;
    public Transform? chest;
    public Transform? neck;
    public Transform? head;
    public Transform? HeadBone;
    public Transform[] shoulders = [];
    public Transform[] upperArms = [];
    public Transform[] foreArms = [];
    public Transform[] thighs = [];
    public Transform[] shins = [];
    public Transform[] feet = [];
    public Vector3[] hipsRef = new Vector3[2];
    public Vector3[] spineRef = new Vector3[2];
    public Vector3[] torsoRef = new Vector3[2];
    public Vector3[] chestRef = new Vector3[2];
    public Vector3[] neckRef = new Vector3[2];
    public Vector3[] headRef = new Vector3[2];
    public Vector3[] shoulderRef = new Vector3[2];
    public Vector3[] upperArmRef = new Vector3[2];
    public Vector3[] foreArmRef = new Vector3[2];
    public Vector3[] thighRef = new Vector3[2];
    public Vector3[] shinRef = new Vector3[2];
    public Vector3[] footRef = new Vector3[2];
    public int tshirtIndex;
    public int poloIndex;
    public int jacketIndex = 1;
    public int pantsIndex = 1;
    public int sneakersIndex = 1;
    public SkinnedMeshRenderer? tshirtRenderer;
    public SkinnedMeshRenderer? poloRenderer;
    public SkinnedMeshRenderer? jacketRenderer;
    public SkinnedMeshRenderer? pantsRenderer;
    public SkinnedMeshRenderer? sneakersRenderer;
    public GameObjectTemplate? beardPrefab;
    public GameObjectTemplate? moustachePrefab;
    public Toggle? beardToggle;
    public Toggle? moustacheToggle;
    public GameObjectTemplate? glassesPrefab;
    public Toggle? glassesToggle;
    public Slider? glassesColorSlider;
    public List<Material?> glassesMaterials = new();
    public int glassesMaterialIndex;
    public GameObject? spawnedBeard;
    public GameObject? spawnedMoustache;
    public GameObject? spawnedGlasses;
    public List<Material?> eyeMaterials = new();
    public SkinnedMeshRenderer? eyeRenderer;
    public int eyeMaterialIndex;
    public ClothSelector? clothSelector;
    public bool maleGender = true;

    /// <summary>The body now shown: the male root when <see cref="maleGender"/>, else the female one.</summary>
    public GameObject? ActiveRoot => maleGender ? maleCharacterRoot : femaleCharacterRoot;

    /// <summary>Shows the body of <see cref="maleGender"/>, hides the other, and finds the shown body's bones and meshes.</summary>
    public void ActivateRoot()
    {
        maleCharacterRoot?.SetActive(maleGender);
        femaleCharacterRoot?.SetActive(!maleGender);
        if (ActiveRoot is not { } root || !root)
        {
            return;
        }
        AssignBonesFromActiveRoot(root.transform);
        tshirtRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "BOY T" : "GIRL T");
        poloRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "BOY SCOUT POLO" : "GIRL SCOUT POLO");
        jacketRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "BOY JACKET" : "GIRL JACKET");
        pantsRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "BOY PANTS" : "GIRL PANTS");
        sneakersRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "BOY SNEAKERS" : "GIRL SNEAKERS");
        eyeRenderer = FindSkinnedMeshRenderer(root.transform, maleGender ? "EYES" : "GIRL EYES");
    }

    public void AssignBonesFromActiveRoot(Transform root)
    {
        hips = FindChild(root, "hips");
        spine = FindChild(root, "spine");
        torso = FindChild(root, "torso");
        chest = FindChild(root, "chest");
        neck = FindChild(root, "neck");
        head = FindChild(root, "Head");
        HeadBone = head;
        shoulders = FindChildren(root, "shoulder");
        upperArms = FindChildren(root, "upper_arm");
        foreArms = FindChildren(root, "forearm");
        thighs = FindChildren(root, "thigh");
        shins = FindChildren(root, "shin");
        feet = FindChildren(root, "foot");
    }

    /// <summary>The first transform under <paramref name="parent"/> (itself included, inactive too, depth first) whose name contains <paramref name="namePart"/>, case-sensitively.</summary>
    public static Transform? FindChild(Transform parent, string namePart) =>
        Walk(parent).FirstOrDefault(t => t.gameObject.name.Contains(namePart, StringComparison.Ordinal));

    /// <summary>All transforms under <paramref name="parent"/> whose name contains <paramref name="namePart"/>, case-sensitively.</summary>
    public static Transform[] FindChildren(Transform parent, string namePart) =>
        Walk(parent).Where(t => t.gameObject.name.Contains(namePart, StringComparison.Ordinal)).ToArray();

    /// <summary>The first skinned mesh under <paramref name="parent"/> whose object's name contains <paramref name="namePart"/>, ignoring case.</summary>
    public static SkinnedMeshRenderer? FindSkinnedMeshRenderer(Transform parent, string namePart) =>
        Walk(parent).Where(t => t.gameObject.name.Contains(namePart, StringComparison.OrdinalIgnoreCase))
            .Select(t => t.GetComponent<SkinnedMeshRenderer>()).FirstOrDefault(r => r is not null);

    // Depth first in hierarchy order, the start included.
    internal static IEnumerable<Transform> Walk(Transform start)
    {
        var stack = new Stack<Transform>();
        stack.Push(start);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t)
            {
                continue;
            }
            yield return t;
            for (var i = t.childCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    internal static GameObject AttachToHead(GameObjectTemplate template, Transform headBone, float scale, Vector3 position)
    {
        var prop = Instantiate(template, headBone);
        prop.transform.localPosition = position;
        prop.transform.localRotation = Quat.Euler(PropEuler);
        prop.transform.localScale = new Vector3(scale);
        return prop;
    }
}

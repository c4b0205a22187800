namespace Palmgrove.Game.Appearance;

/// <summary>
/// The garment material lists of a character model, in category order (T-shirt, scout polo, jacket, pants,
/// sneakers), and the rule that puts clothing number N (1-based, 0 = not worn) on a garment mesh.
/// </summary>
public sealed partial class ClothSelector : MonoBehaviour
{
    public List<Material> tshirtMaterials = new();
    public List<Material> scoutPoloMaterials = new();
    public List<Material> jacketMaterials = new();
    public List<Material> pantsMaterials = new();
    public List<Material> sneakersMaterials = new();

    /// <summary>Number 0 hides the garment; any other shows it wearing element number - 1 of the list, clamped to the list.</summary>
    public static void ApplyMaterial(Renderer? renderer, IReadOnlyList<Material?>? materials, int number)
    {
        if (renderer is null || !renderer)
        {
            return;
        }
        if (number == 0)
        {
            renderer.gameObject.SetActive(false);
            return;
        }
        renderer.gameObject.SetActive(true);
        if (materials is null || materials.Count == 0)
        {
            return;
        }
        var material = materials[Math.Clamp(number - 1, 0, materials.Count - 1)];
        var slots = renderer.sharedMaterials;
        if (material is not null && slots.Length > 0)
        {
            slots[0] = material;
            renderer.sharedMaterials = slots;
        }
    }

    public void SetTshirt(int number, Renderer? renderer) => ApplyMaterial(renderer, tshirtMaterials, number);

    public void SetScoutPolo(int number, Renderer? renderer) => ApplyMaterial(renderer, scoutPoloMaterials, number);

    public void SetJacket(int number, Renderer? renderer) => ApplyMaterial(renderer, jacketMaterials, number);

    public void SetPants(int number, Renderer? renderer) => ApplyMaterial(renderer, pantsMaterials, number);

    public void SetSneakers(int number, Renderer? renderer) => ApplyMaterial(renderer, sneakersMaterials, number);
}

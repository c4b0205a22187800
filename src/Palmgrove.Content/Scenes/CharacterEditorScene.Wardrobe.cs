/*
 * Fills the wardrobe side of the editor by connecting controls to objects that do the work.
 * WardrobePanel hands the character's cloth selector its button box, button template and swatches,
 * and points the page buttons at the selector's own methods. Scarves then adds the scarf row with
 * its chooser and display, and ScarfGrid the hidden overlay its last button toggles. The rig must
 * come with its selector and materials in place, because the swatches are made from them while the
 * panel is built. GarmentButton and Swatches also serve the clothes shop.
 */
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Appearance;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

// The right-hand side: the owned garments a page at a time, the chosen country scarf and the grid of all of them.
public static partial class CharacterEditorScene
{
    // The picker places its buttons 150 apart from the top-left corner of their box.
    internal const float GarmentButtonSide = 140;

    static void WardrobePanel(Transform canvas, CharacterCustomization rig, Func<string, string> L)
    {
        var panel = Containers.Column(canvas, "Wardrobe Panel", 8, new RectOffset(12, 12, 12, 12))
            .Hang(AnchorPreset.TopRight, new Vector2(474, 670), new RectOffset(0, 20, 10, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("wardrobe"), 26, Ink).rectTransform.Fixed(height: 34);

        // The column's padding (24), its five rows (34 + 440 + 40 + 50 + 36 = 600) and four gaps
        // of 8 come to 656 of the panel's 670, so another row needs a taller panel.
        var buttons = Containers.Box(panel, "Garment Buttons").Fixed(height: 440);
        // Three buttons of 140 at steps of 150 end at 2 × 150 + 140 = 440, exactly this box's
        // side. The offset of 5 centres it in the 450 left inside the panel's padding.
        var place = Containers.Box(buttons, "Garment Grid").Hang(AnchorPreset.TopLeft, new Vector2(440, 440), new RectOffset(5, 0, 0, 0));
        place.pivot = new Vector2(0, 1);

        // The rig must already have a cloth selector: the "!" only quiets the compiler, and a null
        // would throw on the next line.
        var picker = rig.clothSelector!;
        picker.characterCustomization = rig;
        picker.buttonParent = place;
        picker.buttonTemplate = GarmentButton();
        // Each list is made once, from the materials held now, in their order, so a swatch has the
        // same index as its material. A material added later gets no swatch.
        picker.tshirtPreviewTextures = Swatches(picker.tshirtMaterials);
        picker.scoutPoloPreviewTextures = Swatches(picker.scoutPoloMaterials);
        picker.jacketPreviewTextures = Swatches(picker.jacketMaterials);
        picker.pantsPreviewTextures = Swatches(picker.pantsMaterials);
        picker.sneakersPreviewTextures = Swatches(picker.sneakersMaterials);

        var pages = Containers.Row(panel, "Page Row", 10).Fixed(height: 40);
        ButtonIn(pages, "Previous Page Button", "<", Quiet).onClick.AddListener(picker.PreviousPage);
        ButtonIn(pages, "Refresh Button", L("refresh"), Quiet, 20).onClick.AddListener(picker.RefreshClothes);
        ButtonIn(pages, "Next Page Button", ">", Quiet).onClick.AddListener(picker.NextPage);

        Scarves(panel, L);
    }

    // Hung from its top-left corner, or from its centre (for grids placed round the middle).
    internal static GameObjectTemplate GarmentButton(bool centred = false) => new("Garment Button", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on one point, so sizeDelta is the button's full size and does not
        // stretch with the parent.
        rt.anchorMin = rt.anchorMax = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
        rt.pivot = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
        rt.sizeDelta = new Vector2(GarmentButtonSide, GarmentButtonSide);
        go.AddComponent<Image>().color = new Color(0.85f, 0.87f, 0.9f);
        go.AddComponent<Button>();
        // The margins leave a picture of 120 × 88. The bottom 42 is kept for the label, which is
        // 36 high and starts 4 from the edge, so it ends at 40, just under the picture.
        var swatch = Containers.Box(rt, "Swatch").Fill(new RectOffset(10, 10, 10, 42)).gameObject.AddComponent<RawImage>();
        // The swatch lies over the button's own image, so it must let taps through to it.
        swatch.raycastTarget = false;
        Widgets.Label(rt, "Label", "", 18, Ink, TextAnchor.MiddleCenter).rectTransform.Hang(AnchorPreset.StretchBottom, new Vector2(0, 36), new RectOffset(4, 4, 0, 4));
    });

    // A small picture of each garment material's colour, for its button.
    internal static List<Texture2D?> Swatches(IEnumerable<Material> materials) => materials.Select(m =>
    {
        var texture = new Texture2D(4, 4) { name = m.name };
        // SetPixels needs one colour for each pixel: 4 × 4 = 16.
        texture.SetPixels(Enumerable.Repeat(m.color, 16).ToArray());
        texture.Apply();
        return (Texture2D?)texture;
    }).ToList();

    // The chosen scarf between its arrows, with its country's name; a button opens the grid of every scarf.
    static void Scarves(Transform panel, Func<string, string> L)
    {
        // This one list feeds the chooser's materials, the row's pictures and the grid, so an
        // index means the same scarf in all three. Sorting or filtering it for just one of them
        // would break that.
        var sprites = CountryScarves.Build();
        var row = Containers.Row(panel, "Scarf Row", 8).Fixed(height: 50);
        var left = Widgets.Button(row, "Scarf Previous", "<", Quiet).Fixed(width: 50).GetComponent<Button>()!;
        var shown = Containers.Box(row, "Chosen Scarf").Fixed(width: 110);
        var name = Widgets.Label(row, "Scarf Name", "", 20, Ink, TextAnchor.MiddleCenter);
        name.rectTransform.Flexible();
        var right = Widgets.Button(row, "Scarf Next", ">", Quiet).Fixed(width: 50).GetComponent<Button>()!;

        var chooser = row.gameObject.AddComponent<customizationIndex>();
        chooser.scarfMaterials = sprites.Select(s => (Material?)new Material(s.name) { mainTexture = s.texture }).ToList();
        left.onClick.AddListener(() => chooser.ChangeScarf(false));
        right.onClick.AddListener(() => chooser.ChangeScarf(true));

        var display = row.gameObject.AddComponent<showScarfsCanvas>();
        display.scarfText = name;
        foreach (var sprite in sprites)
        {
            // The pictures all fill the same box and so lie on top of one another; the display
            // gets them in sprite order.
            var picture = Containers.Box(shown, showCountriesScarves.Label(sprite.name)).Fill(new RectOffset(0, 0, 8, 8));
            var image = picture.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
            display.scarfsSprites.Add(picture.gameObject);
        }

        var all = Widgets.Button(panel, "Country Scarves Button", L("scarves"), Quiet, 20).Fixed(height: 36).GetComponent<Button>()!;
        // The grid goes on the panel's parent, the canvas, since inside the panel the column would
        // lay it out as one more row. Added after the panel, it also draws over it.
        var grid = ScarfGrid(panel.parent!, sprites);
        // ScarfGrid returns the grid hidden, so the first tap opens it. Reading activeSelf each
        // time keeps the button right even after a tap on the cover has closed the grid.
        all.onClick.AddListener(() => grid.SetActive(!grid.activeSelf));
    }

    // Over the wardrobe while open; a tap on it closes it.
    static GameObject ScarfGrid(Transform canvas, IReadOnlyList<Sprite> sprites)
    {
        // It hangs from the same corner as the wardrobe panel but is 520 high against 670, so the
        // lowest 150 stay free, with the button that toggles it.
        var cover = Widgets.Panel(canvas, "Country Scarves", new Color(0.1f, 0.16f, 0.24f, 0.92f))
            .Hang(AnchorPreset.TopRight, new Vector2(474, 520), new RectOffset(0, 20, 10, 0));
        cover.gameObject.AddComponent<Button>().onClick.AddListener(() => cover.gameObject.SetActive(false));
        var content = Containers.Box(cover, "Scarf Grid Content").Hang(AnchorPreset.TopLeft, new Vector2(450, 500), new RectOffset(12, 0, 12, 0));
        content.pivot = new Vector2(0, 1);
        var grid = cover.gameObject.AddComponent<showCountriesScarves>();
        grid.contentParent = content;
        // With items of 140 × 110, the 450 × 500 content has room for three columns (2 × 150 + 140
        // = 440) and four rows (3 × 120 + 110 = 470).
        grid.spacingX = 150;
        grid.spacingY = 120;
        grid.images = [.. sprites];
        grid.itemTemplate = new GameObjectTemplate("Scarf Item", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            rt.sizeDelta = new Vector2(140, 110);
            // The picture's 70 and the caption's 34 take 104 of the item's 110, which leaves a gap
            // of 6 between them.
            var image = Containers.Box(rt, "Picture").Hang(AnchorPreset.StretchTop, new Vector2(0, 70)).gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            Widgets.Label(rt, "Caption", "", 18, Color.white, TextAnchor.MiddleCenter).rectTransform.Hang(AnchorPreset.StretchBottom, new Vector2(0, 34));
        });
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }
}

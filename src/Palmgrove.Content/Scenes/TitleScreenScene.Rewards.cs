/*
 * Builds the rewards band on a canvas of its own, with the gift panel and the column of notes side
 * by side. RewardsBand makes the row and calls GiftBox, Countdown and Note to fill it, passing on
 * one text lookup. The pieces that depend on the player's state are built hidden or empty, and
 * game components are given references to them. Those components sit on objects that stay active
 * while the pieces they show are hidden, so moving one onto its own note would keep it from
 * running.
 */
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Rewards;
using Palmgrove.Game.Appearance.Rewards;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// The centre-bottom band between the level buttons and the right column: the gift box on the left, and on the right
// the event countdown with the streak, daily and come-back notes under it.
public static partial class TitleScreenScene
{
    /// <summary>The texts' table of the rewards: Localization/Rewards.json.</summary>
    public const string RewardsTable = "Rewards";

    static readonly Color GiftRed = new(0.80f, 0.18f, 0.20f);
    static readonly Color Ribbon = new(0.98f, 0.82f, 0.25f);

    static void RewardsBand(World world)
    {
        var L = ContentStringTables.Texts(world, RewardsTable);
        var canvas = ScreenLayout.Canvas("Rewards Canvas", 0.5f).transform;
        // The left margin clears the level buttons, which end at 40 + 300 = 340, ten short of the
        // band.
        var band = Containers.Row(canvas, "Rewards Band", 16).Hang(AnchorPreset.BottomLeft, new Vector2(500, 200), new RectOffset(350, 0, 0, 20));
        // Nothing to collect before the first start is over: nobody is signed in yet.
        band.gameObject.AddComponent<HideIfTilbo>();
        GiftBox(band, L);
        // The column gets 500 - 170 - 16 = 314 of width. With all three notes showing it needs 68
        // + 3 * 36 + 3 * 6 = 194 of the band's 200 height, so another note would not fit.
        var notes = Containers.Column(band, "Reward Notes", 6).Flexible();
        Countdown(notes, L);
        var streak = Note(notes, "Streak Note", "");
        // The streak counts on the column, which is always there; the note shows only when the count went on.
        var racha = notes.gameObject.AddComponent<Racha>();
        racha.rachaCanvas = streak;
        // Unlike the counter, the label sits on the note itself, as it has text to write only
        // while the note is there; it reads the count through the reference to racha.
        var label = streak.AddComponent<StreakLabel>();
        label.racha = racha;
        label.format = L("streak");
        var daily = Note(notes, "Daily Note", L("daily"));
        var claim = Widgets.Button(daily.transform, "Claim Button", L("claim"), ShopKit.Go, 18).Fixed(width: 90);
        // On the column, since a component on the hidden daily note could not wake it.
        var activator = notes.gameObject.AddComponent<DailyActivator>();
        activator.objectToActivate = daily;
        claim.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            // Hiding the note records nothing by itself, so the claim is passed to the activator
            // as well.
            activator.UpdateLastClaimDate();
            daily.SetActive(false);
        });
        var comeBack = Note(notes, "Come Back Note", L("come_back"));
        notes.gameObject.AddComponent<InactiveBonusActivator>().objectToActivate = comeBack;
        // This is the latest delay given to Entrance on the title screen. EntranceSeconds, 1.4,
        // leaves it 0.5 seconds to play, so a longer delay needs a larger constant.
        Entrance(band, UIAnimationType.SlideBounceIn, 0.9f);
    }

    /// <summary>
    /// Stacks the closed box, the possible gifts, the counter, the done button and the flash in one
    /// panel, then gives them to Regalo. Later children are drawn over earlier ones, so the order
    /// of creation matters.
    /// </summary>
    static void GiftBox(Transform band, Func<string, string> L)
    {
        var panel = Containers.Box(band, "Gift Panel").Fixed(170, 200);
        panel.gameObject.AddComponent<Image>().color = Card;
        var box = Widgets.Panel(panel, "Gift Box", GiftRed).Hang(AnchorPreset.Top, new Vector2(110, 110), new RectOffset(0, 0, 14, 0));
        Widgets.Mark(box, "Ribbon Across", Ribbon).Hang(AnchorPreset.Centre, new Vector2(110, 18));
        Widgets.Mark(box, "Ribbon Down", Ribbon).Hang(AnchorPreset.Centre, new Vector2(18, 110));
        var animator = box.gameObject.AddComponent<Animator>();
        // Parameters are found by their exact names, including capitals and the space, so a
        // renamed one is lost to the code that sets it.
        animator.AddParameter("TAP BOOL", AnimatorParameter.Bool);
        animator.AddParameter("TAP", AnimatorParameter.Int);
        var shake = box.gameObject.AddComponent<GiftBoxShake>();
        var hint = Widgets.Label(panel, "Gift Hint", L("gift_tap"), 18, Ink, TextAnchor.MiddleCenter);
        hint.rectTransform.Hang(AnchorPreset.Bottom, new Vector2(160, 60), new RectOffset(0, 0, 0, 10));

        var wardrobe = CharacterWardrobe.Create();
        var laurelGift = Widgets.Mark(panel, "Laurel Gift", Laurel).Hang(AnchorPreset.Top, new Vector2(80, 80), new RectOffset(0, 0, 24, 0));
        var counter = Widgets.Label(panel, "Laurel Counter", "", 30, Ink, TextAnchor.MiddleCenter);
        counter.rectTransform.Hang(AnchorPreset.Top, new Vector2(160, 40), new RectOffset(0, 0, 110, 0));
        // The laurels hold index 0 and the garments follow in the order of their enum values, so
        // the first garment type is at index 1. Code that picks a gift by index depends on this
        // order.
        var gifts = new List<GameObject?> { laurelGift.gameObject };
        foreach (var type in Enum.GetValues<Regalo.GarmentType>())
        {
            gifts.Add(Widgets.Panel(panel, type + " Gift", Color.white).Hang(AnchorPreset.Top, new Vector2(90, 90), new RectOffset(0, 0, 20, 0)).gameObject);
        }
        var done = Widgets.Button(panel, "Gift Done Button", "OK", ShopKit.Go, 22).Hang(AnchorPreset.Bottom, new Vector2(100, 40), new RectOffset(0, 0, 0, 10));
        // Hides the whole gift panel, and with it the Regalo component; the notes beside it stay.
        done.GetComponent<Button>()!.onClick.AddListener(() => panel.gameObject.SetActive(false));
        var flash = Widgets.Panel(panel, "Gift Flash", Color.white).Fill();
        // The flash is the topmost child and fills the panel, so it would otherwise catch the
        // touches meant for the box and the done button.
        flash.GetComponent<Image>()!.raycastTarget = false;
        // The box and its hint are left out, so they are what the player sees first.
        foreach (var hidden in gifts.Append(counter.gameObject).Append(done.gameObject).Append(flash.gameObject))
        {
            hidden!.SetActive(false);
        }

        var gift = panel.gameObject.AddComponent<Regalo>();
        gift.animator = animator;
        gift.regalos = gifts;
        gift.laurelCounter = counter.gameObject;
        gift.buttonDone = done.gameObject;
        gift.imageUI = flash.GetComponent<Image>();
        // Each spread makes a new collection, so adding or removing entries in the gift's leaves
        // the wardrobe's alone; the materials themselves are shared.
        gift.jacketMaterials = [.. wardrobe.jacketMaterials];
        gift.poloMaterials = [.. wardrobe.scoutPoloMaterials];
        gift.shirtMaterials = [.. wardrobe.tshirtMaterials];
        gift.pantsMaterials = [.. wardrobe.pantsMaterials];
        gift.sneakersMaterials = [.. wardrobe.sneakersMaterials];
        // Only the box takes the tap, not the panel round it.
        box.gameObject.AddComponent<Button>().onClick.AddListener(gift.TapGift);
        shake.hint = hint.gameObject;
    }

    static void Countdown(Transform notes, Func<string, string> L)
    {
        // The height is exact: 4 + 30 + 30 + 4 = 68 with no spacing, so a taller line needs a
        // taller card.
        var card = Containers.Column(notes, "Event Countdown", 0, new RectOffset(10, 10, 4, 4)).Fixed(height: 68);
        card.gameObject.AddComponent<Image>().color = Card;
        var title = Containers.Row(card, "Event Title", 6).Fixed(height: 30);
        Widgets.Label(title, "Event Label", L("event"), 18, Soft).rectTransform.Flexible();
        var days = Widgets.Label(title, "Event Days", "", 22, Ink, TextAnchor.MiddleRight);
        days.rectTransform.Fixed(width: 50);
        Widgets.Label(title, "Days Label", L("days"), 18, Soft).rectTransform.Fixed(width: 44);
        var full = Widgets.Label(card, "Event Full Countdown", "", 20, Ink, TextAnchor.MiddleLeft);
        full.rectTransform.Fixed(height: 30);
        // Writes both texts, which stay empty until it does.
        var countdown = card.gameObject.AddComponent<EventCountdown>();
        countdown.daysOnlyText = days;
        countdown.fullCountdownText = full;
    }

    // A one-line note of the band, hidden until its component shows it.
    static GameObject Note(Transform notes, string name, string caption)
    {
        var note = Containers.Row(notes, name, 6, new RectOffset(10, 6, 2, 2)).Fixed(height: 36);
        note.gameObject.AddComponent<Image>().color = Card;
        // The text takes the spare width, so a fixed-width child added later, such as the claim
        // button, ends up at the right edge.
        Widgets.Label(note, name + " Text", caption, 18, Ink).rectTransform.Flexible();
        note.gameObject.SetActive(false);
        return note.gameObject;
    }
}

/*
 * Builds the account rows of the settings panel and a question laid over the whole canvas, then
 * hands them to one FirebaseGoogleSignIn component on the panel. SettingsPanel calls
 * AccountSection between making the language row and the close button, and that call order is the
 * order of the rows on screen. Nothing here decides whether somebody is signed in: the code only
 * lays out, sets the starting visibility and joins the five buttons to the component's methods.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// The Google account part of the settings panel: its main button opens the sign-in or the sign-out part; the
// question before switching to another account lies over the whole screen.
public static partial class TitleScreenScene
{
    /// <summary>The texts' table of the account part: Localization/Account.json.</summary>
    public const string AccountTable = "Account";

    static readonly Color GoogleRed = new(0.86f, 0.27f, 0.22f);
    /// <summary>
    /// Shared by the notification mark, the sign-out button and the error text, so a change here
    /// shows in three places.
    /// </summary>
    static readonly Color AccountWarning = new(0.78f, 0.12f, 0.10f);

    static void AccountSection(World world, Transform panel, Transform canvas)
    {
        var L = ContentStringTables.Texts(world, AccountTable);
        var row = Containers.Row(panel, "Account Row", 16).Fixed(height: 56);
        Widgets.Label(row, "Account Label", L("account"), 26, Soft).rectTransform.Fixed(width: 220);
        var main = Widgets.Button(row, "Account Button", L("open"), new Color(0.35f, 0.42f, 0.50f)).Flexible();
        var marker = Widgets.Mark(main, "Account Notification", AccountWarning).Hang(AnchorPreset.TopRight, new Vector2(18, 18), new RectOffset(0, 6, 6, 0));

        var signIn = Containers.Row(panel, "Google Sign In Panel", 12).Fixed(height: 56);
        var signInButton = Widgets.Button(signIn, "Google Sign In Button", L("sign_in"), GoogleRed, 24).Flexible();
        // Both parts start hidden, so the panel first opens with only the main account row.
        signIn.gameObject.SetActive(false);

        var signOut = Containers.Row(panel, "Google Sign Out Panel", 12).Fixed(height: 56);
        // The text takes what the fixed button leaves: 560 less 48 padding, 160 button and 12
        // spacing gives 340.
        var email = Widgets.Label(signOut, "Signed In Email", "", 22, Ink);
        email.rectTransform.Flexible();
        var signOutButton = Widgets.Button(signOut, "Google Sign Out Button", L("sign_out"), AccountWarning, 24).Fixed(width: 160);
        signOut.gameObject.SetActive(false);

        var error = Widgets.Label(panel, "Account Error", "", 18, AccountWarning);
        error.rectTransform.Fixed(height: 30);

        // Its parent is the canvas, not the panel, so Fill covers the screen; being added after
        // the panel, it is drawn over it.
        var question = Widgets.Panel(canvas, "Switch Account Question", new Color(0f, 0f, 0f, 0.6f)).Fill();
        var card = Widgets.Panel(question, "Card", new Color(1f, 0.98f, 0.93f)).Hang(AnchorPreset.Centre, new Vector2(620, 260));
        // The bottom inset of 100 clears the buttons, whose tops are 24 + 60 = 84 above the card's
        // foot.
        Widgets.Label(card, "Question", L("switch_question"), 24, Ink, TextAnchor.MiddleCenter).rectTransform.Fill(new RectOffset(30, 30, 20, 100));
        var yes = Widgets.Button(card, "Switch Button", L("switch"), new Color(0.12f, 0.38f, 0.62f)).Hang(AnchorPreset.BottomLeft, new Vector2(240, 60), new RectOffset(50, 0, 0, 24));
        var no = Widgets.Button(card, "Stay Button", L("stay"), Soft).Hang(AnchorPreset.BottomRight, new Vector2(240, 60), new RectOffset(0, 50, 0, 24));

        var reset = new GameObject("Destroy Singletones").AddComponent<destroySingletone>();
        // It sits on the panel because the rows it is given are switched off and on; on one of
        // them it would be switched off too.
        var account = panel.gameObject.AddComponent<FirebaseGoogleSignIn>();
        account.signInPanel = signIn.gameObject;
        account.signOutPanel = signOut.gameObject;
        account.mainButtonNotification = marker.gameObject;
        account.signedInEmailText = email;
        account.errorText = error;
        account.switchQuestion = question.gameObject;
        account.destroySingletones = reset.gameObject;
        account.titleScene = Name;
        account.signedOutScene = IntroScene.Name;
        reset.gameObject.SetActive(false);
        question.gameObject.SetActive(false);

        // The listeners are bound last because they are methods of the component made above.
        main.GetComponent<Button>()!.onClick.AddListener(account.OnMainButtonClicked);
        signInButton.GetComponent<Button>()!.onClick.AddListener(account.SignInWithGoogle);
        signOutButton.GetComponent<Button>()!.onClick.AddListener(account.SignOutGoogle);
        yes.GetComponent<Button>()!.onClick.AddListener(account.ConfirmSwitch);
        no.GetComponent<Button>()!.onClick.AddListener(account.CancelSwitch);
    }
}

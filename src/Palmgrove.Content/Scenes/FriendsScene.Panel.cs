/*
 * Builds the friend panel on a canvas of its own and wires it to an AddFriend component. PanelCard
 * makes the frame the three cards share, and FriendPanel adds what differs and hands cards, lines
 * and texts to the component. Build calls this before the request list, which copies acceptPanel
 * from the result, and afterwards fills in the component's friend list and request loader.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

// The friend panel over the middle: one of three cards (send a request, already friends, accept a request), each
// with the player's line and a close button.
public static partial class FriendsScene
{
    static AddFriend FriendPanel(Func<string, string> L)
    {
        var canvas = ScreenLayout.Canvas("Friend Panel Canvas", 0.5f).transform;
        // Raises this canvas above the main one, whose order is left as it is, so an open card
        // covers the list and search.
        canvas.GetComponent<Canvas>()!.sortingOrder = 10;
        // The component sits on its own object, not on a card, so hiding a card doesn't switch it
        // off.
        var panel = new GameObject("Friend Panel").AddComponent<AddFriend>();

        var (request, requestText) = PanelCard(canvas, "Request Panel", L, L("send_request"), Action);
        panel.requestPanel = request.gameObject;
        panel.sendRequestText = requestText;
        // Found by the name PanelCard gives it; the button exists only because an action text was
        // passed, and renaming it there breaks this lookup.
        request.Find("Action Button")!.GetComponent<Button>()!.onClick.AddListener(panel.SendFriendRequest);
        var message = Widgets.Label(request, "Message", "", 19, new Color(0.55f, 0.2f, 0.1f), TextAnchor.MiddleCenter);
        // Measured from the bottom, it takes 80 to 140 of the card's 320, between Close (up to 74)
        // and the action button (down to 150).
        message.rectTransform.Hang(AnchorPreset.Bottom, new Vector2(480, 60), new RectOffset(0, 0, 0, 80));
        panel.messageText = message;

        // With no action text there is no button, and the fixed line below takes its place, 110
        // from the top.
        var (friends, _) = PanelCard(canvas, "Already Friends Panel", L, null, Action);
        Widgets.Label(friends, "Friends Line", L("already_friends"), 26, Ink, TextAnchor.MiddleCenter).rectTransform
            .Hang(AnchorPreset.Top, new Vector2(480, 60), new RectOffset(0, 0, 110, 0));
        panel.alreadyFriendsPanel = friends.gameObject;

        var (accept, acceptText) = PanelCard(canvas, "Accept Panel", L, L("accept"), Action);
        panel.acceptPanel = accept.gameObject;
        panel.acceptRequestText = acceptText;
        accept.Find("Action Button")!.GetComponent<Button>()!.onClick.AddListener(panel.AcceptFriendRequest);

        panel.requestSentMessage = L("sent");
        panel.selfRequestMessage = L("self");
        panel.missingPlayerMessage = L("missing");
        panel.pendingRequestMessage = L("pending");
        panel.failedMessage = L("failed");
        return panel;
    }

    // A hidden card with the player's line at the top, an action button (when given) and Close at the bottom.
    static (RectTransform Card, Text Line) PanelCard(Transform canvas, string name, Func<string, string> L, string? action, Color colour)
    {
        var card = Widgets.Panel(canvas, name, Solid).Hang(AnchorPreset.Centre, new Vector2(520, 320));
        var line = Widgets.Label(card, "Player Line", "", 26, Ink, TextAnchor.MiddleCenter);
        line.rectTransform.Hang(AnchorPreset.Top, new Vector2(500, 60), new RectOffset(0, 0, 30, 0));
        if (action is not null)
        {
            Widgets.Button(card, "Action Button", action, colour, 26).Hang(AnchorPreset.Top, new Vector2(320, 60), new RectOffset(0, 0, 110, 0));
        }
        var close = Widgets.Button(card, "Close Button", L("close"), Quiet, 24).Hang(AnchorPreset.Bottom, new Vector2(200, 54), new RectOffset(0, 0, 0, 20));
        // Hides just this card; the AddFriend component isn't told.
        close.GetComponent<Button>()!.onClick.AddListener(() => card.gameObject.SetActive(false));
        card.gameObject.SetActive(false);
        return (card, line);
    }
}

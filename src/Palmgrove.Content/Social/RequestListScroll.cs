using Palmgrove.Game.Social.Friends;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Social;

/// <summary>
/// Keeps the request list's scroll within its rows: the list slides up at most as far as its rows reach past the
/// view, and not at all while they fit.
/// </summary>
public sealed class RequestListScroll : MonoBehaviour
{
    public VerticalScroll? scroll;
    public FriendRequestLoader? loader;
    public float viewHeight;
    public float rowScale = 1f;

    protected override void LateUpdate()
    {
        if (scroll is not null && loader is not null)
        {
            scroll.maxY = MathF.Max(0, (loader.requestIndex * FriendRequestLoader.RowSpacing * rowScale) - viewHeight);
        }
    }
}

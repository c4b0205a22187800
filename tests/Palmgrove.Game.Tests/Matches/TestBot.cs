using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>A third-person level's bot as the starter sees it: it may start once released.</summary>
public sealed class TestBot : NetworkBehaviour, MatchBot
{
    public bool canStart;

    public int playerTypeIndex => 2;

    public void ReleaseAtMatchStart() => canStart = true;
}

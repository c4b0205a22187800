/*
 * Checks that a friend's preview leaves the template look alone when there is nothing to apply or
 * nobody left to apply it to. Preview builds the component with a uid and a head; the tests then
 * pump the device until its Dressing task is completed and look at the head and the log.
 */
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Services;
using static Palmgrove.Game.Tests.Social.Friends.FriendsWorld;

namespace Palmgrove.Game.Tests.Social.Friends;

public sealed class FriendCustomizationTests
{
    static FriendCustomization Preview(FriendsWorld w, string uid) => w.Build(() =>
    {
        var preview = new GameObject("Friend").AddComponent<FriendCustomization>();
        preview.playerUID = uid;
        // A head of its own, outliving the preview: only the preview's own check keeps a late look off it.
        preview.head = new GameObject("Head").transform;
        return preview;
    });

    [Theory]
    [InlineData("plain", "No customization data found for UID: plain")]
    [InlineData("gone", "Player document does not exist for UID: gone")]
    [InlineData("", "Player UID no asignado para la personalización")]
    public async Task AFriendWithoutALookKeepsTheTemplateLookWithAWarning(string uid, string warning)
    {
        await using var w = await StartAsync();
        await w.Player("plain", Named("Plain"));
        var preview = Preview(w, uid);
        var before = preview.head!.localScale;
        // Dressing can still be null at first, so the pattern waits for the task to exist as well
        // as to complete.
        await w.Device.PumpUntil(() => preview.Dressing is { IsCompleted: true });
        Assert.Equal(1, w.Device.Logs.Count(warning));
        Assert.Equal(before, preview.head.localScale);
        Assert.Null(preview.currentHairInstance);
        Assert.Empty(w.Device.Logs.Errors);
    }

    [Fact]
    public async Task APreviewDestroyedWhileItsLookIsReadStopsThere()
    {
        await using var w = await StartAsync();
        // The stored scale of 2 differs from the head's own 1, so a look applied too late would be
        // seen.
        await w.Player("bea", Named("Bea") + ""","customization":{"map":{"headScale":{"map":{"x":{"double":2},"y":{"double":2},"z":{"double":2}}}}}""");
        var preview = Preview(w, "bea");
        // One step gets the read going, and the preview is destroyed before the pump lets it
        // finish.
        w.Device.Step();
        // Taken now, because the head is still needed after its preview is gone.
        var head = preview.head!;
        using (w.Device.World.Enter())
        {
            EngineObject.DestroyImmediate(preview.gameObject);
        }
        await w.Device.PumpUntil(() => preview.Dressing is { IsCompleted: true });
        Assert.Equal(System.Numerics.Vector3.One, head.localScale);
        Assert.Empty(w.Device.Logs.Errors);
    }
}

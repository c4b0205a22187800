/*
 * Runs three small display widgets in a simulated world: a looping picture, a mover placed by the
 * screen's aspect, and a check mark that changes colour. A test opens its own `TestWorld`, builds
 * objects through `Add`, advances frames with `Step` or `Steps`, then reads the image, transform
 * or logs. Widgets are configured before the first frame runs, because the assertions describe
 * what that first frame makes of the settings.
 */
using System.Numerics;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets;

public sealed class SmallDisplayWidgetsTests
{
    /// <summary>
    /// Calls `set` while the build scope is still open, so the component has its fields before the
    /// scope ends and before a frame runs.
    /// </summary>
    static T Add<T>(TestWorld w, GameObject go, Action<T> set) where T : MonoBehaviour, new()
    {
        using (w.World.Objects.BeginBuild())
        {
            var c = go.AddComponent<T>();
            set(c);
            return c;
        }
    }

    [Fact]
    public void ThePictureLoopGoesForwardAndBackOneStepPerPeriod()
    {
        using var w = new TestWorld();
        var image = new GameObject("Loop", typeof(RectTransform)).AddComponent<Image>();
        var pictures = Enumerable.Range(0, 3).Select(i => (Sprite?)Sprite.Create(new Texture2D(2, 2) { name = "p" + i }, new Rect(0, 0, 2, 2), Vector2.Zero)).ToList();
        Add<PingPongSpriteUI>(w, image.gameObject, p => (p.targetImage, p.sprites) = (image, pictures));

        // Until the first step the image keeps what it had.
        w.Steps(4, 0.1f);
        Assert.Null(image.sprite);
        var shown = new List<int>();
        // Samples fall at 0.9 s, 1.4 s and so on, well between changes 0.5 s apart, so rounding in
        // the summed time cannot shift a reading. The end pictures 2 and 0 show for one period,
        // not two.
        for (var step = 0; step < 8; step++)
        {
            w.Steps(5, 0.1f);
            shown.Add(pictures.IndexOf(image.sprite));
        }
        Assert.Equal([1, 2, 1, 0, 1, 2, 1, 0], shown);
    }

    [Fact]
    public void APictureLoopWithoutPicturesOrImageWarnsOnceAndStaysStill()
    {
        using var w = new TestWorld();
        var image = new GameObject("Loop", typeof(RectTransform)).AddComponent<Image>();
        Add<PingPongSpriteUI>(w, image.gameObject, p => p.targetImage = image);
        // The reverse case: the list has an entry, though a null one, but there is no image. Two
        // warnings after 6 s therefore mean one per widget.
        Add<PingPongSpriteUI>(w, new GameObject("No Image"), p => p.sprites.Add(null));
        w.Steps(60, 0.1f);
        Assert.Equal(2, w.Logs.Warnings.Count());
        Assert.Null(image.sprite);
    }

    /// <summary>
    /// The fraction is (aspect − min) / (max − min), held to 0..1: 1280/720 is 1.778, and 0.448 /
    /// 0.67 gives 0.668. Equal limits, as in the last row, must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    // A 16:9 landscape screen sits two thirds of the way; any portrait screen at the near end, very wide ones at the far end.
    [InlineData(1280, 720, 1.33f, 2f, 0.6683f)]
    [InlineData(1024, 768, 1.33f, 2f, 0.0050f)]
    [InlineData(720, 1280, 1.33f, 2f, 0f)]
    [InlineData(2400, 1000, 1.33f, 2f, 1f)]
    [InlineData(1280, 720, 1.5f, 1.5f, 0f)]
    public void TheMoverSitsBetweenItsPositionsByTheScreensAspect(int width, int height, float minAspect, float maxAspect, float t)
    {
        using var w = new TestWorld();
        w.World.Device.ScreenWidth = width;
        w.World.Device.ScreenHeight = height;
        var from = new Vector3(-2, 1, 0);
        var to = new Vector3(4, 1, 6);
        var mover = Add<AspectRatioMover>(w, new GameObject("Mover"), m => (m.minPosition, m.maxPosition, m.minAspect, m.maxAspect) = (from, to, minAspect, maxAspect));
        w.Step();
        var expected = from + ((to - from) * t);
        Assert.Equal(expected.X, mover.transform.position.X, 3);
        Assert.Equal(expected.Z, mover.transform.position.Z, 3);
    }

    [Fact]
    public void TheCheckButtonShowsGreenWhenCheckedAndRedWhenNot()
    {
        using var w = new TestWorld();
        var image = new GameObject("Check", typeof(RectTransform)).AddComponent<Image>();
        var check = Add<CheckButton>(w, image.gameObject, _ => { });
        w.Step();
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        // The colour is asserted with no frame in between, so the toggle itself has to repaint the
        // image.
        check.ToggleCheck();
        Assert.True(check.check);
        Assert.Equal(new Color(0, 1, 0, 1), image.color);
        check.ToggleCheck();
        Assert.Equal(new Color(1, 0, 0, 1), image.color);

        // Without an image it only keeps its state.
        var bare = Add<CheckButton>(w, new GameObject("Bare"), c => c.check = true);
        w.Step();
        bare.ToggleCheck();
        Assert.False(bare.check);
        Assert.Empty(w.Logs.Errors);
    }
}

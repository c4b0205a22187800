using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// A World's interface state: its canvases, layout containers, event systems and font metrics. Each frame,
/// after the input snapshot, it lays the canvases out to the screen, lets the containers place their
/// children, and lets the current event system deliver pointer events.
/// </summary>
public sealed partial class InterfaceSystem
{
    /// <summary>Order within <see cref="FramePhase.Input"/>: after the input sources (order 0) have written the snapshot.</summary>
    public const int PhaseOrder = 100;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> layingOut = new();
    readonly List<EventSystem> eventSystems = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    InterfaceSystem(World world)
    {
        this.world = world;
        // The input snapshot's handler must be in place before ours, so pointers see this frame's touches.
        Input.InputState.Of(world);
        world.AddPhaseHandler(FramePhase.Input, OnInputPhase, PhaseOrder);
    }

    /// <summary>The interface state of <paramref name="world"/>, made on first use.</summary>
    public static InterfaceSystem Of(World world) => world.GetService(static w => new InterfaceSystem(w));

    /// <summary>Measures text for layout; the desktop replaces the fixed-advance stand-in with its font's metrics.</summary>
    public IFontMetrics FontMetrics { get; set; } = new FixedAdvanceFontMetrics();

    /// <summary>The enabled event system that receives pointers (the most recently enabled one).</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count == 0 ? null : eventSystems[^1];

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(EventSystem system)
    {
        eventSystems.Remove(system);
        eventSystems.Add(system);
    }

    internal void Unregister(EventSystem system) => eventSystems.Remove(system);

    /// <summary>True the first time <paramref name="key"/> is reported in this World: problems are logged once.</summary>
    internal bool FirstReport(string key) => reported.Add(key);

    void OnInputPhase()
    {
        LayoutCanvases();
        CurrentEventSystem?.Process();
    }

    internal void LayoutCanvases()
    {
        // Every frame: the canvases as they were when layout began, in a list kept for the purpose.
        layingOut.Clear();
        layingOut.AddRange(canvases);
        foreach (var canvas in layingOut)
        {
            if (canvas.IsAlive())
            {
                canvas.LayoutToScreen(world.Device.ScreenWidth, world.Device.ScreenHeight);
            }
        }
        layingOut.Clear();
        LayoutGroups();
    }

    /// <summary>
    /// Everything the canvases draw this frame, back to front: the world-space canvases the screen's camera sees
    /// (farthest first), then the screen-space canvases over them.
    /// </summary>
    public IReadOnlyList<InterfaceDrawItem> BuildDrawList()
    {
        LayoutCanvases();
        var items = new List<InterfaceDrawItem>();
        AddWorldSpaceItems(items);
        Walk((graphic, alpha, _, clip) => AddItems(items, graphic, alpha, clip, QuadOf(graphic.rectTransform), null));
        return items;
    }

    /// <summary>The raycast-target graphics under <paramref name="screenPoint"/>, front to back: screen-space canvases before world-space ones.</summary>
    public List<Graphic> GraphicsAt(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        AddWorldSpaceHits(screenPoint, hits);
        Walk((graphic, _, blocks, clip) =>
        {
            if (blocks && graphic.raycastTarget && (clip is null || clip.Value.Contains(screenPoint)) && Contains(graphic.rectTransform, screenPoint))
            {
                hits.Add(graphic);
            }
        });
        hits.Reverse();
        return hits;
    }

    static void AddItems(List<InterfaceDrawItem> items, Graphic graphic, float alpha, Rect? clip, in InterfaceDrawItem quad, Camera? eye)
    {
        var color = graphic.color;
        color.a *= alpha;
        graphic.AddDrawItems(items, quad with { Graphic = graphic, Kind = InterfaceDrawKind.Quad, Clip = clip, Color = color }, eye);
    }

    static bool Contains(RectTransform rt, Vector2 screenPoint)
    {
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
        var r = rt.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    internal static InterfaceDrawItem QuadOf(RectTransform rt)
    {
        var r = rt.rect;
        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
        return new InterfaceDrawItem
        {
            Graphic = null!,
            Kind = InterfaceDrawKind.Quad,
            BottomLeft = Flat(rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0))),
            TopLeft = Flat(rt.TransformPoint(new Vector3(r.xMin, r.yMax, 0))),
            TopRight = Flat(rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0))),
            BottomRight = Flat(rt.TransformPoint(new Vector3(r.xMax, r.yMin, 0))),
        };
    }

    // Visits the enabled graphics of the screen-space root canvases in draw order (canvases by sorting
    // order, then depth first in sibling order), with the canvas groups' alpha and raycast blocking and the
    // masks' clip rectangle accumulated on the way down.
    void Walk(Action<Graphic, float, bool, Rect?> visit)
    {
        var roots = canvases
            .Where(c => c.IsAlive() && c.isActiveAndEnabled && c.renderMode != RenderMode.WorldSpace && c.isRootCanvas)
            .Select((c, i) => (Canvas: c, Index: i))
            .OrderBy(e => e.Canvas.sortingOrder)
            .ThenBy(e => e.Index);
        foreach (var (canvas, _) in roots)
        {
            Visit(canvas.transform, 1f, true, null, static rt => QuadOf(rt), visit);
        }
    }

    // place gives an element's quad on the screen (null when it is out of view), for the masks' clips.
    static void Visit(Transform t, float alpha, bool blocks, Rect? clip, Func<RectTransform, InterfaceDrawItem?> place, Action<Graphic, float, bool, Rect?> visit)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
        {
            return;
        }
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (group.isActiveAndEnabled)
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
            }
        }
        if (go.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } && t is RectTransform maskRect)
        {
            // A mask out of view shows nothing of what it holds.
            var bounds = place(maskRect)?.Bounds ?? default;
            clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
        }
        foreach (var graphic in go.GetComponents<Graphic>())
        {
            if (graphic.isActiveAndEnabled && t is RectTransform)
            {
                visit(graphic, alpha, blocks, clip);
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            Visit(t.GetChild(i), alpha, blocks, clip, place, visit);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}

/*
 * Sets up the world, canvas and event system that the interface tests share, with helpers that
 * place elements and act as fingers. The pointer helpers queue an input event and then step the
 * device, so on return the interface has already handled it. The fixture owns the world, and
 * disposing it ends everything made there.
 */
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Interface;

// A headless device with a screen-space canvas at one unit per pixel, an event system and scripted fingers.
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture()
    {
        // The world has to come first: the objects below are created without naming one, so they
        // go into the current world.
        Device = new TestWorld("ui");
        Input = new ScriptedInputSource();
        InputState.Of(Device.World).Source = Input;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Device.Step();
    }

    public TestWorld Device { get; }

    public ScriptedInputSource Input { get; }

    public Canvas Canvas { get; }

    /// <summary>An element whose screen rectangle is (x, y, w, h), bottom-left origin.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        if (parent is RectTransform p)
        {
            // Anchors count from the parent's bottom-left corner, so that corner's screen position
            // is taken off: a child at x 175 in a parent at 100 gets 75. The difference is not
            // divided by a scale, so it holds at one unit per pixel.
            var origin = p.TransformPoint(new Vector3(p.rect.xMin, p.rect.yMin, 0));
            rt.anchoredPosition = new Vector2(x - origin.X, y - origin.Y);
        }
        else
        {
            rt.anchoredPosition = new Vector2(x, y);
        }
        return go;
    }

    public void Press(Vector2 at, int finger = 0)
    {
        Input.TouchDown(finger, at);
        Device.Step();
    }

    public void MoveTo(Vector2 at, int finger = 0)
    {
        Input.TouchMove(finger, at);
        Device.Step();
    }

    public void Release(int finger = 0)
    {
        Input.TouchUp(finger);
        Device.Step();
    }

    /// <summary>
    /// Press and release take a frame each, so the press is seen before the finger lifts.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose() => Device.Dispose();
}

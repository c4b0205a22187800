using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>A pointer (a finger, or the mouse as touch 0) as the event system sees it, in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>The touch's finger id (the mouse is 0).</summary>
    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>The pointer's movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public PointerButton button { get; set; }

    /// <summary>The object that got the pointer-down (and gets the up and the click).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The front-most graphic under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    public bool dragging { get; set; }

    /// <summary>False makes a drag start at the first movement; a slider's handle turns it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool eligibleForClick { get; set; }

    /// <summary>The mouse wheel's turn this frame, in notches (y up = away from the user).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The camera of the press; screen-space canvases have none.</summary>
    public object? pressEventCamera => null;

    public object? enterEventCamera => null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

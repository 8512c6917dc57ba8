using System.Numerics;
using Longhaul.Engine.Input;

namespace Longhaul.Engine.UI;

/// <summary>Identifiers of pointers: the mouse, or a touch by its id (0, 1, 2 …).</summary>
public static class PointerIds
{
    /// <summary>The mouse pointer (hovering or pressed).</summary>
    public const int Mouse = -1;
}

/// <summary>What a pointer event is about: which pointer, where on the screen, how it moved, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The pointer: <see cref="PointerIds.Mouse"/> or a touch id.</summary>
    public int PointerId { get; }

    /// <summary>Position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The mouse button (touches count as the left one).</summary>
    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Wheel turn for scroll events, in notches (positive: scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once a drag began (the pointer moved past the drag threshold while down).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object under the pointer that it entered.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its press or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, whether it handles presses or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element under the pointer now, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>Whether a release over the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>True once a handler marked the event as used.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as used.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <inheritdoc/>
    public override string ToString() => $"Pointer {PointerId} at {Position} (delta {Delta}, press {PointerPress?.Name}, drag {PointerDrag?.Name})";
}

/// <summary>A component told when a pointer enters its object (or one below it).</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEventData e);
}

/// <summary>A component told when a pointer leaves its object.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEventData e);
}

/// <summary>A component told when a pointer goes down on its object.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>A component told when a pointer that went down on its object is released, wherever that is.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer was released.</summary>
    void OnPointerUp(PointerEventData e);
}

/// <summary>A component told when a pointer is pressed and released over its object.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData e);
}

/// <summary>A component told when a drag that started on its object begins.</summary>
public interface IBeginDragHandler
{
    /// <summary>The drag began.</summary>
    void OnBeginDrag(PointerEventData e);
}

/// <summary>A component told, every frame the pointer moves, while a drag that started on its object goes on.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during the drag.</summary>
    void OnDrag(PointerEventData e);
}

/// <summary>A component told when a drag that started on its object ends (the pointer is released).</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended.</summary>
    void OnEndDrag(PointerEventData e);
}

/// <summary>A component told when the mouse wheel turns over its object.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned.</summary>
    void OnScroll(PointerEventData e);
}

/// <summary>
/// The pointer-event receiver of an element: lists of listeners for each pointer event, for scene data and game
/// code that react to presses and drags without a component of their own (the steering wheel).
/// </summary>
public sealed class PointerEventReceiver : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The pointer entered.</summary>
    public UiEvent<PointerEventData> PointerEnter { get; } = new();

    /// <summary>The pointer left.</summary>
    public UiEvent<PointerEventData> PointerExit { get; } = new();

    /// <summary>The pointer went down.</summary>
    public UiEvent<PointerEventData> PointerDown { get; } = new();

    /// <summary>The pointer was released.</summary>
    public UiEvent<PointerEventData> PointerUp { get; } = new();

    /// <summary>Pressed and released over the element.</summary>
    public UiEvent<PointerEventData> PointerClick { get; } = new();

    /// <summary>A drag began.</summary>
    public UiEvent<PointerEventData> BeginDrag { get; } = new();

    /// <summary>The pointer moved during a drag.</summary>
    public UiEvent<PointerEventData> Drag { get; } = new();

    /// <summary>The drag ended.</summary>
    public UiEvent<PointerEventData> EndDrag { get; } = new();

    /// <summary>The wheel turned.</summary>
    public UiEvent<PointerEventData> Scroll { get; } = new();

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => PointerEnter.Invoke(e, Runtime.Log);

    void IPointerExitHandler.OnPointerExit(PointerEventData e) => PointerExit.Invoke(e, Runtime.Log);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => PointerDown.Invoke(e, Runtime.Log);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => PointerUp.Invoke(e, Runtime.Log);

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => PointerClick.Invoke(e, Runtime.Log);

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(e, Runtime.Log);

    void IDragHandler.OnDrag(PointerEventData e) => Drag.Invoke(e, Runtime.Log);

    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag.Invoke(e, Runtime.Log);

    void IScrollHandler.OnScroll(PointerEventData e) => Scroll.Invoke(e, Runtime.Log);
}

/*
 * Gives the UI tests a small runtime to poke at and a component that writes down what it receives.
 * Input is written to Next and takes effect when Frame runs; the mouse helpers do both, so each
 * call is exactly one frame. EventLog is added to a widget and turns its pointer callbacks into a
 * list that a test can compare in one assertion.
 */
using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

/// <summary>A runtime with one canvas and helpers to add widgets and move the mouse.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 1280, int height = 720)
    {
        // Preferences stay in memory and the seed is fixed, so one test's run does not depend on
        // another's.
        Runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        Runtime.UI.SetScreenSize(width, height);
        CanvasObject = Runtime.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Runtime Runtime { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public InputFrame Next => Runtime.Input.Next;

    /// <summary>An object with a rectangle anchored at a point of its parent, optionally with an image.</summary>
    public SceneObject Add(string name, Vector2 anchor, Vector2 offset, Vector2 size, SceneObject? parent = null, bool image = true, Vector2? pivot = null)
    {
        // Without a parent the object goes directly under the canvas.
        var obj = Runtime.CreateObject(name, parent ?? CanvasObject);
        obj.AddComponent<UiRect>().Place(anchor, offset, size, pivot);
        if (image)
        {
            obj.AddComponent<Image>();
        }
        return obj;
    }

    public void Frame(float dt = 1f / 60f) => Runtime.RunFrame(dt);

    public void MouseTo(float x, float y)
    {
        Next.MousePosition = new Vector2(x, y);
        Frame();
    }

    public void MouseDown(float x, float y)
    {
        // Position and button change in the same frame, so the press happens at the new point with
        // no separate move before it.
        Next.MousePosition = new Vector2(x, y);
        Next.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void MouseUp(float x, float y)
    {
        Next.MousePosition = new Vector2(x, y);
        Next.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records the pointer events a widget receives, in order.</summary>
internal sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events { get; } = new();

    public List<Vector2> Positions { get; } = new();

    /// <summary>
    /// Off by default, because moving onto a widget would otherwise put enter and exit among the
    /// press and drag events that most tests compare exactly.
    /// </summary>
    public bool WithHover { get; set; }

    /// <summary>
    /// Both lists grow together, so Positions[i] belongs to Events[i].
    /// </summary>
    private void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        Positions.Add(e.Position);
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);

    public void OnPointerUp(PointerEventData e) => Add("up", e);

    public void OnPointerClick(PointerEventData e) => Add("click", e);

    public void OnBeginDrag(PointerEventData e) => Add("begin-drag", e);

    public void OnDrag(PointerEventData e) => Add("drag", e);

    public void OnEndDrag(PointerEventData e) => Add("end-drag", e);

    public void OnPointerEnter(PointerEventData e)
    {
        if (WithHover)
        {
            Add("enter", e);
        }
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (WithHover)
        {
            Add("exit", e);
        }
    }
}

using System.Numerics;
using Longhaul.Engine.Input;

namespace Longhaul.Engine.UI;

/// <summary>One element to draw, in drawing order, with its layout and final colour (transparency groups applied).</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiLayout Layout, Color Color);

/// <summary>
/// The interface's frame system (reach it as <c>Runtime.UI</c>): keeps the canvases, hit-tests the pointer
/// top-most first, and before the components' per-frame calls turns the input state into pointer events:
/// enter and exit, down, begin-drag, drag, end-of-drag, up and click, and the wheel as scroll.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Selectable> selectables = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<PointerEventData, SceneObject?> clickTargets = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> gone = new();
    private int nextOrder;

    /// <summary>The interface of a runtime (reach it as <c>Runtime.UI</c>).</summary>
    public UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Window width in pixels (the host sets it; 1280 headless).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Window height in pixels (the host sets it; 720 headless).</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Distance in pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The whole window in pixels, as a layout (objects outside any canvas are placed in it).</summary>
    public UiLayout ScreenLayout => new(new Rect(0, 0, ScreenWidth, ScreenHeight), Matrix3x2.Identity);

    /// <summary>The live canvases in the order they are drawn (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return sorted;
        }
    }

    /// <summary>Sets the window size; the host calls it every frame before running it (a resize re-lays the interface).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The text field that takes typed text now, or null; game keys should leave the keyboard alone while one has it.</summary>
    public TextField? FocusedField { get; internal set; }

    /// <summary>Whether a text field has the keyboard, so keys are typing rather than driving.</summary>
    public bool KeyboardCaptured => FocusedField is { IsActiveAndEnabled: true };

    /// <summary>The state of a pointer as last dispatched, or null when it is not known.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.Order = nextOrder++;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
    }

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);

    private void Sort()
    {
        // Sort orders may change at any time; re-sorting a handful of canvases is cheap.
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (c.IsRoot && c.IsActiveAndEnabled)
            {
                sorted.Add(c);
            }
        }
        sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
    }

    // ---- hit-testing ----

    /// <summary>The top-most element hit at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Sort();
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            Graphic? found = null;
            if (HitTree(c.Owner, c.RootLayout, GroupState.Default, screenPoint, null, ref found))
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every element hit at a screen point, top-most first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint, List<Graphic>? into = null)
    {
        var list = into ?? new List<Graphic>();
        list.Clear();
        Sort();
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            Graphic? found = null;
            HitTree(c.Owner, c.RootLayout, GroupState.Default, screenPoint, list, ref found);
        }
        return list;
    }

    /// <summary>
    /// True when a pointer is over an element of the interface: <see cref="PointerIds.Mouse"/> asks for the mouse
    /// (hovering or not), a touch id for that touch if it is on the screen this frame.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = PointerIds.Mouse)
    {
        var input = runtime.Input;
        if (pointerId == PointerIds.Mouse)
        {
            return input.MousePresent && Raycast(input.MousePosition) is not null;
        }
        return input.TryGetTouchById(pointerId, out var touch) && Raycast(touch.Position) is not null;
    }

    /// <summary>True when the mouse or any touch of this frame is over the interface.</summary>
    public bool IsAnyPointerOverUI()
    {
        if (IsPointerOverUI(PointerIds.Mouse))
        {
            return true;
        }
        foreach (var t in runtime.Input.Touches)
        {
            if (Raycast(t.Position) is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static UiLayout LayoutIn(SceneObject obj, UiLayout parent) =>
        obj.GetComponent<UiRect>() is { } rect ? parent.Child(rect) : parent;

    private static GroupState ApplyGroups(SceneObject obj, GroupState state)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && g.IsAlive)
            {
                state = state.With(g);
            }
        }
        return state;
    }

    // Later siblings and deeper children are drawn on top, so they are tested first.
    private static bool HitTree(SceneObject obj, UiLayout layout, GroupState state, Vector2 p, List<Graphic>? all, ref Graphic? found)
    {
        state = ApplyGroups(obj, state);
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf || !child.IsAlive)
            {
                continue;
            }
            if (HitTree(child, LayoutIn(child, layout), state, p, all, ref found) && all is null)
            {
                return true;
            }
        }
        if (!state.BlocksRaycasts)
        {
            return false;
        }
        var comps = obj.Components;
        var contains = false;
        var tested = false;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.Enabled || !g.IsAlive || !g.RaycastTarget)
            {
                continue;
            }
            if (!tested)
            {
                contains = layout.Contains(p);
                tested = true;
            }
            if (!contains)
            {
                return false;
            }
            found = g;
            if (all is null)
            {
                return true;
            }
            all.Add(g);
        }
        return false;
    }

    // ---- drawing order ----

    /// <summary>Every enabled element of the live canvases in drawing order (back to front), with its layout and final colour.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        Sort();
        foreach (var c in sorted)
        {
            Collect(c.Owner, c.RootLayout, GroupState.Default, items);
        }
    }

    private static void Collect(SceneObject obj, UiLayout layout, GroupState state, List<UiDrawItem> items)
    {
        state = ApplyGroups(obj, state);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && g.IsAlive)
            {
                var color = g.DrawColor;
                items.Add(new UiDrawItem(g, layout, color with { A = color.A * state.Alpha }));
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.ActiveSelf && child.IsAlive)
            {
                Collect(child, LayoutIn(child, layout), state, items);
            }
        }
    }

    // ---- pointer events ----

    /// <inheritdoc/>
    public void BeforeUpdate()
    {
        var input = runtime.Input;
        seen.Clear();
        if (input.MousePresent)
        {
            var left = MouseButton.Left;
            Process(PointerIds.Mouse, input.MousePosition, input.MouseDelta,
                input.GetMouseButtonDown(left), input.GetMouseButton(left), input.GetMouseButtonUp(left), input.MouseWheel, isTouch: false);
        }
        foreach (var t in input.Touches)
        {
            if (!t.IsMouse)
            {
                Process(t.Id, t.Position, t.Delta, t.Phase == TouchPhase.Began, t.Phase != TouchPhase.Ended, t.Phase == TouchPhase.Ended, 0f, isTouch: true);
            }
        }
        gone.Clear();
        foreach (var id in pointers.Keys)
        {
            if (!seen.Contains(id))
            {
                gone.Add(id);
            }
        }
        foreach (var id in gone)
        {
            var data = pointers[id];
            Release(data, allowClick: false);
            Enter(data, null);
            pointers.Remove(id);
            clickTargets.Remove(data);
        }
        ApplyTints();
    }

    /// <inheritdoc/>
    public void AfterUpdate() => ApplyTints();

    private void ApplyTints()
    {
        for (var i = 0; i < selectables.Count; i++)
        {
            selectables[i].ApplyTint();
        }
    }

    private void Process(int id, Vector2 position, Vector2 delta, bool down, bool held, bool up, float scroll, bool isTouch)
    {
        seen.Add(id);
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            pointers[id] = data;
            delta = Vector2.Zero;
        }
        data.Position = position;
        data.Delta = delta;
        data.ScrollDelta = 0;
        var hit = Raycast(position);
        data.Hit = hit;
        var over = hit?.Owner;
        Enter(data, over);

        if (down)
        {
            if (data.IsPressed)
            {
                Release(data, allowClick: false);
            }
            Press(data, over);
        }
        else if (held && data.IsPressed)
        {
            Move(data);
        }
        if ((up || (!held && !down)) && data.IsPressed)
        {
            Release(data, allowClick: true);
        }
        if (scroll != 0 && over is not null && FindHandler<IScrollHandler>(over) is { } scrollTarget)
        {
            data.ScrollDelta = scroll;
            Send<IScrollHandler>(scrollTarget, data, static (h, e) => h.OnScroll(e));
            data.ScrollDelta = 0;
        }
        if (isTouch && up)
        {
            Enter(data, null);
            pointers.Remove(id);
            clickTargets.Remove(data);
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.RawPointerPress = over;
        SceneObject? pressTarget = null;
        if (over is not null)
        {
            pressTarget = FindHandler<IPointerDownHandler>(over);
            if (pressTarget is not null)
            {
                Send<IPointerDownHandler>(pressTarget, data, static (h, e) => h.OnPointerDown(e));
            }
            else
            {
                pressTarget = FindHandler<IPointerClickHandler>(over);
            }
        }
        data.PointerPress = pressTarget;
        data.PointerDrag = over is null ? null : FindHandler<IDragHandler>(over) ?? FindHandler<IBeginDragHandler>(over) ?? FindHandler<IEndDragHandler>(over);
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerDrag is { } drag && !data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send<IBeginDragHandler>(drag, data, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by another object (a list under a button) cancels the press.
            if (data.PointerPress is { } press && press != drag)
            {
                Send<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is { } target)
        {
            Send<IDragHandler>(target, data, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerEventData data, bool allowClick)
    {
        data.IsPressed = false;
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            Send<IEndDragHandler>(drag, data, static (h, e) => h.OnEndDrag(e));
        }
        if (data.PointerPress is { } press)
        {
            Send<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e));
            var over = data.Hit?.Owner;
            var clickTarget = over is null ? null : FindHandler<IPointerClickHandler>(over);
            if (allowClick && data.EligibleForClick && clickTarget == press)
            {
                Send<IPointerClickHandler>(press, data, static (h, e) => h.OnPointerClick(e));
            }
        }
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    // Exit from the old object up to the common ancestor, then enter the new one's chain up to it.
    private void Enter(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (old == target)
        {
            return;
        }
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && t.Owner != common; t = t.Parent)
        {
            Send<IPointerExitHandler>(t.Owner, data, static (h, e) => h.OnPointerExit(e));
        }
        data.PointerEnter = target;
        for (var t = target?.Transform; t is not null && t.Owner != common; t = t.Parent)
        {
            Send<IPointerEnterHandler>(t.Owner, data, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.Owner;
            }
        }
        return null;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component that handles an event kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].Enabled && comps[i].IsAlive)
                {
                    return t.Owner;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!obj.IsAlive)
        {
            return;
        }
        var comps = obj.Components.ToArray();
        data.Reset();
        foreach (var c in comps)
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    runtime.Log.Error($"{c.GetType().Name} on '{obj.Name}' failed handling a pointer event: {ex}");
                }
            }
        }
    }
}

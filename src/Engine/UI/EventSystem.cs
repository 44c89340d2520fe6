using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointers of each frame into interface events: down on press, begin drag once the pointer
/// has moved past the threshold, drag on every movement, up and click on release. An event goes to the
/// topmost element under the pointer and bubbles up to the nearest object that handles it; an element
/// that only draws (a full-screen panel) still takes the hit, so what lies below gets nothing. Hidden,
/// disabled and destroyed elements get nothing, also later in the same frame. Runs on unscaled time.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEventData> pointers = [];

    /// <summary>Pixels a pressed pointer must travel before its drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer's data object, once the pointer has been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether an interface element lay under the pointer in this frame's processing.</summary>
    public bool IsPointerOverUI(int pointerId) => pointers.TryGetValue(pointerId, out var d) && d.CurrentTarget is not null;

    internal void Process(List<PointerInput> inputs)
    {
        Canvas.LayoutAll();
        foreach (var d in pointers.Values) d.seen = false;
        foreach (var input in inputs)
        {
            if (!pointers.TryGetValue(input.Id, out var d))
            {
                d = new PointerEventData(input.Id) { Position = input.PressPosition };
                pointers.Add(input.Id, d);
            }
            d.seen = true;
            if (input.Down && !d.IsPressed) Press(d, input.PressPosition);
            Move(d, input.Position);
            if (!input.Down && d.IsPressed) Release(d);
        }
        foreach (var d in pointers.Values)
            if (!d.seen && d.IsPressed) Release(d);
    }

    /// <summary>The topmost raycast target under a screen point, over every canvas.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.Sorted();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(canvases[i].Transform, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        GameObject? self = null;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is ScrollRect { IsActiveAndEnabled: true, Clip: true } sr && !sr.RectTransform.ContainsScreenPoint(p)) return null;
            if (self is null && c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.RectTransform.ContainsScreenPoint(p))
                self = go;
        }
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), p);
            if (hit is not null) return hit;
        }
        return self;
    }

    private void Press(PointerEventData d, Vector2 position)
    {
        d.Reset();
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;
        d.IsPressed = true;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressTime = World.HasCurrent ? Time.UnscaledNow : 0f;
        var hit = Raycast(position);
        d.CurrentTarget = hit;
        d.RawPointerPress = hit;
        var down = FindHandler(hit, EventKind.Down);
        d.PointerPress = down ?? FindHandler(hit, EventKind.Click);
        d.PointerDrag = FindHandler(hit, EventKind.Drag);
        Execute(down, d, EventKind.Down);
        Execute(d.PointerDrag, d, EventKind.InitializeDrag);
    }

    private void Move(PointerEventData d, Vector2 position)
    {
        d.Delta = position - d.Position;
        d.Position = position;
        d.CurrentTarget = Raycast(position);
        if (!d.IsPressed || d.PointerDrag is null || d.Delta == Vector2.Zero) return;
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.DistanceSquared(position, d.PressPosition) >= DragThreshold * DragThreshold))
        {
            Execute(d.PointerDrag, d, EventKind.BeginDrag);
            d.Dragging = true;
        }
        if (!d.Dragging) return;
        if (d.PointerPress != d.PointerDrag)
        {
            // Another element took the drag (a scroll area under a button): the press ends without a click.
            Execute(d.PointerPress, d, EventKind.Up);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        Execute(d.PointerDrag, d, EventKind.Drag);
    }

    private static void Release(PointerEventData d)
    {
        var press = d.PointerPress;
        Execute(press, d, EventKind.Up);
        if (press is not null && d.EligibleForClick && FindHandler(d.CurrentTarget, EventKind.Click) == press)
            Execute(press, d, EventKind.Click);
        if (d.Dragging) Execute(d.PointerDrag, d, EventKind.EndDrag);
        d.IsPressed = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
    }

    internal enum EventKind { Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag }

    /// <summary>The nearest object from the target up that has a live handler of the kind.</summary>
    internal static GameObject? FindHandler(GameObject? target, EventKind kind)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    private static bool HasHandler(GameObject go, EventKind kind)
    {
        if (!go.ActiveInHierarchy) return false;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsActiveAndEnabled && Handles(c, kind)) return true;
        }
        return false;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.InitializeDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>Calls every live handler of the kind on the object itself (no bubbling).</summary>
    private static void Execute(GameObject? go, PointerEventData d, EventKind kind)
    {
        if (go is null) return;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            // Checked per handler: an earlier one may have hidden or destroyed the object.
            if (!go.ActiveInHierarchy) return;
            var c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(d); break;
                    case EventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(d); break;
                    case EventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(d); break;
                    case EventKind.InitializeDrag when c is IInitializePotentialDragHandler h: h.OnInitializePotentialDrag(d); break;
                    case EventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(d); break;
                    case EventKind.Drag when c is IDragHandler h: h.OnDrag(d); break;
                    case EventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(d); break;
                }
            }
            catch (Exception e)
            {
                Callbacks.Report(c, e);
            }
        }
    }
}

using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A clickable element: a click (press and release over it) calls its listeners while it is interactable.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    [Content] private UIEvent onClick = new();
    [Content] private bool interactable = true;

    public UIEvent OnClick => onClick;

    public bool Interactable { get => interactable; set => interactable = value; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}

/// <summary>
/// A horizontal slider from its minimum (left) to its maximum (right). A press jumps to the pointer and
/// a drag follows it. The change event fires only when the value really changes; a silent set changes
/// the value without it. The fill rectangle stretches to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler, ILayoutController
{
    [Content] private float minValue;
    [Content] private float maxValue = 1f;
    [Content] private float value;
    [Content] private bool wholeNumbers;
    [Content] private bool interactable = true;
    [Content] private RectTransform? fillRect;
    [Content] private RectTransform? handleRect;
    [Content] private UIEvent<float> onValueChanged = new();

    public UIEvent<float> OnValueChanged => onValueChanged;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public bool Interactable { get => interactable; set => interactable = value; }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = MathUtil.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private void Set(float newValue, bool notify)
    {
        var v = Clamp(newValue);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        v = MathUtil.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private void FollowPointer(PointerEventData eventData)
    {
        if (!interactable) return;
        // The handle moves inside its parent (the slide area) when there is one, else inside the slider.
        var area = handleRect?.ParentRect ?? fillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (area is null) return;
        var r = area.Rect;
        if (r.Width <= 0) return;
        var local = area.ScreenToLocal(eventData.Position);
        NormalizedValue = MathUtil.Clamp01((local.X - r.X) / r.Width);
    }

    public void ApplyLayout() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (fillRect is { IsAlive: true })
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect is { IsAlive: true })
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }
}

/// <summary>
/// Pages of which only the current one is active. Opening another page hides the others, shows it, and
/// then raises the change event with its index. Optional tab buttons, one per page, open their page
/// and take the selected colour on their image.
/// </summary>
public sealed class TabWindowManager : Component
{
    [Content] private List<GameObject> windows = [];
    [Content] private List<Button> tabs = [];
    [Content] private int defaultIndex;
    [Content] private Color selectedTabColor = new(255, 255, 255);
    [Content] private Color tabColor = new(160, 160, 160);
    [Content] private UIEvent<int> onWindowChanged = new();
    private int current = -1;
    private int wiredTabs;

    public List<GameObject> Windows => windows;
    public List<Button> Tabs => tabs;
    public int DefaultIndex { get => defaultIndex; set => defaultIndex = value; }
    public Color SelectedTabColor { get => selectedTabColor; set => selectedTabColor = value; }
    public Color TabColor { get => tabColor; set => tabColor = value; }

    /// <summary>Raised after a switch, with the new page's index.</summary>
    public UIEvent<int> OnWindowChanged => onWindowChanged;

    /// <summary>The page shown, or -1 before the first.</summary>
    public int CurrentIndex => current;

    // Again in the first frame, for pages and tabs that the content added after the manager.
    protected override void Awake() => SetUp();

    protected override void Start() => SetUp();

    private void SetUp()
    {
        for (; wiredTabs < tabs.Count; wiredTabs++)
        {
            var index = wiredTabs;
            tabs[index]?.OnClick.AddListener(() => OpenWindow(index));
        }
        if (current < 0 && windows.Count > 0) Show(MathUtil.Clamp(defaultIndex, 0, windows.Count - 1));
    }

    /// <summary>Show a page; an index out of range or the page already shown changes nothing.</summary>
    public void OpenWindow(int index)
    {
        if (index < 0 || index >= windows.Count || index == current) return;
        Show(index);
        onWindowChanged.Invoke(index);
    }

    private void Show(int index)
    {
        current = index;
        for (var i = 0; i < windows.Count; i++)
            if (i != index && windows[i] is { IsAlive: true } w) w.SetActive(false);
        if (windows[index] is { IsAlive: true } shown) shown.SetActive(true);
        TintTabs();
    }

    private void TintTabs()
    {
        for (var i = 0; i < tabs.Count; i++)
            if (tabs[i] is { IsAlive: true } tab && tab.GetComponent<Image>() is { } image)
                image.Color = i == current ? selectedTabColor : tabColor;
    }
}

/// <summary>Inner margins of a layout group, in interface units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>Shared placement of a layout group's active children, from the parent's top-left corner.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    [Content] private Padding padding;
    [Content] private TextAnchor childAlignment;
    [Content] private bool fitContent;
    private readonly List<RectTransform> children = [];

    public Padding Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Grow or shrink the group's own rectangle along its layout axis to hold the children.</summary>
    public bool FitContent { get => fitContent; set => fitContent = value; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void ApplyLayout()
    {
        children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.IsAlive && child.GetComponent<RectTransform>() is { } rt) children.Add(rt);
        }
        Arrange(RectTransform, children);
    }

    protected abstract void Arrange(RectTransform self, List<RectTransform> items);

    /// <summary>Place a child's top-left corner at an offset (x right, y down) from the group's top-left corner.</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y)
    {
        if (child.AnchorMin != new Vector2(0f, 1f)) child.AnchorMin = new Vector2(0f, 1f);
        if (child.AnchorMax != new Vector2(0f, 1f)) child.AnchorMax = new Vector2(0f, 1f);
        var size = child.Size;
        var pivot = child.Pivot;
        var target = new Vector2(x + pivot.X * size.X, -y - (1f - pivot.Y) * size.Y);
        if (child.AnchoredPosition != target) child.AnchoredPosition = target;
    }

    protected static float AlignX(TextAnchor a) => ((int)a % 3) * 0.5f;
    protected static float AlignY(TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>Children left to right in child order, each at its own size, with spacing between.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    [Content] private float spacing;

    public float Spacing { get => spacing; set => spacing = value; }

    protected override void Arrange(RectTransform self, List<RectTransform> items)
    {
        var total = 0f;
        foreach (var c in items) total += c.Size.X;
        if (items.Count > 1) total += spacing * (items.Count - 1);
        var p = Padding;
        if (FitContent)
        {
            var width = p.Left + total + p.Right;
            if (self.Size.X != width) self.SetSize(new Vector2(width, self.Size.Y));
        }
        var inner = self.Size - new Vector2(p.Left + p.Right, p.Top + p.Bottom);
        var x = p.Left + (inner.X - total) * AlignX(ChildAlignment);
        foreach (var c in items)
        {
            var size = c.Size;
            PlaceTopLeft(c, x, p.Top + (inner.Y - size.Y) * AlignY(ChildAlignment));
            x += size.X + spacing;
        }
    }
}

/// <summary>Children in rows of equal cells, left to right then top to bottom, each sized to the cell.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Content] private Vector2 cellSize = new(100f, 100f);
    [Content] private Vector2 spacing;
    [Content] private int columnCount;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }

    /// <summary>Fixed number of columns; 0 fits as many as the width holds.</summary>
    public int ColumnCount { get => columnCount; set => columnCount = Math.Max(0, value); }

    protected override void Arrange(RectTransform self, List<RectTransform> items)
    {
        var p = Padding;
        var innerWidth = self.Size.X - p.Left - p.Right;
        var columns = columnCount > 0
            ? columnCount
            : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X) / (cellSize.X + spacing.X)));
        var rows = (items.Count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, items.Count);
        var blockWidth = usedColumns * cellSize.X + Math.Max(0, usedColumns - 1) * spacing.X;
        var blockHeight = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        if (FitContent)
        {
            var height = p.Top + blockHeight + p.Bottom;
            if (self.Size.Y != height) self.SetSize(new Vector2(self.Size.X, height));
        }
        var innerHeight = self.Size.Y - p.Top - p.Bottom;
        var x0 = p.Left + (innerWidth - blockWidth) * AlignX(ChildAlignment);
        var y0 = p.Top + (innerHeight - blockHeight) * AlignY(ChildAlignment);
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.SizeDelta != cellSize || c.AnchorMin != c.AnchorMax)
            {
                c.AnchorMin = c.AnchorMax = new Vector2(0f, 1f);
                c.SizeDelta = cellSize;
            }
            var col = i % columns;
            var row = i / columns;
            PlaceTopLeft(c, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y));
        }
    }
}

/// <summary>
/// A scrolling viewport over a larger content rectangle. Dragging moves the content (past the event
/// system's threshold, so a short press on a button inside is still its click) and keeps it covering
/// the viewport; drawing and hits are clipped to the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, ILayoutController
{
    [Content] private RectTransform? content;
    [Content] private bool horizontal;
    [Content] private bool vertical = true;
    [Content] private bool clip = true;

    public RectTransform? Content { get => content; set => content = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public bool Clip { get => clip; set => clip = value; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is not { IsAlive: true }) return;
        var scale = Transform.LossyScale;
        var delta = new Vector2(horizontal ? eventData.Delta.X / scale.X : 0f, vertical ? eventData.Delta.Y / scale.Y : 0f);
        content.AnchoredPosition += delta;
        KeepInside();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void ApplyLayout() => KeepInside();

    /// <summary>Move the content so that it covers the viewport, or sits at its top-left when smaller.</summary>
    public void KeepInside()
    {
        if (content is not { IsAlive: true } || content.Transform.Parent != Transform) return;
        var view = RectTransform.Rect;
        var cr = content.Rect;
        var lp = content.Transform.LocalPosition.XY();
        var min = lp + new Vector2(cr.X, cr.Y);
        var max = min + new Vector2(cr.Width, cr.Height);
        var shift = Vector2.Zero;
        if (cr.Width <= view.Width) shift.X = view.X - min.X;
        else if (min.X > view.X) shift.X = view.X - min.X;
        else if (max.X < view.XMax) shift.X = view.XMax - max.X;
        if (cr.Height <= view.Height) shift.Y = view.YMax - max.Y;
        else if (max.Y < view.YMax) shift.Y = view.YMax - max.Y;
        else if (min.Y > view.Y) shift.Y = view.Y - min.Y;
        if (shift != Vector2.Zero) content.AnchoredPosition += shift;
    }
}

/// <summary>Keeps its rectangle on the screen's safe area (on the desktop, the whole window).</summary>
public sealed class SafeAreaFitter : Component, ILayoutController
{
    public void ApplyLayout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var safe = Screen.SafeArea;
        var min = new Vector2(safe.X / w, safe.Y / h);
        var max = new Vector2(safe.XMax / w, safe.YMax / h);
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.SizeDelta != Vector2.Zero) rt.SizeDelta = Vector2.Zero;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}

public enum EventTriggerType { PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }

/// <summary>
/// Binds pointer events of its element to handlers, from the content (a component and a method name,
/// kept by copies) or at run time. It takes every pointer event of its element, as any handler does.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Content] private List<Entry> entries = [];

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The event of a type, made on first use.</summary>
    public UIEvent<PointerEventData> Get(EventTriggerType type)
    {
        foreach (var e in entries)
            if (e.EventId == type) return e.Callback;
        var entry = new Entry(type);
        entries.Add(entry);
        return entry.Callback;
    }

    public void Add(EventTriggerType type, Action<PointerEventData> handler) => Get(type).AddListener(handler);

    /// <summary>Bind a method that takes the pointer data (or its base type) or nothing.</summary>
    public void Bind(EventTriggerType type, EngineObject target, string method) => Get(type).Bind(target, method);

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in entries)
            if (e.EventId == type) e.Callback.Invoke(data);
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public sealed class Entry(EventTriggerType eventId) : IContentCopyable
    {
        public EventTriggerType EventId { get; } = eventId;
        public UIEvent<PointerEventData> Callback { get; private init; } = new();

        public object CopyForClone(Func<EngineObject, EngineObject> remap) =>
            new Entry(EventId) { Callback = (UIEvent<PointerEventData>)Callback.CopyForClone(remap) };
    }
}

/// <summary>Show and hide of any object (its activation).</summary>
public static class ShowHide
{
    public static void Show(this GameObject go) => go.SetActive(true);
    public static void Hide(this GameObject go) => go.SetActive(false);
    public static void Show(this Component c) => c.GameObject.SetActive(true);
    public static void Hide(this Component c) => c.GameObject.SetActive(false);
}

using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Small builders for the panels' boxes, texts, buttons and sliders, at the 1920 × 1080 reference.</summary>
public static class MenuUi
{
    public static readonly Color Dim = new(8, 10, 24, 170);
    public static readonly Color WindowColor = new(38, 43, 72);
    public static readonly Color TextColor = new(246, 243, 232);
    public static readonly Color Gold = new(255, 214, 74);
    public static readonly Color PrimaryColor = new(242, 154, 0);
    public static readonly Color SecondaryColor = new(47, 107, 255);
    public static readonly Color BadgeColor = new(226, 58, 74);

    /// <summary>An element centred on a position of a centre-anchored parent, drawn as a coloured box.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
        });
        return rt;
    }

    /// <summary>A full-screen shade that also takes every pointer hit, so nothing below it can be pressed.</summary>
    public static RectTransform Dimmer(RectTransform parent)
    {
        var rt = RectTransform.Create("Dimmer", parent.Transform);
        rt.Stretch();
        rt.GameObject.AddComponent<Image>(i => i.Color = Dim);
        return rt;
    }

    /// <summary>An element without a picture that stretches over its parent (a panel's root).</summary>
    public static RectTransform Stretched(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Stretch();
        return rt;
    }

    public static Label Text(string name, RectTransform parent, string text, float size, Vector2 position, Vector2 boxSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = boxSize;
        rt.AnchoredPosition = position;
        return rt.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Alignment = alignment;
            l.Wrap = false;
            l.Color = color ?? TextColor;
        });
    }

    /// <summary>A button with its caption centred on it.</summary>
    public static Button Button(string name, RectTransform parent, string caption, Vector2 position, Vector2 size, Color color, float fontSize = 56f)
    {
        var rt = Box(name, parent, position, size, color);
        var label = Text("Caption", rt, caption, fontSize, Vector2.Zero, size);
        label.RectTransform.Stretch();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A horizontal 0..1 slider: a track, a fill up to the value and a handle at it.</summary>
    public static Slider Slider(string name, RectTransform parent, Vector2 position, float width, float value)
    {
        // An invisible strip taller than the track takes the presses, so the bar is easy to grab.
        var hit = Box(name, parent, position, new Vector2(width, 90), Color.Clear);
        var track = Box("Track", hit, Vector2.Zero, new Vector2(width, 28), new Color(20, 22, 40));
        var fill = Box("Fill", track, Vector2.Zero, Vector2.Zero, Gold);
        fill.Stretch();
        var handle = Box("Handle", track, Vector2.Zero, new Vector2(44, 72), TextColor);
        foreach (var rt in new[] { track, fill, handle }) rt.GetComponent<Image>()!.RaycastTarget = false;
        var slider = hit.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}

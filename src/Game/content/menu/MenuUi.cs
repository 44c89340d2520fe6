using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Small builders for the panels' boxes, texts, buttons and sliders, at the 1920 × 1080 reference.</summary>
public static class MenuUi
{
    public static readonly Color Dim = new(8, 10, 24, 170);
    public static readonly Color TextColor = new(246, 243, 232);
    public static readonly Color Gold = new(255, 214, 74);
    public static readonly Color BadgeTint = new(255, 110, 120);

    public static Sprite Primary => GameArt.ButtonYellow;
    public static Sprite Secondary => GameArt.ButtonBlue;
    public static Sprite Window => GameArt.Panel;

    /// <summary>
    /// An element centred on a position of a centre-anchored parent, drawn as a coloured box or a tinted
    /// sprite; a sprite with a border is drawn sliced, its border <paramref name="borderScale"/> units per pixel.
    /// </summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 position, Vector2 size, Color color,
        Sprite? sprite = null, float borderScale = 1f)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.Type = sprite is { Border.IsEmpty: false } ? ImageType.Sliced : ImageType.Simple;
            i.BorderScale = borderScale;
        });
        return rt;
    }

    /// <summary>A panel's window: the dark framed box.</summary>
    public static RectTransform WindowBox(RectTransform parent, Vector2 size) =>
        Box("Window", parent, Vector2.Zero, size, Color.White, Window, 1.2f);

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
    public static Button Button(string name, RectTransform parent, string caption, Vector2 position, Vector2 size, Sprite sprite, float fontSize = 56f)
    {
        var rt = Box(name, parent, position, size, Color.White, sprite, 1.6f);
        var label = Text("Caption", rt, caption, fontSize, new Vector2(0, 4), size);
        label.RectTransform.Stretch();
        label.RectTransform.AnchoredPosition = new Vector2(0, 4);
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A horizontal 0..1 slider: a track, a fill up to the value and a handle at it.</summary>
    public static Slider Slider(string name, RectTransform parent, Vector2 position, float width, float value)
    {
        // An invisible strip taller than the track takes the presses, so the bar is easy to grab.
        var hit = Box(name, parent, position, new Vector2(width, 90), Color.Clear);
        var track = Box("Track", hit, Vector2.Zero, new Vector2(width, 34), Color.White, GameArt.BarBack, 1.4f);
        var fill = Box("Fill", track, Vector2.Zero, Vector2.Zero, Color.White, GameArt.BarFill, 1.4f);
        fill.Stretch();
        var handle = Box("Handle", track, Vector2.Zero, new Vector2(72, 72), TextColor, GameArt.Disk);
        foreach (var rt in new[] { track, fill, handle }) rt.GetComponent<Image>()!.RaycastTarget = false;
        var slider = hit.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}

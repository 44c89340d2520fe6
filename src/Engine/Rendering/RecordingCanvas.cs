/*
 * Turns drawing calls into a list of DrawCommand values that can be inspected afterwards. Each
 * draw method reduces its arguments to one command with an enclosing rectangle, stamps it with the
 * clip in force at that moment and hands it to Add, which drops it while Recording is off.
 * PushClip and PopClip change a stack, so a command's clip depends on the calls made before it.
 * The clip is only noted: rectangles are stored uncut, and draws wholly outside it are still
 * recorded.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum DrawKind { Rect, Sprite, Quad, Triangle, Text }

/// <summary>One recorded draw. Rect/Sprite/Text fill <see cref="Rect"/> (text: its top-left and measured size).</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Sprite? Sprite,
    RectF Rect,
    Color Color,
    float Rotation = 0f,
    string? Text = null,
    float Size = 0f,
    Vector2 A = default,
    Vector2 B = default,
    Vector2 C = default,
    Vector2 D = default,
    Material? Material = null,
    float Progress = 0f,
    RectF? Clip = null);

/// <summary>
/// The headless canvas: draws nothing, records every call, measures text with <see cref="TextLayout"/>.
/// Tests read <see cref="Commands"/>; for a quad, A..D are its bottom-left, bottom-right, top-right and top-left.
/// </summary>
public sealed class RecordingCanvas(int width, int height) : ICanvas
{
    /// <summary>
    /// Each entry is already cut to the ones below it, so the last one alone is the effective clip.
    /// </summary>
    private readonly List<RectF> clips = [];

    public RecordingCanvas() : this(Screen.Width, Screen.Height) { }

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>Turn off to measure only.</summary>
    public bool Recording { get; set; } = true;

    public List<DrawCommand> Commands { get; } = [];

    public RectF? CurrentClip => clips.Count > 0 ? clips[^1] : null;

    /// <summary>
    /// Leaves the clip stack alone, so clips still pushed apply to later draws.
    /// </summary>
    public void Clear() => Commands.Clear();

    /// <summary>
    /// Evaluated lazily over the live list, so copy the result before recording or clearing while
    /// going through it.
    /// </summary>
    public IEnumerable<DrawCommand> OfKind(DrawKind kind) => Commands.Where(c => c.Kind == kind);

    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    public void FillRect(RectF rect, Color color) => Add(new DrawCommand(DrawKind.Rect, null, rect, color, Clip: CurrentClip));

    public void DrawSprite(Sprite sprite, RectF destination, float rotationDegrees, Color tint) =>
        Add(new DrawCommand(DrawKind.Sprite, sprite, destination, tint, rotationDegrees, Clip: CurrentClip));

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        // Y grows upwards, so the rectangle starts a text height below the given top: top 100 and
        // height 20 give Y = 80.
        var m = MeasureText(text, size);
        Add(new DrawCommand(DrawKind.Text, null, new RectF(topLeft.X, topLeft.Y - m.Y, m.X, m.Y), color, Text: text, Size: size, A: topLeft, Clip: CurrentClip));
    }

    public Vector2 MeasureText(string text, float size) => TextLayout.Measure(text, size);

    public void DrawQuad(Sprite? sprite, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color tint,
        Material? material = null, MaterialPropertyBlock? properties = null)
    {
        // The corners may be rotated or swapped by a flip, so the bounds come from all four.
        var min = Vector2.Min(Vector2.Min(bottomLeft, bottomRight), Vector2.Min(topRight, topLeft));
        var max = Vector2.Max(Vector2.Max(bottomLeft, bottomRight), Vector2.Max(topRight, topLeft));
        var progress = properties?.GetFloat("_Progress") ?? material?.GetFloat("_Progress") ?? 0f;
        Add(new DrawCommand(DrawKind.Quad, sprite, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), tint,
            A: bottomLeft, B: bottomRight, C: topRight, D: topLeft, Material: material, Progress: progress, Clip: CurrentClip));
    }

    /// <summary>
    /// Recorded as a Sprite, but here A and C hold the lowest and highest texture coordinates, not
    /// positions.
    /// </summary>
    public void DrawSpritePart(Sprite sprite, RectF destination, RectF uv, Color tint) =>
        Add(new DrawCommand(DrawKind.Sprite, sprite, destination, tint, A: new Vector2(uv.X, uv.Y), C: new Vector2(uv.XMax, uv.YMax), Clip: CurrentClip));

    public void DrawTriangle(Sprite? sprite, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        var min = Vector2.Min(Vector2.Min(a, b), c);
        var max = Vector2.Max(Vector2.Max(a, b), c);
        // The texture coordinates are not kept, and D stays zero.
        Add(new DrawCommand(DrawKind.Triangle, sprite, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), tint, A: a, B: b, C: c, Clip: CurrentClip));
    }

    public void PushClip(RectF rect)
    {
        if (clips.Count > 0) rect = Intersect(clips[^1], rect);
        clips.Add(rect);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give size zero, not a negative one: spans 0 to 10 and 20 to
        // 30 give start 20, width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Add(DrawCommand command)
    {
        if (Recording) Commands.Add(command);
    }
}

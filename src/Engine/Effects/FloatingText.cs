using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A world text that pops in, rises and fades, then removes its object.</summary>
public sealed class FloatingText : Component
{
    public float Lifetime = 0.9f;
    public float RiseDistance = 1.2f;
    public bool UseUnscaledTime;

    private Vector3 start;
    private float age;
    private byte alpha = 255;
    private TextRenderer? text;

    public float Age => age;

    /// <summary>A new floating text object at a world position.</summary>
    public static GameObject Spawn(string value, Vector3 position, Color color, float size, float lifetime, float rise,
        int sortingOrder = 500, bool unscaled = false)
    {
        var go = new GameObject("FloatingText");
        go.Transform.Position = position;
        go.AddComponent<TextRenderer>(t =>
        {
            t.Text = value;
            t.Color = color;
            t.Size = size;
            t.SortingOrder = sortingOrder;
        });
        go.AddComponent<FloatingText>(f =>
        {
            f.Lifetime = lifetime;
            f.RiseDistance = rise;
            f.UseUnscaledTime = unscaled;
        });
        return go;
    }

    protected override void Start()
    {
        start = Transform.Position;
        text = GetComponent<TextRenderer>();
        if (text is not null) alpha = text.Color.A;
    }

    protected override void Update()
    {
        age += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Lifetime > 0f ? age / Lifetime : 1f;
        if (t >= 1f)
        {
            Destroy(GameObject);
            return;
        }
        var ease = 1f - (1f - t) * (1f - t);
        Transform.Position = start + new Vector3(0, RiseDistance * ease, 0);
        var pop = t < 0.15f ? 1f + 0.35f * MathF.Sin(t / 0.15f * MathF.PI) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (text is not null)
        {
            var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            text.Color = text.Color with { A = (byte)(alpha * MathUtil.Clamp01(fade)) };
        }
    }
}

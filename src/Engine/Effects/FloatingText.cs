using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A world text that pops in, rises and fades, then removes its object (back to the pool when spawned).</summary>
public sealed class FloatingText : Component, IReusable
{
    public float Lifetime = 0.9f;
    public float RiseDistance = 1.2f;
    public bool UseUnscaledTime;

    private Vector3 start;
    private float age;
    private byte alpha = 255;
    private TextRenderer? text;
    private bool captured;

    // Texts come and go with every score: one template per world, its copies pooled.
    private static GameObject? template;
    private static World? templateWorld;

    public float Age => age;

    /// <summary>A floating text object at a world position.</summary>
    public static GameObject Spawn(string value, Vector3 position, Color color, float size, float lifetime, float rise,
        int sortingOrder = 500, bool unscaled = false)
    {
        var world = World.Current;
        if (template is null || templateWorld != world)
        {
            template = GameObject.CreateTemplate("FloatingText");
            template.AddComponent<TextRenderer>();
            template.AddComponent<FloatingText>();
            templateWorld = world;
        }
        var go = EngineObject.Spawn(template, position, 0f);
        var t = go.GetComponent<TextRenderer>()!;
        t.Text = value;
        t.Color = color;
        t.Size = size;
        t.SortingOrder = sortingOrder;
        var f = go.GetComponent<FloatingText>()!;
        f.Lifetime = lifetime;
        f.RiseDistance = rise;
        f.UseUnscaledTime = unscaled;
        return go;
    }

    protected override void Start() => Capture();

    // Where it starts and how opaque, once its text is set up (a reused text has no Start).
    private void Capture()
    {
        captured = true;
        start = Transform.Position;
        text = GetComponent<TextRenderer>();
        if (text is not null) alpha = text.Color.A;
    }

    void IReusable.OnReuse()
    {
        age = 0f;
        alpha = 255;
        text = null;
        captured = false;
    }

    protected override void Update()
    {
        if (!captured) Capture();
        age += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Lifetime > 0f ? age / Lifetime : 1f;
        if (t >= 1f)
        {
            Despawn(GameObject);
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

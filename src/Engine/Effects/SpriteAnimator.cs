using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A named frame sequence; content shares it between copies, so it holds no play state.</summary>
public sealed class SpriteAnimation(string name, Sprite[] frames, float frameRate = 12f, bool loop = true)
{
    public string Name { get; } = name;
    public Sprite[] Frames { get; } = frames;
    public float FrameRate { get; } = frameRate;
    public bool Loop { get; } = loop;
    public float Length => FrameRate > 0 ? Frames.Length / FrameRate : 0f;
}

/// <summary>Plays named frame sequences on a sprite renderer (its own object's unless given).</summary>
public sealed class SpriteAnimator : Component
{
    public List<SpriteAnimation> Animations = [];
    /// <summary>Played when the animator starts, if set.</summary>
    public string DefaultAnimation = "";
    public SpriteRenderer? Renderer;
    public bool UseUnscaledTime;
    public float Speed = 1f;

    private SpriteAnimation? current;
    private float time;

    public string CurrentAnimation => current?.Name ?? "";
    /// <summary>True while a sequence runs; a non-looping one stops on its last frame.</summary>
    public bool IsPlaying { get; private set; }
    public int FrameIndex { get; private set; }

    /// <summary>Start the sequence of that name from its first frame; an unknown name logs and changes nothing.</summary>
    public bool Play(string name)
    {
        SpriteAnimation? found = null;
        foreach (var a in Animations)
            if (a.Name == name) { found = a; break; }
        if (found is null)
        {
            Log.Warning($"{Name}: no animation named '{name}'");
            return false;
        }
        current = found;
        time = 0f;
        IsPlaying = true;
        ShowFrame(0);
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected override void Start()
    {
        Renderer ??= GetComponent<SpriteRenderer>();
        if (current is null && DefaultAnimation.Length > 0) Play(DefaultAnimation);
    }

    protected override void Update()
    {
        if (!IsPlaying || current is null || current.Frames.Length == 0 || current.FrameRate <= 0f) return;
        time += (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        var frame = (int)(time * current.FrameRate);
        if (frame >= current.Frames.Length)
        {
            if (current.Loop) frame %= current.Frames.Length;
            else
            {
                frame = current.Frames.Length - 1;
                IsPlaying = false;
            }
        }
        if (frame != FrameIndex) ShowFrame(frame);
    }

    private void ShowFrame(int index)
    {
        FrameIndex = index;
        Renderer ??= GetComponent<SpriteRenderer>();
        if (Renderer is not null && current is not null && index < current.Frames.Length) Renderer.Sprite = current.Frames[index];
    }
}

/*
 * Keeps one world's cameras, follow cameras and renderers, and runs their late step. Renderers
 * join and leave through their enable and disable hooks, which reach the instance through Of. A
 * renderer remembers its slot in the list, so removal needs no search but can disturb the list's
 * order; the sequence number still tells the order of enabling.
 */
namespace Engine.Rendering;

/// <summary>
/// A world's cameras, renderers and camera impulses. Late in each frame, after the late hooks, the follow
/// cameras move and the impulse offset of the frame is handed to the cameras.
/// </summary>
public sealed class RenderWorld : ILateSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<FollowCamera> followers = [];
    internal readonly List<Renderer> renderers = [];
    private int sequence;

    public CameraImpulses Impulses { get; } = new();

    public IReadOnlyList<Renderer> Renderers => renderers;

    public static RenderWorld Of(World world) => world.GetSystem<RenderWorld>() ?? world.AddSystem(new RenderWorld());

    /// <summary>The current world's, or null before anything registered one.</summary>
    public static RenderWorld? Find() => World.HasCurrent ? World.Current.GetSystem<RenderWorld>() : null;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void LateFrame()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < followers.Count; i++) followers[i].Step(dt);
        Impulses.Advance(Time.UnscaledDeltaTime);
        var offset = Impulses.Offset;
        // Cameras that do not receive impulses are reset, so an earlier offset cannot linger.
        foreach (var c in cameras) c.ShakeOffset = c.ReceiveImpulses ? offset : default;
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddFollower(FollowCamera f)
    {
        if (!followers.Contains(f)) followers.Add(f);
    }

    internal void RemoveFollower(FollowCamera f) => followers.Remove(f);

    internal void AddRenderer(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        r.sequence = ++sequence;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        var i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        // The last renderer fills the gap: removing slot 1 of 4 moves slot 3 to slot 1. The -1
        // must be written last, because when r is itself the last one, the slot update has just
        // given it its old index again.
        var last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }
}

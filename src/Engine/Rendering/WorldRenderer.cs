namespace Engine.Rendering;

/// <summary>The world pass: every enabled renderer through the main camera, in sorting order.</summary>
public sealed class WorldRenderer(World world) : IDrawLayer
{
    private readonly List<Renderer> order = [];
    // A cached delegate: sorting through an IComparer would allocate one every frame.
    private static readonly Comparison<Renderer> ByDrawOrder = Compare;

    public int DrawOrder => DrawOrders.World;

    /// <summary>Renderers drawn in the last frame (after culling inside each renderer is not counted).</summary>
    public int LastRendererCount { get; private set; }

    public static WorldRenderer Of(World world) => world.GetSystem<WorldRenderer>() ?? world.AddSystem(new WorldRenderer(world));

    public void Draw(ICanvas canvas)
    {
        var registry = world.GetSystem<RenderWorld>();
        var camera = registry?.MainCamera;
        if (registry is null || camera is null)
        {
            LastRendererCount = 0;
            return;
        }
        var view = camera.View;
        order.Clear();
        order.AddRange(registry.renderers);
        order.Sort(ByDrawOrder);
        LastRendererCount = order.Count;
        foreach (var r in order)
        {
            if (!r.IsActiveAndEnabled) continue;
            try
            {
                r.Render(canvas, view);
            }
            catch (Exception e)
            {
                world.ReportException(r, e);
            }
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.BatchKey.CompareTo(b.BatchKey);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }
}

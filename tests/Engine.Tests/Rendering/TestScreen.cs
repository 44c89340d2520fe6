using Engine;

namespace Engine.Tests.Rendering;

/// <summary>A fresh world with a screen of a given size; both are put back afterwards.</summary>
public class RenderFixture : IDisposable
{
    private readonly int width = Screen.Width;
    private readonly int height = Screen.Height;

    public RenderFixture() => World = new World();

    public World World { get; }

    public static void SetScreen(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
    }

    public virtual void Dispose()
    {
        World.Dispose();
        Screen.Width = width;
        Screen.Height = height;
        GC.SuppressFinalize(this);
    }
}

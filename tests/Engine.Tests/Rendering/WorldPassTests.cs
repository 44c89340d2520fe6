/*
 * Draws a small world through WorldRenderer into a RecordingCanvas and inspects the resulting
 * commands: corners, order, culling, material values, tiling and text. The constructor sets up a
 * 1000 by 500 screen and a camera showing 10 units of height, so one unit is 50 px and world (0,
 * 0) is pixel (500, 250); the expected numbers rest on that. A second class runs the same pass
 * with recording off and measures what a steady frame allocates.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class WorldPassTests : RenderFixture
{
    /// <summary>
    /// 100 px at 100 px per unit make a sprite of one world unit, which is 50 px on this screen.
    /// </summary>
    private static readonly Sprite Square = new("Square", 100, 100) { PixelsPerUnit = 100 };
    private readonly RecordingCanvas canvas = new(1000, 500);

    /// <summary>
    /// The base constructor has already run, so the world exists and the old screen size is stored
    /// before it is changed here.
    /// </summary>
    public WorldPassTests()
    {
        SetScreen(1000, 500);
        var cam = new GameObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    private SpriteRenderer Renderer(Vector3 at, Action<SpriteRenderer>? configure = null)
    {
        var go = new GameObject("S");
        go.Transform.Position = at;
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Square;
            // Runs after the default sprite is set, so a test can still replace it, even with
            // null.
            configure?.Invoke(r);
        });
    }

    private List<DrawCommand> Draw()
    {
        // Cleared first, so the commands belong to this one draw even when a test draws twice.
        canvas.Clear();
        WorldRenderer.Of(World).Draw(canvas);
        return canvas.Commands;
    }

    [Fact]
    public void A_sprite_becomes_a_quad_in_screen_pixels_with_its_corners_in_sprite_order()
    {
        // 500 px for 10 units: 50 px per unit; the screen centre is world (0, 0).
        Renderer(new Vector3(1, 2, 0));
        var q = Assert.Single(Draw());
        Assert.Equal(DrawKind.Quad, q.Kind);
        // World (1, 2) is pixel (550, 350) and the sprite reaches 25 px each way. Y grows upwards,
        // so A is the bottom-left corner and the rest follow counter-clockwise.
        Assert.Equal(new Vector2(525, 325), q.A);
        Assert.Equal(new Vector2(575, 325), q.B);
        Assert.Equal(new Vector2(575, 375), q.C);
        Assert.Equal(new Vector2(525, 375), q.D);
    }

    /// <summary>
    /// Last row: the bottom-left corner lies at (-25, -25) from the centre. A quarter turn
    /// counter-clockwise takes it to (25, -25), which is pixel (525, 225).
    /// </summary>
    [Theory]
    // flip x, flip y, rotation -> the sprite's bottom-left and bottom-right corners
    [InlineData(false, false, 0f, 475f, 225f, 525f, 225f)]
    [InlineData(true, false, 0f, 525f, 225f, 475f, 225f)]
    [InlineData(false, true, 0f, 475f, 275f, 525f, 275f)]
    [InlineData(false, false, 90f, 525f, 225f, 525f, 275f)]
    public void Flips_mirror_the_corners_and_rotation_turns_them_counter_clockwise(bool flipX, bool flipY, float rotation, float ax, float ay, float bx, float by)
    {
        var r = Renderer(Vector3.Zero, r => { r.FlipX = flipX; r.FlipY = flipY; });
        r.Transform.Rotation = rotation;
        var q = Assert.Single(Draw());
        Assert.True(q.A.ApproxEquals(new Vector2(ax, ay)), $"{q.A}");
        Assert.True(q.B.ApproxEquals(new Vector2(bx, by)), $"{q.B}");
    }

    [Fact]
    public void Lower_sorting_orders_draw_first_and_hidden_or_offscreen_renderers_not_at_all()
    {
        // The red value serves as a label, so the order of the commands can be read off their
        // colours.
        var top = Renderer(new Vector3(0, 0, 0), r => { r.SortingOrder = 5; r.Color = new Color(1, 0, 0); });
        Renderer(new Vector3(1, 0, 0), r => { r.SortingOrder = -1; r.Color = new Color(2, 0, 0); });
        Renderer(new Vector3(2, 0, 0), r => r.Color = new Color(3, 0, 0));
        // The view ends 10 units from the centre, so a sprite at 40 is outside it. The next ones
        // drop out for zero alpha, a missing sprite and a disabled component.
        Renderer(new Vector3(40, 0, 0), r => r.Color = new Color(4, 0, 0));
        Renderer(new Vector3(0, 1, 0), r => r.Color = new Color(5, 0, 0, 0));
        Renderer(new Vector3(0, 2, 0), r => r.Sprite = null);
        var disabled = Renderer(new Vector3(0, 3, 0), r => r.Color = new Color(6, 0, 0));
        disabled.Enabled = false;

        Assert.Equal("2 3 1", string.Join(' ', Draw().Select(c => c.Color.R)));

        // Changed between two draws, so an order sorted once and kept would fail here.
        top.SortingOrder = -5;
        Assert.Equal("1 2 3", string.Join(' ', Draw().Select(c => c.Color.R)));
    }

    [Fact]
    public void Property_blocks_are_copied_and_own_materials_leave_the_shared_one_alone()
    {
        var shared = new Material(new Shader("Fade", "void main(){}"));
        shared.SetFloat("_Progress", 0f);
        var a = Renderer(Vector3.Zero, r => r.SharedMaterial = shared);
        var b = Renderer(new Vector3(1, 0, 0), r => r.SharedMaterial = shared);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Progress", 0.4f);
        a.SetPropertyBlock(block);
        // The renderer has to hold a copy: had it kept the block itself, the draw would show 0.9.
        block.SetFloat("_Progress", 0.9f);
        Assert.Equal("0.4 0", string.Join(' ', Draw().Select(c => c.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        // Reading Material gives the renderer a material of its own, so this write reaches b and
        // not the shared one.
        b.Material!.SetFloat("_Progress", 0.7f);
        Assert.Equal(0f, shared.GetFloat("_Progress"));
        Assert.Same(b.Material, b.ActiveMaterial);
        Assert.Equal("0.4 0.7", string.Join(' ', Draw().Select(c => c.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
    }

    [Fact]
    public void Tiled_sprites_repeat_a_whole_number_of_times_over_their_size()
    {
        Renderer(Vector3.Zero, r => { r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(3.2f, 2f); });
        var quads = Draw();
        // The sprite is one unit wide, so 3.2 by 2 units round to 3 columns and 2 rows, which
        // makes 6 quads.
        Assert.Equal(6, quads.Count);
        // The widths of both rows are summed and halved: three tiles stretch to fill 3.2 units, or
        // 160 px, with no gap left over.
        Assert.Equal(160f, quads.Sum(q => q.Rect.Width) / 2, 3);
    }

    [Fact]
    public void World_text_is_centred_on_its_object()
    {
        var go = new GameObject("T");
        go.Transform.Position = new Vector3(2, 0, 0);
        // The shadow is off so that the text yields a single command. Its size of 0.5 units
        // becomes 25 px.
        go.AddComponent<TextRenderer>(t => { t.Text = "+200"; t.Size = 0.5f; t.Shadow = false; });
        var text = Assert.Single(Draw());
        Assert.Equal("+200", text.Text);
        Assert.Equal(25f, text.Size);
        Assert.Equal(600f, text.Rect.Center.X, 3);
        Assert.Equal(250f, text.Rect.Center.Y, 3);
    }
}

public sealed class WorldPassAllocationTests : RenderFixture
{
    [Fact]
    public void A_steady_frame_of_sprites_particles_and_text_allocates_nothing()
    {
        SetScreen(1280, 720);
        new GameObject("Cam").AddComponent<Camera>();
        var sprite = new Sprite("S", 64, 64) { PixelsPerUnit = 64 };
        var material = new Material(new Shader("Fade", "void main(){}"));
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Progress", 0.3f);
        // A grid of 20 by 10 sprites with three sorting orders, and a property block on each tenth
        // one, so that sorting and per-renderer values take part in the measurement.
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("B");
            go.Transform.Position = new System.Numerics.Vector3(i % 20 - 10, i / 20 - 5, 0);
            var r = go.AddComponent<SpriteRenderer>(s => { s.Sprite = sprite; s.SharedMaterial = material; s.SortingOrder = i % 3; });
            if (i % 10 == 0) r.SetPropertyBlock(block);
        }
        new GameObject("P").AddComponent<Engine.Effects.ParticleSystem>(p => { p.Looping = true; p.EmissionRate = 200; p.MaxParticles = 300; });
        new GameObject("T").AddComponent<TextRenderer>(t => t.Text = "得分 12800");
        // With recording off, stored commands don't count towards the measured memory.
        var canvas = new RecordingCanvas(1280, 720) { Recording = false };
        var pass = WorldRenderer.Of(World);
        // Warm-up: first-time compilation and the growth of buffers should happen before the
        // counter is read.
        for (var i = 0; i < 30; i++)
        {
            World.Tick(1f / 60f);
            pass.Draw(canvas);
        }

        // Counted for this thread alone, so tests running in parallel don't disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            block.SetFloat("_Progress", i / 10f);
            World.Tick(1f / 60f);
            pass.Draw(canvas);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured frames did real work: 200 sprites, the particle system and the
        // text were all drawn.
        Assert.True(pass.LastRendererCount >= 202);
    }
}

/*
 * Checks the camera's conversions between screen pixels, viewport fractions and world units, the
 * rays it casts, the choice of Camera.Main and the effect of a shake offset. Each conversion test
 * sets the static Screen size first, because the camera takes its aspect from there, and then
 * builds a camera with MakeCamera. RenderFixture restores the screen size afterwards.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : RenderFixture
{
    /// <summary>
    /// The tag defaults to the main camera's, so a test that needs an ordinary camera has to pass
    /// another one.
    /// </summary>
    private Camera MakeCamera(Vector3 position, float size, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>(c => c.OrthographicSize = size);
    }

    /// <summary>
    /// Fourth row: 720 px show 10 units, so 72 px make one unit. Pixel 960 lies 320 px right of the
    /// centre, which is 4.444 units, plus the camera's 3 gives 7.444; pixel 540 lies 2.5 units up,
    /// less 2 gives 0.5.
    /// </summary>
    [Theory]
    // screen w, h, half-height, camera x, y, screen x, y -> world x, y
    [InlineData(1280, 720, 5f, 0f, 0f, 640f, 360f, 0f, 0f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, 0f, -8.888889f, -5f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 1280f, 720f, 8.888889f, 5f)]
    [InlineData(1280, 720, 5f, 3f, -2f, 960f, 540f, 7.444445f, 0.5f)]
    [InlineData(2400, 1080, 6f, 0f, 0f, 2400f, 0f, 13.333333f, -6f)]
    [InlineData(1080, 1920, 8f, 1f, 1f, 0f, 1920f, -3.5f, 9f)]
    [InlineData(1024, 768, 4f, 0f, 0f, 256f, 576f, -2.6666667f, 2f)]
    public void Screen_points_map_to_the_world_the_camera_sees(int w, int h, float size, float cx, float cy, float sx, float sy, float wx, float wy)
    {
        SetScreen(w, h);
        var cam = MakeCamera(new Vector3(cx, cy, -10), size);

        // The Z of a screen point is its distance ahead of the camera: 10 from a camera at -10
        // lands on world Z 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 5);

        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 5);

        // The viewport conversion is static, as it needs the screen size alone and no camera.
        var viewport = Camera.ScreenToViewportPoint(new Vector3(sx, sy, 0));
        Assert.Equal(sx / w, viewport.X, 5);
        Assert.Equal(sy / h, viewport.Y, 5);
        Assert.Equal(cam.ScreenToWorldPoint(new Vector3(sx, sy, 0)), cam.ViewportToWorldPoint(viewport));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    [InlineData(1080, 1920)]
    public void View_corners_give_half_extents_of_size_times_aspect(int w, int h)
    {
        SetScreen(w, h);
        var cam = MakeCamera(new Vector3(2, 3, -10), 5f);
        var depth = -cam.Transform.Position.Z;
        var tl = cam.ViewportToWorldPoint(new Vector3(0, 1, depth));
        var tr = cam.ViewportToWorldPoint(new Vector3(1, 1, depth));
        var bl = cam.ViewportToWorldPoint(new Vector3(0, 0, depth));
        // The float comes first, so no integer division cuts the aspect: 5 * 1920 / 1080 is 8.889,
        // while the upright screen gives 2.8125.
        Assert.Equal(5f * w / h, (tr.X - tl.X) / 2, 4);
        Assert.Equal(5f, (tl.Y - bl.Y) / 2, 4);
        Assert.Equal(0f, tl.Z, 5);
    }

    [Fact]
    public void A_ray_through_a_screen_point_meets_the_ground_plane_under_it()
    {
        SetScreen(1280, 720);
        var cam = MakeCamera(new Vector3(1, 1, -10), 5f);
        // Pixel 1280 is the right edge and 360 the middle height, so the hit lies one half-width
        // right of the camera, at 1 + 8.889, and level with it.
        var ray = cam.ScreenPointToRay(new Vector3(1280, 360, 0));
        Assert.True(ray.IntersectPlane(new Plane(Vector3.UnitZ, 0), out var distance));
        var hit = ray.GetPoint(distance);
        Assert.Equal(1 + 5f * 1280 / 720, hit.X, 4);
        Assert.Equal(1f, hit.Y, 4);
        Assert.Equal(0f, hit.Z, 5);
        // A ray parallel to the plane counts as a miss, even though this one starts inside it.
        Assert.False(new Ray(Vector3.Zero, Vector3.UnitX).IntersectPlane(new Plane(Vector3.UnitZ, 0), out _));
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var other = MakeCamera(Vector3.Zero, 5f, "Untagged");
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, 5f);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        // An inactive object rules its camera out just as a disabled component does, and the
        // tagged one is still disabled, so nothing is left.
        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_shake_offset_moves_what_is_seen_and_the_conversions()
    {
        SetScreen(1000, 500);
        var cam = MakeCamera(new Vector3(0, 0, -10), 5f);
        cam.ShakeOffset = new Vector3(0.5f, -0.25f, 0);
        Assert.Equal(new Vector2(0.5f, -0.25f), cam.View.Center);
        // Pixel (500, 250) is the middle of the screen, so it must map to the shake offset itself
        // while the transform stays at the origin.
        var centre = cam.ScreenToWorldPoint(new Vector3(500, 250, 10));
        Assert.Equal(0.5f, centre.X, 5);
        Assert.Equal(-0.25f, centre.Y, 5);
    }
}

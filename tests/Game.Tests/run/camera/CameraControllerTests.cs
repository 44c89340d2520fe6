/*
 * Checks where the camera target is placed in relation to the player, the pointer, the body's
 * velocity and the edge of the map. Build assembles a small world by hand, with switches that
 * leave out single parts, and returns the controller with the transform it follows. The table test
 * compares the target after one frame with a worked offset; the others check that it holds still
 * when a reference is missing and finds its own camera. Screen size and Player.instance are
 * process-wide, so they are set up before each test and put back after it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Core;

namespace Game.Tests.Run.CameraFollow;

public sealed class CameraControllerTests : CoreTestBase, IDisposable
{
    // A 2400 x 1080 screen and a view 5 units high: 5 * 2400/1080 units to either side.
    private const float HalfW = 5f * 2400f / 1080f;
    /// <summary>
    /// Away from every position the controller would choose in these tests, so a target that stayed
    /// put can be told from one that moved.
    /// </summary>
    private static readonly Vector3 Start = new(7f, 7f, 7f);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the size from before the
    /// test changes it.
    /// </summary>
    private readonly (int W, int H) previousScreen = (Screen.Width, Screen.Height);
    /// <summary>
    /// The middle of the 2400 x 1080 screen, where the pointer adds no lead.
    /// </summary>
    private readonly ScriptedInputDevice device = new() { MousePosition = new Vector2(1200f, 540f) };

    public CameraControllerTests()
    {
        Player.instance = null!;
        Screen.Width = 2400;
        Screen.Height = 1080;
        world.AddSystem(new InputSystem(device));
    }

    private sealed record Rig(CameraController Controller, Transform Followed);

    private Rig Build(Vector3 playerAt, Vector2 boundarySize, bool withCamera = true, bool withPlayerUnit = true,
        bool withBoundary = true, bool withFollowed = true, Vector2 velocity = default)
    {
        if (withCamera)
        {
            var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camGo.Transform.Position = new Vector3(30f, -20f, -10f);   // where it looks does not matter, only how wide
            camGo.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        }
        var playerGo = new GameObject("Player");
        playerGo.Transform.Position = playerAt;
        if (withPlayerUnit)
        {
            var player = playerGo.AddComponent<Player>();
            // No gravity, so the velocity stays the one the case asks for.
            player.rb = playerGo.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.Velocity = velocity; });
        }
        BoxCollider2D? boundary = null;
        if (withBoundary)
            boundary = new GameObject("MapEdge").AddComponent<BoxCollider2D>(b => { b.Size = boundarySize; b.IsTrigger = true; });

        var target = new GameObject("CameraTarget");
        target.Transform.Position = Start;
        // The camera field is left unset here; the controller fills it in during its first frame.
        var controller = target.AddComponent<CameraController>(c =>
        {
            c.player = withFollowed ? playerGo.Transform : null;
            c.boundary = boundary;
        });
        return new Rig(controller, playerGo.Transform);
    }

    /// <summary>
    /// Each offset is measured from the player. Outside the bounds the target goes halfway back: 3
    /// units past the lowest centre gives 1.5. Pointer distance is divided by half the screen width
    /// on both axes, so the top edge gives 540 / 1200 = 0.45. Where the view is wider than the map,
    /// the lower bound (about 6.11) exceeds the upper (about -6.11) and the lower is tested first:
    /// a player at 2 is drawn towards 6.11, (6.11 - 2) / 2 = 2.06, while one at 7 passes it and is
    /// drawn towards -6.11, giving -6.56.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2, Vector2, Vector2, bool, Vector2> Cases => new()
    {
        // name, player, body velocity, pointer, boundary size (centred on the origin), player unit present, target - player (x, y)
        { "at rest, pointer centred", new(3f, -2f, 4f), default, new(1200f, 540f), new(100f, 100f), true, new(0f, 0f) },
        { "3 left of the lowest centre", new(-50f + HalfW - 3f, 0f, 0f), default, new(1200f, 540f), new(100f, 100f), true, new(1.5f, 0f) },
        { "3 below the lowest centre", new(0f, -50f + 5f - 3f, 0f), default, new(1200f, 540f), new(100f, 100f), true, new(0f, 1.5f) },
        { "pointer on the right edge", new(3f, -2f, 0f), default, new(2400f, 540f), new(100f, 100f), true, new(1f, 0f) },
        { "pointer on the left edge", new(3f, -2f, 0f), default, new(0f, 540f), new(100f, 100f), true, new(-1f, 0f) },
        { "pointer on the top edge", new(3f, -2f, 0f), default, new(1200f, 1080f), new(100f, 100f), true, new(0f, 0.45f) },
        { "body velocity", new(3f, -2f, 0f), new(20f, -10f), new(1200f, 540f), new(100f, 100f), true, new(2f, -1f) },
        // The view is wider than a 10-wide map: the bounds cross at +-(HalfW - 5).
        { "wider view, left of the lower bound", new(2f, 0f, 0f), default, new(1200f, 540f), new(10f, 100f), true, new((HalfW - 5f - 2f) / 2f, 0f) },
        { "wider view, past the lower bound", new(7f, 0f, 0f), default, new(1200f, 540f), new(10f, 100f), true, new((5f - HalfW - 7f) / 2f, 0f) },
        { "no player unit: no velocity lead", new(3f, -2f, 0f), default, new(2400f, 540f), new(100f, 100f), false, new(1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Target_leads_the_player_within_the_boundary(string name, Vector3 player, Vector2 velocity, Vector2 pointer,
        Vector2 boundary, bool withPlayerUnit, Vector2 offset)
    {
        device.MousePosition = pointer;
        var rig = Build(player, boundary, withPlayerUnit: withPlayerUnit, velocity: velocity);

        world.Tick(0.1f);
        // Read the player after the frame: a body with a velocity has moved during it.
        var p = rig.Followed.Position;
        // Depth is halved too: the case with the player at z 4 expects 2.
        var expected = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z / 2f);
        var got = rig.Controller.Transform.Position;
        // A squared distance of 1e-8 allows an error of 0.0001 units.
        Assert.True(Vector3.DistanceSquared(got, expected) < 1e-8f, $"{name}: got {got}, expected {expected}");
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("followed")]
    [InlineData("boundary")]
    [InlineData("followed destroyed")]
    public void Target_stays_put_while_a_reference_is_missing(string missing)
    {
        var rig = Build(new Vector3(3f, -2f, 0f), new Vector2(100f, 100f), withCamera: missing != "camera",
            withBoundary: missing != "boundary", withFollowed: missing != "followed");
        // Unlike the null case, the controller still holds a reference here, but to an object that
        // has been destroyed.
        if (missing == "followed destroyed") EngineObject.Destroy(rig.Followed.GameObject);

        Frames(2);
        Assert.Equal(Start, rig.Controller.Transform.Position);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void An_unset_camera_becomes_the_main_camera_in_the_first_frame()
    {
        var rig = Build(new Vector3(3f, -2f, 0f), new Vector2(100f, 100f));
        Assert.Null(rig.Controller.cam);
        world.Tick(0.1f);
        Assert.Same(Camera.Main, rig.Controller.cam);
    }

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, a call through the
    /// interface lands here; the base clean-up therefore has to be called explicitly.
    /// </summary>
    public new void Dispose()
    {
        (Screen.Width, Screen.Height) = previousScreen;
        Player.instance = null!;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}

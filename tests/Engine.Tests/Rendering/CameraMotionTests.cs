/*
 * Runs camera shake and camera following against the formulas they must obey. One test steps
 * CameraImpulses by hand; the others let CameraImpulseSource or FollowCamera act on a camera
 * through World.Tick and then read its ShakeOffset or position. RenderFixture supplies a fresh
 * world for each test, and the objects have to be set up before the tick whose effect is asserted.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraMotionTests : RenderFixture
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void An_impulse_starts_at_its_peak_decays_within_its_duration_and_is_gone_after()
    {
        var impulses = new CameraImpulses();
        impulses.Add(new Vector3(1, 0, 0), 0.4f, 10f);
        Assert.Equal(new Vector3(1, 0, 0), impulses.Offset);

        // The limit is the square of the share of life left: at age 0.1 of 0.4 s that is 0.75
        // squared, or 0.5625. The bound from the frame before proves that the limit itself only
        // falls.
        var bound = 1f;
        for (var t = 0f; t < 0.4f; t += Frame)
        {
            impulses.Advance(Frame);
            var age = t + Frame;
            var left = MathF.Max(0, 1 - age / 0.4f);
            Assert.True(impulses.Offset.Length() <= left * left + 1e-5f, $"at {age}: {impulses.Offset}");
            Assert.True(left * left <= bound + 1e-6f);
            bound = left * left;
        }
        // Rounding in the summed frames can end the loop right at 0.4 s, so one more frame puts
        // the impulse past its life.
        impulses.Advance(Frame);
        Assert.Equal(Vector3.Zero, impulses.Offset);
        Assert.Equal(0, impulses.Count);
    }

    [Fact]
    public void Impulses_add_up_and_shake_only_the_cameras_that_receive_them()
    {
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        var still = new GameObject("Still").AddComponent<Camera>(c => c.ReceiveImpulses = false);
        var source = camGo.AddComponent<CameraImpulseSource>(s => { s.Amplitude = 1f; s.Frequency = 0f; s.Duration = 1f; });

        source.GenerateImpulse(0.3f);
        source.GenerateImpulse(new Vector3(1, 0, 0));
        World.Tick(0.1f);

        // A bare strength is a push straight down, so 0.3 becomes (0, -0.3, 0). Both impulses were
        // raised before the tick and share the age 0.1.
        var expected = CameraImpulses.Shape(new Vector3(0, -0.3f, 0), 1f, 0f, 0.1f) + CameraImpulses.Shape(new Vector3(1, 0, 0), 1f, 0f, 0.1f);
        Assert.True(expected.ApproxEquals(cam.ShakeOffset), $"{cam.ShakeOffset} vs {expected}");
        Assert.Equal(Vector3.Zero, still.ShakeOffset);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        for (var i = 0; i < 10; i++) World.Tick(0.1f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    [Fact]
    public void A_shake_keeps_running_while_the_game_is_paused()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var source = cam.GameObject.AddComponent<CameraImpulseSource>(s => { s.Duration = 0.3f; s.Frequency = 0f; });
        source.GenerateImpulse();
        Time.TimeScale = 0f;
        // Thirty frames are 0.5 s of real time against a life of 0.3 s. On scaled time the age
        // would stay at 0 and the offset at its peak.
        for (var i = 0; i < 30; i++) World.Tick(Frame);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    private sealed class LateMover : Component
    {
        public Transform? Target;
        public Vector3 To;
        protected override void LateUpdate() => Target!.Position = To;
    }

    [Fact]
    public void The_follow_camera_sees_where_a_late_hook_put_the_target_in_the_same_frame()
    {
        var target = new GameObject("Target").Transform;
        var cam = new GameObject("Cam");
        cam.AddComponent<Camera>();
        cam.AddComponent<FollowCamera>(f => { f.Follow = target; f.Damping = 0f; });
        // Created after the camera, so its late hook runs after any the camera could have.
        new GameObject("Mover").AddComponent<LateMover>(m => { m.Target = target; m.To = new Vector3(3, 4, 0); });

        World.Tick(Frame);

        // X and Y come from the target, while Z stays 10 behind it. With zero damping the whole
        // gap closes in one tick.
        Assert.Equal(new Vector3(3, 4, -10), cam.Transform.Position);
    }

    [Fact]
    public void Damping_closes_the_gap_by_one_minus_e_to_the_minus_dt_over_tau_each_frame()
    {
        var target = new GameObject("Target").Transform;
        var cam = new GameObject("Cam");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<FollowCamera>(f => { f.Follow = target; f.Damping = 0.5f; });
        World.Tick(Frame);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        World.Tick(0.1f);
        // With a step of 0.1 and a damping of 0.5 this is 10 * (1 - e^-0.2), about 1.813 of the 10
        // units.
        var expected = 10f * (1f - MathF.Exp(-0.1f / 0.5f));
        Assert.Equal(expected, cam.Transform.Position.X, 4);

        // Snap closes the rest of the gap at once, without a tick.
        follow.Snap();
        Assert.Equal(new Vector3(10, 0, -10), cam.Transform.Position);
    }
}

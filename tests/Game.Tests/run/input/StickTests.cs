/*
 * Drives the move stick and the fire stick with touches, keys and the mouse and checks their
 * outputs and the position of their parts. The outputs are static fields on JoystickLeft and
 * JoystickRight, shared by whatever stick exists, while base and knob belong to the instances made
 * by CreateSticks. Touch and Lift each run one frame, so a result can be read directly after the
 * call. Positions are in pixels, and the outputs are offsets divided by the radius R.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Run;

public class StickTests : RunTestBase
{
    // (1920 + 1080) × 4 / 100
    private const float R = 120f;

    // Inside the move stick's touch area (the lower left 40 % × 60 % of the screen).
    private static readonly Vector2 LeftPress = new(300, 300);
    /// <summary>
    /// Lies to the right of the move area, which ends at 40 % of 1920 = 768, so the fire stick
    /// takes it.
    /// </summary>
    private static readonly Vector2 RightPress = new(1500, 600);

    private readonly List<bool> attacks = [];
    private JoystickLeft left = null!;
    private JoystickRight right = null!;

    /// <summary>
    /// Tests that need old values in the static outputs must write them before this call, because
    /// creating the sticks resets them.
    /// </summary>
    private void CreateSticks()
    {
        Service<ControlSystem>();
        var inputs = new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        inputs.OnAttackPerformed.Register(attacks.Add);
        (left, right) = StickContent.Create();
        Frame();
    }

    private Vector2 LeftBase => left.backgroundImage!.Transform.Position.XY();
    private Vector2 LeftKnob => left.stick!.Transform.Position.XY();

    /// <summary>
    /// The first call for a finger presses it; further calls without a lift drag it.
    /// </summary>
    private void Touch(int finger, Vector2 at)
    {
        device.Touch(finger, at);
        Frame();
    }

    private void Lift(int finger)
    {
        device.Lift(finger);
        Frame();
    }

    /// <summary>
    /// The drag is given in radii, followed by the expected output and knob offset. The last row
    /// has length 5, so it is cut back to length 1: (-3, -4) / 5 = (-0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(-3f, -4f, -0.6f, -0.8f, -0.6f, -0.8f)]
    public void A_drag_moves_the_knob_within_the_radius_and_gives_its_offset_over_the_radius(
        float dx, float dy, float outX, float outY, float knobX, float knobY)
    {
        CreateSticks();
        Assert.Equal(R, left.stickMovement);
        Touch(0, LeftPress);
        Touch(0, LeftPress + new Vector2(dx, dy) * R);

        Assert.Equal(outX, JoystickLeft.positionX, 1e-5f);
        Assert.Equal(outY, JoystickLeft.positionY, 1e-5f);
        Assert.True((LeftKnob - LeftPress - new Vector2(knobX, knobY) * R).Length() < 1e-3f);
        Assert.Equal(LeftPress, LeftBase);
        // The angle uses the full drag, as shortening it keeps the direction. Writing 0f - dx
        // matters for dx = 0: it gives +0 and an angle of π for an upward drag, where -dx would
        // give -0 and -π.
        Assert.Equal(MathF.Atan2(0f - dx, 0f - dy), JoystickLeft.angle, 1e-5f);
    }

    [Fact]
    public void A_press_without_a_drag_puts_the_base_under_the_finger_and_leaves_the_outputs_at_rest()
    {
        CreateSticks();
        Touch(0, LeftPress);
        Assert.Equal(LeftPress, LeftBase);
        Assert.Equal(0f, JoystickLeft.positionX);
        Assert.Equal(0f, JoystickLeft.positionY);
    }

    [Fact]
    public void A_second_finger_neither_takes_the_stick_over_nor_resets_it()
    {
        CreateSticks();
        Touch(0, LeftPress);
        Touch(0, LeftPress + new Vector2(R, 0));
        // Also inside the move area, so it would take over the stick if the first finger did not
        // hold it.
        Touch(1, new Vector2(500, 500));
        Touch(1, new Vector2(500, 200));
        Assert.Equal(1f, JoystickLeft.positionX, 1e-5f);
        Assert.Equal(0f, JoystickLeft.positionY, 1e-5f);

        Assert.Equal(LeftPress, LeftBase);

        Lift(1);
        Assert.Equal(1f, JoystickLeft.positionX, 1e-5f);

        // Only lifting the driving finger returns the output and the knob to rest.
        Lift(0);
        Assert.Equal(0f, JoystickLeft.positionX);
        Assert.Equal(Vector2.Zero, left.stickRectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Dragging_beyond_the_radius_pulls_the_base_along_when_asked()
    {
        CreateSticks();
        left.moveJoystickBaseOnDrag = true;
        Touch(0, LeftPress);
        Touch(0, LeftPress + new Vector2(0.5f * R, 0));
        Assert.Equal(LeftPress, LeftBase);
        // The finger is three radii away and the knob reaches one, so the base follows by the
        // other two and the output stays at 1.
        Touch(0, LeftPress + new Vector2(3 * R, 0));
        Assert.True((LeftBase - (LeftPress + new Vector2(2 * R, 0))).Length() < 1e-3f);
        Assert.Equal(1f, JoystickLeft.positionX, 1e-5f);
    }

    [Fact]
    public void The_keys_drive_a_virtual_finger_on_the_move_stick()
    {
        CreateSticks();
        var inputs = PlayerInputs.Instance;
        device.KeyDown(Key.W);
        device.KeyDown(Key.D);
        Frame();
        // The adapter is on its touch path here, so this value comes from the stick and shows that
        // the keys really moved it.
        var move = inputs.GetMovementVectorNormalized();
        Assert.Equal(0.7071f, move.X, 1e-4f);
        Assert.Equal(0.7071f, move.Y, 1e-4f);
        device.KeyUp(Key.W);
        Frame();
        Assert.Equal(1f, inputs.GetMovementVectorNormalized().X, 1e-5f);
        device.KeyUp(Key.D);
        Frame();
        Assert.Equal(Vector2.Zero, inputs.GetMovementVectorNormalized());
    }

    [Fact]
    public void A_new_stick_starts_at_rest_after_a_run_left_one_held()
    {
        // Stands for a run that ended with the sticks held: statics survive it, and without the
        // reset the player would start off moving.
        JoystickLeft.positionX = 0.8f;
        JoystickLeft.positionY = -0.6f;
        JoystickRight.positionX = 3f;
        CreateSticks();
        Assert.Equal(0f, JoystickLeft.positionX);
        Assert.Equal(0f, JoystickRight.positionX);

        // Its first drag takes the finger, as for any stick at rest.
        Touch(0, LeftPress);
        Touch(0, LeftPress + new Vector2(0, R));
        Assert.Equal(1f, JoystickLeft.positionY, 1e-5f);
    }

    [Fact]
    public void A_drag_step_without_a_driving_finger_changes_nothing()
    {
        CreateSticks();
        // Written by hand, so a step that recalculated or cleared the output would be noticed.
        JoystickLeft.positionX = 0.5f;
        left.Move(new BaseEventData());
        right.Move(new BaseEventData());
        Assert.Equal(0.5f, JoystickLeft.positionX);
        Assert.Equal(0f, JoystickRight.positionX);
    }

    [Fact]
    public void The_radius_follows_the_window()
    {
        CreateSticks();
        device.ScreenWidth = 2400;
        device.ScreenHeight = 1080;
        // The new size is picked up in a frame: (2400 + 1080) * 4 / 100 = 139.2, kept as the whole
        // number 139.
        Frame();
        Assert.Equal(139, left.stickMovement);
        Assert.Equal(139, right.stickMovement);
        Assert.Equal(139f, left.VirtualFingerReach);
    }

    [Fact]
    public void The_fire_stick_arms_on_press_aims_at_the_finger_and_keeps_the_aim_after_release()
    {
        CreateSticks();
        var inputs = PlayerInputs.Instance;
        var rightBase = right.backgroundImage!.Transform;
        Touch(0, RightPress);
        // The press alone starts the attack and sets the aim, with no drag needed.
        Assert.Equal([true], attacks);
        Assert.Equal(RightPress, JoystickRight.touchPosition);
        Assert.Equal(RightPress, rightBase.Position.XY());

        var to = RightPress + new Vector2(60, -30);
        Touch(0, to);
        Assert.Equal(to, inputs.GetMousePosition());
        // Offsets are measured from the press point: 60 / 120 = 0.5 and -30 / 120 = -0.25.
        Assert.Equal(60f / R, JoystickRight.positionX, 1e-5f);
        Assert.Equal(-30f / R, JoystickRight.positionY, 1e-5f);
        // The drag is shorter than the radius, yet the base has moved to the finger; the move
        // stick's base stays put in that case.
        Assert.True((rightBase.Position.XY() - to).Length() < 1e-3f);

        Lift(0);
        Assert.Equal([true, false], attacks);
        Assert.Equal(0f, JoystickRight.positionX);
        // The direction returns to 0 but the aim point stays at the last finger position, so
        // aiming does not jump on release.
        Assert.Equal(to, JoystickRight.touchPosition);
    }

    [Fact]
    public void The_mouse_is_the_fire_stick_finger_anywhere_outside_the_move_area()
    {
        CreateSticks();
        // Above and to the right of the move area. With the button held, moving the mouse counts
        // as a drag of the same finger, so the attack starts and ends only once.
        device.MousePosition = new Vector2(1000, 900);
        device.MouseDown();
        Frame();
        device.MousePosition = new Vector2(1100, 950);
        Frame();
        Assert.Equal(new Vector2(1100, 950), JoystickRight.touchPosition);
        device.MouseUp();
        Frame();
        Assert.Equal([true, false], attacks);
    }
}

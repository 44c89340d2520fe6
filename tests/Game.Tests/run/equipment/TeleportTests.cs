/*
 * Follows the teleport skill from use to arrival. A use blocks the weapon and lowers the time
 * scale from 1 to 0.2 over half a second of real time; then the skill is armed, and a tap moves
 * the player, restores the time scale and soon frees the weapon. The constructor builds the whole
 * scene, and xUnit creates a new instance for each case, so every case starts uncharged. The
 * remaining tests cover clamping to the map and how a pause, by holder or by bare time scale,
 * interacts with the charge.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Game.Tests.Run.Equipment;

public sealed class TeleportTests : RunFixture
{
    private readonly PlayerInputs inputs;
    private readonly Player player;
    private readonly TeleportSkill skill;
    private readonly GameObject aura;

    public TeleportTests()
    {
        var def = Def("Teleport", 0f);
        AddStore(def);
        inputs = AddInputs();
        AddCamera();
        // Spans x from -10 to 10 and y from -4 to 4, which the tap outside the map relies on.
        AddMap(Vector2.Zero, new Vector2(20f, 8f));
        // Starts off the ground plane, at z = 3, so that an arrival at z = 0 shows the depth being
        // reset.
        player = AddPlayer(new Vector3(1f, 1f, 3f));

        var template = GameObject.CreateTemplate("Skill_Teleport");
        var auraT = new GameObject("Aura", template.Transform);
        auraT.SetActive(false);
        var charge = new GameObject("Charge", template.Transform);
        var chargeFeedbacks = charge.AddComponent<FeedbackPlayer>();
        // The target is set to the template's aura, while the tests watch the copy's. They
        // therefore also show that mounting redirects the reference into the copy.
        charge.AddComponent<ActivateFeedback>(f => f.Target = auraT);
        var arriveFeedbacks = new GameObject("Arrive", template.Transform).AddComponent<FeedbackPlayer>();
        skill = MountSkill(template.AddComponent<TeleportSkill>(s =>
        {
            s.Def = def;
            s._chargeFeedbacks = chargeFeedbacks;
            s._arriveFeedbacks = arriveFeedbacks;
        }), player);
        aura = skill.Transform.Find("Aura")!.GameObject;
        Frames(1);
    }

    private void Use() => inputs.OnSkillPerformed.Trigger();

    /// <summary>
    /// Ticks once with the button held, so the outcome can be read right after the call. The
    /// release is not ticked here and is first seen in the next frame.
    /// </summary>
    private void Tap(Vector2 pixel)
    {
        device.MousePosition = pixel;
        device.MouseDown();
        world.Tick(1f / 60f);
        device.MouseUp();
    }

    /// <summary>
    /// The expected scale is 1 - 0.8 * t / 0.5, with t the real seconds since the use, held at 0.5.
    /// Three frames of 0.1 s give 1 - 0.48 = 0.52; four of 0.125 s reach 0.2 and arm the skill, and
    /// later frames change nothing.
    /// </summary>
    public static TheoryData<float, int, float, bool> Ramp => new()
    {
        // real frame time, frames after the use, time scale after them, armed
        { 0.125f, 1, 0.8f, false },
        { 0.125f, 2, 0.6f, false },
        { 0.125f, 3, 0.4f, false },
        { 0.125f, 4, 0.2f, true },
        { 0.125f, 9, 0.2f, true },
        { 0.1f, 3, 0.52f, false },
        { 0.25f, 2, 0.2f, true },
        // A hitch counts as a third of a second at most, like the frame time.
        { 1f, 1, 1f - 0.8f * (1f / 3f) / 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Ramp))]
    public void Charge_lowers_the_time_scale_linearly_in_real_time(float frame, int frames, float scale, bool armed)
    {
        Use();
        // Checked before any frame passes: the use itself blocks the weapon and shows the aura.
        Assert.False(player.unitAttack!.CanShoot);
        Assert.True(aura.ActiveSelf);
        Frames(frames, frame);
        Assert.Equal(scale, Time.TimeScale, 4);
        Assert.Equal(armed, skill._canTeleport);
        Assert.False(player.unitAttack.CanShoot);
    }

    [Fact]
    public void Tap_puts_the_player_there_on_the_ground_plane_and_frees_the_weapon_a_tenth_later()
    {
        Use();
        Frames(4, 0.125f);
        // 100 pixels a unit around the camera at the origin: pixel (700, 300) is (2, -2).
        Tap(new Vector2(700f, 300f));
        AssertNear(new Vector3(2f, -2f, 0f), player.Transform.Position);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(skill._canTeleport);
        Assert.False(aura.ActiveSelf);                        // charge feedbacks put back
        Assert.Equal(1, skill._arriveFeedbacks!.PlayCount);

        Assert.False(player.unitAttack!.CanShoot);
        // Five frames make 0.075 s, short of the tenth of a second; two more make 0.105 s and free
        // the weapon.
        Frames(5, 0.015f);
        Assert.False(player.unitAttack.CanShoot);
        Frames(2, 0.015f);
        Assert.True(player.unitAttack.CanShoot);
        AssertNear(new Vector3(2f, -2f, 0f), player.Transform.Position);   // the body went along
    }

    [Fact]
    public void A_new_charge_right_after_an_arrival_keeps_the_weapon_blocked()
    {
        Use();
        Frames(4, 0.125f);
        Tap(new Vector2(500f, 500f));
        Use();
        // These 0.15 s outlast the delay after the arrival. The release still due from the first
        // teleport must not free the weapon during the second charge.
        Frames(3, 0.05f);
        Assert.True(skill.Charging);
        Assert.False(player.unitAttack!.CanShoot);
    }

    [Fact]
    public void Using_it_again_while_armed_restarts_the_ramp_and_stays_armed()
    {
        Use();
        // At 0.625 s the charge is complete. The second use then starts again from a scale of 1,
        // so one frame gives 0.8 and three more bring it back to 0.2.
        Frames(5, 0.125f);
        Use();
        Frames(1, 0.125f);
        Assert.Equal(0.8f, Time.TimeScale, 4);
        Assert.True(skill._canTeleport);
        Frames(3, 0.125f);
        Assert.Equal(0.2f, Time.TimeScale, 4);
    }

    /// <summary>
    /// The 20 x 8 map covers x from -9 to 11 and y from -2 to 6, so points are kept within -8.5 to
    /// 10.5 and -1.5 to 5.5. The 0.6 wide map covers 0.7 to 1.3; its margins cross, with a lower
    /// limit of 1.2 and an upper one of 0.8, and 1.2 is taken.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Clamps => new()
    {
        // map size (centred at (1, 2)), wanted point, result
        { new(20f, 8f), new(3f, 4f), new(3f, 4f) },
        { new(20f, 8f), new(-30f, 2f), new(-8.5f, 2f) },
        { new(20f, 8f), new(40f, 40f), new(10.5f, 5.5f) },
        { new(20f, 8f), new(10.5f, -1.5f), new(10.5f, -1.5f) },
        // Narrower than the margins: the lower edge wins.
        { new(0.6f, 8f), new(5f, 2f), new(1.2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Clamp_keeps_half_a_unit_inside_the_map(Vector2 size, Vector2 wanted, Vector2 expected)
    {
        // A separate box away from the origin, so limits worked out without the object's position
        // would give wrong results.
        var map = new GameObject("Map");
        map.Transform.Position = new Vector3(1f, 2f, 0f);
        var box = map.AddComponent<BoxCollider2D>(b => b.Size = size);
        var got = TeleportSkill.ClampInsideMap(box, wanted);
        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
    }

    [Fact]
    public void Tap_outside_the_map_lands_half_a_unit_inside()
    {
        Use();
        Frames(4, 0.125f);
        Tap(new Vector2(0f, 1000f));                          // (-5, 5): above the map's top at 4
        // Only y is changed, from 5 to 4 - 0.5 = 3.5; x = -5 already lies within the limits.
        AssertNear(new Vector3(-5f, 3.5f, 0f), player.Transform.Position);
    }

    /// <summary>
    /// Names the two ways to pause that Pause and Resume below switch between: a registered holder,
    /// or the time scale set directly to 0.
    /// </summary>
    public static TheoryData<string> Pausers => new() { "holder", "scale only" };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void A_pause_holds_the_charge_and_the_armed_teleport_and_is_never_lifted_by_it(string pauser)
    {
        var panel = new GameObject("PausePanel");
        void Pause()
        {
            if (pauser == "holder") PauseState.Pause(panel);
            else Time.TimeScale = 0f;
        }
        void Resume()
        {
            if (pauser == "holder") PauseState.Resume(panel);
            else Time.TimeScale = 1f;
        }

        Use();
        Frames(2, 0.125f);
        Pause();
        Frames(5, 0.125f);
        Assert.Equal(0f, Time.TimeScale);
        // Two frames used 0.25 s of the 0.5 s charge. The five paused frames, longer than the rest
        // of it, must leave that untouched.
        Assert.Equal(0.25f, skill._chargeTimeout, 5);
        Resume();
        // Just the missing 0.25 s: the skill is armed only if the charge went on from where it
        // stood.
        Frames(2, 0.125f);
        Assert.True(skill._canTeleport);
        Assert.Equal(0.2f, Time.TimeScale, 4);

        // Armed and paused: a tap is not taken and the pause stays.
        Pause();
        Frames(1);
        Tap(new Vector2(700f, 300f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new Vector3(1f, 1f, 3f), player.Transform.Position);
        Assert.True(skill._canTeleport);

        // Resuming brings the slow motion back until the tap.
        Resume();
        Frames(1);
        Assert.Equal(0.2f, Time.TimeScale, 4);
        Tap(new Vector2(700f, 300f));
        AssertNear(new Vector3(2f, -2f, 0f), player.Transform.Position);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pauses_from_several_holders_end_with_the_last_and_a_destroyed_holder_lets_go()
    {
        var panel = new GameObject("PausePanel");
        var picker = new GameObject("CardPicker");
        PauseState.Pause(panel);
        PauseState.Pause(picker);
        // The same holder pauses twice but resumes once. That one call is enough, as the check
        // after the panel is destroyed shows: holders are kept once each and not counted.
        PauseState.Pause(picker);
        PauseState.Resume(picker);
        Assert.True(PauseState.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        EngineObject.Destroy(panel);
        // Read without a frame in between, so a destroyed holder stops counting at once.
        Assert.False(PauseState.IsPaused);
        PauseState.Pause(picker);
        PauseState.Resume(picker);
        Assert.Equal(1f, Time.TimeScale);
    }
}

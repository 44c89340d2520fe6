/*
 * Checks the player's weapon: drawing the next kind, loading, reloading, swapping, taking over a
 * handed bullet, and the upgrade cards that alter it. The weapon keeps a loaded bullet and a
 * previewed kind; a shot fires the first, loads the second and draws a new preview. Most tests
 * create the run, then the player, and drive the weapon through input events and frames, while a
 * few call it directly. Scripted random numbers make the draws predictable, and they must be in
 * place before the player is created, because the first preview is drawn then. The last tests
 * cover refused set-ups and allocation per frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Run;

public class UnitAttackTests : WeaponTestBase
{
    /// <summary>
    /// The state lasts until it is triggered again, so one call with true holds the fire stick down
    /// over all the frames that follow.
    /// </summary>
    private static void Attack(bool on) => PlayerInputs.Instance.OnAttackPerformed.Trigger(on);

    /// <summary>
    /// Read it again after each shot or swap, because the weapon then holds another bullet. It is
    /// null when the kind has no template.
    /// </summary>
    private static Bullet Loaded(Player player) => player.unitAttack!._bullet!;

    [Fact]
    public void The_first_loaded_bullet_is_kind_zero_and_the_preview_is_a_drawn_kind()
    {
        CreateRun();
        // The weights add up to 8, so 0.9 lands at 7.2, past the running sums 5, 6 and 7, which
        // gives kind 3. The first loaded bullet is kind zero whatever is drawn.
        Rng.Source = new ScriptedRandomSource(0.9);
        var player = CreatePlayer([5, 1, 1, 1]);
        var weapon = player.unitAttack!;
        var loaded = Loaded(player);
        Assert.Equal(BulletColor.Red, loaded.BulletType);
        Assert.Same(weapon.weaponPos, loaded.Transform.Parent);
        Assert.False(loaded._collider2D!.Enabled);
        Assert.False(loaded.IsShoot);
        Assert.Equal(3, weapon._nextBulletIndex);
        Assert.Same(GameArt.BulletSprites[3], weapon.NextBulletRender!.Sprite);
    }

    /// <summary>
    /// The draw is scaled by the sum of the weights and compared with the running sum. With 2, 0, 1
    /// a draw of 0.7 gives 2.1, which is past kind 0, skips the zero weight and lands on kind 2. A
    /// draw of 1.0 gives 3, which is below no running sum, so kind zero is used, as it is for empty
    /// or all-zero weights.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 2, 0, 1 }, 0.0, 0)]
    [InlineData(new float[] { 2, 0, 1 }, 0.5, 0)]
    [InlineData(new float[] { 2, 0, 1 }, 0.7, 2)]
    [InlineData(new float[] { 2, 0, 1 }, 1.0, 0)]
    [InlineData(new float[] { 1, 1 }, 0.75, 1)]
    [InlineData(new float[] { }, 0.5, 0)]
    [InlineData(new float[] { 0, 0 }, 0.5, 0)]
    public void The_next_kind_is_drawn_by_weight_and_falls_back_to_kind_zero(float[] weights, double draw, int kind)
    {
        var weapon = GameObject.CreateTemplate("Weapon").AddComponent<UnitAttack>();
        weapon.probabilities = [.. weights];
        Rng.Source = new ScriptedRandomSource(draw);
        Assert.Equal(kind, weapon.GetRandomIndexByProbability());
    }

    /// <summary>
    /// The first shot goes on the first frame. In the 0.3 s case the shots fall on frames 1, 3 and
    /// 5: a reload takes two frames and the time left over is dropped, since carrying it on would
    /// fit in more shots. A rate of 0 stops the reload, leaving only the first shot.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.125f, 9, 3)]
    [InlineData(2f, 0.125f, 9, 5)]
    [InlineData(0f, 0.125f, 9, 1)]
    [InlineData(1f, 0.3f, 6, 3)]
    public void Holding_fire_shoots_each_time_the_reload_has_run_out_without_carrying_over(float rate, float delta, int frames, int shots)
    {
        CreateRun();
        var player = CreatePlayer();
        player.unitAttack!.shootSpeedAddRate = rate;
        Attack(true);
        Frame(frames, delta);
        Assert.Equal(shots, Count(Sound.SFX_Shoot));
        Attack(false);
        // After the release, eight more frames would be time for further shots at the faster
        // rates, so an unchanged count shows that the fire really stopped.
        Frame(8, delta);
        Assert.Equal(shots, Count(Sound.SFX_Shoot));
    }

    [Fact]
    public void A_shot_flies_along_the_aim_from_the_muzzle_and_the_previewed_kind_is_loaded()
    {
        CreateRun();
        // With four equal weights the draws give 1.2 and 2.4, so the first preview is kind 1 and
        // the one drawn after the shot is kind 2.
        Rng.Source = new ScriptedRandomSource(0.3, 0.6);
        var player = CreatePlayer();
        AimAt(new Vector2(0, 4));
        // One frame lets the weapon turn to the new aim before the shot is taken.
        Frame();
        var weapon = player.unitAttack!;
        var shot = Loaded(player);
        Attack(true);
        Frame();
        Attack(false);

        Assert.True(shot.IsShoot);
        Assert.Null(shot.Transform.Parent);
        Assert.True(shot._collider2D!.Enabled);
        Assert.True((shot.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity - new Vector2(0, PlayerContent.NormalSpeed)).Length() < 1e-4f);
        Assert.Equal(1, weapon._bulletIndex);
        Assert.Equal(BulletColor.Blue, Loaded(player).BulletType);
        Assert.Equal(2, weapon._nextBulletIndex);
        // The reload starts at its full value on the frame of the shot, with nothing yet taken
        // off.
        Assert.Equal(weapon.ReloadCD, weapon._cold);
        Assert.Equal([Sound.SFX_Shoot], sounds);
    }

    [Fact]
    public void Nothing_is_fired_while_paused_even_with_the_fire_stick_held()
    {
        CreateRun();
        var player = CreatePlayer();
        Time.TimeScale = 0f;
        Attack(true);
        Frame(5);
        Assert.Empty(sounds);
        Assert.False(Loaded(player).IsShoot);
        // The stick is still held, so the shot goes on the first frame after time runs again; the
        // press was not lost during the pause.
        Time.TimeScale = 1f;
        Frame();
        Assert.Equal([Sound.SFX_Shoot], sounds);
    }

    [Fact]
    public void The_secondary_button_swaps_the_loaded_and_the_next_kind_without_touching_the_reload()
    {
        CreateRun();
        // The draws give 2.4 and 0.4, so after one shot kind 2 is loaded and kind 0 is previewed,
        // two different kinds that a swap can tell apart.
        Rng.Source = new ScriptedRandomSource(0.6, 0.1);
        var player = CreatePlayer();
        var weapon = player.unitAttack!;
        Attack(true);
        Frame();
        Attack(false);
        var before = Loaded(player);
        var cold = weapon._cold;
        Assert.Equal((2, 0), (weapon._bulletIndex, weapon._nextBulletIndex));

        device.MouseDown(MouseButton.Right);
        // A frame of zero length lets the button be read without the reload advancing, so it can
        // be compared exactly afterwards.
        Frame(1, 0f);
        device.MouseUp(MouseButton.Right);

        // The discarded bullet is put away, and the load makes it over into the other kind.
        Assert.True(before.GameObject.Parked || Loaded(player) == before);
        Assert.False(Loaded(player).isEnd);
        Assert.False(Loaded(player).IsShoot);
        Assert.Equal((0, 2), (weapon._bulletIndex, weapon._nextBulletIndex));
        Assert.Equal(BulletColor.Red, Loaded(player).BulletType);
        Assert.Same(GameArt.BulletSprites[2], weapon.NextBulletRender!.Sprite);
        Assert.Equal(cold, weapon._cold);
    }

    [Fact]
    public void A_handed_over_bullet_is_loaded_at_the_muzzle_and_sweeps_from_there()
    {
        CreateRun();
        Rng.Source = new ScriptedRandomSource(0.6);
        var player = CreatePlayer();
        var weapon = player.unitAttack!;
        var old = Loaded(player);
        // A block between where the equipment makes its bullet and the muzzle.
        var block = Block(new Vector2(0.3f, 4f));
        var handed = EngineObject.Instantiate(bullets.Normal[1], new Vector3(0, 8, 0), 30f);

        // Handed over and fired in one frame, before any physics step.
        weapon.ReplaceBullet(handed);
        // The replaced bullet is removed without being marked as ended, and the kind index stays
        // at 0 although the handed bullet is of another kind.
        Assert.False(old.IsAlive);
        Assert.False(old.isEnd);
        Assert.Same(weapon.weaponPos, handed.Transform.Parent);
        Assert.Equal(Vector3.Zero, handed.Transform.LocalPosition);
        Assert.Equal(0f, handed.Transform.Rotation);
        Assert.Equal(0, weapon._bulletIndex);
        weapon.Shoot();

        Frame(10, 0.02f);
        Assert.Empty(block.Hits);
        Assert.True(handed.Transform.Position.X > 2f);
        // Fired, the handed bullet makes way for the previewed kind.
        Assert.Equal(BulletColor.Yellow, Loaded(player).BulletType);
    }

    /// <summary>
    /// The first value picks the kind and the third is added to its weight: 1 for kind 1, otherwise
    /// 0.5. Here 0.5 selects kind 0 and 2.5 selects kind 2, while 7 and -1 name no kind and change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, new float[] { 1, 2, 1, 1 })]
    [InlineData(0.5f, new float[] { 1.5f, 1, 1, 1 })]
    [InlineData(2.5f, new float[] { 1, 1, 1.5f, 1 })]
    [InlineData(7f, new float[] { 1, 1, 1, 1 })]
    [InlineData(-1f, new float[] { 1, 1, 1, 1 })]
    public void A_colour_card_raises_the_weight_of_the_kind_it_names(float colour, float[] weights)
    {
        CreateRun();
        var player = CreatePlayer();
        SkillManager.Instance.NewSkillEvent!(("AddColor", [colour, 0.3f, colour == 1f ? 1f : 0.5f]));
        Assert.Equal(weights, player.unitAttack!.probabilities);
    }

    [Fact]
    public void A_shoot_speed_card_speeds_up_the_reload()
    {
        CreateRun();
        var player = CreatePlayer();
        SkillManager.Instance.NewSkillEvent!(("AddShootSpeed", [0.5f]));
        SkillManager.Instance.NewSkillEvent!(("AddShootSpeed", [0.5f]));
        // The cards add up: 1 + 0.5 + 0.5 = 2. Multiplying would give 2.25.
        Assert.Equal(2f, player.unitAttack!.shootSpeedAddRate);
    }

    [Fact]
    public void A_kind_without_a_template_leaves_the_weapon_empty_and_quiet()
    {
        CreateRun();
        var player = CreatePlayer();
        var weapon = player.unitAttack!;
        // There are four kinds, so index 9 has no template. The load must leave the weapon empty,
        // and neither the fire stick nor the swap button may then fail or make a sound.
        weapon._nextBulletIndex = 9;
        weapon.NextBullet();
        Assert.Null(weapon._bullet);
        Assert.Contains("Return", Lines(LogLevel.Info));

        Attack(true);
        device.MouseDown(MouseButton.Right);
        Frame(3);
        Assert.Empty(sounds);
        Assert.Null(weapon._bullet);
    }

    /// <summary>
    /// Each entry spoils one rule of a working weapon and names a piece of the expected message.
    /// The first clears both lists, since clearing only one would be a mismatch of counts instead.
    /// </summary>
    public static TheoryData<string, Action<UnitAttack>> BrokenWeapons => new()
    {
        { "no bullet kinds", w => { w.bulletTypes.Clear(); w.probabilities.Clear(); } },
        { "4 bullet kinds but 3 weights", w => w.probabilities.RemoveAt(0) },
        { "reload time is 0", w => w.ReloadCD = 0f },
        { "weight -1", w => w.probabilities[1] = -1f },
    };

    [Theory]
    [MemberData(nameof(BrokenWeapons))]
    public void A_weapon_that_cannot_work_is_refused_when_the_scene_is_built(string message, Action<UnitAttack> breakIt)
    {
        CreateRun();
        var weapon = GameObject.CreateTemplate("Weapon").AddComponent<UnitAttack>();
        weapon.bulletTypes = [.. bullets.Normal];
        weapon.probabilities = [1, 1, 1, 1];
        // The untouched weapon must pass first, which shows that the later refusal comes from the
        // one thing that was broken.
        PlayerContent.CheckWeapon(weapon);
        breakIt(weapon);
        var e = Assert.Throws<InvalidOperationException>(() => PlayerContent.CheckWeapon(weapon));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_spread_level_of_fewer_than_two_bullets_is_refused()
    {
        // Levels are counted from zero in the message: level 0 with two bullets is accepted, and
        // level 1 with one is refused.
        var def = new UpgradeItemSO { name = "Spread", Levels = [new() { BulletCount = 2 }, new() { BulletCount = 1 }] };
        var e = Assert.Throws<InvalidOperationException>(() => PlayerContent.CreateBulletTemplates(spreadDef: def));
        Assert.Contains("spread level 1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steering_aiming_reloading_and_flying_bullets_allocate_nothing_frame_to_frame()
    {
        CreateRun();
        StickContent.Create();
        var player = CreatePlayer();
        // A finger on each stick, both moving every frame; the weapon reloads but may not fire.
        player.unitAttack!.CanShoot = false;
        player.unitAttack._cold = 100f;
        // Bullets in flight sweep every physics step.
        for (var i = 0; i < 3; i++) Fire<Bullet>(bullets.Normal[i], new Vector2(0, 2 + i), new Vector2(-1, 0));
        // These 40 frames are a warm-up, so that one-time costs such as compiling methods and
        // growing buffers are over before the measuring starts.
        for (var i = 0; i < 40; i++)
        {
            device.Touch(0, new Vector2(300 + i % 7 * 20, 300));
            device.Touch(1, new Vector2(1500, 600 + i % 5 * 15));
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            device.Touch(0, new Vector2(300 + i % 7 * 20, 300));
            device.Touch(1, new Vector2(1500, 600 + i % 5 * 15));
            Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The player must have moved, or zero bytes might only mean that the sticks were never
        // read.
        Assert.NotEqual(Vector3.Zero, player.Transform.Position);
    }
}

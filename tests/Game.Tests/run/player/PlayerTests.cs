/*
 * Tests the player unit: its stats from upgrades, its move, rush and die states, hits with their
 * cooling time, and what it mounts from the save. CreatePlayer builds the managers, map and camera
 * first and the player last, then runs a frame so that the player is set up. Tests steer through
 * the static joystick values and Time.TimeScale, and pass time with Frame. The numbers in the
 * tests rest on a base speed of 3, a base rush speed of 40 and a cooling of 3 s.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Run;

public class PlayerTests : RunTestBase
{
    private readonly List<Sound> sounds = [];
    private Camera camera = null!;

    /// <summary>
    /// One level only, so the stat does not depend on a saved level. For health, BulletCount
    /// carries the hit points.
    /// </summary>
    private static UpgradeItemSO Def(string name, int bulletCount = 0, float multiplier = 1f) =>
        new() { name = name, Levels = [new UpgradeLevelStats { BulletCount = bulletCount, Multiplier = multiplier }] };

    /// <summary>A run's surroundings (registry, skills, upgrades, input, a 20 × 10 map, a camera) and a player at the origin.</summary>
    private Player CreatePlayer(int health = 3, float speed = 1f, float dash = 1f, float pickup = 1f, Action<Player>? configure = null)
    {
        Service<ControlSystem>();
        Service<SaveSystem>();
        EventManager.Instance.AddListener(EventName.PlaySound, (_, e) => sounds.Add(((PlaySoundEventArgs)e).index));
        new GameObject("SkillManager").AddComponent<SkillManager>();
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        // Fills the instance only if it is empty, so this line does not replace a manager that a
        // test prepared with levels of its own.
        UpgradeManager.Instance ??= upgrades;
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        var map = new GameObject("Map");
        map.Layer = Physics2D.IgnoreQueryLayer;
        // The map reaches 10 units to either side and 5 up and down, which are the limits the
        // movement tests expect.
        var edge = map.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(20, 10); b.IsTrigger = true; });
        new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.MapEdge = edge;
            LevelContent.Configure(g);
        });
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camera = camGo.AddComponent<Camera>();

        // The layer keeps the player out of physics queries, its own test for touching enemies
        // among them.
        var go = new GameObject("Player") { Tag = "Player", Layer = Physics2D.IgnoreQueryLayer };
        go.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.FreezeRotation = true; });
        var sprite = go.AddComponent<SpriteRenderer>();
        var range = new GameObject("PickupRange", go.Transform) { Layer = Physics2D.IgnoreQueryLayer };
        var rangeCollider = range.AddComponent<CircleCollider2D>(c => { c.Radius = 1f; c.IsTrigger = true; });
        // With no oscillation and a very long duration the shake stays practically constant, so
        // its offset can be compared with a fixed vector.
        var impulse = go.AddComponent<CameraImpulseSource>(s => { s.Duration = 1000f; s.Frequency = 0f; });
        var player = go.AddComponent<Player>(p =>
        {
            p.Sprite = sprite;
            p._pickupRange = rangeCollider;
            p.impulseSource = impulse;
            p._healthDef = Def("Health", bulletCount: health);
            p._speedDef = Def("Speed", multiplier: speed);
            p._dashDef = Def("Dash", multiplier: dash);
            p._pickupDef = Def("Pickup", multiplier: pickup);
            // Runs after the default definitions are set, so a test can replace any of them here.
            configure?.Invoke(p);
        });
        Frame();
        return player;
    }

    private static GameObject Enemy(Vector2 at, string tag = "Enemy")
    {
        var go = new GameObject("Enemy") { Tag = tag };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        return go;
    }

    /// <summary>
    /// The world origin lies at the middle of the screen, (960, 540), and one world unit is 108
    /// pixels. The point (0, 2) becomes (960, 756).
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world) => new(960 + world.X * 108, 540 + world.Y * 108);

    [Fact]
    public void Set_up_takes_its_stats_from_the_upgrades_and_starts_in_the_move_state()
    {
        var player = CreatePlayer(health: 5, speed: 2f, dash: 1.5f, pickup: 3f);
        Assert.Equal(5, player.MaxHP);
        Assert.Equal(5, player.HP);
        Assert.Equal(new Vector3(3, 3, 3), player._pickupRange!.Transform.LocalScale);
        var machine = player.StateMachine!;
        Assert.IsType<Player.Player_Move>(machine.CurrentNode);
        // Base speed 3 times the multiplier 2. The rush below is 40 x 1.5 = 60.
        Assert.Equal(6f, machine.GetNode<Player.Player_Move>()._moveSpeed);
        Assert.Equal(60f, machine.GetNode<Player.Player_Rush>()._rushSpeed);
        Assert.Same(player.GameObject, ((Zelk.Machine.OwnerStateNode)machine.CurrentNode!).gameObject);
        Assert.Same(player, Player.instance);
    }

    [Fact]
    public void A_health_level_below_one_starts_the_unit_with_one_hit_point()
    {
        var player = CreatePlayer(health: 0);
        Assert.Equal(1, player.HP);
        Assert.IsType<Player.Player_Move>(player.StateMachine!.CurrentNode);
        // The correction is logged, so a bad health level leaves a trace even though the run goes
        // on.
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("using 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a maximum of 3, a value of 10 is cut to 3. There is no lower limit: -2 stays -2 and
    /// counts as dead just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(10, 3, false)]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, true)]
    [InlineData(-2, -2, true)]
    public void Writing_hp_clamps_to_the_maximum_and_dies_at_zero_or_less(int value, int expected, bool dead)
    {
        var player = CreatePlayer();
        player.HP = value;
        Assert.Equal(expected, player.HP);
        Assert.Equal(dead, player.StateMachine!.CurrentNode is Player.Player_Die);
    }

    [Fact]
    public void Lowering_the_maximum_below_hp_lowers_hp()
    {
        var player = CreatePlayer(health: 3);
        player.MaxHP = 5;
        // Raising the maximum does not heal. Only a maximum below the current value changes it.
        Assert.Equal(3, player.HP);
        player.MaxHP = 2;
        Assert.Equal(2, player.HP);
    }

    [Fact]
    public void A_saved_position_outside_the_list_falls_back_to_the_first_entry()
    {
        CreatePlayer();
        var first = GameObject.CreateTemplate("First").AddComponent<PlayerEquipment>();
        var second = GameObject.CreateTemplate("Second").AddComponent<PlayerEquipment>();
        List<PlayerEquipment> list = [first, second];
        Assert.Same(second, PlayerPick(list, 1));
        Assert.Same(first, PlayerPick(list, 2));
        Assert.Same(first, PlayerPick(list, -1));
        Assert.Null(PlayerPick([], 0));
        // Two lines for four calls: positions 2 and -1 fall back and are logged, while a valid
        // position and an empty list are silent.
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l.StartsWith("saved equipment", StringComparison.Ordinal)));
    }

    private static PlayerEquipment? PlayerPick(List<PlayerEquipment> list, int index) => Player.Pick(list, index, "equipment");

    [Fact]
    public void The_saved_equipment_and_skill_are_mounted_as_children_with_the_weapon()
    {
        var equipment = GameObject.CreateTemplate("Bomb").AddComponent<BulletEquipment>();
        var skill = GameObject.CreateTemplate("Dash").AddComponent<DashSkill>();
        var weapon = new GameObject("Weapon").AddComponent<UnitAttack>();
        var player = CreatePlayer(configure: p =>
        {
            p.unitAttack = weapon;
            p._playerEquipments = [equipment];
            p._playerSkill = [skill];
        });
        var mounted = Assert.Single(player.GetComponentsInChildren<PlayerEquipment>());
        // The mounted object is a copy, so what happens to it during the run does not touch the
        // template in the list.
        Assert.NotSame(equipment, mounted);
        Assert.Same(player.Transform, mounted.Transform.Parent);
        Assert.Same(weapon, mounted._playerAtk);
        Assert.Same(weapon, Assert.Single(player.GetComponentsInChildren<PlayerSkill>())._playerAtk);
    }

    /// <summary>
    /// The item's radius of 0.3 adds to the range. A range of 1 reaches to 1.3, so 1.2 is picked up
    /// and 2.5 is not, while a range of 3 reaches to 3.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.2f, true)]
    [InlineData(1f, 2.5f, false)]
    [InlineData(3f, 2.5f, true)]
    public void An_item_entering_the_pickup_range_starts_flying_to_the_unit(float pickup, float distance, bool picked)
    {
        CreatePlayer(pickup: pickup);
        var item = new GameObject("Coin");
        item.Transform.Position = new Vector3(distance, 0, 0);
        item.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var pickupItem = item.AddComponent<Item>();
        Frame(2);
        Assert.Equal(picked, pickupItem._isPickingUp);
    }

    [Fact]
    public void Moving_follows_the_stick_at_the_unit_speed_and_stays_inside_the_map()
    {
        var player = CreatePlayer(speed: 2f);
        JoystickLeft.positionX = 0.5f;
        Frame(1, 0.25f);
        // Speed 3 x 2 at half stick gives 3 units a second, so 0.25 s moves the unit 0.75.
        Assert.Equal(new Vector3(0.75f, 0, 0), player.Transform.Position);

        JoystickLeft.positionX = 1f;
        JoystickLeft.positionY = -1f;
        // Without the limit, 2.5 s at this speed would carry the unit past both edges, so it ends
        // exactly in the map's corner.
        Frame(10, 0.25f);
        Assert.Equal(new Vector3(10, -5, 0), player.Transform.Position);
    }

    [Fact]
    public void The_unit_faces_the_world_point_under_the_aim()
    {
        var player = CreatePlayer();
        JoystickRight.touchPosition = ScreenOf(new Vector2(0, 2));
        Frame();
        Assert.Equal(90f, player.Transform.Rotation, 1e-3f);
        JoystickRight.touchPosition = ScreenOf(new Vector2(-1, -1));
        Frame();
        Assert.Equal(-135f, player.Transform.Rotation, 1e-3f);
        // Aim and unit share one point, so there is no direction to face. The angle of a zero
        // vector comes out as 0, and the unit turns to it instead of keeping -135.
        JoystickRight.touchPosition = ScreenOf(Vector2.Zero);
        Frame();
        Assert.Equal(0f, player.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void While_paused_the_unit_stands_and_faces_the_lower_left_corner_of_the_view()
    {
        var player = CreatePlayer();
        JoystickLeft.positionX = 1f;
        JoystickRight.touchPosition = ScreenOf(new Vector2(3, 0));
        Time.TimeScale = 0f;
        Frame(3);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // While time stands still the aim at (3, 0) has no effect. The unit faces the world point
        // of screen position (0, 0) instead.
        var corner = camera.ScreenToWorldPoint(Vector3.Zero);
        Assert.Equal(MathF.Atan2(corner.Y, corner.X) * MathUtil.Rad2Deg, player.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void A_rush_dashes_along_the_last_move_input_then_moves_again_and_is_clamped_back()
    {
        var player = CreatePlayer(dash: 0.5f);
        // One unit from the edge, so that the rush is sure to cross it.
        player.Transform.Position = new Vector3(9, 0, 0);
        JoystickLeft.positionX = 1f;
        // A frame of moving stores the stick's direction, which the rush uses later.
        Frame();
        player.ToggleRush();
        Assert.IsType<Player.Player_Rush>(player.StateMachine!.CurrentNode);
        Assert.Contains("can Rush? True", Lines(LogLevel.Info));
        // Stick and aim change after the rush has begun. Neither may bend its path or turn the
        // unit.
        JoystickLeft.positionX = 0f;
        JoystickRight.touchPosition = ScreenOf(new Vector2(0, 5));
        var rotation = player.Transform.Rotation;

        Frame(12, 0.02f);
        Assert.Equal(new Vector2(20, 0), player.rb!.Velocity);
        // At 20 units a second, 0.24 s covers far more than the unit left to the edge. The map
        // limit is not applied during a rush.
        Assert.True(player.Transform.Position.X > 10f);
        Assert.Equal(rotation, player.Transform.Rotation);

        Frame(10, 0.02f);
        Assert.IsType<Player.Player_Move>(player.StateMachine.CurrentNode);
        Assert.Equal(Vector2.Zero, player.rb.Velocity);
        // The move state applies the map limit again, which brings the unit back to x = 10.
        Frame();
        Assert.Equal(10f, player.Transform.Position.X);
    }

    [Fact]
    public void A_rush_without_move_input_stands_still_for_its_time()
    {
        var player = CreatePlayer();
        player.ToggleRush();
        // After 0.38 s the rush still holds, and two frames later, at 0.42 s, it is over. The time
        // limit applies even when there is no direction to dash in.
        Frame(19, 0.02f);
        Assert.IsType<Player.Player_Rush>(player.StateMachine!.CurrentNode);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Frame(2, 0.02f);
        Assert.IsType<Player.Player_Move>(player.StateMachine.CurrentNode);
    }

    [Fact]
    public void A_touching_enemy_costs_one_hit_then_the_unit_cools_down_blinking()
    {
        var player = CreatePlayer();
        // Two enemies touch the unit in the same frame, but only one hit point goes, with one
        // sound and one shake.
        Enemy(new Vector2(0.3f, 0));
        Enemy(new Vector2(-0.3f, 0));
        Enemy(new Vector2(0, 0.2f), tag: "Untagged");
        Frame(1, 0.25f);
        Assert.Equal(2, player.HP);
        Assert.Equal([Sound.SFX_Hurt], sounds);
        var impulses = RenderWorld.Of(world).Impulses;
        Assert.Equal(1, impulses.Count);
        Assert.True((impulses.Offset - new Vector3(0, -0.3f * 0.35f, 0)).Length() < 1e-3f);

        Frame(1, 0.25f);
        Assert.Equal(0, player.Sprite!.Color.A);
        // The hit set the cooling to 3 s. Eleven frames of 0.25 s have now passed since, so 0.25
        // is left.
        Frame(10, 0.25f);
        Assert.Equal(2, player.HP);
        Assert.Equal(0.25f, player.hitCold);

        // The frame in which the cooling runs out shows the unit and tests for hits again.
        Frame(1, 0.25f);
        Assert.Equal(255, player.Sprite.Color.A);
        Assert.Equal(1, player.HP);
    }

    /// <summary>
    /// Arguments are the cooling time left, out of 3 s, and the expected alpha. The unit is either
    /// fully shown or fully hidden: it shows at 2.5 and again at 0.75, and is hidden at the times
    /// between and at both ends.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(2.2f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(0.1f, 0f)]
    public void The_blink_shows_the_unit_in_the_middle_of_each_swing(float cold, float alpha) =>
        Assert.Equal(alpha, Player.BlinkAlpha(cold, 3f));

    [Fact]
    public void While_invincible_no_hit_is_taken_and_the_cooling_stands_still()
    {
        var player = CreatePlayer();
        Enemy(new Vector2(0.3f, 0));
        Frame();
        Assert.Equal(2, player.HP);
        player.IsInvincible = true;
        var cold = player.hitCold;
        // Twice the 200 frames that later prove enough to run out the cooling, so an unchanged
        // value shows that it stood still.
        Frame(400);
        Assert.Equal(2, player.HP);
        Assert.Equal(cold, player.hitCold);
        player.IsInvincible = false;
        Frame(200);
        Assert.Equal(1, player.HP);
    }

    [Fact]
    public void While_paused_the_cooling_stands_still_but_a_cooled_unit_is_still_hit()
    {
        var player = CreatePlayer();
        Time.TimeScale = 0f;
        Frame();
        Enemy(new Vector2(0.3f, 0));
        Frame(5);
        Assert.Equal(2, player.HP);
        // The hit itself is taken with time stopped and starts a full cooling. That never shrinks
        // while paused, so the further frames cost nothing.
        Assert.Equal(3f, player.hitCold);
    }

    [Fact]
    public void A_fatal_hit_enters_the_die_state_once_and_later_hits_change_nothing()
    {
        var player = CreatePlayer(health: 1);
        // Without cooling the enemy hits in each frame, so the second frame brings a hit on a unit
        // that is already dead.
        player.DamageColdTime = 0f;
        Enemy(new Vector2(0.3f, 0));
        Frame();
        var die = player.StateMachine!.GetNode<Player.Player_Die>();
        Assert.Same(die, player.StateMachine.CurrentNode);
        Assert.Equal(0, player.HP);
        Assert.Equal([Sound.SFX_Hurt], sounds);
        Frame();
        // The hit is still counted, so hit points go below zero, but the die state is not entered
        // again.
        Assert.Equal(-1, player.HP);
        Assert.Same(die, player.StateMachine.CurrentNode);
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// The value is cut toward zero before it is added: 1.9 heals 1, and -1.9 takes 1, where
    /// rounding down would take 2. Healing at the maximum of 3 changes nothing, nor does a speed
    /// card.
    /// </summary>
    [Theory]
    [InlineData("AddHp", 1f, 3, 3)]
    [InlineData("AddHp", 1.9f, 1, 2)]
    [InlineData("AddHp", -1.9f, 3, 2)]
    [InlineData("AddSpeed", 1f, 3, 3)]
    public void Level_up_skills_heal_and_speed_up(string key, float value, int hpBefore, int hpAfter)
    {
        var player = CreatePlayer();
        player.HP = hpBefore;
        SkillManager.Instance.NewSkillEvent!((key, [value]));
        Assert.Equal(hpAfter, player.HP);
    }

    [Fact]
    public void Each_speed_card_adds_to_the_move_multiplier()
    {
        var player = CreatePlayer();
        SkillManager.Instance.NewSkillEvent!(("AddSpeed", [0.5f]));
        JoystickLeft.positionX = 1f;
        Frame(1, 0.25f);
        // One card makes the multiplier 1.5, so 3 x 1.5 x 0.25 = 1.125.
        Assert.Equal(1.125f, player.Transform.Position.X, 1e-5f);
        SkillManager.Instance.NewSkillEvent!(("AddSpeed", [0.5f]));
        Frame(1, 0.25f);
        // The second card makes it 2, adding 1.5 units. Were the cards multiplied, the factor
        // would be 2.25 and the unit would stand at 2.8125.
        Assert.Equal(2.625f, player.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Stats_come_from_the_saved_levels_of_the_upgrades()
    {
        Service<SaveSystem>();
        // Made before CreatePlayer, because the player reads its stats while it is being set up
        // and the levels must be saved by then.
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>(u => u.UpgradeDefinitions = UpgradeContent.CreateDefinitionList());
        upgrades.UpgradeEquipment(UpgradeContent.Health);
        upgrades.UpgradeEquipment(UpgradeContent.Health);
        upgrades.UpgradeEquipment(UpgradeContent.Pickup);
        var player = CreatePlayer(configure: p =>
        {
            p._healthDef = UpgradeContent.Health;
            p._speedDef = UpgradeContent.Speed;
            p._dashDef = UpgradeContent.Dash;
            p._pickupDef = UpgradeContent.Pickup;
        });
        Assert.Equal(5, player.MaxHP);
        Assert.Equal(5, player.HP);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), player._pickupRange!.Transform.LocalScale);
    }

    [Fact]
    public void A_saved_equipment_position_outside_the_list_mounts_the_first_entry()
    {
        // Saved before the player is created, since the position is read during its set-up. The
        // list has two entries, so 4 is outside it.
        Service<SaveSystem>().SaveEquipmentIndex(4);
        var first = GameObject.CreateTemplate("First").AddComponent<PlayerEquipment>();
        var second = GameObject.CreateTemplate("Second").AddComponent<PlayerEquipment>();
        var player = CreatePlayer(configure: p => p._playerEquipments = [first, second]);
        Assert.Equal("First", Assert.Single(player.GetComponentsInChildren<PlayerEquipment>()).Name);
        Assert.Contains("saved equipment 4 is not in the list of 2; using 0", Lines(LogLevel.Info));
    }

    [Fact]
    public void Dying_ends_the_run_once_even_when_time_is_set_going_again()
    {
        var player = CreatePlayer(health: 1);
        player.DamageColdTime = 0f;
        // Coins picked up in the run reach the save only when it ends, so a second ending would
        // show as 10.
        GameManager.instance.PickupCoin(5);
        var save = Service<SaveSystem>();
        Enemy(new Vector2(0.3f, 0));
        Frame();
        Assert.IsType<Player.Player_Die>(player.StateMachine!.CurrentNode);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(5, save.LoadCoin());

        // Setting time going again lets the enemy strike the dead unit further. A repeated ending
        // would bank the coins once more and stop time again.
        Time.TimeScale = 1f;
        Frame(3);
        Assert.True(player.HP < 0);
        Assert.Equal(5, save.LoadCoin());
        Assert.Equal(1f, Time.TimeScale);
    }
}

/*
 * Tests the homing missile from firing to its end, in a world that an EnemyFixture steps frame by
 * frame. The usual path is Spawn for an enemy, Launch for a missile whose random draws are
 * scripted, f.Frames to pass time, then checks on the missile's velocity, target, bursts and log
 * lines. Some tests set currentTarget, speed or surTime by hand to isolate one rule. Rng.Source is
 * static, so it is saved before a test and put back in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Game.Tests.Enemies;

namespace Game.Tests.Run.Pickups;

/// <summary>The content's homing missile among real enemies made from pictures (top row first, "." an empty block).</summary>
public sealed class MissileTests : IDisposable
{
    // Frames of an exact binary length, so that four of them make the search interval exactly.
    private const float Frame = 0.125f;

    /// <summary>
    /// Field initialisers run in the order written, so the source is saved before the fixture is
    /// built and before a test can script it.
    /// </summary>
    private readonly IRandomSource previousRandom = Rng.Source;
    private readonly EnemyFixture f = new();
    private readonly GameObject template;
    /// <summary>
    /// Filled by the listener set in the constructor. The sender is kept so that a test can tell
    /// the missile's own sounds from those of the enemies.
    /// </summary>
    private readonly List<(object? Sender, Sound Sound)> sounds = [];

    public MissileTests()
    {
        // The fixture's field initialiser has already run here, so its world stands when the
        // template is made.
        template = MissileContent.CreateMissileTemplate();
        EventManager.Instance.AddListener(EventName.PlaySound, (s, e) => sounds.Add((s, ((PlaySoundEventArgs)e).index)));
    }

    public void Dispose()
    {
        f.Dispose();
        // Without this, a scripted or seeded source would stay in the static and decide the draws
        // of tests that run later.
        Rng.Source = previousRandom;
    }

    /// <summary>A fired copy of the template; the draws, when given, decide its heading and turn rate.</summary>
    private Missile Launch(Vector2 at, params double[] draws)
    {
        // Shooting takes three draws: heading angle as a share of a full turn, heading radius, and
        // turn rate between 0.7 and 1.4 times 200. Draws of 0.25, 1, 0.5 give a heading of +y and
        // 210 degrees a second. With no draws given, the current source decides.
        if (draws.Length > 0) Rng.Source = new ScriptedRandomSource(draws);
        var missile = EngineObject.Instantiate(template, new Vector3(at, 0f), 0f).GetComponent<Missile>()!;
        // The direction passed is zero, yet the missile flies off: its heading comes from the
        // draws and not from this argument.
        missile.Shoot(Vector2.Zero);
        // Ends the script once the missile has its heading, so later draws in the test do not come
        // from the scripted values.
        if (draws.Length > 0) Rng.Seed(11);
        return missile;
    }

    private Enemy Spawn(Vector2 at, params string[] picture)
    {
        var enemy = f.Spawn(new Vector3(at, 0f), picture);
        // Lets one frame pass before a missile exists, so that this frame never counts toward the
        // missile's search timer or lifetime.
        f.Frames(1);
        return enemy;
    }

    private static Vector2 Velocity(Missile m) => m.GetComponent<Rigidbody2D>()!.Velocity;

    /// <summary>
    /// Read from the missile's own feedback object, which the tests still query after the missile
    /// has ended.
    /// </summary>
    private static int Bursts(Missile m) => m._hitFeedbacks!.PlayCount;

    /// <summary>
    /// Counts whole lines equal to the message, so a doubled ending shows as 2.
    /// </summary>
    private int LifetimeLines() => f.Lines(LogLevel.Info).Count(l => l == Missile.LifetimeOverLine);

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_pack_fires_three_missiles_on_their_own_headings_and_turn_rates()
    {
        // Index 2 is the missile pack, which is in the list because a missile template is passed
        // in.
        var pack = EngineObject.Instantiate(PickupContent.CreateItemTemplates(template)[2], new Vector3(2f, -1f, 0f), 0f).GetComponent<MissileItem>()!;
        var parent = new GameObject("Holder");
        // Per missile: heading angle, radius and turn-rate draws (0 gives 0.7 and 1 gives 1.4 times 200).
        Rng.Source = new ScriptedRandomSource(0, 1, 0, 0.25, 0.5, 0.5, 0.5, 1, 1);
        // No frame runs after this, so the missiles must still lie at the pack's position with
        // their first velocity.
        pack.HandleItemPickedUp();

        var missiles = f.World.FindObjectsOfType<Missile>();
        // Rotation 0 faces +y, so a heading of +x reads as -90 and one of -x as 90.
        Assert.Equal([-90f, 0f, 90f], missiles.Select(m => MathF.Round(m.Transform.Rotation, 3)));
        Assert.Equal([140f, 210f, 280f], missiles.Select(m => MathF.Round(m.rotateSpeed, 3)));
        Near(new Vector2(MissileContent.Speed, 0f), Velocity(missiles[0]));
        // This missile drew a radius of 0.5 but still has the full speed, so the radius does not
        // scale the velocity.
        Near(new Vector2(0f, MissileContent.Speed), Velocity(missiles[1]));
        Near(new Vector2(-MissileContent.Speed, 0f), Velocity(missiles[2]));
        Assert.All(missiles, m =>
        {
            Assert.True(m.IsShoot);
            Assert.True(m._collider2D!.Enabled);
            Near(new Vector2(2f, -1f), m.Transform.Position2D);
        });
        Assert.Equal([Sound.SFX_Missile], sounds.Select(s => s.Sound));

        // A missile fired from under a parent leaves it where it was; firing it twice changes nothing.
        var held = EngineObject.Instantiate(template, new Vector3(1f, 1f, 0f), 0f, parent.Transform).GetComponent<Missile>()!;
        // Moving the parent by (3, 0) carries the child from (1, 1) to (4, 1). Firing must then
        // detach it without moving it back to its local position.
        parent.Transform.Position = new Vector3(3f, 0f, 0f);
        held.Shoot(Vector2.Zero);
        var rate = held.rotateSpeed;
        held.Shoot(Vector2.Zero);
        Assert.Null(held.Transform.Parent);
        Near(new Vector2(4f, 1f), held.Transform.Position2D);
        Assert.Equal(rate, held.rotateSpeed);
    }

    /// <summary>
    /// At 200 degrees a second, a frame of 0.05 s allows a step of 10 degrees. From 10 to 300 the
    /// plain difference is 290, but the short way is -70, so the missile turns to 0. From 190 to
    /// -170 the difference is a whole turn, hence nothing, and the rotation becomes the target's
    /// own value, -170.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Turns => new()
    {
        // case, rotation now, rotation that faces the target, turn rate, rotation after one frame of 0.05 s
        { "within the step it faces the target", 5f, 0f, 200f, 0f },
        { "counter-clockwise by one step", 0f, 90f, 200f, 10f },
        { "clockwise by one step", 0f, -90f, 200f, -10f },
        { "from 170 toward -170 it turns on through 180", 170f, -170f, 200f, 180f },
        { "from -170 toward 170 it turns on through -180", -170f, 170f, 200f, -180f },
        { "from 170 toward -170 within the step", 170f, -170f, 600f, -170f },
        { "from 190 toward -170 within the step", 190f, -170f, 200f, -170f },
        { "the short way from 10 to 300", 10f, 300f, 200f, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_missile_turns_toward_its_target_by_at_most_its_rate_the_short_way_round(string name, float from, float facing, float rate, float after)
    {
        // A zero heading keeps the missile on the spot through the frame's physics steps.
        var missile = Launch(Vector2.Zero, 0, 0, 0);
        var target = new GameObject("Target");
        // Rotation 0 faces +y, so a point on that axis rotated by the facing angle lies exactly in
        // that direction from the missile at the origin.
        target.Transform.Position = new Vector3(new Vector2(0f, 1000f).Rotate(facing), 0f);
        missile.Transform.Rotation = from;
        missile.rotateSpeed = rate;
        missile.currentTarget = target.Transform;
        f.Frames(1, 0.05f);

        Assert.True(MathF.Abs(after - missile.Transform.Rotation) < 1e-3f, $"{name}: {missile.Transform.Rotation}");
        // Even with a zero heading at launch, steering sets the velocity anew at full speed along
        // the rotation.
        Near(new Vector2(0f, MissileContent.Speed).Rotate(after), Velocity(missile));
        Assert.Same(target.Transform, missile.currentTarget);
    }

    [Fact]
    public void With_nothing_near_it_circles_searching_every_half_second_and_ends_once_its_lifetime_is_out()
    {
        // An enemy does exist, but 20 units away, so the searches run and find nothing within
        // range.
        Spawn(new Vector2(20f, 0f), "R .");
        // Heading +x, turn rate 1.05 x 200 = 210 degrees a second.
        var missile = Launch(Vector2.Zero, 0, 1, 0.5);
        var searches = new List<float>();
        var velocity = Velocity(missile);
        for (var i = 0; i < 8; i++)
        {
            f.Frames(1, Frame);
            searches.Add(missile.timeSinceLastCheck);
            // Each frame turns the velocity by 210 x 0.125 = 26.25 degrees, counter-clockwise and
            // without change of speed.
            velocity = velocity.Rotate(210f * Frame);
            Near(velocity, Velocity(missile));
            // Compared through DeltaAngle because eight frames turn it by 210 degrees, and the two
            // angles may then differ by a whole turn.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(Missile.Heading(velocity), missile.Transform.Rotation)) < 1e-2f);
        }
        // The timer returns to 0 when it reaches 0.5, in every fourth frame. Frame is exact in
        // binary, so these values can be compared without tolerance.
        Assert.Equal([0.125f, 0.25f, 0.375f, 0f, 0.125f, 0.25f, 0.375f, 0f], searches);
        Assert.Null(missile.currentTarget);

        f.Frames(31, Frame);                                  // 4.875 s
        Assert.True(missile.IsAlive);
        Assert.Equal(0, LifetimeLines());
        var before = missile.Transform.Position2D;
        f.Frames(1, Frame);
        // The lifetime may run out in the 40th frame or the one after. The position is taken again
        // before the second, so that the burst is measured against the last frame's flight only.
        if (missile.IsAlive)
        {
            before = missile.Transform.Position2D;
            f.Frames(1, Frame);
        }
        Assert.False(missile.IsAlive);
        Assert.Equal(1, LifetimeLines());
        Assert.Equal(1, Bursts(missile));
        // It bursts where it was, within the frame's flight.
        var burst = Assert.Single(f.World.FindObjectsOfType<ParticleSystem>());
        Assert.InRange(Vector2.Distance(before, burst.Transform.Position2D), 0f, MissileContent.Speed * Frame + 1e-3f);
        Assert.Empty(sounds);
    }

    [Fact]
    public void It_homes_on_an_enemy_and_knocks_off_the_first_block_it_meets()
    {
        // Two empty blocks: whichever block goes, the enemy keeps an empty one and stays whole.
        var enemy = Spawn(new Vector2(0f, 2f), ". R B", ". . Y");
        // A copy, because the enemy's own list loses the block that is knocked off.
        var blocks = enemy.enemyTriggers.ToList();
        // Heading -x: its first half second's circle keeps below the enemy, out of reach but in range.
        var missile = Launch(Vector2.Zero, 0.5, 1, 0.5);
        f.Frames(4, Frame);
        // Four frames make half a second, the time of the first search, so the target is set for
        // the first time here.
        Assert.Contains(missile.currentTarget!.GetComponent<EnemyTrigger>()!, blocks);

        // This brings the flight to 3.5 s, short of the lifetime, so the missile can only have
        // ended by its hit.
        f.Frames(24, Frame);
        Assert.False(missile.IsAlive);
        Assert.Single(blocks, b => b.death);
        // The picture holds six blocks, empty ones included, and exactly one is gone.
        Assert.Equal(5, enemy.enemyTriggers.Count);
        Assert.Equal(1, Bursts(missile));
        Assert.Equal(0, LifetimeLines());
        // Filtered by sender, so sounds raised by others during the hit do not fail the test.
        Assert.DoesNotContain(sounds, s => s.Sender is Missile);
    }

    [Fact]
    public void It_homes_on_any_collider_of_the_enemy_layers_but_only_a_block_ends_it()
    {
        var decoy = new GameObject("Decoy");
        decoy.Transform.Position = new Vector3(2f, 0f, 0f);
        decoy.AddComponent<BoxCollider2D>();
        // No draws are given: the result must hold for whatever heading and turn rate the missile
        // gets.
        var missile = Launch(Vector2.Zero);
        // Two seconds cover several searches and leave the missile well within its lifetime.
        f.Frames(16, Frame);
        Assert.Same(decoy.Transform, missile.currentTarget);
        Assert.True(missile.IsAlive);
        Assert.Equal(0, Bursts(missile));
    }

    [Fact]
    public void It_keeps_its_target_however_far_it_goes_and_searches_again_half_a_second_after_it_is_gone()
    {
        var gone = Spawn(new Vector2(0f, 3f), "R .");
        var other = Spawn(new Vector2(-2f, -2f), "B .");
        var missile = Launch(Vector2.Zero, 0.25, 1, 0.5);
        missile.speed = 0.5f;                                 // slow enough to meet nothing meanwhile
        missile.currentTarget = gone.enemyTriggers[0].Transform;
        // The target is moved far away, and one second passes, twice the search interval. The
        // nearer enemy must not take its place.
        gone.Transform.Position = new Vector3(30f, 30f, 0f);
        f.Frames(8, Frame);
        Assert.Same(gone.enemyTriggers[0].Transform, missile.currentTarget);

        EngineObject.Destroy(gone.GameObject);
        var velocity = Velocity(missile);
        // Losing the target does not stop the missile: in the same frame it goes back to circling
        // by its turn rate.
        f.Frames(1, Frame);
        Assert.Null(missile.currentTarget);
        Near(velocity.Rotate(missile.rotateSpeed * Frame), Velocity(missile));
        f.Frames(2, Frame);
        Assert.Null(missile.currentTarget);
        // The frame of the loss counts as the first of four, so the search comes in this one, at
        // 0.5 s.
        f.Frames(1, Frame);
        Assert.Contains(missile.currentTarget!.GetComponent<EnemyTrigger>()!, other.enemyTriggers);
    }

    [Fact]
    public void A_target_block_put_away_or_made_over_into_another_is_gone()
    {
        var enemy = Spawn(new Vector2(0f, 4f), "R B", "Y .");
        var yellow = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Yellow)!;
        var red = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Red)!;
        // A first growth asks for blocks, so exploded ones are put away from then on.
        red.HitAdd(new Vector2(0, 1), BulletColor.Blue, new Vector3(-1, 0, 0));
        // The distance to the enemy also keeps it out of the search, so a lost target stays null
        // and is not replaced by a neighbouring block.
        var missile = Launch(new Vector2(-8f, -8f), 0.25, 1, 0.5);
        missile.speed = 0.01f;                                // far off and slow: it meets nothing
        missile.currentTarget = yellow.Transform;
        f.Frames(1, Frame);
        enemy.RemoveBlockAndClear(yellow);
        f.FadeOut();
        // The block object still exists, merely put away, so a missile that only checked for a
        // destroyed target would go on chasing it.
        Assert.True(yellow.GameObject.Parked);
        Assert.Null(missile.currentTarget);

        // Made over into a grown block, the same object is another block: a target kept from before ends.
        missile.currentTarget = red.Transform;
        f.Frames(1, Frame);
        enemy.RemoveBlockAndClear(red);
        f.FadeOut();
        var grown = enemy.enemyTriggers[^1];
        // Set again while the red block is put away. No frame runs before HitAdd takes the same
        // object back into use, so only the reuse is left to end the target.
        missile.currentTarget = red.Transform;
        grown.HitAdd(new Vector2(0, 1), BulletColor.Green, new Vector3(-1, 0, 0));
        Assert.Same(red, enemy.enemyTriggers[^1]);
        f.Frames(1, Frame);
        Assert.Null(missile.currentTarget);
    }

    [Theory]
    [InlineData("its lifetime ends in the step it strikes", 0.02f, true)]
    [InlineData("it strikes with time left", 5f, true)]
    [InlineData("its lifetime ends in the open", 0.02f, false)]
    public void However_a_missile_ends_it_logs_at_most_once_and_bursts_once(string name, float lifetime, bool onBlock)
    {
        var enemy = Spawn(new Vector2(0f, 0f), "R .");
        var block = enemy.enemyTriggers[0];
        // Instantiated here and not through Launch, because surTime has to be set before the
        // missile is fired.
        var missile = EngineObject.Instantiate(template, new Vector3(onBlock ? 0f : -6f, 0f, 0f), 0f).GetComponent<Missile>()!;
        missile.surTime = lifetime;
        missile.Shoot(Vector2.Zero);
        f.Frames(1, 0.02f);
        missile.DestroyBullet();                              // the cube enemy's way of ending a bullet
        // Further frames give a second ending the chance to show as another burst or log line.
        f.Frames(5, 0.02f);

        Assert.False(missile.IsAlive, name);
        Assert.Equal(onBlock, block.death);
        Assert.Equal(lifetime < 1f ? 1 : 0, LifetimeLines());
        Assert.Equal(1, Bursts(missile));
    }
}

/*
 * Checks each kind of bullet by itself against recording blocks: what a strike reports, how a
 * bullet ends, and what it leaves behind. Tests call CreateRun, place blocks or plain obstacles,
 * fire, and step frames; they then read the block's Hits, the bullet's state and the collected
 * sounds. Movement is swept between physics steps, so several cases choose sizes, speeds and frame
 * lengths that would let a mere overlap test miss or strike twice. Frame counts are matched to the
 * distance to fly or to the bullet's lifetime of about five seconds.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Game.Tests.Run;

public class BulletTests : WeaponTestBase
{
    /// <summary>
    /// The normal points out of the block towards the incoming bullet. On the corner it is the unit
    /// diagonal, with 0.7071 as one over the square root of two.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Strikes => new()
    {
        // name, bullet start, direction, block centre, normal of the struck face
        { "left face", new(0, 0), new(1, 0), new(3, 0), new(-1, 0) },
        { "top face, straight down", new(0, 3), new(0, -1), new(0, 0), new(0, 1) },
        { "bottom face", new(0.2f, -3), new(0, 1), new(0, 0), new(0, -1) },
        { "right face", new(4, 0.3f), new(-1, 0), new(0, 0), new(1, 0) },
        { "lower left corner", new(-3, -3), new(1, 1), new(0, 0), new(-0.70710677f, -0.70710677f) },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_normal_bullet_strikes_with_its_colour_velocity_and_the_struck_face(string name, Vector2 start, Vector2 direction, Vector2 at, Vector2 normal)
    {
        CreateRun();
        var block = Block(at);
        var bullet = Fire<Bullet>(bullets.Normal[2], start, direction);
        Frame(30, 0.02f);

        var hit = Assert.Single(block.Hits);
        Assert.True(hit.Normal.ApproxEquals(normal), $"{name}: {hit.Normal}");
        Assert.Equal(BulletColor.Yellow, hit.Color);
        // The direction is normalised first, so the diagonal (1, 1) flies no faster than a
        // straight shot. The recorded velocity is that of the flight, not the stopped bullet's.
        Assert.Equal(new Vector3(direction.Normalized() * PlayerContent.NormalSpeed, 0), hit.Velocity);
        Assert.True(bullet.isEnd);
        Assert.False(bullet.IsAlive);
        Assert.Equal([Sound.SFX_Oink], sounds);
    }

    [Fact]
    public void Straight_down_the_velocity_has_no_sideways_part()
    {
        CreateRun();
        var block = Block(Vector2.Zero);
        Fire<Bullet>(bullets.Normal[0], new Vector2(0, 3), new Vector2(0, -1));
        Frame(30, 0.02f);
        // A tiny positive X would count as drifting right and turn the growth on a covered top
        // from the right side to the left, so it must not be above zero.
        Assert.False(Assert.Single(block.Hits).Velocity.X > 0f);
    }

    [Fact]
    public void A_fast_bullet_strikes_a_thin_block_between_two_physics_steps()
    {
        CreateRun();
        var block = Block(new Vector2(5.1f, 0), new Vector2(0.1f, 1));
        var bullet = Fire<Bullet>(bullets.Normal[0], Vector2.Zero, new Vector2(1, 0));
        // At 150 units a second the bullet covers 3 units in 0.02 s, from 3 to 6, while the block
        // spans only 5.05 to 5.15. Only a sweep between the two positions can find it.
        bullet.speed = 150f;
        Frame(10, 0.02f);
        Assert.Single(block.Hits);
    }

    /// <summary>
    /// The tagged obstacle has no block to strike and the untagged one is no target, so the bullet
    /// flies through both. The shield spans 4.5 to 7.5 in x and the block inside it 5.5 to 6.5,
    /// which is why the block takes no hit.
    /// </summary>
    [Fact]
    public void A_tagged_collider_without_a_block_is_no_hit_and_an_untagged_one_shields()
    {
        CreateRun();
        Obstacle(new Vector2(2, 0), Vector2.One, tag: Bullet.TargetTag);
        // The block lies inside the shield: every sweep that reaches it starts in the shield.
        Obstacle(new Vector2(6, 0), new Vector2(3, 3));
        var hidden = Block(new Vector2(6, 0));
        var bullet = Fire<Bullet>(bullets.Normal[0], Vector2.Zero, new Vector2(1, 0));
        Frame(60, 0.02f);
        Assert.Empty(hidden.Hits);
        Assert.True(bullet.IsAlive);
        Assert.True(bullet.Transform.Position.X > 9f);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_ends_with_its_lifetime()
    {
        CreateRun();
        var bullet = Fire<Bullet>(bullets.Normal[0], Vector2.Zero, new Vector2(1, 0));
        // 245 frames make 4.9 s, just short of the lifetime, and ten more make 5.1 s, just past
        // it. Running out of time makes no sound.
        Frame(245, 0.02f);
        Assert.True(bullet.IsAlive);
        Frame(10, 0.02f);
        Assert.False(bullet.IsAlive);
        Assert.Empty(sounds);
    }

    [Fact]
    public void A_struck_bullet_strikes_no_second_block_in_the_same_frame()
    {
        CreateRun();
        // The blocks span 1.1 to 1.3 and 1.5 to 1.7, so both lie on the path of a single 0.3 s
        // frame. The bullet must stop striking as soon as it has ended, not at the end of the
        // frame.
        var first = Block(new Vector2(1.2f, 0), new Vector2(0.2f, 1));
        var second = Block(new Vector2(1.6f, 0), new Vector2(0.2f, 1));
        Fire<Bullet>(bullets.Normal[0], Vector2.Zero, new Vector2(1, 0));
        // One frame of many physics steps carries the bullet through both blocks.
        Frame(1, 0.3f);
        Assert.Single(first.Hits);
        Assert.Empty(second.Hits);
    }

    [Fact]
    public void A_bomb_bursts_once_when_its_lifetime_ends_in_the_step_it_strikes()
    {
        CreateRun();
        // Steps of 0.02 s at speed 9: the fifth sweep runs from 0.54 to 0.72, its front reaching 0.97.
        Block(new Vector2(1.4f, 0));
        var bomb = EngineObject.Instantiate(bullets.Bomb, Vector3.Zero, 0f).GetComponent<BombBullet>()!;
        // The lifetime runs out between 0.08 s and 0.10 s, within the fifth step. In that same
        // step the bomb's front first passes the block's left face at 0.9, so both reasons to
        // burst fall together.
        bomb.surTime = 0.09f;
        var burst = bomb._hitFeedbacks!;
        bomb.Shoot(new Vector2(1, 0));
        Frame(10, 0.02f);
        Assert.Equal(1, burst.PlayCount);
        Assert.Equal([Sound.SFX_Egg_Explosion], sounds);
        Assert.False(bomb.IsAlive);
    }

    [Fact]
    public void A_bomb_that_meets_nothing_bursts_where_its_lifetime_ends()
    {
        CreateRun();
        var bomb = Fire<BombBullet>(bullets.Bomb, Vector2.Zero, new Vector2(0, 1));
        // The feedback is fetched while the bomb is alive, and its last instance shows where the
        // burst appeared.
        var burst = bomb._hitFeedbacks!.GetFeedback<ParticleBurstFeedback>()!;
        Frame(260, 0.02f);
        Assert.False(bomb.IsAlive);
        Assert.Equal(1, bomb._hitFeedbacks.PlayCount);
        Assert.NotNull(burst.LastInstance);
        // Five seconds of flight should put the burst near five times the bomb's speed, and half a
        // unit allows for the rounding to whole steps. The burst plays without the explosion
        // sound, as nothing was struck.
        Assert.True(MathF.Abs(burst.LastInstance!.Transform.Position.Y - 5f * PlayerContent.BombSpeed) < 0.5f);
        Assert.Empty(sounds);
    }

    /// <summary>
    /// The fan runs from -15 to 15 degrees, with the bullets spaced 30 / (count - 1) apart: five
    /// bullets give steps of 7.5, two give only the edges.
    /// </summary>
    [Theory]
    [InlineData(2, new float[] { -15, 15 })]
    [InlineData(3, new float[] { -15, 0, 15 })]
    [InlineData(5, new float[] { -15, -7.5f, 0, 7.5f, 15 })]
    public void A_spread_bullet_fires_an_even_fan_across_twice_its_range(int count, float[] angles)
    {
        CreateRun(spreadCount: count);
        var first = Fire<SpreadBullet>(bullets.Spread, Vector2.Zero, new Vector2(0, 1));
        // Fired once, it fans once.
        first.Shoot(new Vector2(1, 0));
        var fan = world.FindObjectsOfType<SpreadBullet>();
        Assert.Equal(count, fan.Count);
        Assert.All(fan, b => Assert.True(b.IsShoot));
        // Straight up is 90 degrees, so subtracting 90 leaves the offset from the aim. Sorting
        // frees the check from the order in which the world returns the bullets.
        var got = fan.Select(b => b.GetComponent<Rigidbody2D>()!.Velocity.AngleDeg() - 90f).Order().ToArray();
        for (var i = 0; i < count; i++) Assert.Equal(angles[i], got[i], 1e-3f);
        // No frame has run yet, so the whole fan still sits at the starting point.
        Assert.All(fan, b => Assert.Equal(Vector3.Zero, b.Transform.Position));
    }

    [Theory]
    [InlineData("special", Sound.SFX_RedBird)]
    [InlineData("spread", Sound.SFX_BlueBird)]
    public void A_special_bullet_knocks_the_block_off_with_its_sound_and_ends(string kind, Sound sound)
    {
        CreateRun(spreadCount: 2);
        // The block is 4 units tall so that the spread pair meets it too: at 15 degrees they are
        // only about 0.67 off the centre line when they reach its face at x = 2.5.
        var block = Block(new Vector2(3, 0), new Vector2(1, 4));
        Bullet bullet = kind == "special"
            ? Fire<SpecialBullet>(bullets.Special, Vector2.Zero, new Vector2(1, 0))
            : Fire<SpreadBullet>(bullets.Spread, Vector2.Zero, new Vector2(1, 0));
        Frame(30, 0.02f);
        // These kinds knock the block off without calling its Hit, so nothing is recorded. They
        // also go away without setting isEnd, unlike a normal bullet.
        Assert.Empty(block.Hits);
        Assert.Contains(sound, sounds);
        Assert.False(bullet.IsAlive);
        Assert.False(bullet.isEnd);
    }

    [Fact]
    public void A_laser_flies_on_after_a_strike_and_goes_with_its_lifetime()
    {
        CreateRun();
        Block(new Vector2(3, 0));
        var laser = Fire<LaserBullet>(bullets.Laser, Vector2.Zero, new Vector2(1, 0));
        Frame(30, 0.02f);
        Assert.Contains(Sound.SFX_YellowBird, sounds);
        Assert.True(laser.IsAlive);
        Assert.True(laser.Transform.Position.X > 5f);
        // Together with the first 30 frames this makes 5.2 s, just past the lifetime.
        Frame(230, 0.02f);
        Assert.False(laser.IsAlive);
    }

    [Fact]
    public void A_discarded_bullet_ends_once_and_a_bomb_bursts_when_discarded()
    {
        CreateRun();
        var bomb = EngineObject.Instantiate(bullets.Bomb, Vector3.Zero, 0f).GetComponent<BombBullet>()!;
        // The bomb is never fired: Hit twice and then DestroyBullet must still give a single
        // burst, so the first ending has to block the later ones.
        bomb.Hit();
        bomb.Hit();
        bomb.DestroyBullet();
        Assert.True(bomb.isEnd);
        Assert.Equal(1, bomb._hitFeedbacks!.PlayCount);
    }
}

/*
 * Checks that a bullet which has ended can be taken up again without carrying over anything from
 * its first flight. One test sends a reused bullet and a new copy down parallel lanes and compares
 * their strikes; the other lets the weapon do the reuse through its own loading. In both, an ended
 * bullet becomes available only after the frame in which it ended has finished, so a Frame call
 * must stand between Hit and the next spawn.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Run;

/// <summary>Ended bullets come back as the next ones: a made-over bullet flies and strikes as a new copy does.</summary>
public class BulletReuseTests : WeaponTestBase
{
    /// <summary>
    /// Spawn may hand back a parked bullet of the same template, whereas Instantiate, used below
    /// for the comparison, makes a new copy.
    /// </summary>
    private Bullet Spawned(GameObject template, Vector2 at) =>
        EngineObject.Spawn(template, new Vector3(at, 0), 0f).GetComponent<Bullet>()!;

    [Fact]
    public void A_made_over_bullet_starts_at_rest_unfired_and_then_flies_and_strikes_as_a_new_one()
    {
        CreateRun();
        // One that flew, struck and ended, put away at the end of its frame.
        var used = Spawned(bullets.Normal[1], new Vector2(0, 5));
        used.Shoot(new Vector2(0, 1));
        Frame(5, 0.02f);
        used.Hit();
        Frame();
        Assert.True(used.GameObject.Parked);

        var reused = Spawned(bullets.Normal[1], new Vector2(0, 0));
        // The new copy starts two units higher, so the two bullets fly in separate lanes and each
        // can reach only its own block.
        var fresh = EngineObject.Instantiate(bullets.Normal[1], new Vector3(0, 2, 0), 0f).GetComponent<Bullet>()!;
        Assert.Same(used, reused);
        // These are the traits the first flight changed: fired, ended, collider on and moving. The
        // reused bullet must match the new one in each before it is fired.
        foreach (var b in new[] { fresh, reused })
        {
            Assert.False(b.IsShoot);
            Assert.False(b.isEnd);
            Assert.False(b._collider2D!.Enabled);
            Assert.Equal(Vector2.Zero, b.GetComponent<Rigidbody2D>()!.Velocity);
        }
        Frame(3, 0.02f);
        // Unfired, neither drifts.
        Assert.Equal(new Vector3(0, 0, 0), reused.Transform.Position);
        Assert.Equal(new Vector3(0, 2, 0), fresh.Transform.Position);

        var a = Block(new Vector2(4, 0));
        var b2 = Block(new Vector2(4, 2));
        reused.Shoot(new Vector2(1, 0));
        fresh.Shoot(new Vector2(1, 0));
        Frame(30, 0.02f);
        var hitA = Assert.Single(a.Hits);
        var hitB = Assert.Single(b2.Hits);
        Assert.Equal(hitB.Velocity, hitA.Velocity);
        Assert.Equal(hitB.Normal, hitA.Normal);
        Assert.Equal(hitB.Color, hitA.Color);
        // Only X is compared, to four decimals, because the lanes differ in Y by design.
        Assert.Equal(hitB.Pos.X, hitA.Pos.X, 4);
        Assert.True(reused.isEnd);
        Assert.True(fresh.isEnd);
    }

    [Fact]
    public void The_weapon_loads_the_bullets_it_fired_once_they_ended()
    {
        CreateRun();
        // With all the weight on kind zero, every load asks for the same template, so the fired
        // bullet is one the weapon can take up again.
        var player = CreatePlayer([1f, 0f, 0f, 0f]);
        var weapon = player.unitAttack!;
        var fired = weapon._bullet!;
        weapon.Shoot();
        Frame(10, 0.02f);
        fired.Hit();
        Frame();
        // Clearing the reload lets the second shot go at once. That shot fires the bullet loaded
        // after the first one, and the load that follows picks up the parked bullet.
        weapon._cold = 0f;
        weapon.Shoot();
        Assert.Same(fired, weapon._bullet);
        Assert.Same(weapon.weaponPos, fired.Transform.Parent);
        Assert.Equal(Vector3.Zero, fired.Transform.LocalPosition);
        Assert.False(fired.IsShoot);
        Assert.Equal(BulletColor.Red, fired.BulletType);
    }
}

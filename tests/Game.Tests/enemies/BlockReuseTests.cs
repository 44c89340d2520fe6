using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Enemies;

/// <summary>Exploded blocks come back as grown blocks: a made-over block is what a new copy would be.</summary>
public class BlockReuseTests : EnemyTestBase
{
    private static void AssertSameBlock(EnemyTrigger fresh, EnemyTrigger reused, bool sides = true)
    {
        Assert.False(fresh.death);
        Assert.Equal(fresh.Color, reused.Color);
        Assert.Equal(fresh.death, reused.death);
        Assert.Equal(fresh.whiteness, reused.whiteness);
        Assert.Equal(fresh.whitenessTarget, reused.whitenessTarget);
        Assert.Same(fresh.enemy, reused.enemy);
        Assert.Same(fresh.Transform.Parent, reused.Transform.Parent);
        Assert.Equal(fresh.Transform.LocalRotation, reused.Transform.LocalRotation);
        Assert.Equal(fresh.Transform.LocalScale, reused.Transform.LocalScale);
        Assert.Equal(fresh.GameObject.Name, reused.GameObject.Name);
        Assert.Equal(fresh.GameObject.Tag, reused.GameObject.Tag);
        Assert.Equal(fresh.GameObject.ComponentCount, reused.GameObject.ComponentCount);
        // Its flight body is there as on a new copy: off, and at rest from its last flight.
        var body = reused.GetComponent<Rigidbody2D>()!;
        Assert.Equal(fresh.GetComponent<Rigidbody2D>()!.Enabled, body.Enabled);
        Assert.False(body.Enabled);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Null(reused.rb);
        Assert.True(reused.Collider!.IsActiveAndEnabled);
        Assert.Same(reused.GameObject, reused.Collider.GameObject);
        Assert.Same(fresh.explotion, reused.explotion);
        // The fill shows the colour with no fade left on it; the outline and side points are back.
        Assert.Same(reused.Transform, reused.Fill!.Transform.Parent);
        Assert.Same(fresh.Fill!.Sprite, reused.Fill.Sprite);
        Assert.Equal(fresh.Fill.Color, reused.Fill.Color);
        Assert.False(reused.Fill.HasPropertyBlock);
        Assert.Equal(fresh.Fill.HasPropertyBlock, reused.Fill.HasPropertyBlock);
        // Side points close on neighbours, which differ once the blocks have looked around.
        for (var i = 0; i < (sides ? fresh.Transform.ChildCount : 2); i++)
            Assert.Equal(fresh.Transform.GetChild(i).GameObject.ActiveInHierarchy, reused.Transform.GetChild(i).GameObject.ActiveInHierarchy);
        for (var i = 0; i < 4; i++) Assert.Same(reused.Transform, reused.CheckPos[i]!.Parent);
    }

    /// <summary>Grows a block of the colour on the free side above the block, and returns it.</summary>
    private static EnemyTrigger GrowAbove(Enemy enemy, EnemyTrigger block, BulletColor colour = BulletColor.Blue)
    {
        var count = enemy.enemyTriggers.Count;
        block.HitAdd(new Vector2(0, 1), colour, new Vector3(-1, 0, 0));
        Assert.Equal(count + 1, enemy.enemyTriggers.Count);
        return enemy.enemyTriggers[^1];
    }

    [Fact]
    public void An_exploded_block_is_made_over_into_the_next_grown_block_as_a_new_copy_would_be()
    {
        var enemy = f.Spawn("R B", "Y .");
        f.Frames(2);
        var top = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Red)!;
        // A first growth is a new copy; from then on exploded blocks are kept for the next ones.
        var first = GrowAbove(enemy, top);
        var cleared = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Yellow)!;
        enemy.RemoveBlockAndClear(cleared);
        f.FadeOut();
        Assert.Contains(cleared, f.Exploded);
        Assert.True(cleared.GameObject.Parked);

        var reused = GrowAbove(enemy, first, BulletColor.Green);
        var fresh = GrowAbove(enemy, reused, BulletColor.Green);
        Assert.Same(cleared, reused);
        Assert.NotSame(cleared, fresh);

        AssertSameBlock(fresh, reused);
        f.Frames(2);
        AssertSameBlock(fresh, reused, sides: false);
        // Both are blocks of the enemy for the physics: a point on each finds its own collider.
        var hits = new List<Collider2D>();
        Physics2D.OverlapPoint(reused.Transform.Position2D, hits);
        Assert.Contains(reused.Collider!, hits);
        Physics2D.OverlapPoint(fresh.Transform.Position2D, hits);
        Assert.Contains(fresh.Collider!, hits);
        Assert.Same(enemy.rb, reused.Collider!.AttachedRigidbody);
    }

    [Fact]
    public void A_made_over_block_clears_and_explodes_again()
    {
        var enemy = f.Spawn("R B", "Y .");
        f.Frames(2);
        var red = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Red)!;
        var grown = GrowAbove(enemy, red);
        var first = enemy.enemyTriggers.Find(b => b.Color == (int)BulletColor.Yellow)!;
        enemy.RemoveBlockAndClear(first);
        f.FadeOut();
        Assert.Same(first, GrowAbove(enemy, grown));
        Assert.True(first.IsAlive);
        Assert.False(first.death);

        f.Exploded.Clear();
        enemy.RemoveBlockAndClear(first);
        Assert.True(first.death);
        Assert.True(first.GetComponent<Rigidbody2D>()!.IsActiveAndEnabled);
        f.FadeOut();
        Assert.Equal([first], f.Exploded);
        Assert.True(first.GameObject.Parked);
    }
}

/*
 * Checks that box colliders parented under a Rigidbody2D object act as one compound body, and that
 * changes to them show in point queries straight away. Enemy builds the tree, one body with a box
 * child per cell, and At turns a world point into the names found there. Each test edits parents,
 * transforms or collider settings and queries before the next step, then two of them tick to see
 * that the blocks travel with the body.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Enemies: one body each, blocks as body-less children whose fixtures live on that body.</summary>
public sealed class CompoundTests : PhysicsFixture
{
    private readonly List<Collider2D> found = [];

    /// <summary>
    /// The cells are local offsets, since Box is given the enemy as parent. Blocks are named after
    /// the enemy and their index, so a.1 stays a.1 wherever it is moved.
    /// </summary>
    private (Rigidbody2D body, BoxCollider2D[] blocks) Enemy(string name, Vector2 at, params Vector2[] cells)
    {
        var go = Obj(name, at);
        var rb = Body(go);
        rb.FreezeRotation = true;
        var blocks = new BoxCollider2D[cells.Length];
        for (var i = 0; i < cells.Length; i++) blocks[i] = Box($"{name}.{i}", cells[i], go.Transform);
        return (rb, blocks);
    }

    private string[] At(Vector2 p)
    {
        Physics2D.OverlapPoint(p, found);
        return [.. Names(found)];
    }

    [Fact]
    public void A_block_moved_to_another_enemy_takes_its_fixture_along_at_once()
    {
        var (a, aBlocks) = Enemy("a", Vector2.Zero, Vector2.Zero, Vector2.UnitX);
        var (b, _) = Enemy("b", new Vector2(10f, 0f), Vector2.Zero);
        Tick();
        var moved = aBlocks[1];

        // With local x -1 under b at x 10, the block lands at x 9. The point at 1.2 lies in its
        // old place, 0.5 to 1.5, and must be empty.
        moved.Transform.SetParent(b.Transform);
        moved.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        Assert.Equal(["a.1"], At(new Vector2(9f, 0f)));
        Assert.Empty(At(new Vector2(1.2f, 0f)));
        Assert.Single(a.State!.Body.FixtureList);
        Assert.Equal(2, b.State!.Body.FixtureList.Count);
        Assert.Same(b.State.Body, moved.Fixture!.Body);

        b.Velocity = new Vector2(0f, 5f);
        // Ten steps of 0.02 s at speed 5 raise the enemy, and the adopted block, by exactly 1.
        Tick(10);
        Assert.Equal(["a.1"], At(new Vector2(9f, 1f)));
        Assert.Equal(new Vector2(9f, 1f), moved.Transform.Position2D, new Vec2Tolerance(1e-4f));
    }

    [Fact]
    public void Local_moves_scale_and_enabling_reach_queries_before_any_step()
    {
        var (_, blocks) = Enemy("e", new Vector2(5f, 5f), Vector2.Zero, Vector2.UnitY);
        var top = blocks[1];
        Assert.Equal(["e.1"], At(new Vector2(5f, 6f)));

        top.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        Assert.Empty(At(new Vector2(5f, 6f)));
        Assert.Equal(["e.1"], At(new Vector2(7f, 5f)));

        // Three units wide around x 7, the block reaches 8.5, so 8.4 is inside. Halving Size later
        // gives a width of 1.5, which ends at 7.75.
        top.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        Assert.Equal(["e.1"], At(new Vector2(8.4f, 5f)));

        top.Enabled = false;
        Assert.Empty(At(new Vector2(7f, 5f)));
        top.Enabled = true;
        Assert.Equal(["e.1"], At(new Vector2(7f, 5f)));

        top.Size = new Vector2(0.5f, 0.5f);
        Assert.Empty(At(new Vector2(8.4f, 5f)));
    }

    [Fact]
    public void A_moved_enemy_and_its_turned_blocks_answer_where_they_are()
    {
        var (a, blocks) = Enemy("a", Vector2.Zero, Vector2.Zero, new Vector2(2f, 0f));
        // The turn takes the local offset (2, 0) to (0, 2), so the block's centre is (-4, 5).
        a.Transform.Position = new Vector3(-4f, 3f, 0f);
        a.Transform.Rotation = 90f;
        Assert.Equal(["a.1"], At(new Vector2(-4f, 5f)));
        Assert.Equal(new Vector2(-4f, 5f), blocks[1].Bounds.Center, new Vec2Tolerance(1e-5f));

        // The fixture follows the body through the step: blocks stay where the transform says.
        a.Velocity = new Vector2(1f, 0f);
        Tick(5);
        Assert.Equal(["a.1"], At(blocks[1].Transform.Position2D));
        Assert.Equal(new Vector2(-3.9f, 5f), blocks[1].Transform.Position2D, new Vec2Tolerance(1e-4f));
    }
}

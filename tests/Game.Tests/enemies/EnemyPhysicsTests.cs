/*
 * Runs enemies through real physics steps: merging on contact, the flight and fade of a cleared
 * block, and the push after a split. The second class measures that settled enemies chasing a
 * player allocate no memory. Both rely on the fixture's fixed frame length or pass their own, so
 * expected times follow from frame count times frame length.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Enemies;

public sealed class EnemyPhysicsTests : EnemyTestBase
{
    /// <summary>
    /// The B of a at x = 1 touches the G of b at x = 2. All three blocks of a move into b, which
    /// then has 3 + 4 = 7, and a is left empty and dies in the following frame.
    /// </summary>
    [Fact]
    public void Two_enemies_touching_side_to_side_merge_into_one_that_keeps_both_shapes()
    {
        var a = f.Spawn(["R _", ". B"]);
        var b = f.Spawn(new Vector3(2f, 0f, 0f), [". Y", "G ."]);
        var deaths = 0;
        a.OnDestroyEvent += () => deaths++;
        f.Frames(2);

        Assert.Empty(a.enemyTriggers);
        // The blocks taken over lie left of b's origin and have negative cell x, so the whole
        // shape is drawn instead of a window starting at (0, 0).
        Assert.Equal(["R _ . Y", ". B G ."], BlockPicture.Draw(b));
        Assert.All(b.enemyTriggers, t =>
        {
            Assert.Same(b.Transform, t.Transform.Parent);
            Assert.Same(b, t.enemy);
            // Holds for the old and the new members: a block sits at its enemy's origin plus its
            // cell, with no drift from the merge.
            Assert.True(t.Transform.Position.ApproxEquals(b.Transform.Position + t.Pos.ToVector3()));
        });
        f.Frames(1);
        Assert.Equal(1, deaths);
        Assert.Equal(Enemy.DieStateId, a.StateManager!.GetActiveStateID());
        f.Frames(30);
        Assert.Equal(7, b.enemyTriggers.Count);
        Assert.Equal(1, deaths);
        Assert.Equal(0f, b.Transform.Rotation);
    }

    [Fact]
    public void A_cleared_block_is_flung_fades_explodes_and_reports_its_score_to_the_run()
    {
        // The run state without its first frame (which would start the services): it only keeps the score.
        var run = new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.Enabled = false;
            g.levelUpCurve = AnimationCurve.Constant(1f);
        });
        var reports = new List<(int Level, (float Exp, float Need) Info)>();
        run.OnExpChange += (level, info) => reports.Add((level, info));
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var enemy = f.Spawn(["R .", ". ."]);
        // No three reds here, so the first frame starts the block without clearing it.
        f.Frames(1);
        var block = enemy.enemyTriggers[0];
        block.score = 5;
        block.ImpulseSource!.Frequency = 0f;
        // Longer than the whole test, so the shake has not run out when its offset is read at the
        // end.
        block.ImpulseSource.Duration = 100f;
        // Fling straight up; fade target 0.275; the shake's random point lies on the centre.
        Rng.Source = new ScriptedRandomSource(0.25, 1.0, 0.55, 0.5, 0.0, 0.0);

        block.Clear();
        Assert.Null(block.Transform.Parent);
        Assert.False(block.Collider!.Enabled);
        var rb = block.rb!;
        Assert.Equal((0f, true, 1f), (rb.GravityScale, rb.FreezeRotation, rb.LinearDrag));
        Assert.True(Vector2.Distance(rb.Velocity, new Vector2(0f, 10f)) < 1e-4f);
        Assert.Equal(0.275f, block.whitenessTarget, 5);

        var progress = new MaterialPropertyBlock();
        // Reads the fade from this block's own property values; the one MaterialPropertyBlock is
        // refilled on each call.
        float Progress()
        {
            block.Fill!.GetPropertyBlock(progress);
            return progress.GetFloat(EnemyTrigger.ProgressProperty);
        }
        // In steps of 0.05 s the progress is still 0 after 9 frames (0.45 s) and 0.2 after 14
        // (0.70 s). After 16 (0.80 s) it has passed the target of 0.275, and the block explodes
        // and is destroyed.
        f.Frames(9, 0.05f);
        Assert.Equal(0f, Progress());
        f.Frames(5, 0.05f);
        Assert.Equal(0.2f, Progress(), 3);
        Assert.True(block.Transform.Position.Y > 2f);
        Assert.True(block.IsAlive);
        Assert.Empty(f.Exploded);
        // The shared block material is never written; the fade goes through the block's own values.
        Assert.Same(GameShaders.BlockMaterial, block.Fill!.ActiveMaterial);
        Assert.Equal(0f, GameShaders.BlockMaterial.GetFloat(EnemyTrigger.ProgressProperty));

        f.Frames(2, 0.05f);
        Assert.False(block.IsAlive);
        Assert.Equal([block], f.Exploded);
        Assert.Equal([(0, (5f, 100f))], reports);
        Assert.Equal(5 * 100, run.Score);
        var burst = GameObject.Find("Explosion");
        Assert.NotNull(burst);
        Assert.True(burst.Transform.Position.ApproxEquals(block.Transform.Position));
        Assert.NotNull(burst.GetComponent<Engine.Effects.ParticleSystem>());
        var shake = RenderWorld.Of(f.World).Impulses.Offset;
        Assert.True(shake.X < 0f && MathF.Abs(shake.Y) < 1e-6f);
        Assert.Contains(f.Lines(LogLevel.Info), l => l.StartsWith('(') && l.EndsWith(", 0.00)", StringComparison.Ordinal));
        Assert.InRange(Progress(), 0.275f, 0.5f);

        // Two more seconds must not bring a second score report.
        f.Frames(40, 0.05f);
        Assert.Single(reports);
    }

    [Fact]
    public void A_split_pushes_the_two_parts_apart()
    {
        var enemy = f.Spawn([". _ ."]);
        f.Frames(1);
        var split = Assert.Single(f.EnemiesWithBlocks(), e => e != enemy);
        // The old part pushed itself in its own step; the new one pushes in its first.
        Assert.Equal(Vector3.Zero, enemy.boomForce);
        // The push is the part's mean cell minus the other part's: (2, 0) - (0, 0).
        Assert.Equal(new Vector3(2f, 0f, 0f), split.boomForce);
        f.Frames(30);
        var left = enemy.Transform.Position;
        var right = split.Transform.Position;
        Assert.True(left.X < -1f, $"old part at {left}");
        Assert.True(right.X > 1f, $"split part at {right}");
        Assert.Equal(0f, left.Y, 3);
        Assert.Equal(0f, right.Y, 3);
    }
}

public sealed class EnemyFrameCostTests : EnemyTestBase
{
    [Fact]
    public void Once_merged_and_settled_chasing_enemies_allocate_nothing_per_frame()
    {
        var player = new GameObject("Player").AddComponent<Player>(p => p.Enabled = false);
        // The disabled player is a fixed target 30 units up, which keeps the enemies moving during
        // the measurement.
        player.Transform.Position = new Vector3(0f, 30f, 0f);
        f.Spawn(["R . B", ". G ."]);
        f.Spawn(new Vector3(3.3f, 0f, 0f), ["Y .", ". R"]);
        f.Spawn(new Vector3(-12f, 0f, 0f), ["B B .", "_ R ."]);
        // The first two pull together and merge; the emptied one is removed a second later.
        f.Frames(120);
        Assert.Equal(2, f.World.FindObjectsOfType<Enemy>().Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the chase really ran while allocations were counted: the gap began at 30. The
        // lookup builds a list, so it has to come after the measurement.
        Assert.True(player.Transform.Position.Y - f.EnemiesWithBlocks()[0].Transform.Position.Y < 29f);
    }
}

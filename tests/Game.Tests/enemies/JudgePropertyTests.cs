/*
 * Generates random block grids with a few random strikes, lets the judges run until no enemy is
 * marked as changed, and checks rules that must hold for whatever is left. The blocks are recorded
 * after the strikes and before the first frame, so each one can be traced to a single surviving
 * enemy or to a single explosion. Two helpers recompute colour groups and connectivity from block
 * cells alone, independently of the judges they check.
 */
using System.Numerics;
using CsCheck;
using Engine;

namespace Game.Tests.Enemies;

public sealed class JudgePropertyTests
{
    /// <summary>
    /// Each normal has length 1: the four straight sides and two slanted ones.
    /// </summary>
    private static readonly Vector2[] Normals = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0), new(0.6f, 0.8f), new(-0.8f, -0.6f)];

    /// <summary>
    /// Cells are stored row by row, w * h of them. A hit's block number may exceed the block count,
    /// because it is reduced by modulo when used; its last value is the bullet's x velocity.
    /// </summary>
    private static readonly Gen<(int W, int H, int[] Cells, (int Block, int Colour, int Normal, int Vx)[] Hits)> Grids =
        from w in Gen.Int[1, 6]
        from h in Gen.Int[1, 6]
        // -2 no block, -1 an empty block, 0..3 the bullet colours.
        from cells in Gen.Int[-2, 3].Array[w * h]
        from hits in Gen.Select(Gen.Int[0, 40], Gen.Int[0, 3], Gen.Int[0, Normals.Length - 1], Gen.Int[-1, 1]).Array[0, 4]
        select (w, h, cells, hits);

    private static string[] PictureOf(int w, int h, int[] cells)
    {
        // Column x of row r is cells[r * w + x]: with w = 3, row 1 and column 2 read cell 5.
        var rows = new string[h];
        for (var r = 0; r < h; r++)
            rows[r] = string.Join(' ', Enumerable.Range(0, w).Select(x => cells[r * w + x] switch
            {
                -2 => BlockPicture.None,
                var c => BlockPicture.SymbolOf(c),
            }));
        return rows;
    }

    [Fact]
    public void Judging_to_a_fixed_point_leaves_connected_enemies_without_groups_and_scores_each_cleared_block_once()
    {
        Grids.Sample(sample =>
        {
            var picture = PictureOf(sample.W, sample.H, sample.Cells);
            // A grid of only -2 has no blocks, so there would be nothing to strike and the modulo
            // below would divide by zero.
            if (BlockPicture.Parse(picture).Count == 0) return;
            using var f = new EnemyFixture();
            // Judging alone: no physics steps, so nothing merges or moves.
            f.World.Clock.FixedDeltaTime = 1e6f;
            var enemy = f.Spawn(picture);
            enemy.Init();
            foreach (var (index, colour, normal, vx) in sample.Hits)
            {
                var blocks = enemy.enemyTriggers;
                // The count is read again for each hit because a strike can grow a block: index 7
                // means block 1 of three, but block 3 of four.
                blocks[index % blocks.Count].Hit(Vector3.Zero, new Vector3(vx, 1f, 0f), (BulletColor)colour, Normals[normal]);
            }
            // A copy is needed, since judging takes blocks out of the live list. It is made after
            // the hits so that grown blocks are included.
            var all = enemy.enemyTriggers.ToList();
            var cells = all.ToDictionary(b => b, b => b.Pos);

            var frames = 0;
            // At least one frame runs before the flags are looked at. The limit turns judges that
            // keep changing enemies into a failure instead of an endless loop.
            do
            {
                f.Frames(1);
                Assert.True(++frames < 200, "the judges never settle");
            }
            while (f.World.FindObjectsOfType<Enemy>().Exists(e => e.blockChanged));
            f.FadeOut();

            var enemies = f.EnemiesWithBlocks();
            foreach (var e in enemies)
            {
                Assert.Empty(SameColourGroupsOfThree(e));
                Assert.Equal(e.enemyTriggers.Count, Reachable(e));
                // An enemy left with coloured blocks only must not survive the judging.
                Assert.Contains(e.enemyTriggers, b => b.Empty);
            }
            var cleared = all.Where(b => b.death).ToList();
            foreach (var block in all)
            {
                // A live block must have exactly one holder: zero would mean a split lost it, two
                // that both pieces kept it.
                var holders = enemies.Count(e => e.enemyTriggers.Contains(block));
                if (block.death)
                {
                    Assert.Equal(0, holders);
                    continue;
                }
                Assert.Equal(1, holders);
                Assert.Same(block.enemy!.Transform, block.Transform.Parent);
                // Splits keep every block on its cell.
                Assert.Equal(cells[block], block.Pos);
            }
            // The set comparison below ignores repeats, so the count is what catches a block
            // exploding twice: [a, a] equals {a} as a set, but 2 is not 1.
            Assert.Equal(cleared.Count, f.Exploded.Count);
            Assert.True(cleared.ToHashSet().SetEquals(f.Exploded));
        }, iter: 300, threads: 1, print: s => string.Join(" / ", PictureOf(s.W, s.H, s.Cells)) + $" hits {string.Join(",", s.Hits)}");
    }

    /// <summary>Same-colour 4-connected groups of three or more, by cells.</summary>
    private static List<List<Vector2Int>> SameColourGroupsOfThree(Enemy enemy)
    {
        var colourAt = new Dictionary<Vector2Int, int>();
        foreach (var b in enemy.enemyTriggers) colourAt[b.Pos] = b.Color;
        var seen = new HashSet<Vector2Int>();
        var groups = new List<List<Vector2Int>>();
        foreach (var (cell, colour) in colourAt)
        {
            // Empty blocks form no groups, and a cell already seen belongs to a group collected
            // earlier.
            if (colour < 0 || !seen.Add(cell)) continue;
            var group = new List<Vector2Int> { cell };
            // The list doubles as the work queue: Count is read on each pass, so cells added below
            // are visited in turn.
            for (var i = 0; i < group.Count; i++)
                foreach (var d in new[] { Vector2Int.Up, Vector2Int.Right, Vector2Int.Down, Vector2Int.Left })
                {
                    var n = group[i] + d;
                    // The colour is tested before seen.Add; marking a cell of another colour here
                    // would stop it from starting its own group later.
                    if (colourAt.TryGetValue(n, out var c) && c == colour && seen.Add(n)) group.Add(n);
                }
            if (group.Count >= 3) groups.Add(group);
        }
        return groups;
    }

    /// <summary>
    /// Flood fill over the four straight neighbours from the first block, so the enemy must have at
    /// least one; cells touching only at a corner are not connected. The result counts blocks, to
    /// be compared with the size of the list.
    /// </summary>
    private static int Reachable(Enemy enemy)
    {
        var occupied = enemy.enemyTriggers.Select(b => b.Pos).ToHashSet();
        var seen = new HashSet<Vector2Int> { enemy.enemyTriggers[0].Pos };
        var queue = new Queue<Vector2Int>(seen);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var d in new[] { Vector2Int.Up, Vector2Int.Right, Vector2Int.Down, Vector2Int.Left })
                if (occupied.Contains(c + d) && seen.Add(c + d)) queue.Enqueue(c + d);
        }
        return enemy.enemyTriggers.Count(b => seen.Contains(b.Pos));
    }
}

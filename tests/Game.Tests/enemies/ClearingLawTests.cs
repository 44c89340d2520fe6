/*
 * Checks how a judged enemy loses, keeps or splits off its blocks. Enemies are spawned from text
 * pictures in which a letter is a coloured block, '.' an empty block and '_' no block at all; the
 * next frame starts and judges them, and the result is drawn back in the same notation. Rows run
 * from the top down while cell y runs upward, so the last string is y = 0. A test that needs the
 * untouched shape calls Init itself, because a frame would already clear it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

public sealed class ClearingLawTests : EnemyTestBase
{
    [Fact]
    public void A_picture_builds_an_enemy_in_reading_order_and_reads_back()
    {
        // No colour has three joined blocks and two blocks are empty, so the judge in the coming
        // frame leaves this picture as it is.
        string[] picture = ["R R .", ". B B"];
        var enemy = f.Spawn(picture);
        f.Frames(1);

        Assert.Equal(picture, EnemyFixture.Picture(enemy, picture));
        Assert.Equal(
            [new Vector2Int(0, 1), new(1, 1), new(2, 1), new(0, 0), new(1, 0), new(2, 0)],
            enemy.enemyTriggers.ConvertAll(b => b.Pos));
        Assert.Equal([0, 1, 2, 3, 4, 5], enemy.enemyTriggers.ConvertAll(b => b.ID));
        Assert.All(enemy.enemyTriggers, b => Assert.Same(enemy.Transform, b.Transform.Parent));
    }

    /// <summary>
    /// Columns: case label, picture before, picture after one judge, number of cleared blocks.
    /// Blocks join by their sides, not their corners. In the last case three G and three B go, 3 +
    /// 3 = 6, while the two Y are one short of a group and stay with the empty block.
    /// </summary>
    public static TheoryData<string, string[], string[], int> OneJudge => new()
    {
        { "a row", ["R R R", ". B ."], ["_ _ _", ". B ."], 3 },
        { "an L", ["R _", "R R", ". B"], ["_ _", "_ _", ". B"], 3 },
        { "corners only", ["R . R", ". R ."], ["R . R", ". R ."], 0 },
        { "an empty block between", ["R . R"], ["R . R"], 0 },
        { "another colour between", ["R B R", ". . ."], ["R B R", ". . ."], 0 },
        { "four reds", ["R R", "R R", ". B"], ["_ _", "_ _", ". B"], 4 },
        { "a red and a blue group", ["R R R", "B B B", ". . ."], ["_ _ _", "_ _ _", ". . ."], 6 },
        { "no group through an empty block", ["R R . R", "_ _ _ R"], ["R R . R", "_ _ _ R"], 0 },
        { "full: no empty block left", ["R B", "B R"], ["_ _", "_ _"], 4 },
        { "one empty block keeps a full enemy", ["R B", "B ."], ["R B", "B ."], 0 },
        { "two groups among nine", ["Y G G", "Y . G", "B B B"], ["Y _ _", "Y . _", "_ _ _"], 6 },
    };

    [Theory]
    [MemberData(nameof(OneJudge))]
    public void One_judge_clears_what_the_laws_say_and_every_cleared_block_scores_once(string name, string[] before, string[] after, int cleared)
    {
        var enemy = f.Spawn(before);
        // Cleared blocks leave enemyTriggers during the frame, so the members are copied first and
        // their death flags counted on the copy.
        var blocks = enemy.enemyTriggers.ToArray();
        f.Frames(1);

        Assert.True(after.SequenceEqual(EnemyFixture.Picture(enemy, before)), name);
        Assert.Equal(cleared, blocks.Count(b => b.death));
        f.FadeOut();
        Assert.Equal(cleared, f.Exploded.Count);
        // The group search lists a group once per member, so one judge can meet the same block
        // several times; equal distinct and total counts show that it still explodes once.
        Assert.Equal(cleared, f.Exploded.Distinct().Count());
        Assert.All(f.Exploded, b => Assert.Contains(b, blocks));
        // Whatever is left holds together: nothing split off.
        Assert.Equal(cleared == blocks.Length ? 0 : 1, f.EnemiesWithBlocks().Count);
    }

    /// <summary>
    /// The three reds clear in the first frame, which empties the enemy and puts it in state 1. The
    /// extra Dead call must not raise the event again. At 60 frames a second, 55 more frames are
    /// about 0.92 s and ten further ones about 1.08 s, so the removal falls between the two checks.
    /// </summary>
    [Fact]
    public void An_enemy_left_without_blocks_dies_once_and_is_removed_a_second_later()
    {
        var enemy = f.Spawn(["R R R"]);
        var deaths = 0;
        enemy.OnDestroyEvent += () => deaths++;
        f.Frames(1);

        Assert.Empty(enemy.enemyTriggers);
        Assert.Equal(1, enemy.StateManager!.GetActiveStateID());
        enemy.Dead();
        Assert.Equal(1, deaths);
        f.Frames(55);
        Assert.True(enemy.IsAlive);
        f.Frames(10);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void The_first_block_stays_even_alone_and_the_rest_moves_to_one_new_enemy_in_place()
    {
        string[] picture = [". _ B", "_ _ Y", "_ . B"];
        var enemy = f.Spawn(new Vector3(3f, -2f, 0f), picture);
        // The block with ID 0 is the lone '.' at (0, 2), which decides what the old enemy keeps;
        // the other four hang together and move.
        var moved = enemy.enemyTriggers.Skip(1).ToArray();
        var where = moved.Select(b => b.Transform.Position).ToArray();
        f.Frames(1);

        var split = Assert.Single(f.EnemiesWithBlocks(), e => e != enemy);
        Assert.Equal([". _ _", "_ _ _", "_ _ _"], EnemyFixture.Picture(enemy, picture));
        Assert.Equal(["_ _ B", "_ _ Y", "_ . B"], EnemyFixture.Picture(split, picture));
        Assert.Equal(moved, split.enemyTriggers);
        // Both enemies share one origin, which lets the moved blocks keep their cell numbers as
        // well as their world positions.
        Assert.True(split.Transform.Position.ApproxEquals(enemy.Transform.Position));
        Assert.Equal(0f, split.Transform.Rotation);
        for (var i = 0; i < moved.Length; i++)
        {
            Assert.True(moved[i].Transform.Position.ApproxEquals(where[i]));
            Assert.Same(split, moved[i].enemy);
        }
        Assert.True(split.inited);
        Assert.False(split.avoid);
    }

    /// <summary>
    /// One judge cuts an enemy in two at most: what the first block reaches stays and the rest goes
    /// to a single new enemy, even if that rest has a gap. Here '.' stays, 'R .' and '. B' leave
    /// together, and the new enemy is split in its own judge a frame later.
    /// </summary>
    [Fact]
    public void Three_pieces_split_over_two_frames()
    {
        var enemy = f.Spawn([". _ R . _ . B"]);
        f.Frames(1);
        Assert.Equal(2, f.EnemiesWithBlocks().Count);
        Assert.Equal([". _ _ _ _ _ _"], EnemyFixture.Picture(enemy, 7, 1));
        var second = f.EnemiesWithBlocks()[1];
        Assert.Equal(["_ _ R . _ . B"], EnemyFixture.Picture(second, 7, 1));

        f.Frames(1);
        var pieces = f.EnemiesWithBlocks();
        Assert.Equal(3, pieces.Count);
        Assert.Equal(["_ _ R . _ _ _"], EnemyFixture.Picture(second, 7, 1));
        Assert.Equal(["_ _ _ _ _ . B"], EnemyFixture.Picture(pieces[2], 7, 1));
        // Three more frames show that the pieces neither split further nor merge back.
        f.Frames(3);
        Assert.Equal(3, f.EnemiesWithBlocks().Count);
    }

    /// <summary>
    /// Clearing the three reds removes the bridge between columns 0 and 4. With clear before split,
    /// the same judge sees the gap and makes two enemies. With split first, the enemy is still
    /// whole when SplitLaw looks, so the cut waits for the next judge.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 1, 2)]
    public void A_clear_that_cuts_the_enemy_splits_in_the_same_judge_only_when_clearing_comes_first(bool splitFirst, int afterOne, int afterTwo)
    {
        if (splitFirst)
        {
            var laws = f.Judge.JudgeLaws;
            f.Judge.JudgeLaws = [laws[1], laws[0], laws[2]];
        }
        var enemy = f.Spawn(["B R R R B", ". _ _ _ ."]);
        f.Frames(1);
        Assert.Equal(afterOne, f.EnemiesWithBlocks().Count);
        f.Frames(1);
        Assert.Equal(afterTwo, f.EnemiesWithBlocks().Count);
        Assert.Equal(["B _ _ _ _", ". _ _ _ _"], EnemyFixture.Picture(enemy, 5, 2));
    }

    [Fact]
    public void A_block_stacked_on_a_connected_cell_is_not_split_off_and_merged_back_every_frame()
    {
        // The stacked block is unreachable by the search (its cell is entered once, through the first block
        // on it). Split off, it would sit on the old enemy's cells, merge straight back onto the same cell,
        // and the push of each split would fling the old enemy.
        var enemy = f.Spawn(["R . B"]);
        f.Frames(1);
        var stacked = f.NewBlock(1);
        enemy.AddBlock(stacked, new Vector2Int(2, 0));
        // '+' is how the picture shows a cell that holds more than one block.
        Assert.Equal(["R . +"], EnemyFixture.Picture(enemy, 3, 1));

        f.Frames(40);
        Assert.Single(f.World.FindObjectsOfType<Enemy>());
        Assert.Equal(4, enemy.enemyTriggers.Count);
        Assert.True(enemy.rb!.Velocity.Length() < 1e-3f);
        Assert.True(enemy.Transform.Position.ApproxEquals(Vector3.Zero));
    }

    [Fact]
    public void The_searches_stop_at_the_first_block_per_side_and_take_it_out_whatever_its_colour()
    {
        var enemy = f.Spawn(["B R .", "R R Y"]);
        // Init without a frame sets the enemy up but runs no judge, so the red group is still
        // there to search.
        enemy.Init();
        var blocks = enemy.enemyTriggers;
        var stacked = f.NewBlock(0);
        enemy.AddBlock(stacked, new Vector2Int(1, 0));
        var law = f.Judge.GetComponent<OverThreeClearLaw>()!;

        // GetNeighborFrom removes what it finds from the list it is given, so it gets a copy and
        // not the enemy's own list.
        var candidates = new List<EnemyTrigger>(blocks);
        var around = law.GetNeighborFrom(candidates, new Vector2Int(1, 1));
        // Up: none; right: '.'; down: the first red on (1, 0); left: blue.
        Assert.Equal([blocks[2], blocks[4], blocks[0]], around);
        Assert.DoesNotContain(blocks[4], candidates);
        Assert.Contains(stacked, candidates);

        // The red L (0,0),(1,0),(1,1) stands once per member; the stacked red is reached from (0, 0).
        var groups = law.FindConsecutiveBlocks(enemy);
        Assert.Equal(4, groups.Count);
        Assert.All(groups, g => Assert.Equal(4, g.Count));
        // From (1, 1) the search goes down to block 4 and from there left to block 3. Block 4 is
        // already taken out by then, so looking right from (0, 0) finds the stacked red on the
        // same cell.
        Assert.Equal([blocks[1], blocks[4], blocks[3], stacked], groups[0]);
    }
}

/*
 * Strikes and clears single blocks of an enemy and checks what changes in the block, in its
 * enemy's list and in the warnings logged. Enemies are built from small text pictures through the
 * fixture f, and a test then either runs frames or calls Init itself before it touches
 * enemyTriggers. A strike only sets blockChanged and leaves the judging to a later frame, so its
 * direct effects are asserted before the next Frames call. The later tests cover side points
 * closing and reopening, repeated clearing, and two enemies merging or pulling.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

public sealed class EnemyTriggerTests : EnemyTestBase
{
    [Fact]
    public void A_bullet_paints_an_empty_block_without_adding_one_and_the_enemy_is_judged_next_frame()
    {
        var counter = f.Judge.GameObject.AddComponent<CountingLaw>();
        // The law joins the list before the enemy's first frame, so the judging of that frame is
        // counted too.
        f.Judge.JudgeLaws.Add(counter);
        var enemy = f.Spawn([". ."]);
        f.Frames(1);
        var block = enemy.enemyTriggers[0];
        block.Hit(Vector3.Zero, new Vector3(0, -5, 0), BulletColor.Yellow, new Vector2(0, 1));
        Assert.Equal((2, 0, new Vector2Int(0, 0)), (block.Color, block.ID, block.Pos));
        Assert.Same(GameArt.BlockSprites[2], block.Fill!.Sprite);
        Assert.Equal(2, enemy.enemyTriggers.Count);
        // The flag is still set here because Hit does not judge by itself; the count is read only
        // after one more frame.
        Assert.True(enemy.blockChanged);
        f.Frames(1);
        Assert.Equal(2, counter.Calls);
    }

    /// <summary>Offsets as "x,y" pairs separated by blanks.</summary>
    private static List<Vector2Int> Offsets(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var xy = p.Split(',');
            return new Vector2Int(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToList();

    /// <summary>
    /// Rows that share a normal fill more cells step by step, which exposes the order of
    /// candidates: for (0, 1) with vx 2 it is (0, 1), (-1, 0), (-1, 1). On a straight normal the
    /// second choice lies against the bullet's sideways motion, and zero motion picks the positive
    /// side. On a slanted normal its own signs choose: (0.99999, -0.004) grows at (0, -1) although
    /// the bullet is falling.
    /// </summary>
    public static TheoryData<float, float, float, float, string, string?> Growths => new()
    {
        // normal x, y; bullet velocity x, y; taken offsets; the grown block's offset (none: "Against!")
        { 0f, 1f, 0f, -5f, "", "0,1" },
        { 0f, 1f, 0f, -5f, "0,1", "1,0" },
        { 0f, 1f, 2f, 0f, "0,1", "-1,0" },
        { 0f, 1f, 2f, 0f, "0,1 -1,0", "-1,1" },
        { 0f, -1f, 2f, 0f, "0,-1", "-1,0" },
        { 0f, -1f, -2f, 0f, "0,-1 1,0", "1,-1" },
        { -1f, 0f, 0f, 3f, "-1,0", "0,-1" },
        { -1f, 0f, 0f, -3f, "-1,0", "0,1" },
        { 1f, 0f, 0f, 3f, "1,0 0,-1", "1,-1" },
        { 1f, 0f, 0f, 0f, "1,0", "0,1" },
        { 0.7071f, 0.7071f, 0f, 0f, "1,0", "0,1" },
        { 0.99999f, -0.004f, 0f, -5f, "1,0", "0,-1" },
        { -0.6f, -0.8f, 5f, 5f, "", "-1,0" },
        { -0.6f, 0.8f, 0f, 0f, "-1,0 0,1", "-1,1" },
        { 0f, 1f, 0f, 0f, "0,1 1,0 1,1", null },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void A_strike_on_a_coloured_block_grows_one_on_the_first_free_candidate(float nx, float ny, float vx, float vy, string taken, string? grown)
    {
        var enemy = f.Spawn(["_ _ _", "_ R _", "_ _ _"]);
        // Init is called by hand so that no frame has to run, and judge the enemy, before the
        // strike.
        enemy.Init();
        var struck = enemy.enemyTriggers[0];
        // Colour -1 makes these blocks empty, so the rows also show that an empty block is enough
        // to keep a cell from growth.
        foreach (var offset in Offsets(taken)) enemy.AddBlock(f.NewBlock(-1), struck.Pos + offset);
        var count = enemy.enemyTriggers.Count;
        // Reset after the setup, so that a set flag below can come only from the strike.
        enemy.blockChanged = false;
        var objects = f.World.LiveObjectCount;

        struck.Hit(struck.Transform.Position, new Vector3(vx, vy, 0), BulletColor.Blue, new Vector2(nx, ny));

        if (grown is null)
        {
            // The last row ends here: (0, 1), (1, 0) and (1, 1) are all taken, which leaves no
            // candidate, so list and flag must stay as they were.
            Assert.Equal(count, enemy.enemyTriggers.Count);
            Assert.False(enemy.blockChanged);
            Assert.Equal(["Against!"], f.Lines(LogLevel.Warning));
            // Taken cells are refused before anything is copied.
            Assert.Equal(objects, f.World.LiveObjectCount);
            return;
        }
        Assert.Equal(count + 1, enemy.enemyTriggers.Count);
        var block = enemy.enemyTriggers[^1];
        Assert.Equal(struck.Pos + Offsets(grown)[0], block.Pos);
        // The new block goes to the end of the list and its ID is the old count: with one block
        // before the strike it gets ID 1.
        Assert.Equal((1, count, enemy), (block.Color, block.ID, block.enemy));
        Assert.Same(enemy.Transform, block.Transform.Parent);
        Assert.Same(GameArt.BlockSprites[1], block.Fill!.Sprite);
        Assert.True(enemy.blockChanged);
        Assert.Empty(f.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// (0.5, 0) points along an axis but is not of unit length, so direction alone does not select
    /// a side. The failed lookup warns first, and having no candidate then gives the same
    /// "Against!" as a fully taken side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "expection normal:(0.00, 0.00)")]
    [InlineData(0.5f, 0f, "expection normal:(0.50, 0.00)")]
    public void A_normal_outside_the_table_warns_twice_and_grows_nothing(float nx, float ny, string warning)
    {
        var enemy = f.Spawn(["R"]);
        enemy.Init();
        enemy.enemyTriggers[0].Hit(Vector3.Zero, Vector3.Zero, BulletColor.Red, new Vector2(nx, ny));
        Assert.Equal([warning, "Against!"], f.Lines(LogLevel.Warning));
        Assert.Single(enemy.enemyTriggers);
    }

    [Fact]
    public void A_side_closed_by_a_block_of_its_own_enemy_reopens_when_a_neighbour_leaves_or_on_init()
    {
        var enemy = f.Spawn(["R . G"]);
        f.Frames(2);
        var red = enemy.enemyTriggers[0];
        var empty = enemy.enemyTriggers[1];
        // Flags keep the order of CheckPos, where index 1 is the right side and index 3 the left:
        // the red block at the left end has only index 1 closed.
        bool[] Open(EnemyTrigger b) => [.. b.CheckPos.Select(p => p!.GameObject.ActiveSelf)];
        Assert.Equal([true, false, true, true], Open(red));
        Assert.Equal([true, false, true, false], Open(empty));

        // Clearing green reopens both closed sides of its neighbour, even the one facing red,
        // which is still there. Red does not touch green, so its side stays closed until its own
        // Init.
        enemy.enemyTriggers[2].Clear();
        Assert.Equal([true, true, true, true], Open(empty));
        Assert.Equal([true, false, true, true], Open(red));
        red.Init(enemy, red.ID, red.Color);
        Assert.Equal([true, true, true, true], Open(red));
    }

    [Fact]
    public void A_second_clear_does_nothing()
    {
        var enemy = f.Spawn([". R ."]);
        f.Frames(1);
        var block = enemy.enemyTriggers[1];
        block.Clear();
        // The state after the first Clear is the reference. No frame runs between the two calls,
        // so body, target and velocity can be compared exactly.
        var (rb, target, velocity) = (block.rb, block.whitenessTarget, block.rb!.Velocity);
        block.Clear();
        Assert.Same(rb, block.rb);
        Assert.Single(block.GameObject.GetComponents<Engine.Physics.Rigidbody2D>());
        Assert.Equal((target, velocity), (block.whitenessTarget, block.rb.Velocity));
        Assert.Equal(2, enemy.enemyTriggers.Count);
    }

    /// <summary>
    /// Touching blocks have centres one unit apart, so centres 1 + gap apart leave the facing side
    /// points gap apart: 0.05 still merges, 0.06 does not.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.06f, false)]
    public void A_side_point_within_the_combine_distance_merges_and_one_further_pulls(float gap, bool merges)
    {
        var a = f.Spawn(["."]);
        var b = f.Spawn(new Vector3(1f + gap, 0f, 0f), ["."]);
        f.Frames(2);
        if (merges)
        {
            Assert.Empty(a.enemyTriggers);
            Assert.Equal([". ."], BlockPicture.Draw(b));
            // The block of a joins the end of b's list, at the cell to the left because a stood on
            // that side.
            Assert.Equal(new Vector2Int(-1, 0), b.enemyTriggers[1].Pos);
            return;
        }
        Assert.Single(a.enemyTriggers);
        Assert.Single(b.enemyTriggers);
        // Without a merge each body is drawn toward the other, a to the right and b to the left,
        // with no vertical part since both stand at the same height.
        Assert.True(a.rb!.Velocity.X > 0f && b.rb!.Velocity.X < 0f);
        Assert.Equal(0f, a.rb.Velocity.Y, 5);
    }
}

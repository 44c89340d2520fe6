/*
 * Tests the enemy's own bookkeeping: mass and centre, pushes, freezing, skills, adding and
 * removing blocks, and when it is judged. Many tests call Init by hand to get a ready enemy
 * without a judge; others run a frame to include it. Skills arrive through the skill manager's
 * event, to which Init subscribes. A change of blocks sets blockChanged, which leads to another
 * judge in a later frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>A law that only counts the judges it sees.</summary>
public sealed class CountingLaw : EnemyJudgeLawBase
{
    public int Calls;
    public override void Judge(Enemy enemy) => Calls++;
}

public sealed class EnemyTests : EnemyTestBase
{
    /// <summary>
    /// A row of n empty blocks: it forms no colour group and is never full, so the laws leave its
    /// block count alone.
    /// </summary>
    private static string[] Row(int n) => [string.Join(' ', Enumerable.Repeat(".", n))];

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(2, 3f)]
    [InlineData(3, 3f)]
    [InlineData(5, 5f)]
    [InlineData(12, 8f)]
    public void Each_judge_sets_the_mass_from_the_block_count_clamped_to_three_through_eight(int blocks, float mass)
    {
        var enemy = f.Spawn(Row(blocks));
        // A value outside the clamp, so the expected mass can only come from the judge.
        enemy.rb!.Mass = 1f;
        f.Frames(1);
        Assert.Equal(mass, enemy.rb.Mass);
        // Cells run from 0 to blocks - 1; five blocks have their mean at (5 - 1) / 2 = 2.
        Assert.Equal(new Vector3((blocks - 1) / 2f, 0f, 0f), enemy.offset);
    }

    [Fact]
    public void The_offset_is_the_mean_cell_and_zero_without_blocks()
    {
        var enemy = f.Spawn(["_ .", ". ."]);
        enemy.Init();
        // Cells (1, 1), (0, 0) and (1, 0): x adds up to 2 and y to 1, each divided by 3. An enemy
        // without blocks has to avoid that division by a zero count.
        Assert.True(enemy.offset.ApproxEquals(new Vector3(2f / 3f, 1f / 3f, 0f)));

        var empty = EngineObject.Instantiate(f.Templates.EmptyEnemy).GetComponent<Enemy>()!;
        empty.Init();
        Assert.Equal(Vector3.Zero, empty.offset);
    }

    /// <summary>
    /// The two requests add up to (6, 0, 0), but only the direction of the sum counts. One block
    /// gets 4000 / 2 = 2000, so v = 2000 × 0.02 / 3 ≈ 13.33; eight get 4000 / 8 = 500, so v = 500 ×
    /// 0.02 / 8 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 2000f)]
    [InlineData(8, 8f, 500f)]
    public void Any_number_of_push_requests_make_one_push_of_4000_over_the_block_count_but_at_least_two(int blocks, float mass, float force)
    {
        var enemy = f.Spawn(Row(blocks));
        enemy.rb!.LinearDrag = 0f;
        enemy.Init();
        enemy.AddBoomForce(enemy.offset - new Vector3(1f, 0f, 0f));
        enemy.AddBoomForce(enemy.offset - new Vector3(5f, 0f, 0f));
        f.Frames(1, 0.02f);
        Assert.Equal(Vector3.Zero, enemy.boomForce);
        // The first frame uses up the request and the velocity is read after a second step.
        f.Frames(1, 0.02f);
        var v = enemy.rb.Velocity;
        Assert.Equal(force * 0.02f / mass, v.X, 3);
        Assert.Equal(0f, v.Y, 5);
    }

    [Fact]
    public void Requests_that_cancel_push_nothing_and_a_sum_below_the_equality_limit_is_kept()
    {
        var enemy = f.Spawn(Row(3));
        enemy.rb!.LinearDrag = 0f;
        enemy.Init();
        enemy.AddBoomForce(enemy.offset + new Vector3(2f, 0f, 0f));
        enemy.AddBoomForce(enemy.offset - new Vector3(2f, 0f, 0f));
        // The first two requests cancel, which leaves about 1e-6. That counts as equal to zero, so
        // no push is made, yet the remainder is not wiped either. The range below allows for float
        // rounding near the offset of 1.
        enemy.AddBoomForce(enemy.offset - new Vector3(1e-6f, 0f, 0f));
        f.Frames(3, 0.02f);
        Assert.Equal(Vector2.Zero, enemy.rb.Velocity);
        Assert.InRange(enemy.boomForce.X, 5e-7f, 2e-6f);
    }

    [Fact]
    public void A_freeze_of_half_a_second_stops_the_body_in_two_frames_of_a_fifth_and_ends_on_the_third()
    {
        var enemy = f.Spawn(Row(3));
        var rb = enemy.rb!;
        rb.LinearDrag = 0f;
        f.Frames(1);
        enemy.freezeTimer = 0.5f;
        // The timer goes 0.5, 0.3, 0.1 and would then pass zero; it must stop at exactly 0. The
        // velocity is set anew before each frame, so a zero afterwards comes from that frame's
        // freeze, and the third frame leaves it alone.
        for (var frame = 1; frame <= 3; frame++)
        {
            rb.Velocity = new Vector2(3f, 1f);
            f.Frames(1, 0.2f);
            if (frame < 3)
            {
                Assert.True(enemy.isFrozen);
                Assert.Equal(Vector2.Zero, rb.Velocity);
            }
        }
        Assert.Equal(0f, enemy.freezeTimer);
        Assert.Equal(new Vector2(3f, 1f), rb.Velocity);
    }

    /// <summary>
    /// Colours are R 0, B 1, Y 2, G 3, O 4 and -1 for empty. Halves round to the even number: 2.5
    /// clears Y (2), 3.5 clears O (4) and 0.5 clears R (0). Asking for a colour that is not
    /// present, giving too few values or using another skill key must not mark the blocks as
    /// changed.
    /// </summary>
    public static TheoryData<string, float[], string[], string[], bool> Skills => new()
    {
        { "ClearColor", [2.5f], ["Y R Y", ". . ."], ["_ R _", ". . ."], true },
        { "ClearColor", [3.5f], ["O R O", ". . ."], ["_ R _", ". . ."], true },
        { "ClearColor", [0.5f], ["R B", ". ."], ["_ B", ". ."], true },
        { "ChangeColor", [1f, 3f], ["B R B", ". . ."], ["G R G", ". . ."], true },
        { "ChangeColor", [2f, 3f], ["B R B", ". . ."], ["B R B", ". . ."], false },
        { "ChangeColor", [1f, -1f], ["B R", ". ."], [". R", ". ."], true },
        { "ChangeColor", [1f], ["B R", ". ."], ["B R", ". ."], false },
        { "ClearColor", [], ["B R", ". ."], ["B R", ". ."], false },
        { "AddHp", [1f], ["B R", ". ."], ["B R", ". ."], false },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void Skills_recolour_or_clear_by_rounded_colour_and_too_few_values_change_nothing(string key, float[] values, string[] before, string[] after, bool changed)
    {
        var enemy = f.Spawn(before);
        enemy.Init();
        // Init may have set the flag, so it is lowered here and then shows only what the skill
        // did.
        enemy.blockChanged = false;
        f.Skills.AddSikll(key, [.. values]);
        Assert.Equal(after, EnemyFixture.Picture(enemy, before));
        Assert.Equal(changed, enemy.blockChanged);
        Assert.All(enemy.enemyTriggers, b => Assert.Same(b.Color < 0 ? null : GameArt.BlockSprites[b.Color], b.Fill!.Sprite));
    }

    [Fact]
    public void A_colour_without_a_sprite_is_kept_and_shows_nothing()
    {
        var enemy = f.Spawn(["B R", ". ."]);
        enemy.Init();
        f.Skills.AddSikll("ChangeColor", [1f, 7f]);
        var block = enemy.enemyTriggers[0];
        Assert.Equal(7, block.Color);
        Assert.Null(block.Fill!.Sprite);
        // The hit adds a fifth block, at index 4; its colour number has no sprite either and must
        // not throw.
        block.Hit(Vector3.Zero, Vector3.Zero, (BulletColor)9, new Vector2(0, 1));
        Assert.Equal(5, enemy.enemyTriggers.Count);
        Assert.Null(enemy.enemyTriggers[4].Fill!.Sprite);
        Assert.Equal(9, enemy.enemyTriggers[4].Color);
    }

    [Fact]
    public void Clear_all_clears_every_block_within_four_of_the_enemy_origin_of_any_enemy()
    {
        var a = f.Spawn(["R . B"]);
        var near = f.Spawn(new Vector3(4f, 0f, 0f), ["G ."]);
        var far = f.Spawn(new Vector3(20f, 0f, 0f), ["Y ."]);
        f.Frames(1);
        // Only a handles the skill, so the G of near, at x = 4, is cleared by a's reach and not by
        // near itself; the '.' at x = 5 is outside it.
        a.HandleSkill(("ClearAll", []));
        Assert.Empty(a.enemyTriggers);
        Assert.Equal(["_ ."], EnemyFixture.Picture(near, 2, 1));
        Assert.Equal(2, far.enemyTriggers.Count);
    }

    /// <summary>
    /// The enemy is set up by hand, then started by a frame, then set up again, and still has one
    /// handler. The event becomes null when its last handler goes, which shows that a destroyed
    /// enemy is no longer held by the skill manager.
    /// </summary>
    [Fact]
    public void Init_runs_once_and_subscribes_once_until_the_enemy_is_destroyed()
    {
        var enemy = f.Spawn(Row(2));
        enemy.Init();
        f.Frames(1);
        enemy.Init();
        Assert.Single(f.Skills.NewSkillEvent!.GetInvocationList());
        EngineObject.Destroy(enemy.GameObject);
        f.Frames(1);
        Assert.Null(f.Skills.NewSkillEvent);
    }

    [Fact]
    public void Placing_with_a_colour_refuses_a_taken_cell_and_placing_without_stacks_on_it()
    {
        var enemy = f.Spawn([". R"]);
        f.Frames(1);
        var offered = f.NewBlock(-1);
        Assert.False(enemy.AddBlock(offered, new Vector2Int(1, 0), BulletColor.Blue));
        // A refused block is destroyed, so a caller must not go on using it.
        Assert.False(offered.IsAlive);
        Assert.False(enemy.blockChanged);
        Assert.Equal(2, enemy.enemyTriggers.Count);

        var stacked = f.NewBlock(2);
        enemy.AddBlock(stacked, new Vector2Int(0, 0));
        Assert.True(enemy.blockChanged);
        // The new ID is the next index in the list, and the block keeps the colour it came with.
        Assert.Equal((2, 2), (stacked.ID, stacked.Color));
        Assert.Equal(new Vector3(0f, 0f, 0f), stacked.Transform.LocalPosition);
        // Looking left from (1, 0) gives the first block on the shared cell and not the one
        // stacked on it.
        Assert.Same(enemy.enemyTriggers[0], enemy.GetBetweenBlocks(new Vector2Int(1, 0)).left);
    }

    [Fact]
    public void Removing_a_non_member_is_refused_and_remove_and_clear_reports_false_for_a_member()
    {
        var enemy = f.Spawn([". R ."]);
        var other = f.Spawn(new Vector3(9f, 0f, 0f), [". ."]);
        f.Frames(1);
        Assert.False(enemy.RemoveBlock(other.enemyTriggers[0]));
        Assert.Equal(2, other.enemyTriggers.Count);

        var member = enemy.enemyTriggers[1];
        Assert.False(enemy.RemoveBlockAndClear(member));
        Assert.True(member.death);
        Assert.DoesNotContain(member, enemy.enemyTriggers);
        // A cleared block keeps its enemy and cell after it has left the list.
        Assert.Same(enemy, member.enemy);
        Assert.Equal(new Vector2Int(1, 0), member.Pos);
    }

    [Fact]
    public void An_enemy_whose_last_block_was_cleared_is_judged_once_more_and_dies_in_that_step()
    {
        var counter = f.Judge.GameObject.AddComponent<CountingLaw>();
        // Adding the component is not enough; the judge runs the laws in this list.
        f.Judge.JudgeLaws.Add(counter);
        var enemy = f.Spawn(Row(1));
        f.Frames(1);
        Assert.Equal(1, counter.Calls);
        // Clearing takes the block out and marks the enemy as changed, which brings the second
        // judge. Once dead it is not judged again, so the count stays at 2.
        enemy.enemyTriggers[0].Clear();
        f.Frames(1);
        Assert.Equal(2, counter.Calls);
        Assert.Equal(Enemy.DieStateId, enemy.StateManager!.GetActiveStateID());
        f.Frames(5);
        Assert.Equal(2, counter.Calls);
    }
}

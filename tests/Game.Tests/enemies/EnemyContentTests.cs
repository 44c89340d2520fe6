/*
 * Checks the ready-made enemy, boss, block and judge templates that the game spawns from. Template
 * names are generated from the picture tables and looked up in the fixture's templates, so a new
 * picture is covered without a new test. Some tests read a template directly, while the spawn test
 * instantiates one and puts the clearing and split searches to it before any frame can change its
 * shape.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Enemies;

public sealed class EnemyContentTests : EnemyTestBase
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        for (var i = 0; i < EnemyContent.EnemyPictures.Length; i++) data.Add($"Enemy{i}");
        for (var i = 0; i < EnemyContent.BossPictures.Length; i++) data.Add($"Boss{i}");
        return data;
    }

    /// <summary>
    /// Single throws when no template or more than one has the name, so names must be unique across
    /// enemies and bosses together.
    /// </summary>
    private GameObject Template(string name) =>
        f.Templates.Enemies.Concat(f.Templates.Bosses).Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Spawned_enemies_are_connected_hold_an_empty_block_and_no_ready_made_group(string name)
    {
        var enemy = EngineObject.Instantiate(Template(name), new System.Numerics.Vector3(40f, 40f, 0f), 0f).GetComponent<Enemy>()!;
        // Setting up by hand keeps the judge out, so the searches below see the picture as it was
        // drawn.
        enemy.Init();
        var judge = f.Judge;
        Assert.Empty(judge.GetComponent<OverThreeClearLaw>()!.FindConsecutiveBlocks(enemy));
        // The split search returns the blocks it can reach from one start; a result as large as
        // the enemy means that the shape has no loose part.
        Assert.Equal(enemy.enemyTriggers.Count, judge.GetComponent<SplitLaw>()!.FindConsecutiveBlocks(enemy).Count);
        Assert.Contains(enemy.enemyTriggers, b => b.Empty);
        Assert.True(enemy.avoid);
        Assert.Same(f.Templates.Probe, enemy.avoidGo);
        f.Frames(3);
        Assert.Equal(enemy.enemyTriggers.Count, enemy.enemyTriggers.Count(b => !b.death));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    [InlineData("EmptyEnemy")]
    public void Every_enemy_template_has_a_body_that_never_turns_and_chase_then_die_states(string name)
    {
        // EmptyEnemy belongs to neither list, so Template would not find it.
        var template = name == "EmptyEnemy" ? f.Templates.EmptyEnemy : Template(name);
        var enemy = template.GetComponent<Enemy>()!;
        var rb = template.GetComponent<Rigidbody2D>()!;
        Assert.Same(rb, enemy.rb);
        Assert.True(rb.FreezeRotation);
        Assert.Equal(0f, rb.GravityScale);
        var states = enemy.StateManager!;
        Assert.IsType<State_ChacePlayer>(states.AllStates[0]);
        // State IDs are indexes into AllStates, so the order of the states matters: the chase must
        // stay at 0 and the die state at DieStateId.
        Assert.IsType<State_EnemyDie>(states.AllStates[Enemy.DieStateId]);
        Assert.Same(states.AllStates[0], states.DefaultState);
        Assert.Same(template, ((State_EnemyDie)states.AllStates[1]).TargetGO);
        if (name == "EmptyEnemy")
        {
            Assert.Empty(enemy.enemyTriggers);
            Assert.False(enemy.avoid);
        }
    }

    [Fact]
    public void A_block_is_a_tagged_unit_square_with_a_fading_fill_an_outline_and_four_side_points()
    {
        var block = f.Templates.Block.GetComponent<EnemyTrigger>()!;
        Assert.Equal("EnemyTrigger", block.GameObject.Tag);
        Assert.Equal(block.CheckTag, block.GameObject.Tag);
        var box = Assert.IsType<BoxCollider2D>(block.Collider);
        Assert.Equal(System.Numerics.Vector2.One, box.Size);
        Assert.False(box.IsTrigger);
        Assert.Same(GameShaders.BlockMaterial, block.Fill!.SharedMaterial);
        Assert.Equal(GameArt.BlockSprites, block.ColorSprites);
        Assert.Contains(block.GameObject.GetComponentsInChildren<SpriteRenderer>(true), r => r.Sprite == GameArt.BlockEmpty);
        Assert.Equal(4, block.CheckPos.Length);
        // Index i of CheckPos must match the enum value i; the side points would otherwise report
        // neighbours for the wrong direction.
        for (var i = 0; i < 4; i++)
            Assert.Equal(EnemyTrigger.Direction2Vector((EnemyTrigger.CheckPosDirection)i).ToVector3(), block.CheckPos[i]!.LocalPosition);
        Assert.NotNull(block.ImpulseSource);
        Assert.NotNull(block.explotion!.GetComponent<Engine.Effects.ParticleSystem>());
    }

    [Fact]
    public void The_judge_applies_clear_then_split_then_full_and_splits_into_the_empty_template()
    {
        var laws = f.Judge.JudgeLaws;
        // Order matters: clearing can cut an enemy apart, and the split after it then acts in the
        // same judge.
        Assert.Collection(laws,
            l => Assert.IsType<OverThreeClearLaw>(l),
            l => Assert.Same(f.Templates.EmptyEnemy, Assert.IsType<SplitLaw>(l).emptyEnemy),
            l => Assert.IsType<FullThenDeadLaw>(l));
        Assert.Same(f.Judge, EnemyJudgeManager.Instance);
    }
}

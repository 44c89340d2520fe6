/*
 * Checks what bullets do to whole enemies, judged by the enemy's block picture after the bullet
 * has flown. Each test builds the run, spawns an enemy from a text picture, fires from a chosen
 * point and steps frames until the bullet has arrived. The outcome is then read from the redrawn
 * picture, from the death flags of blocks picked out beforehand, and from the sounds collected by
 * the base class. CreateRunWithEnemies has to come first, because Spawn and the firing calls use
 * the templates it fills in.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Run;

/// <summary>Bullets against real enemies made from pictures (top row first; "." an empty block, "_" no block).</summary>
public class BulletEnemyTests : WeaponTestBase
{
    private EnemyTemplates enemies = null!;

    /// <summary>
    /// CreateRun goes first, since it sets up the services and the bullet templates. The judge is
    /// then made from the empty enemy of the same template set that Spawn draws on.
    /// </summary>
    private void CreateRunWithEnemies(int spreadCount = 3, float bombMultiplier = 1f)
    {
        CreateRun(spreadCount, bombMultiplier);
        enemies = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(enemies.EmptyEnemy);
    }

    /// <summary>An enemy whose bottom-left cell sits at the given point; it is set up in the next frame.</summary>
    private Enemy Spawn(Vector2 at, params string[] picture)
    {
        // The picture becomes a template first and the live enemy is a copy of it. The frame that
        // follows lets the copy set itself up, so callers can read its triggers at once.
        var template = EnemyContent.CreateEnemy("Enemy", enemies.Explosion, null, picture);
        var enemy = EngineObject.Instantiate(template, new Vector3(at, 0), 0f).GetComponent<Enemy>()!;
        Frame();
        return enemy;
    }

    /// <summary>
    /// Cells count from the bottom-left, so y = 1 is the upper row of a two-row picture. Single
    /// throws when no block, or more than one, holds the cell.
    /// </summary>
    private static EnemyTrigger At(Enemy enemy, int x, int y) => enemy.enemyTriggers.Single(b => b.Pos == new Vector2Int(x, y));

    /// <summary>
    /// Cells are one unit apart, so the enemy's first cell is centred on (3, 0). In the corner case
    /// the path from (0, -3) along (1, 1) passes through (2.5, -0.5), exactly that cell's lower
    /// left corner.
    /// </summary>
    public static TheoryData<string, string[], Vector2, Vector2, string[]> Strikes => new()
    {
        // name, enemy at (3, 0), bullet start, direction, enemy afterwards (blue bullet)
        { "an empty block is painted", [". ."], new(0, 0), new(1, 0), ["B ."] },
        { "the left face grows a block on the left", ["R ."], new(0, 0), new(1, 0), ["B R ."] },
        { "the top face grows a block on top", ["R ."], new(3, 4), new(0, -1), ["B _", "R ."] },
        { "the lower left corner grows on the left", ["R ."], new(0, -3), new(1, 1), ["B R ."] },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_normal_bullet_paints_or_grows_on_the_struck_side(string name, string[] picture, Vector2 start, Vector2 direction, string[] after)
    {
        CreateRunWithEnemies();
        var enemy = Spawn(new Vector2(3, 0), picture);
        Fire<Bullet>(bullets.Normal[1], start, direction);
        // 40 frames of 0.02 s give 0.8 s of flight, enough for the longest of these approaches.
        Frame(40, 0.02f);
        Assert.True(after.SequenceEqual(BlockPicture.Draw(enemy)), $"{name}: {string.Join(" / ", BlockPicture.Draw(enemy))}");
        Assert.Equal(1, Count(Sound.SFX_Oink));
    }

    /// <summary>
    /// The green block covers the top of the red one, so a strike on red's top face has to grow
    /// sideways. With no sideways motion the new block goes right; with a slight motion to the
    /// right it goes left, the side the bullet came from.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { ". G _", "_ R B" })]
    [InlineData(0.05f, new[] { ". G", "B R" })]
    public void Straight_down_onto_a_covered_top_grows_to_the_right_and_a_hair_rightward_grows_to_the_left(float sideways, string[] after)
    {
        CreateRunWithEnemies();
        var enemy = Spawn(new Vector2(3, 0), ". G _", "_ R _");
        // The block above stays in the grid but lets the bullet through, so the top cell is taken.
        At(enemy, 1, 1).Collider!.Enabled = false;
        // The start is shifted back so that both paths meet x = 4 at y = 0, the centre of the red
        // block. For 0.05 the bullet starts at x = 3.75 and drifts 0.25 over the 5 units down.
        Fire<Bullet>(bullets.Normal[1], new Vector2(4 - sideways * 5, 5), new Vector2(sideways, -1));
        Frame(40, 0.02f);
        Assert.Equal(after, BlockPicture.Draw(enemy));
    }

    [Theory]
    [InlineData("special", Sound.SFX_RedBird)]
    [InlineData("spread", Sound.SFX_BlueBird)]
    public void A_special_bullet_knocks_the_struck_block_off(string kind, Sound sound)
    {
        CreateRunWithEnemies();
        var enemy = Spawn(new Vector2(3, 0), "R . B");
        // The block is fetched before the shot, because its cell is empty afterwards and At would
        // no longer find it.
        var struck = At(enemy, 0, 0);
        // The spread bullet is launched through BaseShootShoot because Fire calls Shoot, which
        // fans out into several bullets, while this test expects exactly one sound.
        if (kind == "special") Fire<SpecialBullet>(bullets.Special, Vector2.Zero, new Vector2(1, 0));
        else EngineObject.Instantiate(bullets.Spread, Vector3.Zero, 0f).GetComponent<SpreadBullet>()!.BaseShootShoot(new Vector2(1, 0));
        Frame(20, 0.02f);
        Assert.True(struck.death);
        Assert.Equal(["_ . B"], BlockPicture.Draw(enemy));
        Assert.Equal(1, Count(sound));
    }

    [Fact]
    public void A_laser_knocks_off_every_block_of_a_row_and_flies_on()
    {
        CreateRunWithEnemies();
        // The empty block on top keeps the enemy from filling up (and dying whole) as the row goes.
        var enemy = Spawn(new Vector2(3, 0), "_ _ _ _ .", "R B Y G R");
        // ToList takes a copy of the row, so the five blocks can still be checked after they have
        // left the enemy. One sound is expected for each of them.
        var row = enemy.enemyTriggers.Where(b => b.Pos.Y == 0).ToList();
        var laser = Fire<LaserBullet>(bullets.Laser, Vector2.Zero, new Vector2(1, 0));
        Frame(40, 0.02f);
        Assert.All(row, b => Assert.True(b.death));
        Assert.Equal(5, Count(Sound.SFX_YellowBird));
        Assert.True(laser.IsAlive);
    }

    /// <summary>
    /// The multiplier feeds the bomb's upgrade level and so its radius: of five blocks in a row,
    /// 0.01 clears none, 0.5 the first two and 1.25 all five.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(1.25f, 5)]
    public void A_bomb_knocks_off_the_blocks_within_its_levelled_radius(float multiplier, int cleared)
    {
        CreateRunWithEnemies(bombMultiplier: multiplier);
        var enemy = Spawn(new Vector2(3, 0), ". . . . .");
        var row = enemy.enemyTriggers.OrderBy(b => b.Pos.X).ToList();
        Fire<BombBullet>(bullets.Bomb, Vector2.Zero, new Vector2(1, 0));
        Frame(20, 0.02f);
        Assert.Equal(cleared, row.Count(b => b.death));
        // The bomb comes from the left and the row is sorted by x, so the cleared blocks must be
        // the leftmost ones. The explosion sounds once even when nothing is cleared.
        Assert.All(row.Take(cleared), b => Assert.True(b.death));
        Assert.Equal(1, Count(Sound.SFX_Egg_Explosion));
    }
}

using System.Numerics;
using Engine;
using Engine.Rendering;
using Zelk;

namespace Game.Tests.Integration;

/// <summary>The spawner over the real enemy templates, the judge and the scheduler, under a camera at the origin.</summary>
public sealed class SpawnerEnemyTests : IntegrationTestBase
{
    // 1280 x 720 at half height 5: the view ends 5 * 16/9 units right of the camera.
    private const float ViewRight = 5f * 1280f / 720f;

    private static List<Enemy> WithBlocks() => Component.FindObjectsOfType<Enemy>().FindAll(e => e.IsAlive && e.enemyTriggers.Count > 0);

    private static void ClearAll(Enemy enemy)
    {
        foreach (var block in enemy.enemyTriggers.ToArray()) block.Clear();
    }

    [Fact]
    public void A_spawned_enemy_stands_beyond_the_view_on_z_0_and_only_its_own_death_lowers_the_count()
    {
        new GameObject("TimeLineManager").AddComponent<TimeLineManager>();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var templates = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(templates.EmptyEnemy);
        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>(s =>
        {
            s.enemies = [.. templates.Enemies];
            s.boss = [.. templates.Bosses];
        });
        // Draws: the two timers, the template (the fourth: ". G ." over "R _ B"), the right side, its middle.
        Rng.Source = new ScriptedRandomSource(0.5, 0.5, 0.8, 0.9, 0.5);
        Frames(1);
        Rng.Seed(9);

        var enemy = Assert.Single(WithBlocks());
        Assert.Equal(1, spawner.CurrentEnemy);
        Assert.Equal([". G .", "R _ B"], BlockPicture.Draw(enemy));
        // Asked for at the camera's z (-10); the chase state puts it on the plane of play.
        AssertNear(new Vector3(ViewRight + 3f + 4f, 0f, 0f), enemy.Transform.Position);
        foreach (var block in enemy.enemyTriggers) Assert.True(block.Transform.Position.X - 0.5f > ViewRight);

        // Knocking out the green block cuts the right column off into an enemy of its own.
        enemy.enemyTriggers.Single(b => b.Color == 3).Clear();
        Frames(2);
        Assert.Equal([".", "R"], BlockPicture.Draw(enemy));
        var piece = Assert.Single(WithBlocks(), e => e != enemy);
        Assert.Equal(["_ _ .", "_ _ B"], BlockPicture.Draw(piece));
        Assert.Equal(1, spawner.CurrentEnemy);

        ClearAll(piece);
        Frames(2);
        Assert.Equal([enemy], WithBlocks());
        Assert.Equal(1, spawner.CurrentEnemy);

        ClearAll(enemy);
        Frames(1);
        Assert.Equal(0, spawner.CurrentEnemy);
        Assert.True(enemy.IsAlive);
        Frames(61);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0, spawner.CurrentEnemy);
        Assert.Equal(0, world.ExceptionCount);
    }
}

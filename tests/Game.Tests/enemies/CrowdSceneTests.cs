/*
 * Builds the crowd scene through the world's scene loader with three different counts, ticks it
 * once and projects each block's position to the screen. The count and the screen size are static,
 * so they are set before the scene is loaded.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Enemies;

/// <summary>The drawing crowd: as many enemies as asked for, every one of them inside the view.</summary>
public sealed class CrowdSceneTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Read when the test object is built, before the test body overwrites the static count, so
    /// that Dispose can put the old value back for other tests.
    /// </summary>
    private readonly int previous = CrowdScene.Enemies;

    [Theory]
    [InlineData(80)]
    [InlineData(7)]
    [InlineData(500)]
    public void The_crowd_is_all_on_screen_at_1280_by_720(int count)
    {
        EventManager.ResetForTests();
        Player.instance = null!;
        EnemyJudgeManager.Instance = null!;
        Screen.Width = 1280;
        Screen.Height = 720;
        CrowdScene.Enemies = count;
        world.Scenes.Add(CrowdScene.BuildIndex, CrowdScene.Name, CrowdScene.Build);
        world.LoadSceneNow(CrowdScene.Name);
        world.Tick(1f / 60f);

        var enemies = world.FindObjectsOfType<Enemy>();
        Assert.Equal(count, enemies.Count);
        var camera = Camera.Main!;
        foreach (var e in enemies)
            foreach (var block in e.enemyTriggers)
            {
                var p = camera.WorldToScreenPoint(block.Transform.Position);
                Assert.InRange(p.X, 0f, 1280f);
                Assert.InRange(p.Y, 0f, 720f);
            }
        Assert.Equal(0, world.ExceptionCount);
    }

    public void Dispose()
    {
        CrowdScene.Enemies = previous;
        world.Dispose();
    }
}

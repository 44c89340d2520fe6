using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>What a busy frame allocates once nothing is being made or destroyed: nothing.</summary>
public sealed class CrowdFrameCostTests : EnemyTestBase
{
    [Fact]
    public void Bullets_in_flight_and_sides_that_open_and_close_again_allocate_nothing_per_frame()
    {
        var player = new GameObject("Player").AddComponent<Player>(p => p.Enabled = false);
        player.Transform.Position = new Vector3(0f, 200f, 0f);
        var enemies = new List<Enemy>();
        for (var i = 0; i < 6; i++) enemies.Add(f.Spawn(new Vector3(i * 6f, 0f, 0f), ["R B", ". Y", "G R"]));
        var bullets = PlayerContent.CreateBulletTemplates();
        // They fly down and away under the row: every physics step sweeps them, none meets a block.
        for (var i = 0; i < 20; i++)
        {
            var bullet = EngineObject.Instantiate(bullets.Normal[i % 4], new Vector3(i * 1.5f, -3f, 0f), 0f).GetComponent<Bullet>()!;
            bullet.surTime = 100f;
            bullet.Shoot(new Vector2(0.2f, -1f));
        }
        f.Frames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 60; frame++)
        {
            // A block placed or taken out opens its neighbours' sides; the next step closes them again.
            foreach (var block in enemies[frame % enemies.Count].enemyTriggers) block.RestartCheckPoint();
            f.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, f.World.FindObjectsOfType<Bullet>().Count);
        Assert.All(enemies, e => Assert.Equal(6, e.enemyTriggers.Count));
    }
}

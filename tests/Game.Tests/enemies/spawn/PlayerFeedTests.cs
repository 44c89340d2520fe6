/*
 * Checks two components that depend on the player's position: DistanceDiffuse, which copies it
 * into a material, and UnitEnemyMove, which steps away from it. Each test builds its few objects
 * by hand, ticks the world by 0.1 s and compares the result with exact numbers. The exception
 * count is read last, so a component that lacks a renderer or a player must cope quietly.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Enemies.Spawn;

public sealed class PlayerFeedTests : SpawnTestBase
{
    [Fact]
    public void DistanceDiffuse_writes_the_player_position_into_its_own_material_only()
    {
        var player = new GameObject("Player").Transform;
        player.Position = new Vector3(1f, 2f, 3f);
        var shared = new Material(new Shader("diffuse", "void main() {}"));
        // Both renderers start on the same material, so a write to the shared one would also show
        // on the other object.
        var fed = new GameObject("Fed").AddComponent<SpriteRenderer>(r => r.SharedMaterial = shared);
        fed.GameObject.AddComponent<DistanceDiffuse>(d => d.player = player);
        var other = new GameObject("Other").AddComponent<SpriteRenderer>(r => r.SharedMaterial = shared);
        new GameObject("Bare").AddComponent<DistanceDiffuse>(d => d.player = player);   // no renderer: does nothing

        world.Tick(0.1f);
        // After the first tick the fed renderer has a material of its own, and the position is
        // looked up there.
        Assert.NotSame(shared, fed.ActiveMaterial);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fed.ActiveMaterial!.GetVector("_PlayerPos"));
        Assert.False(shared.HasProperty("_PlayerPos"));
        Assert.Same(shared, other.ActiveMaterial);

        player.Position = new Vector3(-4f, 5f, 0f);
        world.Tick(0.1f);
        Assert.Equal(new Vector4(-4f, 5f, 0f, 0f), fed.ActiveMaterial.GetVector("_PlayerPos"));

        // Once the player is gone the last value stays.
        EngineObject.Destroy(player.GameObject);
        Frames(2);
        Assert.Equal(new Vector4(-4f, 5f, 0f, 0f), fed.ActiveMaterial.GetVector("_PlayerPos"));
        Assert.Equal(0, world.ExceptionCount);
    }

    // The player stands at (1, 1, 0); one frame of 0.1 s at speed 5 moves 0.5 units straight away from it.
    [Theory]
    [InlineData(true, 4f, 5f, 0f, 4.3f, 5.4f, 0f)]
    [InlineData(true, 1f, 1f, 2f, 1f, 1f, 2.5f)]          // straight away in 3D, z included
    [InlineData(true, 1f, 1f, 0f, 1f, 1f, 0f)]            // on the player: no direction, no move
    [InlineData(true, 1.000001f, 1f, 0f, 1.000001f, 1f, 0f)]
    [InlineData(false, 4f, 5f, 0f, 4f, 5f, 0f)]           // no player: stays
    public void UnitEnemyMove_moves_away_from_the_player(bool withPlayer, float x, float y, float z, float ex, float ey, float ez)
    {
        if (withPlayer)
            new GameObject("Player").AddComponent<Player>().Transform.Position = new Vector3(1f, 1f, 0f);
        // The mover is told only its speed and has to find the player itself.
        var mover = new GameObject("Mover");
        mover.Transform.Position = new Vector3(x, y, z);
        mover.AddComponent<UnitEnemyMove>(m => m.moveSpeed = 5f);

        world.Tick(0.1f);
        var p = mover.Transform.Position;
        // For the first row the offset from the player is (3, 4), length 5; its direction (0.6,
        // 0.8) times 0.5 gives a step of (0.3, 0.4), hence (4.3, 5.4). An offset of about a
        // millionth counts as no direction, since a step of 0.5 would show here.
        Assert.True(p.ApproxEquals(new Vector3(ex, ey, ez)), $"got {p}");
        Assert.Equal(0, world.ExceptionCount);
    }
}

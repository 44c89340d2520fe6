/*
 * Covers the enemy's chase and die states and the probe that moves a crowded enemy away at spawn.
 * A disabled player serves as a fixed point to chase or to move away from. One frame starts an
 * enemy; the chase test then runs a second frame with its own step length, so the expected
 * velocity can be worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

public sealed class EnemyStateTests : EnemyTestBase
{
    private static Player PlaceholderPlayer(Vector3 at)
    {
        var player = new GameObject("Player").AddComponent<Player>(p => p.Enabled = false);
        player.Transform.Position = at;
        return player;
    }

    /// <summary>
    /// The fixture's Spawn passes no probe, so enemies made there stay put; this one hands the
    /// probe template over.
    /// </summary>
    private Enemy SpawnWithProbe(Vector3 at, params string[] picture)
    {
        var template = EnemyContent.CreateEnemy("Probed", f.Templates.Explosion, f.Templates.Probe, picture);
        return EngineObject.Instantiate(template, at, 0f).GetComponent<Enemy>()!;
    }

    [Fact]
    public void The_chase_pushes_the_mean_cell_toward_the_player_by_step_times_velocity_from_the_plane()
    {
        PlaceholderPlayer(new Vector3(5f, 1f, 0f));
        var enemy = f.Spawn(new Vector3(0f, 0f, -10f), ["_ .", ". ."]);
        Assert.Equal(0f, enemy.Transform.Position.Z);
        // Without drag the velocity after one step is exactly force times step over mass.
        enemy.rb!.LinearDrag = 0f;
        f.Frames(1);
        f.Frames(1, 0.02f);

        // The enemy is still at the origin, so its mean cell is also the world position of its
        // centre.
        var centre = enemy.offset;
        var d = Vector2.Normalize(new Vector2(5f, 1f) - new Vector2(centre.X, centre.Y));
        // One step: force (d × 0.02 × 5000) on a body of mass 3.
        var expected = d * (0.02f * 5000f) * 0.02f / 3f;
        Assert.True(Vector2.Distance(expected, enemy.rb.Velocity) < 1e-3f, $"{enemy.rb.Velocity} vs {expected}");
    }

    [Fact]
    public void No_chase_force_when_the_player_stands_on_the_enemy_centre()
    {
        var enemy = f.Spawn([". ."]);
        // The two cells have their mean at x = 0.5. The direction to the player has length zero
        // there, and normalising it would turn the velocity into NaN.
        PlaceholderPlayer(new Vector3(0.5f, 0f, 0f));
        enemy.GetComponentInChildren<State_ChacePlayer>()!.Init(enemy.StateManager!, 0);
        f.Frames(5, 0.02f);
        Assert.Equal(Vector2.Zero, enemy.rb!.Velocity);
    }

    [Fact]
    public void The_spawn_probe_steps_the_enemy_outward_in_whole_steps_until_no_other_block_is_near()
    {
        PlaceholderPlayer(Vector3.Zero);
        f.Spawn(new Vector3(1f, 0f, 0f), [". ."]);
        var alone = SpawnWithProbe(new Vector3(-20f, 0f, 0f), ["."]);
        var crowded = SpawnWithProbe(new Vector3(3f, 0f, 0f), ["."]);
        f.Frames(1);

        Assert.Equal(new Vector3(-20f, 0f, 0f), alone.Transform.Position);
        // At 3 the other enemy's blocks (edge at 2.5) are within 5; one step outward puts them 5.5 away.
        Assert.Equal(new Vector3(8f, 0f, 0f), crowded.Transform.Position);
        Assert.Null(crowded.Transform.Find("AvoidEnemy"));
    }

    /// <summary>
    /// Outward means away from the player; on the same spot there is no such direction, and steps
    /// of no length would never reach a free place.
    /// </summary>
    [Fact]
    public void The_probe_gives_up_when_it_stands_on_the_player_instead_of_looping()
    {
        f.Spawn(new Vector3(1f, 0f, 0f), [". ."]);
        PlaceholderPlayer(new Vector3(3f, 0f, 0f));
        var enemy = SpawnWithProbe(new Vector3(3f, 0f, 0f), ["."]);
        f.Frames(1);
        Assert.Equal(new Vector3(3f, 0f, 0f), enemy.Transform.Position);
    }

    [Fact]
    public void With_no_delay_the_die_state_removes_the_enemy_in_its_first_frame()
    {
        var enemy = f.Spawn(["."]);
        enemy.GetComponentInChildren<State_EnemyDie>()!.DieTime = 0f;
        // The first frame starts the enemy and its states; the switch comes after it, so the next
        // frame is the die state's first.
        f.Frames(1);
        enemy.StateManager!.SwitchTo(Enemy.DieStateId);
        f.Frames(1);
        Assert.False(enemy.IsAlive);
    }
}

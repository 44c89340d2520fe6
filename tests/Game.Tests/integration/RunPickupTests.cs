using System.Numerics;
using Engine;

namespace Game.Tests.Integration;

public sealed class RunPickupTests : GameSceneTestBase
{
    // Every draw gives the same number: the coin chance is tested against it and the coin kind is picked by
    // it (0.6 of the weights 1 and 0.15 is still the common coin, worth 1).
    [Theory]
    [InlineData(0.0, 3)]
    [InlineData(0.6, 3)]    // the chance includes its end
    [InlineData(0.61, 0)]
    public void Cleared_blocks_score_and_drop_coins_by_the_chance_and_collected_coins_count_for_the_run(double draw, int coins)
    {
        LoadGame();
        var explodedAt = new List<Vector3>();
        EventManager.Instance.AddListener(EventName.PlaySound, (sender, args) =>
        {
            if (args is PlaySoundEventArgs { index: Sound.SFX_PigDie } && sender is EnemyTrigger block) explodedAt.Add(block.Transform.Position);
        });
        var raised = new List<int>();
        Run.Coin.Register(raised.Add);

        // Three red blocks in a row clear at the enemy's first judge.
        Rng.Source = new ScriptedRandomSource(draw);
        var explosion = EnemyContent.CreateTemplates().Explosion;
        EngineObject.Instantiate(EnemyContent.CreateEnemy("Triple", explosion, null, ["R R R"]), new Vector3(-2f, 4f, 0f), 0f);
        Frames(90);

        Assert.Equal(3, explodedAt.Count);
        // Within the combo window the run opened: 200 + 300 + 400.
        Assert.Equal("900", Info._score.Text);
        var dropped = world.FindObjectsOfType<Coin>();
        Assert.Equal(coins, dropped.Count);
        foreach (var coin in dropped)
        {
            Assert.Equal(1, coin._value);
            Assert.Contains(explodedAt, p => p.ApproxEquals(coin.Transform.Position));
        }

        Rng.Seed(5);
        foreach (var coin in dropped)
        {
            if (!coin.IsAlive) continue;
            // Within the unit's pickup range: the coin flies to it and is collected on touching it.
            Unit.Transform.Position = coin.Transform.Position + new Vector3(1f, 0f, 0f);
            Frames(30);
        }

        Assert.Empty(world.FindObjectsOfType<Coin>());
        Assert.Equal(Enumerable.Range(1, coins), raised);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Info._coin.Text);
        Assert.Equal(0, world.ExceptionCount);
    }
}

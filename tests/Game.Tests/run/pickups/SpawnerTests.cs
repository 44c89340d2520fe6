/*
 * Tests the ItemManager's choices and timing with scripted random draws. AddSpawner builds a
 * manager from bare weights, a test scripts the draws, and Placed lists the names of what was
 * laid, which tell the chosen template by its index. Coins are asked for directly through
 * SpawnCoin, while pickups come from SpawnItem or from the manager's own timer. The order of the
 * scripted values matters, because each draw takes the next one.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Run.Pickups;

public sealed class SpawnerTests : RunFixture
{
    private static GameObject Kind<T>(string name, float weight) where T : Item, new()
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<T>(i => i.Probability = weight);
        return t;
    }

    /// <summary>
    /// Templates are not among the objects found, so the list is empty until the manager places
    /// something.
    /// </summary>
    private static List<string> Placed()
    {
        var names = new List<string>();
        foreach (var item in Component.FindObjectsOfType<Item>()) names.Add(item.Name);
        return names;
    }

    private ItemManager AddSpawner(float[] coinWeights, float[] itemWeights, float spawnTime = 5f)
    {
        var coins = new List<GameObject>();
        for (var i = 0; i < coinWeights.Length; i++) coins.Add(Kind<Coin>("Coin" + i, coinWeights[i]));
        var items = new List<GameObject>();
        for (var i = 0; i < itemWeights.Length; i++) items.Add(Kind<Item>("Item" + i, itemWeights[i]));
        var manager = new GameObject("ItemManager").AddComponent<ItemManager>(m =>
        {
            m._coinPrefabs = coins;
            m._itemPrefabs = items;
            m.SpawnTime = spawnTime;
            // The running timer is set along with the interval, so the first pickup is due after
            // one plain spawn time and not after a random one.
            m._spawnTimeout = spawnTime;
        });
        // A tick of zero length lets the manager start without using up any of its timer.
        world.Tick(0f);
        return manager;
    }

    private static readonly float[] Even = [1f, 1f];
    private static readonly float[] FirstNone = [0f, 1f];
    private static readonly float[] AllNone = [0f, 0f];

    /// <summary>
    /// A coin takes two draws. The first drops one when it is at most 0.6. The second is scaled by
    /// the total weight, and the first kind whose running sum reaches it is taken: with weights 1
    /// and 1, a draw of 0.51 becomes 1.02, which passes the first sum of 1 and gives Coin1. An
    /// empty list drops nothing even when the chance succeeds.
    /// </summary>
    public static TheoryData<float[], double, double, string?> CoinCases => new()
    {
        // coin weights, chance draw, kind draw (share of the total), kind dropped
        { Even, 0.6, 0.25, "Coin0" },
        { Even, 0.61, 0.25, null },
        { Even, 0.0, 0.5, "Coin0" },          // running sum 1 reaches a draw of exactly 1
        { Even, 0.0, 0.51, "Coin1" },
        { Even, 0.0, 1.0, "Coin1" },
        { FirstNone, 0.3, 0.0, "Coin0" },          // weight 0 is taken only by a draw of exactly 0
        { FirstNone, 0.3, 1e-6, "Coin1" },
        { AllNone, 0.3, 0.7, "Coin0" },          // all 0: the draw is 0, the first kind
        { [], 0.3, 0.7, null },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void Coin_drops_by_the_inclusive_chance_and_running_weights(float[] weights, double chance, double kind, string? expected)
    {
        var manager = AddSpawner(weights, []);
        Rng.Source = new ScriptedRandomSource(chance, kind);
        manager.SpawnCoin(new Vector3(7f, -3f, 2f));

        var placed = Placed();
        if (expected is null)
        {
            Assert.Empty(placed);
            return;
        }
        Assert.Equal([expected], placed);
        var coin = Component.FindObjectOfType<Coin>()!;
        Assert.Equal(new Vector3(7f, -3f, 2f), coin.Transform.Position);   // where the block exploded, z and all
        Assert.Equal(0f, coin.Transform.Rotation);
    }

    /// <summary>
    /// With weights 1, 0.6 and 0.8 the running sums are 1, 1.6 and 2.4. The half-unit margin leaves
    /// x from -2.5 to 6.5 and y from -3.5 to 1.5, so draws of 0.25 and 0.75 give -2.5 + 0.25 x 9 =
    /// -0.25 and -3.5 + 0.75 x 5 = 0.25.
    /// </summary>
    public static TheoryData<double, double, double, string, Vector3> ItemCases => new()
    {
        // kind draw (share of the total 2.4), x draw, y draw, kind placed, where
        { 0.0, 0.0, 0.0, "Item0", new(-2.5f, -3.5f, 0f) },
        { 1.0 / 2.4, 1.0, 1.0, "Item0", new(6.5f, 1.5f, 0f) },
        { 1.0 / 2.4 + 1e-4, 0.5, 0.5, "Item1", new(2f, -1f, 0f) },
        { 1.0, 0.25, 0.75, "Item2", new(-0.25f, 0.25f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ItemCases))]
    public void Pickup_is_picked_by_weight_and_placed_half_a_unit_inside_the_map(double kind, double x, double y, string expected, Vector3 at)
    {
        // Off the origin and not square, so a mix-up of the axes or a forgotten centre would show.
        AddMap(new Vector2(2f, -1f), new Vector2(10f, 6f));   // x -3..7, y -4..2
        var manager = AddSpawner([], [1f, 0.6f, 0.8f]);
        Rng.Source = new ScriptedRandomSource(kind, x, y);
        manager.SpawnItem();

        Assert.Equal([expected], Placed());
        AssertNear(at, Component.FindObjectOfType<Item>()!.Transform.Position);
    }

    [Fact]
    public void Pickups_follow_a_timer_of_half_to_twice_the_spawn_time()
    {
        AddMap(Vector2.Zero, new Vector2(10f, 10f));
        var manager = AddSpawner([], [1f]);
        Rng.Source = new ScriptedRandomSource(0.0);   // every draw at its lower bound: the next one 2.5 s later
        // Steps of 0.25 s are exact in binary, so the timer reaches exactly 0 and the strict
        // comparison can be tested.
        Frames(20, 0.25f);                               // 5 s: the time left is 0, not yet below
        Assert.Empty(Placed());
        Frames(1, 0.25f);
        Assert.Single(Placed());
        // The new time replaces the old one outright: the 0.25 s by which the timer had overrun is
        // not taken off.
        Assert.Equal(2.5f, manager._spawnTimeout);
        // Ten steps use up the 2.5 s exactly, so again it takes one more to place the next pickup.
        Frames(10, 0.25f);
        Assert.Single(Placed());
        Frames(1, 0.25f);
        Assert.Equal(2, Placed().Count);

        Rng.Source = new ScriptedRandomSource(1.0);
        // At 0 any further time puts the timer below zero, so the next frame places a pickup and
        // draws a new interval.
        manager._spawnTimeout = 0f;
        Frames(1, 0.25f);
        Assert.Equal(10f, manager._spawnTimeout);     // upper bound: twice the spawn time
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Spawn_time_of_zero_or_less_is_reported_and_places_nothing(float spawnTime)
    {
        AddSpawner([], [1f], spawnTime);
        // Thirty frames with a single error line show that the bad value is reported once and not
        // in each frame.
        Frames(30, 0.25f);
        Assert.Empty(Placed());
        Assert.Single(Lines(LogLevel.Error));
    }
}

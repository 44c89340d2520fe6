/*
 * Tests the pickup templates, the spawner built from them and the validation of both. The first
 * test builds the whole spawner and draws many times from a seeded source, so its results repeat
 * from run to run. The others check the template list without a missile, and the inputs that
 * Validate refuses.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Run.Pickups;

public sealed class PickupContentTests : RunFixture
{
    [Fact]
    public void Built_spawner_drops_coins_and_places_every_kind_inside_the_map()
    {
        // The map spans 8 by 5 units each way from its centre. Pickups keep half a unit from the
        // edge, hence the limits 7.5 and 4.5 below.
        AddMap(Vector2.Zero, new Vector2(16f, 10f));
        var missile = GameObject.CreateTemplate("Missile");
        var manager = PickupContent.CreateItemManager(missile);
        Rng.Seed(7);
        Frames(1);
        Assert.Equal(["Coin", "BigCoin"], manager._coins.ConvertAll(c => c.Name));
        Assert.Equal(["HealItem", "MagnetItem", "MissileItem"], manager._items.ConvertAll(i => i.Name));
        Assert.Same(missile, ((MissileItem)manager._items[2])._missilePrefab);

        var kinds = new HashSet<string>();
        for (var i = 0; i < 200; i++) manager.SpawnItem();
        // Coins are Items too, and the ones dropped later lie at (30, 30), so this loop has to run
        // before them.
        foreach (var item in Component.FindObjectsOfType<Item>())
        {
            kinds.Add(item.Name);
            var p = item.Transform.Position;
            Assert.InRange(p.X, -7.5f, 7.5f);
            Assert.InRange(p.Y, -4.5f, 4.5f);
        }
        Assert.Equal(3, kinds.Count);

        for (var i = 0; i < 100; i++) manager.SpawnCoin(new Vector3(30f, 30f, 0f));
        // A coin drops with a chance of 0.6, so about 60 of 100 are expected. The band leaves room
        // for the spread.
        Assert.InRange(Component.FindObjectsOfType<Coin>().Count, 40, 80);
    }

    [Fact]
    public void Without_a_missile_there_is_no_missile_pack()
    {
        Assert.Equal(["HealItem", "MagnetItem"], PickupContent.CreateItemTemplates(null).ConvertAll(t => t.Name));
    }

    [Fact]
    public void Bad_templates_and_intervals_are_refused()
    {
        var coins = PickupContent.CreateCoinTemplates();
        var items = PickupContent.CreateItemTemplates(null);
        // The valid set must pass first, so that each refusal below has one changed input as its
        // cause.
        PickupContent.Validate(coins, items, 5f);
        Assert.Throws<ArgumentException>(() => PickupContent.Validate(coins, items, 0f));
        // NaN makes every ordering comparison false, so a test for "zero or less" alone would let
        // it through.
        Assert.Throws<ArgumentException>(() => PickupContent.Validate(coins, items, float.NaN));
        Assert.Throws<ArgumentException>(() => PickupContent.Validate(items, items, 5f));          // pickups are no coins
        // Kept for last, since it spoils the template that the calls above rely on.
        items[0].GetComponent<Item>()!.Probability = -1f;
        Assert.Throws<ArgumentException>(() => PickupContent.Validate(coins, items, 5f));
    }
}

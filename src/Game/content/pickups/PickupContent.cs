using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The coin and pickup templates, their weights, and the spawner that drops and places them.</summary>
public static class PickupContent
{
    public const float CoinRate = 0.6f;
    public const float SpawnTime = 5f;

    // Pickups are left out of the default query layers, so casts and hit tests pass over them; their trigger
    // contacts with the player still happen.
    private const int PickupLayer = Physics2D.IgnoreQueryLayer;
    private const float PickupRadius = 0.3f;

    /// <summary>A common coin worth 1 and a rarer big one worth 5.</summary>
    public static List<GameObject> CreateCoinTemplates() =>
    [
        Template<Coin>("Coin", GameArt.Coin, 1f, 1f, c => c._value = 1),
        Template<Coin>("BigCoin", GameArt.Coin, 1.5f, 0.15f, c => c._value = 5),
    ];

    /// <summary>Heal, magnet and, when a missile template is given, the missile pack.</summary>
    public static List<GameObject> CreateItemTemplates(GameObject? missileTemplate)
    {
        var list = new List<GameObject>
        {
            Template<HealItem>("HealItem", GameArt.HealPickup, 1f, 1f, null),
            Template<MagnetItem>("MagnetItem", GameArt.MagnetPickup, 1f, 0.6f, null),
        };
        if (missileTemplate is not null)
            list.Add(Template<MissileItem>("MissileItem", GameArt.MissilePickup, 1f, 0.8f, m => m._missilePrefab = missileTemplate));
        return list;
    }

    /// <summary>The scene's pickup spawner, checked before it is made.</summary>
    public static ItemManager CreateItemManager(GameObject? missileTemplate)
    {
        var coins = CreateCoinTemplates();
        var items = CreateItemTemplates(missileTemplate);
        Validate(coins, items, SpawnTime);
        return new GameObject("ItemManager").AddComponent<ItemManager>(m =>
        {
            m._coinPrefabs = coins;
            m._itemPrefabs = items;
            m._baseCoinRate = CoinRate;
            m.SpawnTime = SpawnTime;
            m._spawnTimeout = SpawnTime;
        });
    }

    /// <summary>Every coin template carries a coin and every pickup an item, weights are 0 or more, and the interval is above 0.</summary>
    public static void Validate(IReadOnlyList<GameObject> coins, IReadOnlyList<GameObject> items, float spawnTime)
    {
        ArgumentNullException.ThrowIfNull(coins);
        ArgumentNullException.ThrowIfNull(items);
        if (!(spawnTime > 0f && float.IsFinite(spawnTime)))
            throw new ArgumentException(Invariant($"spawn interval {spawnTime} must be above 0"), nameof(spawnTime));
        foreach (var t in coins) CheckWeight(t.GetComponent<Coin>(), t, "coin");
        foreach (var t in items) CheckWeight(t.GetComponent<Item>(), t, "pickup");
    }

    private static void CheckWeight(Item? item, GameObject template, string what)
    {
        if (item is null) throw new ArgumentException($"{what} template '{template.Name}' carries no {what}");
        if (!(item.Probability >= 0f && float.IsFinite(item.Probability)))
            throw new ArgumentException(Invariant($"{what} template '{template.Name}': weight {item.Probability} must be 0 or more"));
    }

    private static GameObject Template<T>(string name, Sprite sprite, float scale, float weight, Action<T>? configure) where T : Item, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = PickupLayer;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 5; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = PickupRadius; c.IsTrigger = true; });
        go.AddComponent<T>(i =>
        {
            i.Probability = weight;
            configure?.Invoke(i);
        });
        return go;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

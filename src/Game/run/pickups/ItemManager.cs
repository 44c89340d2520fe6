using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// Drops coins where cleared blocks explode, and every few seconds places a pickup chosen by weight at a
/// random point inside the map. Both picks take the first entry whose running weight reaches the draw.
/// </summary>
public sealed class ItemManager : Component
{
    /// <summary>Coin kinds; each carries a <see cref="Coin"/>.</summary>
    public List<GameObject> _coinPrefabs = [];
    /// <summary>Chance that a scoring block drops a coin.</summary>
    public float _baseCoinRate = 0.6f;
    internal readonly List<Coin> _coins = [];
    internal float _totalCoinRate;
    /// <summary>Pickup kinds placed over time; each carries an <see cref="Item"/>.</summary>
    public List<GameObject> _itemPrefabs = [];
    /// <summary>Base of the spawn interval: each next pickup follows after 0.5 to 2 times this; above 0.</summary>
    public float SpawnTime = 5f;
    /// <summary>Time left until the next pickup; below 0 the timer is off.</summary>
    public float _spawnTimeout = 5f;
    internal float _totalItemRate;
    internal readonly List<Item> _items = [];

    protected override void Start()
    {
        foreach (var prefab in _coinPrefabs)
        {
            var coin = RequireOn<Coin>(prefab, "coin");
            _coins.Add(coin);
            _totalCoinRate += coin.Probability;
        }
        foreach (var prefab in _itemPrefabs)
        {
            var item = RequireOn<Item>(prefab, "pickup");
            _items.Add(item);
            _totalItemRate += item.Probability;
        }
        // An interval of 0 or less would place a pickup every frame.
        if (!(SpawnTime > 0f))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"ItemManager: SpawnTime {SpawnTime} must be above 0; no pickups will be placed"));
            _spawnTimeout = -1f;
        }
    }

    protected override void Update()
    {
        if (_spawnTimeout < 0f) return;
        _spawnTimeout -= Time.DeltaTime;
        if (_spawnTimeout >= 0f) return;
        SpawnItem();
        _spawnTimeout = Rng.Range(SpawnTime * 0.5f, SpawnTime * 2f);
    }

    /// <summary>Maybe drops a coin at the position (the chance is <see cref="_baseCoinRate"/>, both ends included).</summary>
    public void SpawnCoin(Vector3 spawnPosition)
    {
        if (Rng.Value > _baseCoinRate) return;
        var index = PickIndex(_coins, _totalCoinRate);
        if (index >= 0) Instantiate(_coinPrefabs[index], spawnPosition, 0f);
    }

    internal void SpawnItem()
    {
        var index = PickIndex(_items, _totalItemRate);
        if (index < 0) return;
        var p = GetRandomPointInsideMap();
        Instantiate(_itemPrefabs[index], new Vector3(p, 0f), 0f);
    }

    /// <summary>A point of the map at least 0.5 inside its bounds; x is drawn first. The origin without a map.</summary>
    internal static Vector2 GetRandomPointInsideMap()
    {
        if (!Alive(GameManager.instance) || !Alive(GameManager.instance.MapEdge)) return Vector2.Zero;
        var b = GameManager.instance.MapEdge.Bounds;
        var x = Rng.Range(b.Min.X + 0.5f, b.Max.X - 0.5f);
        var y = Rng.Range(b.Min.Y + 0.5f, b.Max.Y - 0.5f);
        return new Vector2(x, y);
    }

    // Inclusive running-sum pick: the first entry whose sum reaches the draw; -1 when none does.
    private static int PickIndex<T>(List<T> entries, float total) where T : Item
    {
        if (entries.Count == 0) return -1;
        var r = Rng.Range(0f, total);
        var sum = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            sum += entries[i].Probability;
            if (r <= sum) return i;
        }
        return -1;
    }

    private static T RequireOn<T>(GameObject prefab, string what) where T : Item =>
        prefab.GetComponent<T>() ?? throw new InvalidOperationException($"ItemManager: {what} template '{prefab.Name}' has no {typeof(T).Name}");
}

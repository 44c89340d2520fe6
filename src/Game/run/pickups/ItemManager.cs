using System.Numerics;
using Engine;

// Placeholder with the members other parts call; the full pickup spawner replaces this file.
public sealed class ItemManager : Component
{
    public void SpawnCoin(Vector3 spawnPosition) { }
}

// Placeholder with the members other parts call; the full pickups replace this.
public class Item : Component
{
    public void PickupItem() { }
}

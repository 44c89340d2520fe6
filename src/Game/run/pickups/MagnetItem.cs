using Engine;

/// <summary>Every coin on the map at this moment flies to the player; coins dropped later are not pulled.</summary>
public class MagnetItem : Item
{
    private readonly List<Coin> coins = [];

    public override void HandleItemPickedUp()
    {
        coins.Clear();
        FindObjectsOfType(coins);
        foreach (var coin in coins) coin.PickupItem();
        coins.Clear();
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Magnet));
        Destroy(GameObject);
    }
}

using Engine;

/// <summary>Adds its value to the run's coins.</summary>
public class Coin : Item
{
    public int _value;

    public override void HandleItemPickedUp()
    {
        if (Alive(GameManager.instance)) GameManager.instance.PickupCoin(_value);
        Destroy(GameObject);
    }
}

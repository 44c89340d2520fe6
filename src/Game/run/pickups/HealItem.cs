using Engine;

/// <summary>One hit point back; at full health it is used up all the same.</summary>
public class HealItem : Item
{
    public override void HandleItemPickedUp()
    {
        // The setter caps the value at the maximum.
        if (Alive(Player.instance)) Player.instance.HP = Player.instance.HP + 1;
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Heal));
        Destroy(GameObject);
    }
}

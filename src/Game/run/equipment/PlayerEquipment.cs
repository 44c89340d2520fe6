using Engine.Framework;

/// <summary>The equipment the player carries into a run, used by the equipment key or button.</summary>
public class PlayerEquipment : CooldownAbility
{
    private protected override SimpleEvent? Trigger => Alive(PlayerInputs.Instance) ? PlayerInputs.Instance.OnEquipmentPerformed : null;

    private protected override void Report(UI_PlayerInfo display, float fill) => display.UpdateEquipmentUI(fill);

    private protected override void Use() => UseEquipment();

    /// <summary>The item's effect; the base only starts the cooldown.</summary>
    public virtual void UseEquipment() => _cooldownDelta = _cooldown;
}

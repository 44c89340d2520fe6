using Engine.Framework;

/// <summary>The active skill the player carries into a run, used by the skill key or button.</summary>
public class PlayerSkill : CooldownAbility
{
    private protected override SimpleEvent? Trigger => Alive(PlayerInputs.Instance) ? PlayerInputs.Instance.OnSkillPerformed : null;

    private protected override void Report(UI_PlayerInfo display, float fill) => display.UpdateSkillUI(fill);

    private protected override void Use() => UseSkill();

    /// <summary>The skill's effect; the base only starts the cooldown.</summary>
    public virtual void UseSkill() => _cooldownDelta = _cooldown;
}

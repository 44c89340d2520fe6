using Engine;

/// <summary>Makes the player rush along its current move direction.</summary>
public class DashSkill : PlayerSkill
{
    public override void UseSkill()
    {
        if (Alive(Player.instance)) Player.instance.ToggleRush();
        _cooldownDelta = _cooldown;
    }
}

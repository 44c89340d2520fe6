using Engine;

// Placeholder with the members other parts call; the full equipment replaces this file.
public class PlayerEquipment : Component
{
    public UpgradeItemSO? Def;
    public void Initialize(UnitAttack playerAtk, UI_PlayerInfo uiPlayer) { }
}

// Placeholder with the members other parts call; the full skills replace this file.
public class PlayerSkill : Component
{
    public UpgradeItemSO? Def;
    public void Initialize(UnitAttack playerAtk, UI_PlayerInfo uiPlayer) { }
}

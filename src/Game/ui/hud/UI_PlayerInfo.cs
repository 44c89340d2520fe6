using Engine;
using Engine.Rendering;

// Placeholder with the members other parts call; the full display replaces this file.
public sealed class UI_PlayerInfo : Component
{
    public void InitializeEquipmentBtn(Sprite? icon) { }
    public void InitializeSkillBtn(Sprite? icon) { }
    public void UpdateEquipmentUI(float normalizedCd) { }
    public void UpdateSkillUI(float normalizedCd) { }
    public void OnScoreChange(int currentLevel, (float currentExp, float needExp) expInfo) { }
}

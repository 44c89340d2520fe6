using Engine.Framework;

// Placeholder with the members other parts call; the full service replaces this file.
public sealed class SaveSystem : AbstractSystem
{
    protected override void OnInit() { }
    public int LoadCoin() => 0;
    public void SaveCoinChange(int coinChange) { }
    public int LoadEquipmentIndex() => 0;
    public void SaveEquipmentIndex(int index) { }
    public int LoadSkillIndex() => 0;
    public void SaveSkillIndex(int index) { }
    public int LoadHighScore() => 0;
    public bool SaveHighScore(int score) => false;
}

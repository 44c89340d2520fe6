using Engine.Framework;
using Engine.Storage;

/// <summary>
/// Owner of the one encrypted save store and of the progress kept outside the shop records: saved coins,
/// the chosen equipment and skill, and the high score. Every call reads or writes the store at once.
/// </summary>
public sealed class SaveSystem : AbstractSystem
{
    public const string CoinKey = "Coin";
    public const string EquipmentKey = "Equipment";
    public const string SkillKey = "Skill";
    public const string HighScoreKey = "HighScore";

    /// <summary>
    /// Password of the store; set it before the registry starts. Write-only so that it cannot reach a log line.
    /// A store written under one password reads back only with the same one.
    /// </summary>
    public static string Password { private get; set; } = "MossLanternK482";

    public SaveSystem()
    {
        // The store's own defaults first (where it lives, its file), then the protection.
        SaveSetting = new SaveSettings();
        SaveSetting.Encryption = SaveEncryption.Aes;
        SaveSetting.Password = Password;
    }

    /// <summary>The settings every read and write of the save store passes, in the whole game.</summary>
    public SaveSettings SaveSetting { get; }

    private SaveStore Store => SaveStore.Open(SaveSetting);

    protected override void OnInit() { }

    public int LoadCoin() => Store.LoadInt(CoinKey, 0);

    /// <summary>Negative changes pay, positive ones credit. Not clamped: callers compare the price first.</summary>
    public void SaveCoinChange(int coinChange) => Store.SaveInt(CoinKey, LoadCoin() + coinChange);

    public int LoadEquipmentIndex() => Store.LoadInt(EquipmentKey, 0);

    public void SaveEquipmentIndex(int index) => Store.SaveInt(EquipmentKey, index);

    public int LoadSkillIndex() => Store.LoadInt(SkillKey, 0);

    public void SaveSkillIndex(int index) => Store.SaveInt(SkillKey, index);

    public int LoadHighScore() => Store.LoadInt(HighScoreKey, 0);

    /// <summary>Stores the score only when it beats the saved one; true when it did.</summary>
    public bool SaveHighScore(int score)
    {
        if (LoadHighScore() >= score) return false;
        Store.SaveInt(HighScoreKey, score);
        return true;
    }
}

using Engine;
using Engine.Rendering;

/// <summary>A level-up skill: its weight, key, texts and values.</summary>
public sealed class SkillData
{
    public float skillRate;
    public string skillID = "";
    public string skillName = "";
    public Sprite? skillIcon;
    public string skillDescription = "";
    public List<float> skillValues = [];
}

// Placeholder with the members other parts call; the full skill pool replaces this file.
public sealed class SkillManager : Component
{
    public static SkillManager Instance = null!;
    public List<SkillData> skillInfos = [];
    public Action<(string key, float[] values)>? NewSkillEvent;

    public SkillManager() => Instance = this;
    public SkillData? GetRandomSkillByRate() => skillInfos.Count > 0 ? skillInfos[0] : null;
    public void AddSikll(string name, List<float> data) => NewSkillEvent?.Invoke((name, [.. data]));
}

using Engine;

/// <summary>
/// The level-up skill pool of a run: weighted draws for the card picker, and the broadcast of a picked
/// skill's key and values. Picking "AddColor" raises the weight of its group for the rest of the run.
/// </summary>
public sealed class SkillManager : Component
{
    public const int OfferedCards = 3;

    public static SkillManager Instance = null!;

    /// <summary>Raised with the key and a copy of the values of every picked skill.</summary>
    public Action<(string key, float[] values)>? NewSkillEvent;

    /// <summary>The pool; a skill that fails its content check is left out when the object is created.</summary>
    public List<SkillData> skillInfos = [];

    /// <summary>Extra weight of each skill, entry i for skill i; all 0 at the start of a run.</summary>
    public List<float> tempSkillRate = [];

    public SkillManager() => Instance = this;

    /// <summary>Whether a draw can yield a skill: some skill has a weight above 0.</summary>
    public bool CanOffer
    {
        get
        {
            for (var i = 0; i < skillInfos.Count; i++)
                if (Weight(i) > 0f) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        var pool = new List<SkillData>(skillInfos.Count);
        foreach (var skill in skillInfos)
        {
            var error = skill is null ? "the entry is empty" : skill.FindContentError();
            if (error is null) pool.Add(skill!);
            else Log.Error($"SkillManager: skill \"{skill?.skillName}\" is left out of the pool: {error}");
        }
        // A list of its own: the content's list may be shared with another scene's copy.
        skillInfos = pool;
        tempSkillRate = new List<float>(pool.Count);
        for (var i = 0; i < pool.Count; i++) tempSkillRate.Add(0f);

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var skill in pool)
            if (skill.skillRate > 0f) names.Add(skill.skillName);
        if (names.Count == 0)
            Log.Error("SkillManager: the skill pool is empty or all its weights are 0; a level-up can offer no card");
        else if (names.Count < OfferedCards)
            Log.Warning(FormattableString.Invariant($"SkillManager: the pool can offer only {names.Count} distinct skill names, fewer than {OfferedCards} cards"));
    }

    /// <summary>One draw by weight, with replacement; null only when no skill has a weight above 0.</summary>
    public SkillData? GetRandomSkillByRate()
    {
        var count = skillInfos.Count;
        if (count == 0) return null;
        // The total is summed in the same order as the running sum below, so r never lands past its end.
        var total = 0f;
        for (var i = 0; i < count; i++) total += Weight(i);
        var r = Rng.Range(0f, total);
        var sum = 0f;
        var lastPositive = -1;
        for (var i = 0; i < count; i++)
        {
            var w = Weight(i);
            sum += w;
            if (w > 0f) lastPositive = i;
            if (r <= sum) return skillInfos[i];
        }
        return lastPositive >= 0 ? skillInfos[lastPositive] : null;
    }

    /// <summary>The player picked a skill: broadcast it, then let "AddColor" raise its group's weight.</summary>
    public void AddSikll(string name, List<float> data)
    {
        NewSkillEvent?.Invoke((name, [.. data]));
        if (name != "AddColor" || data.Count < 2) return;
        for (var i = 0; i < skillInfos.Count; i++)
        {
            var skill = skillInfos[i];
            if (skill.skillID == "AddColor" && skill.skillValues[0] == data[0] && i < tempSkillRate.Count) tempSkillRate[i] += data[1];
        }
    }

    private float Weight(int i) => skillInfos[i].skillRate + (i < tempSkillRate.Count ? tempSkillRate[i] : 0f);
}

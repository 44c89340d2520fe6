using Engine.Rendering;

/// <summary>A level-up skill: its draw weight, key, card texts and the values sent with the key.</summary>
public sealed class SkillData
{
    /// <summary>Base weight in the draw.</summary>
    public float skillRate;

    /// <summary>The key the player, the weapon and the enemies react to.</summary>
    public string skillID = "";

    /// <summary>Card title; two skills with one name count as the same offer.</summary>
    public string skillName = "";
    public Sprite? skillIcon;
    public string skillDescription = "";
    public List<float> skillValues = [];

    /// <summary>Why the skill cannot go into the pool, or null when it can.</summary>
    /// <remarks>
    /// The listeners of a picked skill read its values without checks, so every value a key reads must be
    /// there and usable; a bad skill is caught when the pool loads rather than on a card click.
    /// </remarks>
    public string? FindContentError()
    {
        if (skillID is null) return "it has no key";
        if (skillName is null || skillDescription is null) return "it has no card text";
        if (skillValues is null) return "it has no value list";
        if (!float.IsFinite(skillRate) || skillRate < 0f) return $"its weight {Show(skillRate)} is not a number of 0 or more";
        var needed = ValuesRead(skillID);
        if (skillValues.Count < needed) return FormattableString.Invariant($"\"{skillID}\" needs {needed} values, it has {skillValues.Count}");
        for (var i = 0; i < needed; i++)
            if (!float.IsFinite(skillValues[i])) return FormattableString.Invariant($"value {i} is {Show(skillValues[i])}");
        switch (skillID)
        {
            case "AddColor":
                // [1] and [2] are added to draw weights.
                if (skillValues[1] < 0f || skillValues[2] < 0f) return "\"AddColor\" adds negative weight";
                break;
            case "ChangeColor":
                // Below 0 empties the blocks; above the last colour there is no sprite to show.
                if (MathF.Round(skillValues[1], MidpointRounding.ToEven) > (int)BulletColor.Other)
                    return $"{Show(skillValues[1])} is not a block colour";
                break;
        }
        return null;
    }

    /// <summary>How many values the reactions to a key read.</summary>
    public static int ValuesRead(string key) => key switch
    {
        "AddColor" => 3,
        "ChangeColor" => 2,
        "AddShootSpeed" or "AddSpeed" or "AddHp" or "ClearColor" => 1,
        _ => 0,
    };

    private static string Show(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => $"{skillID} {skillName}";
}

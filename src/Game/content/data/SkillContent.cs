/// <summary>The level-up skill pool: weights, keys, card texts and values.</summary>
public static class SkillContent
{
    /// <summary>A fresh pool, with the art's icons.</summary>
    public static List<SkillData> CreatePool()
    {
        var icons = GameArt.Icons;
        var pool = new List<SkillData>();
        void Add(string id, string name, string description, float rate, string icon, params float[] values) => pool.Add(new SkillData
        {
            skillID = id,
            skillName = name,
            skillDescription = description,
            skillRate = rate,
            skillIcon = icons.GetValueOrDefault(icon),
            skillValues = [.. values],
        });

        Add("AddShootSpeed", "急速装填", "装填速度加快\n射速 +20%", 1f, "ShootSpeed", 0.2f);
        // [0] groups the card (the group's weight grows by [1] with each pick); [2] goes to the first bullet kind's weight.
        Add("AddColor", "弹药补给", "第一种子弹出现几率提高\n此后这张卡也更常出现", 1f, "AddColor", 0f, 0.5f, 0.5f);
        Add("AddSpeed", "疾风步", "移动速度提高\n移速 +15%", 1f, "Speed", 0.15f);
        Add("AddHp", "生命恢复", "恢复 1 点生命值\n不超过生命上限", 1f, "Health", 1f);
        // Colours: 0 red, 1 blue, 2 yellow, 3 green.
        Add("ClearColor", "清除红色", "所有敌人身上的红色方块\n全部消除", 0.5f, "ClearColor", 0f);
        Add("ClearColor", "清除蓝色", "所有敌人身上的蓝色方块\n全部消除", 0.5f, "ClearColor", 1f);
        Add("ClearColor", "清除黄色", "所有敌人身上的黄色方块\n全部消除", 0.5f, "ClearColor", 2f);
        Add("ClearColor", "清除绿色", "所有敌人身上的绿色方块\n全部消除", 0.5f, "ClearColor", 3f);
        Add("ChangeColor", "红变蓝", "所有敌人身上的红色方块\n变成蓝色", 0.5f, "ChangeColor", 0f, 1f);
        Add("ChangeColor", "黄变绿", "所有敌人身上的黄色方块\n变成绿色", 0.5f, "ChangeColor", 2f, 3f);
        Add("ClearAll", "冲击波", "每个敌人周围 4 格内的\n所有方块全部消除", 0.5f, "ClearAll");
        return pool;
    }
}

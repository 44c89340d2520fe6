/// <summary>
/// Everything the shop sells, in the order of its lists. The saved "Equipment" and "Skill" values are
/// positions in <see cref="Equipment"/> and <see cref="Skills"/>, and the player mounts its templates by the
/// same positions, so the player's lists must follow these. A fresh save mounts position 0 of both,
/// which is why those two come unlocked.
/// </summary>
public static class UpgradeContent
{
    /// <summary>
    /// Null until something first reads the catalogue, then kept for the life of the process. Since
    /// one build serves all readers, the lists and the named shortcuts hand out the same objects,
    /// so a definition can be compared by reference.
    /// </summary>
    private static Catalog? catalog;

    /// <summary>Bullet equipment: each loads one special bullet into the weapon.</summary>
    public static IReadOnlyList<UpgradeItemSO> Equipment => Built.Equipment;

    /// <summary>Active skills.</summary>
    public static IReadOnlyList<UpgradeItemSO> Skills => Built.Skills;

    /// <summary>The player's four stat upgrades: health, speed, dash, pickup range.</summary>
    public static IReadOnlyList<UpgradeItemSO> Stats => Built.Stats;

    /// <summary>
    /// These shortcuts find their item by position, not by name. Moving or inserting an entry in a
    /// list in Build makes them return a different item with no compile error: an entry placed
    /// before the spread shot would turn Spread into that new entry.
    /// </summary>
    public static UpgradeItemSO Bomb => Built.Equipment[0];
    public static UpgradeItemSO Spread => Built.Equipment[1];
    public static UpgradeItemSO Laser => Built.Equipment[2];
    /// <summary>
    /// Positions in the skill list, counted separately from equipment: 0 is a valid index in both.
    /// </summary>
    public static UpgradeItemSO DashSkill => Built.Skills[0];
    public static UpgradeItemSO FreezeSkill => Built.Skills[1];
    public static UpgradeItemSO ShieldSkill => Built.Skills[2];
    public static UpgradeItemSO TeleportSkill => Built.Skills[3];
    /// <summary>
    /// Must match the order of the stats list in Build, whose entries are health, speed, dash speed
    /// and pickup range.
    /// </summary>
    public static UpgradeItemSO Health => Built.Stats[0];
    public static UpgradeItemSO Speed => Built.Stats[1];
    public static UpgradeItemSO Dash => Built.Stats[2];
    public static UpgradeItemSO Pickup => Built.Stats[3];

    /// <summary>Every definition (equipment, skills, stats): the progression store's list.</summary>
    public static List<UpgradeItemSO> CreateDefinitionList() => [.. Built.Equipment, .. Built.Skills, .. Built.Stats];

    /// <summary>
    /// Builds on first access and stores the result only once Build has returned, so a build that
    /// throws leaves the field null and the next access tries again. Icons are looked up at that
    /// moment and not refreshed afterwards.
    /// </summary>
    private static Catalog Built => catalog ??= Build();

    /// <summary>
    /// The public properties expose these very lists through a read-only type. CreateDefinitionList
    /// makes a new list on each call, but its items are still these shared definitions, so changing
    /// one changes it for all holders.
    /// </summary>
    private sealed record Catalog(List<UpgradeItemSO> Equipment, List<UpgradeItemSO> Skills, List<UpgradeItemSO> Stats);

    private static Catalog Build()
    {
        // Icons by the art's icon names.
        static T Named<T>(T def, string icon) where T : UpgradeItemSO
        {
            // An icon name absent from the art gives a null icon instead of an exception, so a
            // typo shows up only as a missing picture. Names may be shared: the dash skill and the
            // dash speed stat both use "Dash".
            def.Icon = GameArt.Icons.GetValueOrDefault(icon);
            return def;
        }

        // Bomb radius is Multiplier × 4 units; the spread fan fires BulletCount bullets.
        List<UpgradeItemSO> equipment =
        [
            Named(Item("Equipment_Bomb", "爆裂弹", "装填一发爆裂弹，命中后击落爆炸范围内的所有方块。\n升级扩大爆炸范围，缩短冷却。",
                unlocked: true, price: 0,
                Level(150, cooldown: 10f, multiplier: 0.6f), Level(300, cooldown: 9f, multiplier: 0.75f),
                Level(600, cooldown: 8f, multiplier: 0.9f), Level(0, cooldown: 7f, multiplier: 1f)), "Bomb"),
            Named(Item("Equipment_Spread", "散射弹", "装填一发散射弹，一次射出一排子弹，每颗击落一个方块。\n升级增加子弹数量，缩短冷却。",
                unlocked: false, price: 300,
                Level(200, cooldown: 9f, bullets: 3), Level(400, cooldown: 8f, bullets: 4),
                Level(800, cooldown: 7f, bullets: 5), Level(0, cooldown: 6f, bullets: 6)), "Spread"),
            Named(Item("Equipment_Laser", "激光弹", "装填一发激光弹，贯穿并击落沿途的所有方块。\n升级缩短冷却。",
                unlocked: false, price: 500,
                Level(300, cooldown: 14f), Level(600, cooldown: 12f), Level(1000, cooldown: 10f), Level(0, cooldown: 8f)), "Laser"),
        ];

        // Cooldowns fall with each level, while freeze and shield also last longer. Their duration
        // stays below the cooldown throughout; the closest is the shield's last level, 5 against
        // 12. Dash and teleport leave duration at its default of 0.
        List<UpgradeItemSO> skills =
        [
            Named(Item("Skill_Dash", "冲刺", "向移动方向快速冲刺一段距离。\n升级缩短冷却。",
                unlocked: true, price: 0,
                Level(150, cooldown: 5f), Level(300, cooldown: 4.5f), Level(600, cooldown: 4f), Level(0, cooldown: 3.5f)), "Dash"),
            Named(Item("Skill_Freeze", "冰冻", "冻结场上所有敌人，使其停止移动。\n升级延长冰冻时间，缩短冷却。",
                unlocked: false, price: 400,
                Level(300, cooldown: 20f, duration: 3f), Level(600, cooldown: 18f, duration: 4f),
                Level(1000, cooldown: 16f, duration: 5f), Level(0, cooldown: 14f, duration: 6f)), "Freeze"),
            Named(Item("Skill_Shield", "护盾", "展开护盾，短时间内免疫所有伤害。\n升级延长护盾时间，缩短冷却。",
                unlocked: false, price: 400,
                Level(300, cooldown: 18f, duration: 3f), Level(600, cooldown: 16f, duration: 3.5f),
                Level(1000, cooldown: 14f, duration: 4f), Level(0, cooldown: 12f, duration: 5f)), "Shield"),
            Named(Item("Skill_Teleport", "传送", "时间放慢，点击屏幕上的位置，瞬间传送过去。\n升级缩短冷却。",
                unlocked: false, price: 600,
                Level(400, cooldown: 15f), Level(800, cooldown: 13f), Level(1200, cooldown: 11f), Level(0, cooldown: 9f)), "Teleport"),
        ];

        // Stats are unlocked from the start: the shop only upgrades them.
        List<UpgradeItemSO> stats =
        [
            Named(Stat("Upgrade_Health", "生命", "提高最大生命值。",
                Level(200, bullets: 3), Level(400, bullets: 4), Level(800, bullets: 5), Level(0, bullets: 6)), "Health"),
            Named(Stat("Upgrade_Speed", "移速", "提高移动速度。",
                Level(150, multiplier: 1f), Level(300, multiplier: 1.1f), Level(600, multiplier: 1.2f), Level(0, multiplier: 1.3f)), "Speed"),
            Named(Stat("Upgrade_Dash", "冲刺速度", "提高冲刺速度，冲得更远。",
                Level(150, multiplier: 1f), Level(300, multiplier: 1.15f), Level(600, multiplier: 1.3f), Level(0, multiplier: 1.45f)), "Dash"),
            Named(Stat("Upgrade_Pickup", "拾取范围", "扩大拾取金币和道具的范围。",
                Level(150, multiplier: 1f), Level(300, multiplier: 1.25f), Level(600, multiplier: 1.5f), Level(0, multiplier: 1.75f)), "Range"),
        ];
        // The three arguments have the same type, so swapping two would compile and shift what the
        // shortcuts return.
        return new Catalog(equipment, skills, stats);
    }

    /// <summary>
    /// Makes both bullet equipment and active skills, so IsEquipment is true for skills too. At
    /// least one level is required, because BaseCooldown is read from the first: the bomb gets 10.
    /// An empty list throws here.
    /// </summary>
    private static EquipmentItemSO Item(string name, string title, string description, bool unlocked, int price, params UpgradeLevelStats[] levels) =>
        new()
        {
            name = name,
            Title = title,
            Description = description,
            DefaultUnlocked = unlocked,
            IsEquipment = true,
            Price = price,
            Levels = [.. levels],
            BaseCooldown = levels[0].Cooldown,
        };

    /// <summary>
    /// Makes a plain UpgradeItemSO, not an EquipmentItemSO, so a stat has no BaseCooldown and a
    /// cast to the equipment type fails.
    /// </summary>
    private static UpgradeItemSO Stat(string name, string title, string description, params UpgradeLevelStats[] levels) =>
        new()
        {
            name = name,
            Title = title,
            Description = description,
            DefaultUnlocked = true,
            IsEquipment = false,
            Price = 0,
            Levels = [.. levels],
        };

    /// <summary>
    /// Values left out stay neutral: multiplier 1, one bullet, no cooldown or duration. The health
    /// stat carries its amount in the bullet count, so Level(200, bullets: 3) means cost 200 and 3
    /// health. The last level of each item has cost 0, as no level follows it.
    /// </summary>
    private static UpgradeLevelStats Level(int cost, float cooldown = 0f, float multiplier = 1f, float duration = 0f, int bullets = 1) =>
        new() { UpgradeCost = cost, Cooldown = cooldown, Multiplier = multiplier, Duration = duration, BulletCount = bullets };
}

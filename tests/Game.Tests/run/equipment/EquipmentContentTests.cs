/*
 * Checks how EquipmentContent turns upgrade definitions into skill and equipment templates.
 * Definitions come from the helper here or from the catalogue, go through the Create methods, and
 * the resulting lists are compared by position with what went in. Other tests feed wrong counts,
 * bad levels and an empty level list and expect an ArgumentException at build time, before
 * anything is mounted. The last test mounts two built skills in a ticking world and fires them, so
 * the wiring inside the templates is run as well as compared.
 */
using Engine;
using Engine.Effects;

namespace Game.Tests.Run.Equipment;

public sealed class EquipmentContentTests : RunFixture
{
    /// <summary>
    /// Position matters: the tests reach the dash, freeze, shield and teleport by index 0 to 3.
    /// Each call builds new objects, so a test may alter the levels freely.
    /// </summary>
    private static UpgradeItemSO[] SkillDefs() =>
        [Def("Skill_Dash", 5f), Def("Skill_Freeze", 20f, 3f), Def("Skill_Shield", 18f, 3f), Def("Skill_Teleport", 15f)];

    [Fact]
    public void Templates_follow_the_order_of_the_definitions()
    {
        var skillDefs = SkillDefs();
        var skills = EquipmentContent.CreateSkillTemplates(skillDefs);
        Assert.Equal([typeof(DashSkill), typeof(FreezeSkill), typeof(ShieldSkill), typeof(TeleportSkill)], skills.ConvertAll(s => s.GetType()));
        Assert.Equal(skillDefs, skills.ConvertAll(s => s.Def!));
        Assert.All(skills, s => Assert.True(s.GameObject.IsTemplate));

        UpgradeItemSO[] equipmentDefs = [Def("Equipment_Bomb", 10f), Def("Equipment_Spread", 9f)];
        GameObject[] bullets = [GameObject.CreateTemplate("Bomb"), GameObject.CreateTemplate("Spread")];
        var equipment = EquipmentContent.CreateEquipmentTemplates(equipmentDefs, bullets);
        Assert.Equal(equipmentDefs, equipment.ConvertAll(e => e.Def!));
        Assert.Equal(bullets, equipment.ConvertAll(e => ((BulletEquipment)e)._bulletPrefab!));

        // One bullet for two definitions, then three definitions for four skills: a count that
        // does not match throws, so no shortened list comes back.
        Assert.Throws<ArgumentException>(() => EquipmentContent.CreateEquipmentTemplates(equipmentDefs, [bullets[0]]));
        Assert.Throws<ArgumentException>(() => EquipmentContent.CreateSkillTemplates(skillDefs[..3]));
    }

    [Fact]
    public void Catalogue_skills_and_equipment_are_built_in_its_order()
    {
        var skills = EquipmentContent.CreateSkillTemplates();
        Assert.Equal([.. UpgradeContent.Skills], skills.ConvertAll(s => s.Def!));
        Assert.Equal(["Skill_Dash", "Skill_Freeze", "Skill_Shield", "Skill_Teleport"], skills.ConvertAll(s => s.Def!.name));
        GameObject[] bullets = [GameObject.CreateTemplate("Bomb"), GameObject.CreateTemplate("Spread"), GameObject.CreateTemplate("Laser")];
        var equipment = EquipmentContent.CreateEquipmentTemplates(bullets);
        Assert.Equal(["Equipment_Bomb", "Equipment_Spread", "Equipment_Laser"], equipment.ConvertAll(e => e.Def!.name));
    }

    public static TheoryData<string, float, float> BadLevels => new()
    {
        // what, cooldown, duration
        { "negative cooldown", -1f, 1f },
        { "cooldown not a number", float.NaN, 1f },
        { "endless cooldown", float.PositiveInfinity, 1f },
        { "negative duration", 1f, -0.5f },
        { "duration not a number", 1f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Bad_levels_are_refused_when_the_templates_are_built(string what, float cooldown, float duration)
    {
        var defs = SkillDefs();
        // The bad level is appended after the valid one from Def, so its index is 1, and the
        // message must give that zero-based index along with the definition's name.
        defs[1].Levels.Add(new UpgradeLevelStats { Cooldown = cooldown, Duration = duration });
        var e = Assert.Throws<ArgumentException>(() => EquipmentContent.CreateSkillTemplates(defs));
        Assert.Contains("Skill_Freeze", e.Message, StringComparison.Ordinal);
        Assert.Contains("level 1", e.Message, StringComparison.Ordinal);
        _ = what;
    }

    [Fact]
    public void Definitions_without_levels_are_refused_and_durations_matter_only_where_read()
    {
        var defs = SkillDefs();
        defs[0].Levels[0].Duration = -1f;                 // the dash reads no duration
        defs[3].Levels[0].Duration = float.NaN;           // nor does the teleport
        // The check here is that nothing is thrown, although the same durations would be refused
        // for the freeze.
        EquipmentContent.CreateSkillTemplates(defs);
        defs[2].Levels.Clear();
        Assert.Throws<ArgumentException>(() => EquipmentContent.CreateSkillTemplates(defs));
    }

    [Fact]
    public void Built_skills_run_their_effects_when_mounted()
    {
        var defs = SkillDefs();
        // With no recharge to wait for, the first trigger below takes effect at once.
        foreach (var d in defs) d.Levels[0].Cooldown = 0f;
        AddStore(defs);
        var inputs = AddInputs();
        AddCamera();
        var player = AddPlayer();
        var skills = EquipmentContent.CreateSkillTemplates(defs);
        var shield = MountSkill((ShieldSkill)skills[2], player);
        var teleport = MountSkill((TeleportSkill)skills[3], player);
        Frames(2);

        var effect = shield._feedbackEffect!;
        Assert.False(effect.GameObject.ActiveSelf);
        // One trigger reaches both mounted skills: the shield goes up and the teleport starts to
        // charge.
        inputs.OnSkillPerformed.Trigger();
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.True(player.IsInvincible);
        Assert.NotNull(shield._equipmentFeedbacks);

        var aura = teleport.Transform.Find("ChargeAura")!.GameObject;
        Assert.True(aura.ActiveSelf);
        // These frames outlast the teleport's charge, which takes half a second of real time.
        Frames(40);
        Assert.True(teleport._canTeleport);
        device.MouseDown();
        Frames(1);
        Assert.False(aura.ActiveSelf);
        Assert.Equal(1, teleport._arriveFeedbacks!.PlayCount);
        // The play count alone would not show that the burst created anything; the instance does.
        Assert.NotNull(teleport._arriveFeedbacks.GetFeedback<ParticleBurstFeedback>()!.LastInstance);
    }
}

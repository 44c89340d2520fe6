using System.Numerics;
using Engine;

namespace Game.Tests.Run.Equipment;

/// <summary>Marks each bullet copy the equipment makes.</summary>
public sealed class BulletMark : Component
{
    internal static readonly List<BulletMark> Made = [];
    protected override void Awake() => Made.Add(this);
}

/// <summary>A skill that counts its uses on top of the base cooldown.</summary>
public sealed class CountingSkill : PlayerSkill
{
    internal int uses;

    public override void UseSkill()
    {
        base.UseSkill();
        uses++;
    }
}

public sealed class CooldownTests : RunFixture
{
    public CooldownTests() => BulletMark.Made.Clear();

    public static TheoryData<bool, float, float, float, string, int, int, float> Cases()
    {
        var data = new TheoryData<bool, float, float, float, string, int, int, float>();
        foreach (var skill in new[] { false, true })
        {
            // item is a skill, cooldown, time scale, real frame time, presses ('P' before a frame, '.' none),
            // uses, reports to the display (the first frame's included), last fill reported
            data.Add(skill, 1.5f, 1f, 0.25f, "P.....P", 2, 8, 0.25f / 1.5f);
            data.Add(skill, 1.5f, 1f, 0.25f, "P....P", 1, 7, 1f);
            // Ready again: one report just above full, then nothing.
            data.Add(skill, 1.5f, 1f, 0.25f, "P.......", 1, 8, 1.75f / 1.5f);
            // Slow motion: a quarter of the real time counts.
            data.Add(skill, 0.5f, 0.25f, 0.25f, "P.......P", 2, 10, 0.125f);
            data.Add(skill, 0.5f, 0.25f, 0.25f, "P......P", 1, 9, 1f);
            // Paused: the cooldown stands.
            data.Add(skill, 1f, 0f, 0.25f, "P...P", 1, 6, 0f);
            // No cooldown: every press counts and the fill is full, never a division by zero.
            data.Add(skill, 0f, 1f, 0.25f, "PPP", 3, 4, 1f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cooldown_drops_presses_while_cooling_and_reports_the_fill(bool skill, float cooldown, float scale, float frame,
        string presses, int uses, int reports, float lastFill)
    {
        var def = Def("Item", cooldown);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer();
        var bullet = GameObject.CreateTemplate("Bomb");
        bullet.AddComponent<BulletMark>();
        PlayerSkill? s = null;
        PlayerEquipment? e = null;
        if (skill)
            s = MountSkill(GameObject.CreateTemplate("Skill").AddComponent<CountingSkill>(c => c.Def = def), player);
        else
            e = MountEquipment(GameObject.CreateTemplate("Equipment").AddComponent<BulletEquipment>(b => { b.Def = def; b._bulletPrefab = bullet; }), player);

        Time.TimeScale = scale;
        world.Tick(frame);
        // The first frame reports (cooldown + frame) / cooldown, shown as ready.
        Assert.Equal(1, skill ? s!.reportCount : e!.reportCount);
        Assert.Equal(cooldown, skill ? s!._cooldown : e!._cooldown);

        foreach (var c in presses)
        {
            if (c == 'P')
            {
                if (skill) inputs.OnSkillPerformed.Trigger();
                else inputs.OnEquipmentPerformed.Trigger();
            }
            world.Tick(frame);
        }

        Assert.Equal(uses, skill ? ((CountingSkill)s!).uses : BulletMark.Made.Count);
        Assert.Equal(reports, skill ? s!.reportCount : e!.reportCount);
        Assert.Equal(lastFill, skill ? s!.lastReport : e!.lastReport, 5);
    }

    [Fact]
    public void Bullet_equipment_hands_a_copy_of_its_bullet_to_the_weapon_and_none_without_one()
    {
        var def = Def("Bomb", 3f);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer(new Vector3(4f, 4f, 0f));
        var bullet = GameObject.CreateTemplate("Bomb");
        bullet.Transform.Position = new Vector3(1f, 2f, 0f);
        bullet.AddComponent<BulletMark>();
        var template = GameObject.CreateTemplate("Equipment").AddComponent<BulletEquipment>(b => { b.Def = def; b._bulletPrefab = bullet; });
        var equipment = MountEquipment(template, player);
        Frames(1);

        inputs.OnEquipmentPerformed.Trigger();
        var copy = Assert.Single(BulletMark.Made);
        Assert.False(copy.GameObject.IsTemplate);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.Transform.Position);

        // No weapon: the cooldown still starts, but no bullet is left lying around.
        equipment._playerAtk = null;
        equipment._cooldownDelta = 0f;
        inputs.OnEquipmentPerformed.Trigger();
        Assert.Single(BulletMark.Made);
        Assert.Equal(3f, equipment._cooldownDelta);
    }

    [Fact]
    public void A_press_is_not_heard_once_the_item_is_gone()
    {
        var def = Def("Skill", 0f);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer();
        var skill = MountSkill(GameObject.CreateTemplate("Skill").AddComponent<CountingSkill>(c => c.Def = def), player);
        Frames(1);
        inputs.OnSkillPerformed.Trigger();
        EngineObject.Destroy(skill.GameObject);
        Frames(1);
        inputs.OnSkillPerformed.Trigger();
        Assert.Equal(1, skill.uses);
    }
}

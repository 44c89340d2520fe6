/*
 * Checks the parts of the display that mirror the player: the heart row, the two cooldown buttons
 * and the reload ring. Each test loads the full scene, changes the state through hit points, saved
 * choices or a touch, and reads the interface after the frames that carry the change. Saved
 * choices have to be seeded before LoadGame, because mounting happens as the scene starts.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Integration;

public sealed class PlayerHudTests : GameSceneTestBase
{
    [Fact]
    public void The_heart_row_follows_every_change_of_hit_points_and_a_touching_block_costs_one()
    {
        LoadGame();
        Assert.Equal(3, Unit.MaxHP);
        Assert.Equal(3, HeartsShown());

        // The last pair asks for 7 and gets 3 hearts, the maximum. It also leaves the unit at full
        // health, which the block below relies on: 3 - 1 = 2.
        foreach (var (hp, hearts) in new[] { (1, 1), (2, 2), (7, 3) })
        {
            Unit.HP = hp;
            Frames(1);
            Assert.Equal(hearts, HeartsShown());
        }

        // A block of an enemy on the unit hurts it (blocks carry the tag the scene has the unit check).
        var block = EngineObject.Instantiate(EnemyContent.CreateTemplates().Block, Unit.Transform.Position, 0f);
        Frames(2);
        // Moved far away after the contact, so that the block stops touching the unit before the
        // loss is counted.
        block.Transform.Position = new Vector3(-50f, 0f, 0f);
        Frames(1);
        Assert.Equal(2, Unit.HP);
        Assert.Equal(2, HeartsShown());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void The_saved_equipment_and_skill_are_mounted_and_their_icons_reach_the_cooldown_buttons(int equipment, int skill)
    {
        Seed(s =>
        {
            s.SaveInt(SaveSystem.EquipmentKey, equipment);
            s.SaveInt(SaveSystem.SkillKey, skill);
        });
        LoadGame();

        var mountedEquipment = Assert.Single(Unit.GetComponentsInChildren<PlayerEquipment>());
        var mountedSkill = Assert.Single(Unit.GetComponentsInChildren<PlayerSkill>());
        Assert.Same(UpgradeContent.Equipment[equipment], mountedEquipment.Def);
        Assert.Same(UpgradeContent.Skills[skill], mountedSkill.Def);
        // The saved number also picks the component type, through its place in SkillOrder.
        Assert.Equal(EquipmentContent.SkillOrder[skill], mountedSkill.GetType());
        // Without this the next check would pass with both icons null.
        Assert.NotNull(UpgradeContent.Equipment[equipment].Icon);
        Assert.Same(UpgradeContent.Equipment[equipment].Icon, Info.equipmentButton._equipmentIcon.Sprite);
        Assert.Same(UpgradeContent.Skills[skill].Icon, Info.skillButton._equipmentIcon.Sprite);
    }

    [Fact]
    public void The_reload_ring_shows_while_the_fire_stick_is_held_and_fills_with_the_weapons_reload()
    {
        LoadGame();
        var weapon = Unit.unitAttack!;
        var ring = weapon.reloadui!;
        Assert.Same(world.FindObjectOfType<UI_Reload>(), ring);
        var circle = ring.loadingCircle;
        Assert.Equal(1f, circle.FillAmount);
        Assert.False(circle.Enabled);

        // The aim-and-fire stick covers the screen outside the move stick's corner.
        var fills = new List<float>();
        var shots = new List<int>();
        device.Touch(1, new Vector2(1000f, 400f));
        // The index of a fill is the frame it was read after, so shots and fills share one
        // numbering. Forty frames must hold exactly two shots for the check below.
        for (var frame = 0; frame < 40; frame++)
        {
            // A shot is recognised by its sound: if the count grew during the frame, the weapon
            // fired in it.
            var before = sounds.Count(s => s == Sound.SFX_Shoot);
            Frames(1);
            if (sounds.Count(s => s == Sound.SFX_Shoot) > before) shots.Add(frame);
            fills.Add(circle.FillAmount);
            Assert.True(circle.Enabled);
        }

        var first = shots[0];
        // The reload time in whole frames, at 60 a second.
        var period = (int)MathF.Round(weapon.ReloadCD * 60f);
        Assert.Equal([first, first + period], shots);
        // A shot fills the ring; it then refills over the reload time.
        Assert.Equal(1f, fills[first]);
        Assert.Equal(1f / period, fills[first + 1], 3);
        // The halving is a whole-number division, so the expected 0.5 needs an even period.
        Assert.Equal(0.5f, fills[first + period / 2], 3);
        Assert.Equal(1f, fills[first + period]);

        device.Lift(1);
        Frames(1);
        Assert.False(circle.Enabled);
    }
}

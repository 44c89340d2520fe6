/*
 * Plays the loaded game scene through simulated keys and touches to check the dash skill, healing
 * and the bullet equipment. Each test starts with LoadGame, sends input or creates an item, and
 * runs frames of 1/60 s so that the game's own components react. Results are read from the unit,
 * its weapon and the on-screen display, so game state and what the player sees are checked
 * together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Integration;

public sealed class EquipmentTests : GameSceneTestBase
{
    [Fact]
    public void The_dash_skill_rushes_the_unit_along_the_move_stick_then_hands_back_to_moving()
    {
        LoadGame();   // skill 0 of the shop: the dash
        var machine = Unit.StateMachine!;
        var body = Unit.rb!;
        device.KeyDown(Key.D);
        Frames(2);
        Assert.Equal(1f, JoystickLeft.positionX, 3);
        Assert.IsType<Player.Player_Move>(machine.CurrentNode);

        Tap(Key.LeftShift);

        Assert.IsType<Player.Player_Rush>(machine.CurrentNode);
        // The expected speed includes the current upgrade multiplier, so the test does not depend
        // on the upgrade's numbers.
        var speed = Unit.rushSpeed * UpgradeManager.Instance!.GetCurrentStats(UpgradeContent.Dash).Multiplier;
        Assert.True(body.Velocity.ApproxEquals(new Vector2(speed, 0f)), $"rush velocity {body.Velocity}");
        Assert.True(Info.skillButton._btnImgFill.FillAmount < 1f);
        // Rounded up so that the whole rush time passes: 0.21 s would be 12.6 frames, so 13 are
        // run.
        Frames((int)MathF.Ceiling(Unit.rushTime * 60f));
        Assert.IsType<Player.Player_Move>(machine.CurrentNode);
        // The D key is still held here, so the zero shows that the rush leaves none of its speed
        // on the body.
        Assert.Equal(Vector2.Zero, body.Velocity);
        device.KeyUp(Key.D);
    }

    [Theory]
    [InlineData("pickup", 3, 3)]
    [InlineData("pickup", 1, 2)]
    [InlineData("card", 3, 3)]
    [InlineData("card", 2, 3)]
    public void A_heal_gives_one_hit_point_and_never_more_than_the_maximum(string source, int before, int after)
    {
        LoadGame();
        Unit.HP = before;
        if (source == "pickup")
        {
            // Single throws unless exactly one template carries a HealItem, so the test cannot
            // pick a wrong pickup.
            var heal = PickupContent.CreateItemTemplates(null).Single(t => t.GetComponent<HealItem>() is not null);
            var item = EngineObject.Instantiate(heal, Unit.Transform.Position + new Vector3(1f, 0f, 0f), 0f);
            // Half a second is given for the pickup, one unit away, to be collected.
            Frames(30);
            Assert.False(item.IsAlive);
            Assert.Contains(Sound.SFX_Heal, sounds);
        }
        else
        {
            SkillManager.Instance.AddSikll("AddHp", [1f]);
            Frames(1);
        }

        Assert.Equal(after, Unit.HP);
        Assert.Equal(3, Unit.MaxHP);
        // The hearts must follow the value in both cases, also when a heal at 3 of 3 changes
        // nothing.
        Assert.Equal(after, HeartsShown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bullet_equipment_loads_its_bullet_at_the_muzzle_and_its_first_sweep_starts_there(bool firing)
    {
        LoadGame();   // equipment 0 of the shop: the bomb
        // Moving the unit to x = 6 puts the block at x = 3 on the path from the origin to the
        // muzzle; a sweep starting at the origin would run through it.
        Unit.Transform.Position = new Vector3(6f, 0f, 0f);
        Frames(30);
        var weapon = Unit.unitAttack!;
        var muzzle = weapon.weaponPos!;
        // A block between where the equipment makes its bullet (the template's place, the origin) and the muzzle.
        var block = EngineObject.Instantiate(EnemyContent.CreateTemplates().Block, new Vector3(3f, 0f, 0f), 0f).GetComponent<EnemyTrigger>()!;
        // Aim to the right of the unit, short of the equipment button at the right edge.
        var aim = Camera.Main!.WorldToScreenPoint(new Vector3(9f, 0f, 0f));
        var frame = 1f / 60f;
        if (firing)
        {
            // Fire held: the equipment is used in the frame whose reload runs out, so it leaves at once.
            device.Touch(1, new Vector2(aim.X, aim.Y));
            // A shot must be heard first, so that a reload is running; the loop then stops with at
            // most one frame of it left, and the key press falls in the frame that ends it.
            Frames(3);
            Assert.Contains(Sound.SFX_Shoot, sounds);
            while (weapon._cold > frame) Frames(1);
        }
        // Taken before the key press, because the equipment replaces the loaded bullet.
        var old = weapon._bullet!;
        var kinds = (weapon._bulletIndex, weapon._nextBulletIndex);

        device.KeyDown(Key.E);
        Frames(1);
        device.KeyUp(Key.E);

        var bomb = world.FindObjectOfType<BombBullet>()!;
        Assert.False(old.IsAlive);
        // The replaced bullet is destroyed without having been marked as ended.
        Assert.False(old.isEnd);
        Assert.True(Info.equipmentButton._btnImgFill.FillAmount < 1f);
        if (firing)
        {
            Assert.True(bomb.IsShoot);
            // The bomb has already been shot in this frame but is still at the muzzle, so its
            // first sweep has to start there.
            AssertNear(muzzle.Position, bomb.Transform.Position);
        }
        else
        {
            Assert.Same(bomb, weapon._bullet);
            Assert.Same(muzzle, bomb.Transform.Parent);
            Assert.Equal(Vector3.Zero, bomb.Transform.LocalPosition);
            // The loaded and next bullet kinds stay as they were: the bomb takes the place of a
            // bullet without advancing the sequence.
            Assert.Equal(kinds, (weapon._bulletIndex, weapon._nextBulletIndex));
            Frames(1);
            device.Touch(1, new Vector2(aim.X, aim.Y));
            // Up to five frames are allowed for the touch to lead to a shot, and the loop ends as
            // soon as the bomb leaves.
            for (var i = 0; i < 5 && !bomb.IsShoot; i++) Frames(1);
            Assert.True(bomb.IsShoot);
        }
        device.Lift(1);
        Frames(6);

        // The untouched block and the living bomb, now more than half a unit beyond the muzzle,
        // together show that nothing was hit on the way.
        Assert.False(block.death);
        Assert.True(bomb.IsAlive);
        Assert.True(bomb.Transform.Position.X > muzzle.Position.X + 0.5f, $"bomb at {bomb.Transform.Position}");
        Assert.Equal(0, world.ExceptionCount);
    }
}

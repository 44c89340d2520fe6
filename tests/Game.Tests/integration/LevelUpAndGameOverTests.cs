/*
 * Drives the two moments that stop a run, a level-up and the player's death, by calling the run
 * manager directly instead of fighting enemies. Each test loads the scene, causes the stop, checks
 * the panel while the time scale is 0, then clicks through real pointer input and checks that time
 * runs again. Random draws are scripted only around the level-up, so the cards offered are known.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Integration;

public sealed class LevelUpAndGameOverTests : GameSceneTestBase
{
    [Fact]
    public void A_level_up_opens_the_real_picker_over_the_paused_run_and_the_card_clicked_is_applied_before_the_run_goes_on()
    {
        LoadGame();
        // One below the full 3, so that the healing card has a visible effect.
        Unit.HP = 2;
        var applied = new List<string>();
        SkillManager.Instance.NewSkillEvent += s => applied.Add(s.key);
        // Four deaths worth 1 each leave the experience at 4 of 5, one short of a level.
        for (var i = 0; i < 4; i++) Run.HandleEnemyDeath(1, new Vector3(3f, 0f, 0f));
        Assert.Empty(world.FindObjectsOfType<UI_SwitchSkill>());

        // The pool weighs 7.5 in all: draws of 0.75, 1.5 and 3.75 take its first, second and fourth skills.
        Rng.Source = new ScriptedRandomSource(0.1, 0.2, 0.5);
        Run.HandleEnemyDeath(1, new Vector3(3f, 0f, 0f));
        // Replaces the three-number script once the cards are drawn, so later draws come from a
        // seeded source.
        Rng.Seed(3);

        var picker = Assert.Single(world.FindObjectsOfType<UI_SwitchSkill>());
        Assert.Same(Run.UIBase, picker.Transform.Parent);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(["急速装填", "弹药补给", "生命恢复"], picker._skillCards.Select(c => c.SkillTitle.Text));
        Assert.Equal(1, Run.Level);
        Assert.Equal("0/5", Info.expInfoText.Text);

        // A frame lays the cards out in their row, as the player sees them.
        Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        // The third card is the healing one, whose key is AddHp.
        Click(picker._skillCards[2]);

        Assert.Equal(["AddHp"], applied);
        Assert.Equal(3, Unit.HP);
        Assert.Equal(3, HeartsShown());
        Assert.Equal(1f, Unit.unitAttack!.shootSpeedAddRate);
        Assert.Equal(1f, Time.TimeScale);
        // The picker took the click: the fire stick under it never saw it.
        Assert.False(Unit.unitAttack._isAttacking);
        Assert.False(picker.GameObject.ActiveSelf);
        Assert.All(picker._skillCards, c => Assert.False(c.GameObject.ActiveSelf));
        // The picker is hidden at once but destroyed later; 61 frames is just over a second.
        Frames(61);
        Assert.False(picker.IsAlive);
        Assert.DoesNotContain(Sound.SFX_Shoot, sounds);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(499, true)]
    [InlineData(500, false)]    // equal is no record
    [InlineData(501, false)]
    public void Game_over_shows_the_real_panel_with_the_score_and_the_badge_only_for_a_strictly_higher_score(int saved, bool record)
    {
        // Saved before LoadGame, so the run finds these values in place when it starts.
        Seed(s =>
        {
            s.SaveInt(SaveSystem.HighScoreKey, saved);
            s.SaveInt(SaveSystem.CoinKey, 40);
        });
        LoadGame();
        // Two quick deaths score 200 + 300 = 500 through the combo, the number the saved scores
        // are set around.
        Run.HandleEnemyDeath(1, new Vector3(3f, 0f, 0f));
        Run.HandleEnemyDeath(1, new Vector3(3f, 0f, 0f));
        Run.PickupCoin(2);

        // Setting the hit points to 0 ends the run within the assignment: the panel and the save
        // are checked before another frame passes.
        Unit.HP = 0;

        var panel = Run.UIGameOverPanel!;
        Assert.Same(world.FindObjectOfType<UIGameOverPanel>(), panel);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("500", panel._scoreText!.Text);
        Assert.Equal(record, panel._newHighScoreBadge!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        var save = Global.Interface.GetSystem<SaveSystem>();
        // With 499 saved, 500 replaces it; with 501 saved, 501 stays.
        Assert.Equal(record ? 500 : saved, save.LoadHighScore());
        Assert.Equal(40 + Run.Coin.Value, save.LoadCoin());

        // The panel's button is bound in its first frame after it was shown.
        Frames(1);
        Click(panel._btnMenu!);
        Frames(1);
        Assert.Equal(MenuScene.Name, world.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, world.ExceptionCount);
    }
}

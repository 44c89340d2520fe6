/*
 * Plays one long scenario on the assembled game scene: ten seconds of a run, a return to the menu,
 * then a second run. LoadGame builds the scene and Frames advances it, while Run, Unit and Info
 * look up the current manager, player and display at each use, so they follow a scene change.
 * Display texts are compared with the run's own values, and the later counts check that services
 * are not doubled and that enemies do not reach the menu.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Integration;

public sealed class GameSceneTests : GameSceneTestBase
{
    [Fact]
    public void Ten_seconds_of_the_assembled_run_keep_the_display_in_step_and_the_menu_then_holds_one_of_each_service()
    {
        LoadGame();

        // The display was made before the run state, so it heard the run's opening.
        Assert.Equal("0/5", Info.expInfoText.Text);
        Assert.Equal("0", Info._score.Text);
        Assert.Equal("0", Info._coin.Text);
        Assert.Equal(Unit.MaxHP, HeartsShown());
        var expText = "0/5";
        // This listener joins after the run has opened, hence the starting "0/5"; from here it
        // keeps the last pair announced, which the display must match.
        Run.OnExpChange += (_, exp) => expText = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", exp.currentExp, exp.needExp);

        // With the frame LoadGame already ran this makes 600, ten seconds at 60 frames a second.
        Frames(599);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Contains(world.FindObjectsOfType<Enemy>(), e => e.enemyTriggers.Count > 0);
        Assert.Equal(expText, Info.expInfoText.Text);
        Assert.Equal(Run.Score.ToString(CultureInfo.InvariantCulture), Info._score.Text);
        Assert.Equal(Run.Coin.Value.ToString(CultureInfo.InvariantCulture), Info._coin.Text);
        // Floored at 0, since a row of hearts cannot count below none.
        Assert.Equal(Math.Max(Unit.HP, 0), HeartsShown());

        SceneManager.LoadScene(0);
        Frames(2);

        Assert.Equal(MenuScene.Name, world.ActiveScene.Name);
        Assert.Single(world.FindObjectsOfType<SoundManager>());
        var store = Assert.Single(world.FindObjectsOfType<UpgradeManager>());
        Assert.Same(UpgradeManager.Instance, store);
        Assert.Empty(world.FindObjectsOfType<Enemy>());
        Assert.Empty(world.FindObjectsOfType<EnemySpawner>());
        Assert.Equal(0, world.ExceptionCount);

        // A second run from the menu opens as freshly as the first.
        SceneManager.LoadScene(GameScene.BuildIndex);
        Frames(2);
        Assert.Equal(GameScene.Name, world.ActiveScene.Name);
        Assert.Equal("0/5", Info.expInfoText.Text);
        Assert.Equal("0", Info._score.Text);
        Assert.Equal(3, HeartsShown());
        Frames(120);
        Assert.Single(world.FindObjectsOfType<SoundManager>());
        Assert.Single(world.FindObjectsOfType<UpgradeManager>());
        Assert.Single(world.FindObjectsOfType<GameManager>());
        Assert.Contains(world.FindObjectsOfType<Enemy>(), e => e.enemyTriggers.Count > 0);
        Assert.Equal(0, world.ExceptionCount);
    }
}

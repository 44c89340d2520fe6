/*
 * Checks the game-over panel's score, its high-score badge and its way back to the menu, in a stub
 * game scene that LoadGame builds around it.
 */
using Engine;

namespace Game.Tests.Ui;

public sealed class GameOverPanelTests : PanelTestBase
{
    private UIGameOverPanel panel = null!;

    private void LoadGame()
    {
        AddSceneStubs(() => panel = PanelContent.CreateGameOverPanel(UiRootContent.Create().PopUp));
        world.LoadSceneNow(1);
        Frames(1);
    }

    /// <summary>
    /// The third case is the telling one: a badge already shown stays shown for a score of 5 that
    /// is no record, so ShowPanel never hides it.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(false, true, 1234567, true)]
    [InlineData(true, false, 5, true)]
    [InlineData(true, true, 42, true)]
    public void Show_panel_writes_the_score_and_only_ever_shows_the_badge(bool badgeShownBefore, bool isHighScore, int score, bool badgeShownAfter)
    {
        LoadGame();
        var badge = panel._newHighScoreBadge!;
        Assert.False(badge.ActiveSelf);
        badge.SetActive(badgeShownBefore);

        panel.ShowPanel(score, isHighScore);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), panel._scoreText!.Text);
        Assert.Equal(badgeShownAfter, badge.ActiveSelf);
    }

    [Fact]
    public void Menu_button_restarts_time_and_opens_the_menu_without_a_sound()
    {
        LoadGame();
        Time.TimeScale = 0f;
        panel.ShowPanel(300, false);
        // Pressed before the panel has had a frame, the button does nothing, so time stays stopped
        // and the scene unchanged. The later Click comes after that frame and works.
        Press(panel._btnMenu!);
        Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Game", world.ActiveScene.Name);

        Click(panel._btnMenu!);
        Assert.Equal(1f, Time.TimeScale);
        Frames(1);

        Assert.Equal("Menu", world.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(sounds);
    }
}

using Engine;

namespace Game.Tests.Ui;

public sealed class PausePanelTests : PanelTestBase
{
    private UIPausePanel panel = null!;

    /// <summary>A game scene with a run state (held still, so only its pointer setting counts) and the pause panel.</summary>
    private void LoadGame(bool? runCursorVisible)
    {
        AddSceneStubs(() =>
        {
            if (runCursorVisible is { } visible)
                new GameObject("GameManager").AddComponent<GameManager>(g => { g.CursorVisible = visible; g.Enabled = false; });
            panel = PanelContent.CreatePausePanel(UiRootContent.Create().PopUp);
        });
        world.LoadSceneNow(1);
        Frames(1);
    }

    /// <summary>What the display's pause button does before it shows the panel.</summary>
    private void PauseAsTheDisplayDoes()
    {
        Cursor.Visible = true;
        Time.TimeScale = 0f;
        panel.GameObject.SetActive(true);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(null, true)]
    public void Resume_plays_the_sound_then_restarts_time_restores_the_runs_pointer_and_hides_the_panel(bool? runCursorVisible, bool expectedCursor)
    {
        LoadGame(runCursorVisible);
        PauseAsTheDisplayDoes();
        Frames(1);

        Click(panel._btnResume!);

        Assert.Equal([new SoundMoment(Sound.SFX_Button, 0f, true, "Game")], sounds);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(expectedCursor, Cursor.Visible);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal("Game", world.ActiveScene.Name);
    }

    [Fact]
    public void Home_plays_the_sound_while_paused_and_the_menu_opens_next_frame_at_time_scale_one()
    {
        LoadGame(false);
        PauseAsTheDisplayDoes();
        Frames(1);

        device.MousePosition = panel._btnHome!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
        device.MouseDown();
        Frames(1);
        device.MouseUp();
        Frames(1);

        // The click is handled in the frame of the release; the menu comes at the start of the next one.
        Assert.Equal([new SoundMoment(Sound.SFX_Button, 0f, true, "Game")], sounds);
        Assert.Equal("Game", world.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Frames(1);
        Assert.Equal("Menu", world.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(world.FindObjectsOfType<UIPausePanel>());
    }

    [Fact]
    public void Buttons_do_nothing_until_the_panel_has_had_its_first_frame()
    {
        LoadGame(false);
        PauseAsTheDisplayDoes();

        Press(panel._btnResume!);
        Press(panel._btnHome!);

        Assert.Empty(sounds);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(panel.GameObject.ActiveSelf);
        Frames(1);
        Assert.Equal("Game", world.ActiveScene.Name);
    }

    [Fact]
    public void The_hidden_panel_takes_no_clicks_and_the_shown_one_covers_the_screen()
    {
        LoadGame(false);
        var resumeCentre = panel._btnResume!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
        Assert.Null(Engine.UI.EventSystem.Raycast(resumeCentre));

        PauseAsTheDisplayDoes();
        Frames(1);
        Assert.Equal(panel._btnResume.GameObject, Engine.UI.EventSystem.Raycast(resumeCentre));
        // Anywhere else the shade takes the press, so nothing of the run below can be used while paused.
        Assert.Equal("Dimmer", Engine.UI.EventSystem.Raycast(new System.Numerics.Vector2(20, 20))?.Name);
    }
}

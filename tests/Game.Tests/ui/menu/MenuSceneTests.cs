/*
 * Loads the real menu scene beside an empty game scene and works its buttons with the scripted
 * mouse. Load writes the optional high score, registers both scenes, opens the menu and keeps its
 * panel in the menu field. Sounds are read from the list the base class records, and scene changes
 * from the active scene's name.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Ui;

namespace Game.Tests.UiMenu;

public sealed class MenuSceneTests : PanelTestBase
{
    private UIMenuPanel menu = null!;

    private void Load(int? highScore = null)
    {
        // The score has to be in the save file before the scene loads and reads it. Without a
        // value nothing is written.
        if (highScore is { } h)
        {
            SeedSave(s => s.SaveInt(SaveSystem.HighScoreKey, h));
        }
        world.Scenes.Add(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        world.Scenes.Add(1, "Game", () => { });
        world.LoadSceneNow(0);
        Frames(1);
        menu = world.FindObjectOfType<UIMenuPanel>()!;
    }

    /// <summary>
    /// Takes a path below the menu panel; a wrong name fails here with a null reference.
    /// </summary>
    private Button Find(string name) => menu.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void The_menu_shows_the_saved_high_score_in_plain_digits_and_no_shop_button()
    {
        Load(1234567);

        Assert.Equal("1234567", menu._highScoreText!.Text);
        Assert.False(menu.BtnShop!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Start_plays_the_button_sound_and_the_game_opens_next_frame()
    {
        Load();

        Click(menu.BtnStart!);

        // The recorded scene is still "Menu": the sound is raised by the click, and the change of
        // scene waits for the following frame.
        Assert.Equal([new SoundMoment(Sound.SFX_Button, 1f, true, "Menu")], sounds);
        Frames(1);
        Assert.Equal("Game", world.ActiveScene.Name);
    }

    [Fact]
    public void Settings_open_over_the_menu_which_cannot_be_used_beneath_them_and_close_again()
    {
        Load();
        var settings = world.FindObjectsOfType<UISettingsPanel>();
        Assert.Empty(settings);

        Click(Find("BtnSettings"));
        var panel = Assert.Single(world.FindObjectsOfType<UISettingsPanel>());
        // Start lies beneath the open settings, so this click must neither change the scene nor
        // make a sound.
        Click(menu.BtnStart!);
        Frames(1);
        Assert.Equal("Menu", world.ActiveScene.Name);
        Click(panel.Transform.Find("Window/BtnClose")!.GameObject.GetComponent<Button>()!);

        Assert.False(panel.GameObject.ActiveSelf);
        // One sound for opening and one for closing; a third would mean that the covered Start
        // button had reacted.
        Assert.Equal(2, sounds.Count);
        Assert.All(sounds, s => Assert.Equal(Sound.SFX_Button, s.Sound));
    }

    [Fact]
    public void Quit_plays_the_sound_and_asks_the_app_to_close()
    {
        Load();
        Click(Find("BtnQuit"));
        Assert.Single(sounds);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void Coming_back_to_the_menu_after_runs_brings_no_second_sound_player_or_store()
    {
        Load();
        for (var run = 0; run < 3; run++)
        {
            Click(menu.BtnStart!);
            Frames(1);
            Assert.Equal("Game", world.ActiveScene.Name);
            world.LoadSceneNow(0);
            Frames(1);
            // Loading the scene again builds a new panel, so the field must be fetched anew before
            // the next click.
            menu = world.FindObjectOfType<UIMenuPanel>()!;
        }

        // Objects that outlive a scene would pile up here if each return to the menu made another.
        Assert.Single(world.FindObjectsOfType<SoundManager>());
        Assert.Single(world.FindObjectsOfType<UpgradeManager>());
        Assert.Same(UpgradeManager.Instance, world.FindObjectOfType<UpgradeManager>());
        Assert.Single(world.FindObjectsOfType<MenuBirdSpawn>());
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("")]
    public void Only_web_links_are_handed_to_the_browser(string link)
    {
        Load();
        menu.OpenLink(link);
        // A refused link is recognised by its log line, since the browser itself cannot be
        // observed.
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("not opening the link", StringComparison.Ordinal));
    }
}

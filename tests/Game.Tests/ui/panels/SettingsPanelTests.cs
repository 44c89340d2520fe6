/*
 * Checks that the settings panel shows the saved volumes, and that moving a slider applies,
 * announces and saves the new one. Load seeds the save file, starts the audio system, then listens
 * for volume events and builds the panel, which starts hidden. That order matters, because the
 * tests count announcements and compare the file's contents.
 */
using Engine;
using Engine.Storage;

namespace Game.Tests.Ui;

public sealed class SettingsPanelTests : PanelTestBase
{
    private SettingsPanelParts parts = null!;
    private readonly List<(string Name, float Volume)> announced = [];

    /// <summary>Saved volumes in the file, the registry started (which applies them), then the panel's scene.</summary>
    private void Load(float music, float sound)
    {
        SeedSave(s =>
        {
            s.SaveFloat(AudioSystem.MusicVolumeKey, music);
            s.SaveFloat(AudioSystem.SoundVolumeKey, sound);
        });
        // Reading the property starts the registry. The listeners are attached afterwards, so
        // applying the saved volumes at start is not counted as an announcement.
        _ = AudioService;
        EventManager.Instance.AddListener(EventName.ChangeMusicVolume, (_, a) => announced.Add(("music", ((MusicVolumeEventArgs)a).volume)));
        EventManager.Instance.AddListener(EventName.ChangeSoundVolume, (_, a) => announced.Add(("sound", ((SoundVolumeEventArgs)a).volume)));
        world.Scenes.Add(0, "Menu", () => parts = PanelContent.CreateSettingsPanel(UiRootContent.Create().PopUp));
        world.LoadSceneNow(0);
        Frames(1);
    }

    /// <summary>
    /// Raw bytes reveal any change to the file, even to values the test does not name.
    /// </summary>
    private byte[] SaveFileBytes() => File.ReadAllBytes(SaveService.SaveSetting.Location);

    [Fact]
    public void Opening_the_panel_shows_the_saved_volumes_and_writes_nothing()
    {
        Load(0.3f, 0.65f);
        var before = SaveFileBytes();

        parts.Panel.GameObject.SetActive(true);
        Frames(2);
        // Hiding and showing the panel again covers the second opening too, where setting the
        // sliders could otherwise announce or save.
        parts.Panel.GameObject.SetActive(false);
        Frames(1);
        parts.Panel.GameObject.SetActive(true);
        Frames(1);

        Assert.Equal(0.3f, parts.Panel._MusicSlider!.Value);
        Assert.Equal(0.65f, parts.Panel._SoundSlider!.Value);
        Assert.Empty(announced);
        Assert.Equal(before, SaveFileBytes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_a_slider_applies_announces_and_saves_that_volume_once_and_leaves_the_other(bool music)
    {
        Load(1f, 1f);
        parts.Panel.GameObject.SetActive(true);
        Frames(1);

        (music ? parts.Panel._MusicSlider! : parts.Panel._SoundSlider!).Value = 0.25f;

        // Both volumes start at 1, so a single entry of 0.25 proves that the other slider stayed
        // silent.
        Assert.Equal([(music ? "music" : "sound", 0.25f)], announced);
        var audio = AudioService;
        Assert.Equal((music ? 0.25f : 1f, music ? 1f : 0.25f), (audio.MusicVolume.Value, audio.SoundVolume.Value));
        // Closing the stores forces the next read to come from the file. The default of -1 would
        // expose a volume that was never saved.
        SaveStore.CloseAll();
        var store = SaveStore.Open(SaveService.SaveSetting);
        Assert.Equal(music ? 0.25f : 1f, store.LoadFloat(AudioSystem.MusicVolumeKey, -1f));
        Assert.Equal(music ? 1f : 0.25f, store.LoadFloat(AudioSystem.SoundVolumeKey, -1f));
    }

    [Fact]
    public void A_press_on_the_bar_moves_the_volume_to_the_pointer()
    {
        Load(1f, 1f);
        parts.Panel.GameObject.SetActive(true);
        Frames(1);
        var bar = parts.Panel._MusicSlider!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();

        // A quarter of the way along the bar should give about 0.25; the check allows for rounding
        // to two decimals.
        ClickAt(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));

        var (name, volume) = Assert.Single(announced);
        Assert.Equal("music", name);
        Assert.Equal(0.25f, volume, 2);
        Assert.Equal(volume, AudioService.MusicVolume.Value);
    }
}

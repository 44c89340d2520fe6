/*
 * Checks how saved values, the control setting and the start-up of the service registry work
 * together. The registry is built on the first use of Global.Interface, and its services read the
 * store as they start, so tests that need saved values seed the file first and listeners must be
 * added before that first use. ResetStatics plays the part of a restart: whatever is read after it
 * has to come from the file.
 */
using Engine;
using Engine.Storage;

namespace Game.Tests.Services;

public sealed class SaveAndControlTests : ServiceTestBase
{
    /// <summary>
    /// The system is looked up on each use and not kept, so after ResetStatics it comes from the
    /// newly built registry. The first use also starts the services.
    /// </summary>
    private static SaveSystem Save => Global.Interface.GetSystem<SaveSystem>();

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        Assert.Equal(0, Save.LoadCoin());
        Assert.Equal(0, Save.LoadEquipmentIndex());
        Assert.Equal(0, Save.LoadSkillIndex());
        Assert.Equal(0, Save.LoadHighScore());
        Assert.Equal(1f, Global.Interface.GetSystem<ControlSystem>().Sensitivity.Value);
    }

    /// <summary>
    /// The scores sit one below, on and one above the stored 500. An equal score must neither be
    /// reported as stored nor cause a write.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void High_score_is_stored_only_when_strictly_higher(int score, bool stored)
    {
        Seed(s => s.SaveInt("HighScore", 500));
        var save = Save; // the audio service writes the volumes as the registry starts
        var before = File.ReadAllBytes(SaveFile);

        Assert.Equal(stored, save.SaveHighScore(score));

        Assert.Equal(stored ? score : 500, save.LoadHighScore());
        // Every write re-encrypts under a fresh nonce, so unchanged bytes mean nothing was written.
        Assert.Equal(!stored, before.AsSpan().SequenceEqual(File.ReadAllBytes(SaveFile)));
    }

    [Fact]
    public void Values_persist_across_a_restart_and_a_coin_balance_may_go_negative()
    {
        Save.SaveCoinChange(100);
        // The changes add to the stored balance: 100 - 150 leaves -50, which is kept as it is and
        // not cut off at zero.
        Save.SaveCoinChange(-150);
        Save.SaveEquipmentIndex(2);
        Save.SaveSkillIndex(3);
        Global.Interface.GetSystem<ControlSystem>().ChangeSensitivity(1.75f);

        ResetStatics();

        Assert.Equal(-50, Save.LoadCoin());
        Assert.Equal(2, Save.LoadEquipmentIndex());
        Assert.Equal(3, Save.LoadSkillIndex());
        Assert.Equal(1.75f, Global.Interface.GetSystem<ControlSystem>().Sensitivity.Value);
    }

    [Fact]
    public void The_store_is_encrypted_under_the_password_setting_which_never_reaches_the_log()
    {
        Save.SaveCoinChange(42);
        // The open stores are closed first, so that the new store below has to read the file
        // itself and not share what is in memory.
        SaveStore.CloseAll();

        var same = new SaveSettings { Encryption = SaveEncryption.Aes, Password = "MossLanternK482", Location = SaveFile };
        // A separate store with the same settings reads the value back, so the game's own store
        // must have written with exactly these settings.
        Assert.Equal(42, new SaveStore(same).LoadInt("Coin", 0));
        Assert.DoesNotContain("42", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(SaveFile)));
        Assert.DoesNotContain("MossLanternK482", Save.SaveSetting.ToString());
        Assert.DoesNotContain(logs, l => l.Text.Contains("MossLanternK482", StringComparison.Ordinal));
    }

    [Fact]
    public void Services_start_in_order_and_announce_the_saved_volumes()
    {
        Seed(s =>
        {
            s.SaveFloat("MusicVolume", 0.25f);
            s.SaveFloat("SoundVolume", 0.5f);
            s.SaveFloat("Sensitivity", 2f);
        });
        var heard = new List<string>();
        void Record(string what, float volume)
        {
            // The control service comes after audio: it has not loaded its value yet.
            var control = Global.Interface.GetSystem<ControlSystem>();
            heard.Add(FormattableString.Invariant($"{what} {volume} sensitivity {control.Sensitivity.Value}"));
        }
        EventManager.Instance.AddListener(EventName.ChangeMusicVolume, (_, a) => Record("music", ((MusicVolumeEventArgs)a).volume));
        EventManager.Instance.AddListener(EventName.ChangeSoundVolume, (_, a) => Record("sound", ((SoundVolumeEventArgs)a).volume));

        // This first use builds the registry and raises the volume events, which is why the
        // seeding and both listeners come before it.
        var registry = Global.Interface;

        Assert.Equal(["music 0.25 sensitivity 1", "sound 0.5 sensitivity 1"], heard);
        Assert.Equal(0.25f, registry.GetSystem<AudioSystem>().MusicVolume.Value);
        Assert.Equal(0.5f, registry.GetSystem<AudioSystem>().SoundVolume.Value);
        Assert.Equal(2f, registry.GetSystem<ControlSystem>().Sensitivity.Value);
        Assert.True(registry.GetSystem<ControlSystem>().IsMobile);
        Assert.Same(registry, Global.Interface);
    }

    [Fact]
    public void Touch_controls_are_on_before_the_service_starts()
    {
        // The object is made directly, outside the registry, so the value must be set by
        // construction and not by the service's start-up.
        Assert.True(new ControlSystem().IsMobile);
    }

    [Fact]
    public void The_start_up_hook_only_writes_its_line_and_leaves_the_registry_unbuilt()
    {
        world.AfterFirstSceneLoad.Add(Global.AutoInit);
        world.Scenes.Add(7, "Empty", () => new GameObject("Nothing"));

        world.LoadSceneNow(7);
        // The second load shows that the hook runs only after the first scene: its line is
        // expected once. It must also not touch Global.Interface, since that alone would build the
        // registry.
        world.LoadSceneNow(7);

        Assert.Equal(["Global Auto init"], Lines(LogLevel.Info));
        Assert.False(Global.HasInstance);
    }
}

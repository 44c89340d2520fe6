/*
 * Plays sounds by raising the game's own event and checks what the silent audio backend recorded.
 * `Menu` loads a scene built from the service content and returns its one SoundManager, `Raise`
 * sends a request, and `Started` lists the recorded clip names in order. Tests that load the menu
 * and then compare that list clear the record after loading, so that sounds begun by the load do
 * not count. The last test drives AudioManager directly instead, without a scene.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Services;

public sealed class SoundTests : ServiceTestBase
{
    private static AudioClip Clip(string name) => new(name, new float[4410]);

    /// <summary>
    /// Clip i is named after the sound with value i, so list position and enum value agree. A short
    /// list leaves the higher sounds without a clip: `Clips(3)` covers only the values 0 to 2.
    /// </summary>
    private static List<AudioClip> Clips(int count)
    {
        var clips = new List<AudioClip>();
        for (var i = 0; i < count; i++) clips.Add(Clip(((Sound)i).ToString()));
        return clips;
    }

    private SoundManager Menu(List<AudioClip> clips)
    {
        world.Scenes.Add(0, "Menu", () => ServiceContent.CreateServices(clips, Clip("Music")));
        world.LoadSceneNow(0);
        // Fails on a missing player as well as on a second one.
        return Assert.Single(world.FindObjectsOfType<SoundManager>());
    }

    /// <summary>
    /// The request goes through the event and not through a manager, so it is heard only while a
    /// SoundManager is listening.
    /// </summary>
    private static void Raise(Sound sound) => new object().TriggerEvent(EventName.PlaySound, new PlaySoundEventArgs { index = sound });

    private List<string> Started()
    {
        var names = new List<string>();
        foreach (var p in audio.Started) names.Add(p.Clip.Name);
        return names;
    }

    [Fact]
    public void Each_request_plays_its_clip_on_the_one_effects_source_and_cuts_off_the_last()
    {
        var manager = Menu(Clips(15));
        var source = manager.soundSource!;
        audio.Started.Clear();

        Raise(Sound.SFX_Shoot);
        Raise(Sound.SFX_PigDie);

        Assert.Equal(["SFX_Shoot", "SFX_PigDie"], Started());
        // No frame runs between the two requests, so the first voice ended because the second took
        // over the source, not because its clip ran out.
        Assert.False(audio.IsPlaying(audio.Started[0].Voice));
        Assert.True(audio.IsPlaying(audio.Started[1].Voice));
        Assert.Same(manager.soundClip[(int)Sound.SFX_PigDie], source.Clip);
        Assert.False(source.Loop);
    }

    [Fact]
    public void A_sound_outside_the_clip_list_is_reported_once_and_ignored()
    {
        Menu(Clips(3));
        audio.Started.Clear();

        // Three clips make 0 to 2 the valid positions. The two shots lie past the end and share
        // one report, and -1 gets its own, which makes the two log lines expected below. The last
        // request is in range and still plays.
        Raise(Sound.SFX_Shoot);
        Raise(Sound.SFX_Shoot);
        Raise((Sound)(-1));
        Raise(Sound.SFX_Egg_Explosion);

        Assert.Equal(["SFX_Egg_Explosion"], Started());
        Assert.Equal(2, Lines(LogLevel.Info).FindAll(l => l.StartsWith("SoundManager: no clip", StringComparison.Ordinal)).Count);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Saved_volumes_reach_the_sources_at_start_and_a_slider_moves_only_its_own()
    {
        // Must come before the menu loads, because the sources take their volumes at start. Only
        // the effects volume is saved, so the music is expected at 1.
        Seed(s => s.SaveFloat("SoundVolume", 0.4f));
        var manager = Menu(Clips(15));

        Assert.Equal(1f, manager.musicSource!.Volume);
        Assert.Equal(0.4f, manager.soundSource!.Volume);

        Global.Interface.GetSystem<AudioSystem>().ChangeMusicVolume(0.3f);

        Assert.Equal(0.3f, manager.musicSource.Volume);
        Assert.Equal(0.4f, manager.soundSource.Volume);
        // The fallback passed here is 1, so reading 0.3 shows that the change was really stored.
        Assert.Equal(0.3f, Store.LoadFloat("MusicVolume", 1f));
        Assert.Equal(0.4f, Store.LoadFloat("SoundVolume", 1f));
    }

    [Fact]
    public void Setting_a_volume_to_its_value_still_announces_and_writes_it()
    {
        var audioSystem = Global.Interface.GetSystem<AudioSystem>();
        var raised = 0;
        EventManager.Instance.AddListener(EventName.ChangeSoundVolume, (_, _) => raised++);
        // ReadAllBytes throws on a missing file, so the save file has to exist once the audio
        // system has been obtained.
        var before = File.ReadAllBytes(SaveFile);

        audioSystem.ChangeSoundVolume(1f);

        Assert.Equal(1, raised);
        // Bytes are compared because a volume equal to the current one could not show that a write
        // took place.
        Assert.False(before.AsSpan().SequenceEqual(File.ReadAllBytes(SaveFile)));
    }

    [Fact]
    public void Loading_the_menu_again_keeps_one_sound_player_and_one_progression_store()
    {
        var first = Menu(Clips(15));
        var store = UpgradeManager.Instance;

        // Both loads run the service content again, so a duplicate that survived would show up as
        // a second object, or as a second "SFX_Button" from a second listener.
        world.LoadSceneNow(0);
        world.LoadSceneNow(0);
        audio.Started.Clear();
        Raise(Sound.SFX_Button);

        Assert.Same(first, Assert.Single(world.FindObjectsOfType<SoundManager>()));
        Assert.Same(store, Assert.Single(world.FindObjectsOfType<UpgradeManager>()));
        Assert.Same(store, UpgradeManager.Instance);
        Assert.Equal(["SFX_Button"], Started());
    }

    [Fact]
    public void The_game_s_clips_come_in_the_order_of_the_sounds_with_the_music_running()
    {
        world.Scenes.Add(0, "Menu", ServiceContent.CreateServices);
        world.LoadSceneNow(0);
        var manager = Assert.Single(world.FindObjectsOfType<SoundManager>());

        // A sound's value is used as its index into the clips, so a sound added or moved in the
        // enum without its clip breaks this match.
        Assert.Equal(Enum.GetNames<Sound>(), manager.soundClip.Select(c => c.Name));
        Assert.True(manager.musicSource!.IsPlaying);
        Assert.True(manager.musicSource.Loop);
    }

    [Fact]
    public void A_destroyed_sound_player_stops_listening()
    {
        var manager = Menu(Clips(15));
        EngineObject.Destroy(manager.GameObject);
        // The frame lets the destruction take effect before the request is raised.
        Frames(1);
        audio.Started.Clear();

        Raise(Sound.SFX_Button);

        Assert.Empty(audio.Started);
    }

    [Fact]
    public void The_one_shot_player_drops_a_repeat_within_its_timeout()
    {
        var go = new GameObject("Audio");
        go.AddComponent<AudioSource>();
        // The timeout and the frame steps are powers of two, so the times add up without rounding
        // and "exactly one timeout later" is a true equality.
        var player = go.AddComponent<AudioManager>(m => m.timeout = 0.125f);
        var (a, b) = (Clip("a"), Clip("b"));
        Assert.Same(player, AudioManager.Instance);

        Frames(1, 0.0625f);
        player.PlayOnsShot(a);
        Frames(1, 0.0625f);
        player.PlayOnsShot(a); // 0.0625 s later: dropped
        player.PlayOnsShot(b);
        Frames(1, 0.0625f);
        player.PlayOnsShot(a); // exactly one timeout later: played
        player.PlayOnsShot(b); // half a timeout after its own last play: dropped

        Assert.Equal(["a", "b", "a"], Started());
    }
}

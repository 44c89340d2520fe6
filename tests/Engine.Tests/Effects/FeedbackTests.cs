/*
 * Exercises the feedback effects through FeedbackPlayer: a test puts a player and some effects on
 * one object, calls Play, ticks the world in steps of 1/60 s and inspects what changed. Sound is
 * observed through a NullAudio put in place of the global audio backend for the length of each
 * test. Visual effects are observed through spawned instances, transforms, colours and the render
 * world's impulses.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class FeedbackTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the backend that was
    /// active before the test replaces it.
    /// </summary>
    private readonly IAudio previousAudio = AudioOutput.Backend;
    private readonly NullAudio audio = new();

    public FeedbackTests() => AudioOutput.Backend = audio;

    public void Dispose()
    {
        // The world is disposed while the test backend is still in place; only then does the
        // global backend get its old value back.
        world.Dispose();
        AudioOutput.Backend = previousAudio;
    }

    private static GameObject ParticleTemplate()
    {
        var t = GameObject.CreateTemplate("Explosion");
        t.AddComponent<ParticleSystem>(p => { p.Bursts = [new ParticleBurst(0, 3)]; p.Duration = 0.1f; });
        return t;
    }

    [Fact]
    public void The_particle_burst_appears_at_the_world_position_set_before_playing()
    {
        var go = new GameObject("Hit");
        // Deliberately far from both play positions, so a burst spawned at the object itself would
        // fail the asserts.
        go.Transform.Position = new Vector3(9, 9, 0);
        var player = go.AddComponent<FeedbackPlayer>();
        var burst = go.AddComponent<ParticleBurstFeedback>(f => f.Particles = ParticleTemplate());

        player.SetParticlePosition(new Vector3(1, 2, 0));
        player.Play();
        Assert.Equal(new Vector3(1, 2, 0), burst.LastInstance!.Transform.Position);
        Assert.NotNull(burst.LastInstance.GetComponent<ParticleSystem>());

        // With the flag off, the position passed to Play decides: the burst lands at (-4, 0, 0),
        // not at the (1, 2, 0) stored earlier.
        burst.UseWorldPosition = false;
        player.Play(new Vector3(-4, 0, 0));
        Assert.Equal(new Vector3(-4, 0, 0), burst.LastInstance!.Transform.Position);
    }

    [Fact]
    public void Floating_text_shows_its_value_or_the_intensity_rises_and_goes()
    {
        var go = new GameObject("Score");
        var player = go.AddComponent<FeedbackPlayer>();
        var text = go.AddComponent<FloatingTextFeedback>(f => { f.Value = "+200"; f.Lifetime = 0.5f; f.RiseDistance = 1f; });

        player.Play(new Vector3(3, 1, 0));
        var spawned = text.LastInstance!;
        Assert.Equal("+200", spawned.GetComponent<TextRenderer>()!.Text);
        // Twelve frames are 0.2 s, or 40% of the lifetime. A linear rise from y = 1 would only
        // reach 1.4, so passing 1.5 requires a rise that is faster at the start.
        for (var i = 0; i < 12; i++) world.Tick(Frame);
        Assert.True(spawned.Transform.Position.Y > 1.5f);
        // Now 42 frames, or 0.7 s, have passed, which is beyond the 0.5 s lifetime.
        for (var i = 0; i < 30; i++) world.Tick(Frame);
        // Gone from play, put away for the next text.
        Assert.False(spawned.ActiveInHierarchy);
        Assert.True(spawned.Parked);

        // Value still holds "+200", so this also shows that the intensity takes precedence over it
        // once the flag is set.
        text.UseIntensityAsValue = true;
        text.Prefix = "+";
        text.Format = "0.#";
        player.Play(Vector3.Zero, 1234.5f);
        Assert.Equal("+1234.5", text.LastInstance!.GetComponent<TextRenderer>()!.Text);
    }

    [Fact]
    public void Restoring_puts_back_what_the_effects_changed_before_their_first_play()
    {
        var go = new GameObject("Button");
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var sprite = go.AddComponent<SpriteRenderer>(r => r.Color = new Color(10, 20, 30));
        var shown = new GameObject("Glow");
        shown.SetActive(false);
        var player = go.AddComponent<FeedbackPlayer>();
        go.AddComponent<ScalePunchFeedback>(f => { f.Amount = 0.5f; f.Duration = 1f; });
        go.AddComponent<TintFlashFeedback>(f => { f.Target = sprite; f.Flash = Color.White; f.Duration = 1f; });
        go.AddComponent<ActivateFeedback>(f => f.Target = shown);

        player.Play();
        // Ten frames are about 0.17 s of effects lasting 1 s, so the punch and the flash are both
        // caught midway.
        for (var i = 0; i < 10; i++) world.Tick(Frame);
        Assert.True(go.Transform.LocalScale.X > 2f);
        Assert.NotEqual(new Color(10, 20, 30), sprite.Color);
        Assert.True(shown.ActiveSelf);

        // The second play begins while scale and colour are already altered. If the initial values
        // were captured again here, restoring would bring back those midway values.
        player.Play();
        player.RestoreInitialValues();
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
        Assert.Equal(new Color(10, 20, 30), sprite.Color);
        Assert.False(shown.ActiveSelf);
        // One more frame proves that the punch was stopped too; a running one would move the scale
        // away again.
        world.Tick(Frame);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void A_punch_plays_out_and_ends_at_the_original_scale()
    {
        var go = new GameObject("Coin");
        var player = go.AddComponent<FeedbackPlayer>();
        go.AddComponent<ScalePunchFeedback>(f => f.Duration = 0.2f);
        player.Play();
        var peak = 0f;
        // Twenty frames are about 0.33 s, enough for the 0.2 s punch to finish and settle. The
        // peak is tracked on the way because the final scale alone could not show that anything
        // moved.
        for (var i = 0; i < 20; i++)
        {
            world.Tick(Frame);
            peak = MathF.Max(peak, go.Transform.LocalScale.X);
        }
        Assert.True(peak > 1.1f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Disabled_effects_and_inactive_players_play_nothing()
    {
        var go = new GameObject("Set");
        var player = go.AddComponent<FeedbackPlayer>();
        var text = go.AddComponent<FloatingTextFeedback>();
        var impulse = go.AddComponent<CameraImpulseFeedback>();
        // Only the text is disabled, so the same Play must still deliver the camera impulse:
        // effects are skipped one by one.
        text.Enabled = false;
        player.Play();
        Assert.Null(text.LastInstance);
        Assert.Equal(1, RenderWorld.Of(world).Impulses.Count);

        go.SetActive(false);
        player.Play();
        Assert.Equal(1, RenderWorld.Of(world).Impulses.Count);
        // A Play on an inactive object is not counted either, so the count stays at the one from
        // before.
        Assert.Equal(1, player.PlayCount);
        _ = impulse;
    }

    [Fact]
    public void A_copied_set_punches_its_own_copy()
    {
        var template = GameObject.CreateTemplate("Pickup");
        var icon = new GameObject("Icon", template.Transform);
        template.AddComponent<FeedbackPlayer>();
        // Target points at the template's own child. Instantiating has to redirect that reference
        // to the copy's "Icon", or the copy would punch the template.
        template.AddComponent<ScalePunchFeedback>(f => { f.Target = icon.Transform; f.Duration = 1f; });

        var copy = EngineObject.Instantiate(template);
        copy.GetComponent<FeedbackPlayer>()!.Play();
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.True(copy.Transform.Find("Icon")!.LocalScale.X > 1f);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void Sounds_play_at_the_managers_effects_volume_which_applies_at_once()
    {
        var clip = new AudioClip("Ding", new float[4410], 44100);
        var manager = new GameObject("Sound").AddComponent<FeedbackSoundManager>();
        manager.SfxVolume = 0.5f;
        var go = new GameObject("Set");
        var player = go.AddComponent<FeedbackPlayer>();
        go.AddComponent<SoundFeedback>(f => { f.Clip = clip; f.Volume = 0.8f; });

        player.Play();
        var voice = Assert.Single(audio.Started);
        // The effect's volume times the manager's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, voice.Volume, 5);

        // 2 is limited to 1, and the voice already playing follows at once: 0.8 * 1 = 0.8.
        manager.SfxVolume = 2f;
        Assert.Equal(1f, manager.SfxVolume);
        Assert.Equal(0.8f, audio.GetVolume(voice.Voice), 5);

        // A negative volume is limited to 0, and the music still starts, silently. Raising the
        // volume afterwards must reach that same voice.
        manager.MusicVolume = -1f;
        manager.PlayMusic(clip);
        Assert.Equal(0f, audio.Started[^1].Volume);
        manager.MusicVolume = 0.25f;
        Assert.Equal(0.25f, audio.GetVolume(audio.Started[^1].Voice), 5);
    }
}

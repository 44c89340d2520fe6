using Engine.Framework;

// Placeholder with the members other parts call; the full service replaces this file.
public sealed class AudioSystem : AbstractSystem
{
    public BindableProperty<float> MusicVolume { get; } = new(1f);
    public BindableProperty<float> SoundVolume { get; } = new(1f);
    protected override void OnInit() { }
    public void ChangeMusicVolume(float volume) { }
    public void ChangeSoundVolume(float volume) { }
}

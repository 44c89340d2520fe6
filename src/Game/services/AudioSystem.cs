using Engine.Framework;
using Engine.Storage;

/// <summary>
/// The music and effects volumes: observable, saved, and announced on the bus so that the sound player
/// applies them to its sources.
/// </summary>
public sealed class AudioSystem : AbstractSystem
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";

    private SaveSystem? _saveSystem;
    private SaveSettings? _saveSetting;

    public BindableProperty<float> MusicVolume { get; } = new(1f);
    public BindableProperty<float> SoundVolume { get; } = new(1f);

    protected override void OnInit()
    {
        _saveSystem = GetSystem<SaveSystem>();
        _saveSetting = _saveSystem.SaveSetting;
        var store = SaveStore.Open(_saveSetting);
        var music = store.LoadFloat(MusicVolumeKey, 1f);
        var sound = store.LoadFloat(SoundVolumeKey, 1f);
        // Raised even when the value is unchanged: a sound player that already listens learns the saved volumes.
        ChangeMusicVolume(music);
        ChangeSoundVolume(sound);
    }

    public void ChangeMusicVolume(float volume)
    {
        MusicVolume.Value = volume;
        this.TriggerEvent(EventName.ChangeMusicVolume, new MusicVolumeEventArgs { volume = volume });
        SaveStore.Open(Settings).SaveFloat(MusicVolumeKey, MusicVolume.Value);
    }

    public void ChangeSoundVolume(float volume)
    {
        SoundVolume.Value = volume;
        this.TriggerEvent(EventName.ChangeSoundVolume, new SoundVolumeEventArgs { volume = volume });
        SaveStore.Open(Settings).SaveFloat(SoundVolumeKey, SoundVolume.Value);
    }

    private SaveSettings Settings => _saveSetting ?? GetSystem<SaveSystem>().SaveSetting;
}

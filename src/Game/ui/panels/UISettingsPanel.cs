using Engine;
using Engine.Framework;
using Engine.UI;

/// <summary>Music and effects volume sliders over the saved volumes.</summary>
public sealed class UISettingsPanel : Component, IController
{
    public Slider? _MusicSlider;
    public Slider? _SoundSlider;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Start()
    {
        var audio = this.GetSystem<AudioSystem>();
        // Shown before the listeners exist, so opening the panel changes no setting.
        if (_MusicSlider is not null) _MusicSlider.Value = audio.MusicVolume.Value;
        if (_SoundSlider is not null) _SoundSlider.Value = audio.SoundVolume.Value;
        _MusicSlider?.OnValueChanged.AddListener(audio.ChangeMusicVolume);
        _SoundSlider?.OnValueChanged.AddListener(audio.ChangeSoundVolume);
    }
}

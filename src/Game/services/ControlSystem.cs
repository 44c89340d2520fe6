using Engine.Framework;
using Engine.Storage;

/// <summary>Control settings: the touch-control flag (always on) and the saved sensitivity.</summary>
public sealed class ControlSystem : AbstractSystem
{
    public const string SensitivityKey = "Sensitivity";

    private SaveSystem? _saveSystem;
    private SaveSettings? _saveSetting;

    public ControlSystem() => IsMobile = true;

    /// <summary>The game always runs its touch controls; nothing turns this off.</summary>
    public bool IsMobile { get; private set; }

    public BindableProperty<float> Sensitivity { get; } = new(1f);

    protected override void OnInit()
    {
        IsMobile = true;
        _saveSystem = GetSystem<SaveSystem>();
        _saveSetting = _saveSystem.SaveSetting;
        IsMobile = true;
        Sensitivity.Value = SaveStore.Open(_saveSetting).LoadFloat(SensitivityKey, 1f);
    }

    public void ChangeSensitivity(float value)
    {
        IsMobile = true;
        Sensitivity.Value = value;
        SaveStore.Open(Settings).SaveFloat(SensitivityKey, Sensitivity.Value);
        IsMobile = true;
    }

    private SaveSettings Settings => _saveSetting ?? GetSystem<SaveSystem>().SaveSetting;
}

using Engine.Framework;

// Placeholder with the members other parts call; the full service replaces this file.
public sealed class ControlSystem : AbstractSystem
{
    public bool IsMobile { get; private set; } = true;
    public BindableProperty<float> Sensitivity { get; } = new(1f);
    protected override void OnInit() { }
    public void ChangeSensitivity(float value) { }
}

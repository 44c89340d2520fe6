using Engine;
using Engine.Framework;

/// <summary>The panel that holds the two on-screen sticks; shown whenever touch controls are on.</summary>
public sealed class UIMobileControlPanel : Component, IController
{
    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Start()
    {
        if (this.GetSystem<ControlSystem>().IsMobile) GameObject.SetActive(true);
    }
}

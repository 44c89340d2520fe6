using Engine;
using Engine.Framework;
using Engine.UI;

/// <summary>The reload ring: follows the aim point and fills as the weapon reloads.</summary>
public sealed class UI_Reload : Component, IController
{
    public Image loadingCircle = null!;
    public RectTransform rectTransform = null!;
    private bool isMobile;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>()!;

    protected override void Start()
    {
        isMobile = this.GetSystem<ControlSystem>().IsMobile;
        PlayerInputs.Instance.OnAttackPerformed.Register(OnAttack).UnRegisterWhenGameObjectDestroyed(GameObject);
    }

    private void OnAttack(bool pressed)
    {
        // On touch the ring only shows while the fire stick is held.
        if (isMobile) loadingCircle.Enabled = pressed;
    }

    protected override void Update()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, PlayerInputs.Instance.GetMousePosition(), out var local);
        rectTransform.AnchoredPosition = local;
    }

    public void Display(float a) => loadingCircle.FillAmount = a < 0f ? 0f : a > 1f ? 1f : a;

    public void Done() => loadingCircle.FillAmount = 1f;
}

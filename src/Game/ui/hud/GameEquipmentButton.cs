using Engine;
using Engine.Framework;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A round cooldown button of the mounted equipment: the radial fill shows the cooldown, a click asks
/// for the equipment. Whether it may be used is the equipment's call.
/// </summary>
public class GameEquipmentButton : Component, IController
{
    public Button _btn = null!;
    public Image _btnImgFill = null!;
    public Image _equipmentIcon = null!;
    public Label _equipmentControlText = null!;
    public Color _cdColor = Color.FromFloats(1f, 1f, 1f, 0.4f);
    public Color _readyColor = Color.FromFloats(1f, 1f, 1f, 0.8f);
    public Color _cdIconColor = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    public virtual IArchitecture GetArchitecture() => Global.Interface;

    protected override void Start() => SetUp(UseEquipment);

    /// <summary>Fetch the button and fill from this object, bind the click, hide the key hint on touch.</summary>
    protected void SetUp(Action onClick)
    {
        _btn = GetComponent<Button>()!;
        _btnImgFill = GetComponent<Image>()!;
        _btn.OnClick.AddListener(onClick);
        if (this.GetSystem<ControlSystem>().IsMobile) _equipmentControlText.GameObject.SetActive(false);
    }

    private static void UseEquipment()
    {
        // A dying or dead player uses nothing; a skill could otherwise wake a finished run.
        if (HudRun.Over) return;
        PlayerInputs.Instance.OnEquipmentPerformed.Trigger();
    }

    public void Initialize(Sprite? buttonIcon) => _equipmentIcon.Sprite = buttonIcon;

    public void UpdateEquipmentButton(float normalizedCd)
    {
        _btnImgFill.FillAmount = normalizedCd;
        if (normalizedCd >= 1f)
        {
            _btnImgFill.Color = _readyColor;
            _equipmentIcon.Color = Color.White;
        }
        else
        {
            _btnImgFill.Color = _cdColor;
            _equipmentIcon.Color = _cdIconColor;
        }
    }
}

/// <summary>The same cooldown button for the mounted skill.</summary>
public class GameSkillButton : GameEquipmentButton
{
    protected override void Start() => SetUp(UseSkill);

    private static void UseSkill()
    {
        if (HudRun.Over) return;
        PlayerInputs.Instance.OnSkillPerformed.Trigger();
    }
}

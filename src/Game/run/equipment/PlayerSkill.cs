using Engine;
using Engine.Framework;

/// <summary>
/// The active skill the player carries into a run: used by the skill key or button, then cools down for
/// its level's cooldown (scaled time), reporting the fill to the display while it does.
/// </summary>
public class PlayerSkill : Component
{
    /// <summary>The definition whose current level sets the cooldown and, for some skills, the duration.</summary>
    public UpgradeItemSO? Def;
    public float _cooldown = 3f;
    /// <summary>Cooldown left; 0 or less means ready.</summary>
    internal float _cooldownDelta;
    internal UnitAttack? _playerAtk;
    internal UI_PlayerInfo? _uiPlayer;

    // The last fill handed to the display and how many were handed, for checking from outside.
    internal float lastReport = float.NaN;
    internal int reportCount;

    public void Initialize(UnitAttack? playerAtk, UI_PlayerInfo? uiPlayer)
    {
        _playerAtk = playerAtk;
        _uiPlayer = uiPlayer;
    }

    protected override void Start()
    {
        _cooldownDelta = 0f;
        if (Alive(PlayerInputs.Instance))
            PlayerInputs.Instance.OnSkillPerformed.Register(OnPerformed).UnRegisterWhenGameObjectDestroyed(GameObject);
        if (Cooldown.StatsOf(Def) is { } stats) _cooldown = stats.Cooldown;
    }

    protected override void Update()
    {
        if (_cooldownDelta < 0f) return;
        _cooldownDelta -= Time.DeltaTime;
        var fill = Cooldown.Fill(_cooldown, _cooldownDelta);
        lastReport = fill;
        reportCount++;
        if (Alive(_uiPlayer)) _uiPlayer.UpdateSkillUI(fill);
    }

    /// <summary>The skill's effect; the base only starts the cooldown.</summary>
    public virtual void UseSkill() => _cooldownDelta = _cooldown;

    // A press while cooling down is dropped, not remembered.
    private void OnPerformed()
    {
        if (_cooldownDelta > 0f) return;
        UseSkill();
    }
}

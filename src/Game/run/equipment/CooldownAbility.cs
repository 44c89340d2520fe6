using Engine;
using Engine.Framework;

/// <summary>
/// What equipment and skills share: used by their input event, then cooling down for their level's
/// cooldown (scaled time), reporting the fill to the display while they do.
/// </summary>
public abstract class CooldownAbility : Component
{
    /// <summary>The definition whose current level sets the cooldown (and, for some skills, the duration).</summary>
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

    /// <summary>The input event that uses this ability.</summary>
    private protected abstract SimpleEvent? Trigger { get; }

    private protected abstract void Report(UI_PlayerInfo display, float fill);

    private protected abstract void Use();

    protected override void Start()
    {
        _cooldownDelta = 0f;
        if (Trigger is { } trigger)
            trigger.Register(OnPerformed).UnRegisterWhenGameObjectDestroyed(GameObject);
        if (Cooldown.StatsOf(Def) is { } stats) _cooldown = stats.Cooldown;
    }

    protected override void Update()
    {
        if (_cooldownDelta < 0f) return;
        _cooldownDelta -= Time.DeltaTime;
        var fill = Cooldown.Fill(_cooldown, _cooldownDelta);
        lastReport = fill;
        reportCount++;
        if (Alive(_uiPlayer)) Report(_uiPlayer, fill);
    }

    // A press while cooling down is dropped, not remembered.
    private void OnPerformed()
    {
        if (_cooldownDelta > 0f) return;
        Use();
    }
}

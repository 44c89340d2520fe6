using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Slows time down over a short charge (real time), blocks the weapon, and puts the player where the
/// screen is next tapped, inside the map. A pause holds the charge and the armed teleport alike: the
/// teleport never lifts a pause by writing the time scale.
/// </summary>
public class TeleportSkill : PlayerSkill
{
    private const float DefaultSlowMo = 0.2f;
    private const float DefaultChargeTime = 0.5f;
    private const float WeaponBlockAfterArrival = 0.1f;

    public FeedbackPlayer? _chargeFeedbacks;
    public FeedbackPlayer? _arriveFeedbacks;
    /// <summary>Time scale reached at the end of the charge; above 0.</summary>
    public float _slowMoTimeScale = DefaultSlowMo;
    /// <summary>Length of the charge in seconds of real time; above 0.</summary>
    public float _chargeTime = DefaultChargeTime;
    internal float _chargeTimeout;
    internal bool _canTeleport;

    internal bool Charging => _chargeTimeout > 0f;

    protected override void Start()
    {
        base.Start();
        // A slow motion of 0 would look like a pause and the tap would never be taken; a charge of 0 never arms.
        if (!(_slowMoTimeScale > 0f && float.IsFinite(_slowMoTimeScale)))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"TeleportSkill: slow-motion time scale {_slowMoTimeScale} must be above 0; using {DefaultSlowMo}"));
            _slowMoTimeScale = DefaultSlowMo;
        }
        if (!(_chargeTime > 0f && float.IsFinite(_chargeTime)))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"TeleportSkill: charge time {_chargeTime} must be above 0; using {DefaultChargeTime}"));
            _chargeTime = DefaultChargeTime;
        }
    }

    public override void UseSkill()
    {
        _cooldownDelta = _cooldown;
        _chargeTimeout = _chargeTime;
        SetWeaponFree(false);
        if (Alive(_chargeFeedbacks)) _chargeFeedbacks.Play();
    }

    protected override void Update()
    {
        base.Update();
        // A pauser that only writes the scale counts as a pause too.
        var paused = PauseState.IsPaused || Time.TimeScale <= 0f;
        if (Charging)
        {
            if (paused) return;
            // Real time, capped like the frame time so a hitch does not skip the ramp.
            _chargeTimeout -= MathF.Min(Time.UnscaledDeltaTime, Clock.MaxFrameDelta);
            var t = Math.Clamp((_chargeTime - _chargeTimeout) / _chargeTime, 0f, 1f);
            Time.TimeScale = 1f + (_slowMoTimeScale - 1f) * t;
            if (_chargeTimeout <= 0f) _canTeleport = true;
        }
        else if (_canTeleport && !paused)
        {
            // Held while armed: resuming from a pause sets the scale back to 1.
            Time.TimeScale = _slowMoTimeScale;
        }

        if (_canTeleport && !paused && Input.PrimaryPointerPressedThisFrame) Arrive();
    }

    /// <summary>Clamps a point into the map's bounds shrunk by 0.5 on every side; if they cross, the lower edge wins.</summary>
    public static Vector2 ClampInsideMap(Collider2D mapCollider, Vector2 desiredPos)
    {
        var b = mapCollider.Bounds;
        return new Vector2(ClampLowWins(desiredPos.X, b.Min.X + 0.5f, b.Max.X - 0.5f), ClampLowWins(desiredPos.Y, b.Min.Y + 0.5f, b.Max.Y - 0.5f));
    }

    private static float ClampLowWins(float v, float lo, float hi) => MathF.Max(lo, MathF.Min(v, hi));

    private void Arrive()
    {
        var cam = Camera.Main;
        if (cam is null || !Alive(Player.instance)) return;
        var screen = PointerScreenPosition();
        var p = cam.ScreenToWorldPoint(new Vector3(screen, -cam.Transform.Position.Z));
        var q = new Vector2(p.X, p.Y);
        if (Alive(GameManager.instance) && Alive(GameManager.instance.MapEdge)) q = ClampInsideMap(GameManager.instance.MapEdge, q);
        Player.instance.Transform.Position = new Vector3(q, 0f);

        _canTeleport = false;
        Time.TimeScale = 1f;
        if (Alive(_chargeFeedbacks)) _chargeFeedbacks.RestoreInitialValues();
        if (Alive(_arriveFeedbacks)) _arriveFeedbacks.Play();
        StartCoroutine(FreeWeaponSoon());
    }

    private IEnumerator FreeWeaponSoon()
    {
        yield return new WaitForSeconds(WeaponBlockAfterArrival);
        // A new charge begun meanwhile keeps the weapon blocked until its own arrival.
        if (!Charging && !_canTeleport) SetWeaponFree(true);
    }

    private static void SetWeaponFree(bool free)
    {
        if (Alive(Player.instance) && Alive(Player.instance.unitAttack)) Player.instance.unitAttack.CanShoot = free;
    }

    // The mouse when its button went down this frame, else the newest touch.
    private static Vector2 PointerScreenPosition()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.TouchCount == 0) return Input.MousePosition;
        return Input.GetTouch(Input.TouchCount - 1).Position;
    }
}

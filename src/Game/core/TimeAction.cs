using Engine;
using Zelk.Pool;

namespace Zelk;

/// <summary>The tick that runs a timed action.</summary>
public enum ETimelineUpdateMode
{
    Update = 0,
    Fixed = 1,
    LaterUpdate = 2,
}

/// <summary>The clock a timed action measures its duration on.</summary>
public enum ETimeLinTimeMode
{
    Time = 0,
    UnScaledTime = 1,
}

/// <summary>
/// A pooled timed action: a duration on one clock, optional per-tick or interval updates, and callbacks at
/// begin, completion and kill. Every callback receives the action itself.
/// </summary>
public class TimeAction : IReference
{
    private static int _id = 1;

    private float _beginTime;
    private float _durationTime;
    private float _nextRunTime;
    private float? _interval;
    private ETimeLinTimeMode _isNoScale;
    private Action<TimeAction>? _onBegin;
    private Action<TimeAction>? _updateAction;
    private Action<TimeAction>? _compalateAction;
    private Action<TimeAction>? _killAction;

    // Scheduler bookkeeping: a record must be out of the list before the pool may hand it out again.
    internal bool inList;
    internal bool queuedForRetirement;
    internal bool releaseWhenDropped;

    public string? Info { get; set; }
    public int ID { get; set; }
    public bool IsKill { get; set; }
    public bool IsComplate { get; set; }
    public bool IsPause { get; set; }
    public float RemainTime { get; set; }
    public float RemainTimeNormalized { get; set; }
    public float Normalized { get; set; }
    public object? Data { get; set; }
    public bool IsSystem { get; set; }
    public ETimelineUpdateMode UpdateMode { get; set; }

    /// <summary>A new or reused action, begun on its clock. Note the order: kill before update.</summary>
    public static TimeAction Create(float duration, Action<TimeAction>? compalateAction = null,
        Action<TimeAction>? killAction = null, Action<TimeAction>? updateAction = null, Action<TimeAction>? onBegin = null,
        ETimeLinTimeMode isNoScale = ETimeLinTimeMode.Time, ETimelineUpdateMode updateMode = ETimelineUpdateMode.Update,
        bool isSystem = false, float? interval = null, object? data = null)
    {
        var action = ReferencePool.Acquire<TimeAction>();
        action._compalateAction = compalateAction;
        action._killAction = killAction;
        action._updateAction = updateAction;
        action._onBegin = onBegin;
        action._durationTime = duration;
        action._isNoScale = isNoScale;
        action.UpdateMode = updateMode;
        action._beginTime = Now(isNoScale);
        action._nextRunTime = action._beginTime;
        action._interval = interval;
        action.IsSystem = isSystem;
        action.ID = _id++;
        action.Data = data;
        action.IsKill = false;
        action.IsComplate = false;
        action.inList = false;
        action.queuedForRetirement = false;
        action.releaseWhenDropped = false;
        action._onBegin?.Invoke(action);
        action.UpdateRemainingTime(action._beginTime);
        action.Info = null;
        action.IsPause = false;
        return action;
    }

    /// <summary>One tick: paused actions slide their begin forward; otherwise update or complete.</summary>
    public void OnUpdate()
    {
        if (IsPause)
        {
            _beginTime += _isNoScale == ETimeLinTimeMode.UnScaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            return;
        }
        var now = Now(_isNoScale);
        if (now >= _beginTime + _durationTime)
        {
            RemainTime = 0f;
            RemainTimeNormalized = 0f;
            Normalized = 1f;
            _compalateAction?.Invoke(this);
            IsComplate = true;
            return;
        }
        UpdateRemainingTime(now);
        if (_interval is not { } interval)
        {
            _updateAction?.Invoke(this);
        }
        else if (now >= _nextRunTime)
        {
            // Missed runs are not caught up: the next one is an interval after this tick.
            _updateAction?.Invoke(this);
            _nextRunTime = Now(_isNoScale) + interval;
        }
    }

    public void UpdateRemainingTime(float time)
    {
        if (time >= _beginTime + _durationTime)
        {
            RemainTime = 0f;
            RemainTimeNormalized = 0f;
            Normalized = 1f;
            return;
        }
        RemainTime = MathF.Max(0f, _durationTime - (time - _beginTime));
        var quotient = RemainTime / _durationTime;
        RemainTimeNormalized = quotient > 0f ? MathF.Min(quotient, 1f) : 0f;
        Normalized = 1f - RemainTimeNormalized;
    }

    public void Pause() => IsPause = true;

    public void Resume() => IsPause = false;

    public void SetInfo(string info) => Info = info;

    /// <summary>Moves the begin back one duration, so the next running tick completes the action.</summary>
    public void SetComplate() => _beginTime -= _durationTime;

    public void OnComplate()
    {
        _compalateAction?.Invoke(this);
        IsComplate = true;
    }

    /// <summary>Runs the kill callback and marks the action killed; an action is only ever killed once.</summary>
    public void Kill()
    {
        if (IsKill) return;
        _killAction?.Invoke(this);
        IsKill = true;
    }

    public void Release() => ReferencePool.Release(this);

    public void Clear()
    {
        _onBegin = null;
        _updateAction = null;
        _compalateAction = null;
        _killAction = null;
    }

    private static float Now(ETimeLinTimeMode mode) =>
        mode == ETimeLinTimeMode.UnScaledTime ? Time.UnscaledNow : Time.Now;

    /// <summary>Starts the ids at 1 again; only tests call this, the game never resets them.</summary>
    internal static void ResetIdsForTests() => _id = 1;
}

using System.Collections;
using Engine;

namespace Zelk;

/// <summary>
/// Runs timed actions on three ticks (frame, physics step, late). Completed actions are retired in the late
/// tick and go back to the pool two frames later, once their list has let go of them.
/// </summary>
public class TimeLineManager : Component
{
    private static TimeLineManager? instance;

    private List<TimeAction>? _updateActions = [];
    private readonly List<TimeAction> _actionsToRemove = [];
    private readonly Dictionary<int, TimeAction> _updateActionsToFind = [];

    /// <summary>
    /// Schedules an action on the current scheduler and returns its id (from 1), or 0 when there is no
    /// scheduler to run it (none loaded, its scene unloaded, or the application quitting).
    /// </summary>
    public static int AddTimingAction(float time, Action<TimeAction>? complateAction = null,
        Action<TimeAction>? updateAction = null, Action<TimeAction>? killAction = null, Action<TimeAction>? onBegin = null,
        ETimeLinTimeMode timeMode = ETimeLinTimeMode.Time, ETimelineUpdateMode updateMode = ETimelineUpdateMode.Update,
        bool isSystem = false, float? interval = null, object? data = null)
    {
        var scheduler = instance;
        if (!Alive(scheduler) || scheduler._updateActions is not { } list) return 0;
        var action = TimeAction.Create(time, complateAction, killAction, updateAction, onBegin, timeMode, updateMode,
            isSystem, interval, data);
        list.Add(action);
        action.inList = true;
        scheduler._updateActionsToFind[action.ID] = action;
        return action.ID;
    }

    /// <summary>Kills a running or completed action; its list drops it at its next tick and it is not reused.</summary>
    public static void KillTimingAction(int id)
    {
        if (id <= 0 || instance is null) return;
        if (!instance._updateActionsToFind.TryGetValue(id, out var action)) return;
        action.Kill();
        instance._updateActionsToFind.Remove(id);
    }

    public static void PauseAction(int id)
    {
        if (id <= 0 || instance is null) return;
        if (instance._updateActionsToFind.TryGetValue(id, out var action)) action.IsPause = true;
    }

    public static void RemuseAction(int id)
    {
        if (id <= 0 || instance is null) return;
        if (instance._updateActionsToFind.TryGetValue(id, out var action)) action.IsPause = false;
    }

    /// <summary>Kills every non-system action; the entries leave their lists at the next ticks.</summary>
    public void ClearAllTimeActions()
    {
        var list = _updateActions;
        if (list is null || list.Count == 0) return;
        // Actions added by kill callbacks land behind this count and are left alone.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var action = list[i];
            if (action.IsSystem) continue;
            action.Kill();
            _updateActionsToFind.Remove(action.ID);
        }
    }

    public void RunUpdateTimeActions(List<TimeAction>? actions) => RunTimeActions(actions, ETimelineUpdateMode.Update);

    public void RunFixedTimeActions(List<TimeAction>? actions) => RunTimeActions(actions, ETimelineUpdateMode.Fixed);

    public void RunLaterTimeActions(List<TimeAction>? actions) => RunTimeActions(actions, ETimelineUpdateMode.LaterUpdate);

    // Walks from the end so entries can be taken out in place; entries added meanwhile wait for the next pass.
    private void RunTimeActions(List<TimeAction>? actions, ETimelineUpdateMode mode)
    {
        if (actions is null) return;
        for (var i = actions.Count - 1; i >= 0; i--)
        {
            if (i >= actions.Count) continue;
            var action = actions[i];
            if (action.UpdateMode != mode) continue;
            if (action.IsKill)
            {
                actions.RemoveAt(i);
                action.inList = false;
                if (action.releaseWhenDropped)
                {
                    action.releaseWhenDropped = false;
                    action.Release();
                }
            }
            else if (action.IsComplate)
            {
                if (!action.queuedForRetirement)
                {
                    action.queuedForRetirement = true;
                    _actionsToRemove.Add(action);
                }
            }
            else
            {
                action.OnUpdate();
            }
        }
    }

    /// <summary>Retires the completed actions: id forgotten, kill callback (once), release started.</summary>
    public void RemoveKilledTimeAction()
    {
        for (var i = _actionsToRemove.Count - 1; i >= 0; i--)
        {
            if (i >= _actionsToRemove.Count) continue;
            var action = _actionsToRemove[i];
            instance?._updateActionsToFind.Remove(action.ID);
            action.Kill();
            StartCoroutine(Release(action));
            action.queuedForRetirement = false;
            _actionsToRemove.RemoveAt(i);
        }
    }

    /// <summary>Waits two frames, then gives the action back to the pool, or leaves that to its list if it still holds it.</summary>
    public IEnumerator Release(TimeAction timeAction)
    {
        yield return null;
        yield return null;
        if (timeAction.inList) timeAction.releaseWhenDropped = true;
        else timeAction.Release();
    }

    protected override void Awake() => instance = this;

    protected override void Update() => RunUpdateTimeActions(_updateActions);

    protected override void FixedUpdate() => RunFixedTimeActions(_updateActions);

    protected override void LateUpdate()
    {
        RunLaterTimeActions(_updateActions);
        RemoveKilledTimeAction();
    }

    protected override void OnDisable() => ClearAllTimeActions();

    // Dropping the list first means the disable that follows at quit kills nothing.
    protected override void OnApplicationQuit() => _updateActions = null;

    internal int ListCount => _updateActions?.Count ?? 0;

    internal static TimeLineManager? Instance => instance;

    /// <summary>Forgets the scheduler and restarts the ids; only tests call this.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        TimeAction.ResetIdsForTests();
    }
}

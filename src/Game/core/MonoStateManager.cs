using Engine;

/// <summary>A state of a <see cref="MonoStateManager"/>; its ID is its index in the manager's list.</summary>
public class MonoStateBase : Component
{
    public MonoStateManager? stateManager;
    public int ID;
    public bool Active;

    public string StateName => GameObject.Name;

    public virtual void Init(MonoStateManager manager, int id)
    {
        stateManager = manager;
        ID = id;
    }

    public virtual void Enter() => Active = true;

    public virtual void OnUpdate(float deltaTime) { }

    public virtual void OnFixedUpdate(float deltaTime) { }

    public virtual void Exit() => Active = false;
}

/// <summary>
/// Hands the frame and physics ticks to the current state. The default state starts current without being
/// entered, and a refused switch still exits the current state.
/// </summary>
public class MonoStateManager : Component
{
    private MonoStateBase? currentState;
    public MonoStateBase? DefaultState;
    public List<MonoStateBase> AllStates = [];

    private bool HasCurrent => EngineObject.Alive(currentState);

    protected override void Awake()
    {
        if (DefaultState is null)
            Log.Error("No default state!");
        else if (AllStates.Contains(DefaultState))
            currentState = DefaultState;
        else
            Log.Error("Default state is not in all states!");

        for (var i = 0; i < AllStates.Count; i++)
            AllStates[i].Init(this, i);
    }

    protected override void Update()
    {
        if (!HasCurrent)
        {
            Log.Error("Null State!");
            return;
        }
        currentState!.OnUpdate(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (!HasCurrent)
        {
            Log.Error("Null State!");
            return;
        }
        currentState!.OnFixedUpdate(Time.DeltaTime);
    }

    public void SwitchTo(int ID)
    {
        var hasCurrent = HasCurrent;
        if (hasCurrent) currentState!.Exit();
        else Log.Error("Null State!");

        if (hasCurrent && ID == currentState!.ID)
        {
            Log.Error("Same state!");
            return;
        }
        if (ID >= 0 && ID < AllStates.Count)
        {
            currentState = AllStates[ID];
            currentState.Enter();
            return;
        }
        Log.Error("State ID is out of range!");
    }

    public MonoStateBase? GetActiveState()
    {
        if (!HasCurrent)
        {
            Log.Error("Null State!");
            return null;
        }
        return currentState;
    }

    /// <summary>The current state's ID, or -1 when there is none.</summary>
    public int GetActiveStateID()
    {
        if (!HasCurrent)
        {
            Log.Error("Null State!");
            return -1;
        }
        return currentState!.ID;
    }

    /// <summary>The current state's object name, or "" when there is none.</summary>
    public string GetActiveStateName()
    {
        if (!HasCurrent)
        {
            Log.Error("Null State!");
            return "";
        }
        return currentState!.StateName;
    }
}

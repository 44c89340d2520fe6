namespace Engine.Framework;

/// <summary>
/// A node of a <see cref="StateMachine"/>. Hooks in slot order: Create, Enter, OnUpdate, Exit, Pause, Resume,
/// SubCondition, OnJudgeCanTranslation, UnSubCondition, Dispose. Overrides call the base hook first.
/// </summary>
public abstract class StateNode
{
    private List<Func<bool>>? conditions;

    /// <summary>The machine the node was added to; set by <see cref="Create"/>.</summary>
    public StateMachine? Machine { get; internal set; }

    /// <summary>While paused the machine's update skips <see cref="OnUpdate"/>.</summary>
    public bool IsPaused { get; internal set; }

    internal string? TypeName;

    /// <summary>Runs once, when the node is added to its machine.</summary>
    public virtual void Create(StateMachine machine) => Machine = machine;

    public virtual void Enter() { }

    /// <summary>The per-frame step while the node is current and not paused.</summary>
    public virtual void OnUpdate() { }

    public virtual void Exit() { }

    /// <summary>Told when the machine pauses this node.</summary>
    public virtual void Pause() { }

    /// <summary>Told when the machine resumes this node.</summary>
    public virtual void Resume() { }

    /// <summary>Adds a condition that must hold for the machine to change to this node.</summary>
    public virtual void SubCondition(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        (conditions ??= []).Add(condition);
    }

    /// <summary>Whether the machine may change to this node: every added condition holds.</summary>
    public virtual bool OnJudgeCanTranslation()
    {
        if (conditions is null) return true;
        for (var i = 0; i < conditions.Count; i++)
            if (!conditions[i]()) return false;
        return true;
    }

    public virtual void UnSubCondition(Func<bool> condition) => conditions?.Remove(condition);

    /// <summary>Runs when the machine is disposed.</summary>
    public virtual void Dispose() => conditions = null;
}

/// <summary>A state machine owned by a scene object, holding at most one node of each type.</summary>
public sealed class StateMachine(GameObject owner)
{
    private readonly Dictionary<Type, StateNode> nodes = [];

    public GameObject Owner { get; } = owner ?? throw new ArgumentNullException(nameof(owner));

    public StateNode? CurrentNode { get; private set; }

    /// <summary>The current node's full type name, nested types joined by '+' ("EnemyCube+Enemy_Die"); empty with none.</summary>
    public string CurrentNodeName => CurrentNode?.TypeName ?? string.Empty;

    /// <summary>Whether the current node is paused.</summary>
    public bool IsPaused => CurrentNode?.IsPaused ?? false;

    /// <summary>Adds a node and runs its <see cref="StateNode.Create"/> with this machine.</summary>
    public StateMachine AddNode(StateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var type = node.GetType();
        if (node.Machine is not null) throw new ArgumentException($"{type.Name} already belongs to a machine", nameof(node));
        if (!nodes.TryAdd(type, node)) throw new ArgumentException($"the machine already has a {type.Name}", nameof(node));
        node.TypeName = type.FullName ?? type.Name;
        node.Machine = this;
        node.Create(this);
        return this;
    }

    /// <summary>The added node of exactly this type.</summary>
    public T GetNode<T>() where T : StateNode => (T)Find(typeof(T));

    /// <summary>Makes the node of this type current and enters it (leaving a current node first).</summary>
    public void Run<T>() where T : StateNode => Run(Find(typeof(T)));

    public void Run(StateNode node)
    {
        CheckOwn(node);
        CurrentNode?.Exit();
        Enter(node);
    }

    /// <summary>
    /// Asks the target's judgement; when it allows, exits the current node and enters the target, even when it
    /// already is current. Returns whether the state changed.
    /// </summary>
    public bool ChangeState<T>() where T : StateNode => ChangeState(Find(typeof(T)));

    public bool ChangeState(StateNode node)
    {
        CheckOwn(node);
        if (!node.OnJudgeCanTranslation()) return false;
        CurrentNode?.Exit();
        Enter(node);
        return true;
    }

    /// <summary>The current node's per-frame step, skipped while it is paused.</summary>
    public void Update()
    {
        var node = CurrentNode;
        if (node is not null && !node.IsPaused) node.OnUpdate();
    }

    public void Pause()
    {
        var node = CurrentNode;
        if (node is null || node.IsPaused) return;
        node.IsPaused = true;
        node.Pause();
    }

    public void Resume()
    {
        var node = CurrentNode;
        if (node is null || !node.IsPaused) return;
        node.IsPaused = false;
        node.Resume();
    }

    /// <summary>Disposes every node (without exiting the current one) and empties the machine.</summary>
    public void Dispose()
    {
        foreach (var node in nodes.Values) node.Dispose();
        nodes.Clear();
        CurrentNode = null;
    }

    private void Enter(StateNode node)
    {
        // An entry starts fresh: a pause belongs to the stay it was made in.
        node.IsPaused = false;
        CurrentNode = node;
        node.Enter();
    }

    private StateNode Find(Type type) =>
        nodes.TryGetValue(type, out var node)
            ? node
            : throw new InvalidOperationException($"the machine has no {type.Name}");

    private void CheckOwn(StateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!nodes.TryGetValue(node.GetType(), out var added) || added != node)
            throw new ArgumentException($"{node.GetType().Name} was not added to this machine", nameof(node));
    }
}

/*
 * Journals component life-cycle calls as "label.Hook" strings in one static list, so a test can
 * assert the exact order of hooks across several objects. Test classes derived from WorldTest get
 * their own world and start with an empty journal.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = [];
    public string label = "r";
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    protected override void Awake() => Journal.Add($"{label}.Awake");
    protected override void OnEnable() => Journal.Add($"{label}.OnEnable");
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback causes is journalled
    /// after it.
    /// </summary>
    protected override void Start() { Journal.Add($"{label}.Start"); OnStart?.Invoke(this); }
    protected override void FixedUpdate() => Journal.Add($"{label}.FixedUpdate");
    protected override void Update() { Journal.Add($"{label}.Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add($"{label}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
    protected override void OnApplicationQuit() => Journal.Add($"{label}.OnApplicationQuit");
}

public abstract class WorldTest : IDisposable
{
    protected readonly World world = new();

    protected WorldTest() => Recorder.Journal.Clear();

    public void Dispose()
    {
        // The world goes first, so that anything journalled during its disposal is cleared as
        // well.
        world.Dispose();
        Recorder.Journal.Clear();
    }
}

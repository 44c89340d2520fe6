using System.Numerics;

namespace Engine;

/// <summary>A part of the frame that a subsystem (physics, input, drawing, audio) plugs into.</summary>
public interface IWorldSystem;

/// <summary>Runs once per fixed step, after the physics-step hooks: the world step, poses back, triggers.</summary>
public interface IPhysicsSystem : IWorldSystem
{
    void Simulate(float step);
}

/// <summary>Polls devices and delivers input callbacks and pointer events, before the frame hooks.</summary>
public interface IInputSystem : IWorldSystem
{
    void ProcessInput();
}

/// <summary>Runs once per frame right after the late hooks, also headless: cameras settle on their targets here.</summary>
public interface ILateSystem : IWorldSystem
{
    void LateFrame();
}

/// <summary>Draws the frame, after the late hooks (not called headless).</summary>
public interface IDrawSystem : IWorldSystem
{
    void Draw();
}

/// <summary>Runs at the end of every frame, after drawing and before the destroy queue.</summary>
public interface IFrameEndSystem : IWorldSystem
{
    void EndFrame();
}

/// <summary>
/// The scene runtime: objects, components, scenes and the frame loop. One world is current at a time;
/// the static facades (Time, SceneManager, Destroy...) act on it.
/// </summary>
public sealed class World : IDisposable
{
    private static World? current;

    public static World Current => current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => current is not null;

    internal readonly Clock clock = new();
    private readonly List<Component?> all = [];
    private readonly List<Component?> updateList = [];
    private readonly List<Component?> fixedList = [];
    private readonly List<Component?> lateList = [];
    private List<Component> startQueue = [];
    private List<Component> startBatch = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<GameObject> despawnQueue = [];
    private readonly List<(EngineObject target, float remaining)> delayedDestroys = [];
    private readonly List<GameObject> unawake = [];
    private readonly Dictionary<Type, Component> singletons = [];
    // Working copies of component and child lists, for hooks that may change the lists they walk.
    private readonly Stack<List<Component>> spareComponentLists = new();
    private readonly Stack<List<Transform>> spareTransformLists = new();
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private static readonly Dictionary<Type, bool> persistentTypes = [];
    private static readonly Lock persistentGate = new();
    private readonly List<IPhysicsSystem> physicsSystems = [];
    private readonly List<IInputSystem> inputSystems = [];
    private readonly List<ILateSystem> lateSystems = [];
    private readonly List<IDrawSystem> drawSystems = [];
    private readonly List<IFrameEndSystem> frameEndSystems = [];
    private readonly List<IWorldSystem> systems = [];
    private int building;
    private int creationCounter;
    private int liveObjects;
    private bool firstSceneLoaded;
    // Destroyed components leave holes in the lists; they are closed once there are enough of them to
    // pay for a pass over every component.
    private int holes;
    private SceneDefinition? pendingScene;
    private Scene activeScene = new("Untitled", -1);
    private readonly Scene persistentScene = new("DontDestroyOnLoad", -1);

    // Bumped by every transform write and every re-parent: the physics layer skips its sync when neither moved.
    internal int TransformWrites;
    internal int HierarchyVersion;
    /// <summary>Told of every re-parent, before it happens: the physics layer re-resolves only what moved in the tree.</summary>
    internal Action<Transform>? Reparented;

    public World()
    {
        current = this;
        Time.World = this;
        Routines = new RoutineRunner(this);
    }

    public SceneRegistry Scenes { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>Static hooks run once, after the first scene's objects exist.</summary>
    public List<Action> AfterFirstSceneLoad { get; } = [];

    public Clock Clock => clock;
    public Scene ActiveScene => activeScene;
    public Scene PersistentScene => persistentScene;
    public int ExceptionCount { get; private set; }
    public int LiveObjectCount => liveObjects;
    public bool QuitRequested { get; set; }
    public bool Headless { get; set; } = true;

    /// <summary>Called with every exception a hook or handler threw (after it was logged).</summary>
    public Action<Exception>? OnException { get; set; }

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        systems.Add(system);
        if (system is IPhysicsSystem p) physicsSystems.Add(p);
        if (system is IInputSystem i) inputSystems.Add(i);
        if (system is ILateSystem l) lateSystems.Add(l);
        if (system is IDrawSystem d) drawSystems.Add(d);
        if (system is IFrameEndSystem e) frameEndSystems.Add(e);
        return system;
    }

    /// <summary>Every registered system, in registration order.</summary>
    public IReadOnlyList<IWorldSystem> Systems => systems;

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // Frame ------------------------------------------------------------------------------------

    /// <summary>Advance one frame by a real delta in seconds.</summary>
    public void Tick(float realDelta)
    {
        MakeCurrent();

        // 1. scene change
        if (pendingScene is not null)
        {
            var def = pendingScene;
            pendingScene = null;
            LoadNow(def);
        }

        // 2. time
        var scale = clock.TimeScale;
        clock.SampledScale = scale;
        var unscaled = MathF.Max(0f, realDelta);
        clock.UnscaledDeltaTime = unscaled;
        clock.UnscaledTime += unscaled;
        clock.DeltaTime = MathF.Min(unscaled, Clock.MaxFrameDelta) * scale;
        clock.Time += clock.DeltaTime;
        clock.FrameCount++;

        // 3. first frames
        DrainStarts();

        // 4. physics steps
        clock.Accumulator += clock.DeltaTime;
        var step = clock.FixedDeltaTime;
        while (clock.Accumulator >= step - 1e-6f && step > 0f)
        {
            clock.Accumulator -= step;
            if (clock.Accumulator < 0f) clock.Accumulator = 0f;
            clock.InFixedStep = true;
            clock.FixedTime += step;
            try
            {
                DrainStarts();
                RunPhase(fixedList, Hooks.FixedUpdate);
                foreach (var p in physicsSystems)
                {
                    try { p.Simulate(step); }
                    catch (Exception e) { SystemFailed(p, e); }
                }
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }

        // 5. input
        foreach (var i in inputSystems)
        {
            try { i.ProcessInput(); }
            catch (Exception e) { SystemFailed(i, e); }
        }

        // 6. frame hooks, routines, delays
        DrainStarts();
        RunPhase(updateList, Hooks.Update);
        Routines.Tick();

        // 7. late hooks
        RunPhase(lateList, Hooks.LateUpdate);
        foreach (var l in lateSystems)
        {
            try { l.LateFrame(); }
            catch (Exception e) { SystemFailed(l, e); }
        }

        // 8. draw
        if (!Headless)
            foreach (var d in drawSystems)
            {
                try { d.Draw(); }
                catch (Exception e) { SystemFailed(d, e); }
            }
        foreach (var f in frameEndSystems)
        {
            try { f.EndFrame(); }
            catch (Exception e) { SystemFailed(f, e); }
        }

        // 9. end of frame
        EndOfFrame();
    }

    public void MakeCurrent()
    {
        current = this;
        Time.World = this;
    }

    private void RunPhase(List<Component?> list, Hooks hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.Update: c.CallUpdate(); break;
                    case Hooks.FixedUpdate: c.CallFixedUpdate(); break;
                    case Hooks.LateUpdate: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(c, e);
            }
        }
    }

    private void DrainStarts()
    {
        // Start can create components whose Start must also run before they do anything else.
        var guard = 0;
        while (startQueue.Count > 0)
        {
            if (++guard > 1000)
            {
                Log.Error("first-frame hooks keep creating components; giving up for this frame");
                return;
            }
            // Starts queued by these Starts go to the other list, for the next round.
            var batch = startQueue;
            startQueue = startBatch;
            startBatch = batch;
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                // A spawned-again component has had its Start.
                if (c.startCalled) continue;
                c.startCalled = true;
                if (c.HasHook(Hooks.Start)) Call(c, Hooks.Start);
            }
            batch.Clear();
        }
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var (target, remaining) = delayedDestroys[i];
            remaining -= clock.DeltaTime;
            if (!target.IsAlive) { delayedDestroys.RemoveAt(i--); continue; }
            if (remaining <= 0f)
            {
                delayedDestroys.RemoveAt(i--);
                Destroy(target);
            }
            else delayedDestroys[i] = (target, remaining);
        }
        ProcessDestroyQueue();
        if (despawnQueue.Count > 0)
        {
            ProcessDespawns();
            // What the disable hooks of the despawned destroyed.
            ProcessDestroyQueue();
        }
        if (holes > 64 && holes > all.Count / 8) Compact();
    }

    private void ProcessDestroyQueue()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: TearDown(go); break;
                case Component c: TearDownComponent(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private void Compact()
    {
        holes = 0;
        CompactList(all, static (c, i) => c.allIndex = i);
        CompactList(updateList, static (c, i) => c.updateIndex = i);
        CompactList(fixedList, static (c, i) => c.fixedIndex = i);
        CompactList(lateList, static (c, i) => c.lateIndex = i);
    }

    private static void CompactList(List<Component?> list, Action<Component, int> setIndex)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            setIndex(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // Objects ----------------------------------------------------------------------------------

    internal void Register(GameObject go, Transform? parent)
    {
        go.creationOrder = ++creationCounter;
        liveObjects++;
        if (parent is not null)
        {
            go.Transform.AttachInert(parent);
            go.scene = parent.GameObject.scene;
        }
        else
        {
            go.scene = activeScene;
            activeScene.roots.Add(go);
        }
        if (building > 0 || (parent is not null && !parent.GameObject.awake))
        {
            unawake.Add(go);
            return;
        }
        WakeOne(go);
    }

    internal GameObject CreateUnawake(string name, Transform? parent, int componentCapacity)
    {
        building++;
        try { return new GameObject(name, parent, componentCapacity); }
        finally { building--; }
    }

    /// <summary>Runs creation and enable hooks for objects made in one batch (a scene or a copy), in creation order.</summary>
    private void Wake(List<GameObject> batch)
    {
        for (var i = 0; i < batch.Count; i++) WakeOne(batch[i]);
    }

    private void WakeOne(GameObject go)
    {
        if (go.awake || go.pendingDestroy) return;
        if (IsDuplicateSingleton(go))
        {
            Destroy(go.Transform.Root.GameObject);
            return;
        }
        go.awake = true;
        go.activeInHierarchy = go.ActiveSelf && (go.Transform.Parent is null || go.Transform.Parent.GameObject.activeInHierarchy);
        var comps = RentComponents(go.ComponentList);
        foreach (var c in comps)
            WakeComponent(c);
        Return(comps);
        // Copies made under it by a creation hook earlier in the batch woke before it, as inactive.
        var children = go.Transform;
        for (var i = 0; i < children.ChildCount; i++)
            if (children.GetChild(i).GameObject.awake) RefreshActivation(children.GetChild(i).GameObject);
    }

    /// <summary>Whether the type is a persistent singleton; asked for every component woken, so worked out once per type.</summary>
    private static bool IsPersistent(Type type)
    {
        lock (persistentGate)
        {
            if (persistentTypes.TryGetValue(type, out var known)) return known;
            known = Attribute.IsDefined(type, typeof(PersistentSingletonAttribute), false);
            persistentTypes[type] = known;
            return known;
        }
    }

    private List<Component> RentComponents(List<Component> source)
    {
        var list = spareComponentLists.Count > 0 ? spareComponentLists.Pop() : [];
        list.AddRange(source);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    private List<Transform> RentChildren(Transform parent)
    {
        var list = spareTransformLists.Count > 0 ? spareTransformLists.Pop() : [];
        for (var i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i));
        return list;
    }

    private void Return(List<Transform> list)
    {
        list.Clear();
        spareTransformLists.Push(list);
    }

    private bool IsDuplicateSingleton(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            var type = c.GetType();
            if (!IsPersistent(type)) continue;
            if (singletons.TryGetValue(type, out var existing) && existing.IsAlive && existing != c) return true;
        }
        return false;
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.awake) return;
        if (IsPersistent(c.GetType())
            && singletons.TryGetValue(c.GetType(), out var existing) && existing.IsAlive)
        {
            Destroy(c);
            return;
        }
        WakeComponent(c);
    }

    private void WakeComponent(Component c)
    {
        if (c.awoken || c.pendingDestroy) return;
        c.awoken = true;
        c.creationOrder = ++creationCounter;
        c.allIndex = all.Count;
        all.Add(c);
        if (c.HasHook(Hooks.Update)) { c.updateIndex = updateList.Count; updateList.Add(c); }
        if (c.HasHook(Hooks.FixedUpdate)) { c.fixedIndex = fixedList.Count; fixedList.Add(c); }
        if (c.HasHook(Hooks.LateUpdate)) { c.lateIndex = lateList.Count; lateList.Add(c); }
        var type = c.GetType();
        if (IsPersistent(type))
        {
            singletons[type] = c;
            DontDestroyOnLoad(c.GameObject);
        }
        if (c.HasHook(Hooks.Awake)) Call(c, Hooks.Awake);
        if (!c.pendingDestroy) RefreshEnable(c);
    }

    internal void RefreshEnable(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        var shouldBeEnabled = c.Enabled && c.GameObject.activeInHierarchy && !c.pendingDestroy;
        if (shouldBeEnabled == c.enableCalled) return;
        c.enableCalled = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
            if (c.HasHook(Hooks.OnEnable)) Call(c, Hooks.OnEnable);
        }
        else if (c.HasHook(Hooks.OnDisable)) Call(c, Hooks.OnDisable);
    }

    internal void RefreshActivation(GameObject go)
    {
        if (!go.awake) return;
        var parent = go.Transform.Parent;
        var active = go.ActiveSelf && !go.pendingDestroy && (parent is null || parent.GameObject.activeInHierarchy);
        if (active == go.activeInHierarchy) return;
        go.activeInHierarchy = active;
        // Hooks may add or remove components and children: work from copies, but only where there is
        // more than one (a bare point object, just its transform, is switched often).
        var comps = go.ComponentList;
        if (comps.Count == 1) RefreshEnable(comps[0]);
        else if (comps.Count > 1)
        {
            var copy = RentComponents(comps);
            foreach (var c in copy) RefreshEnable(c);
            Return(copy);
        }
        var t = go.Transform;
        if (t.ChildCount == 1) RefreshActivation(t.GetChild(0).GameObject);
        else if (t.ChildCount > 1)
        {
            var copy = RentChildren(t);
            foreach (var child in copy) RefreshActivation(child.GameObject);
            Return(copy);
        }
    }

    internal void OnParentChanged(Transform t, Transform? oldParent)
    {
        var go = t.GameObject;
        if (oldParent is null) go.scene?.roots.Remove(go);
        if (t.Parent is null)
        {
            go.scene = go.scene ?? activeScene;
            SetSceneRecursive(go, go.scene);
            go.scene.roots.Add(go);
        }
        else SetSceneRecursive(go, t.Parent.GameObject.scene);
        RefreshActivation(go);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i).GameObject, scene);
    }

    public void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null || go.IsTemplate) return;
        var root = go.Transform.Root.GameObject;
        if (root.scene == persistentScene) return;
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, persistentScene);
        persistentScene.roots.Add(root);
    }

    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPose, Vector3 position, float rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        var created = spareObjectLists.Count > 0 ? spareObjectLists.Pop() : [];
        GameObject copy;
        building++;
        try
        {
            copy = Copier.Copy(original, parent, created);
            if (worldPose) copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            building--;
        }
        if (building == 0)
        {
            foreach (var go in created) unawake.Remove(go);
            Wake(created);
        }
        created.Clear();
        spareObjectLists.Push(created);
        return copy;
    }

    // Pools ------------------------------------------------------------------------------------

    /// <summary>Objects put away by <see cref="Despawn"/>, by shape, at most this many of each.</summary>
    public int PoolLimit { get; set; } = 256;

    /// <summary>How many objects are put away, waiting for a spawn.</summary>
    public int PooledCount => pools.Count;

    private readonly ObjectPools pools = new();

    /// <summary>
    /// Like <see cref="Instantiate"/>, but an object put away by <see cref="Despawn"/> with the original's
    /// shape is made over in its image instead of a new copy being made: names, tags, layers, active
    /// flags, local poses, enabled flags and content fields as a copy would have them, then the
    /// <see cref="IReusable"/> components reset the rest. Its components move to the end of the frame's
    /// order and are numbered anew, as new ones would be. Awake does not run again, nor Start; OnEnable
    /// does (after <see cref="IReusable.OnReuse"/>), and the physics-step and frame hooks wait for the
    /// next first-frame pass, as a new copy's do.
    /// </summary>
    public GameObject Spawn(GameObject original, Transform? parent, bool worldPose, Vector3 position, float rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        // Inside a scene build or a copy, hooks wait for the batch: a plain copy keeps that order.
        var reused = building == 0 ? pools.Take(original) : null;
        if (reused is null)
        {
            return Instantiate(original, parent, worldPose, position, rotation);
        }
        Copier.CopyOnto(original, reused);
        reused.Life++;
        var t = reused.Transform;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        else MoveToActiveScene(reused);
        if (worldPose) t.SetPositionAndRotation(position, rotation);
        Renumber(reused);
        ResetForReuse(reused);
        reused.SetActive(original.ActiveSelf);
        return reused;
    }

    /// <summary>
    /// Ends an object's run without destroying it. For the rest of the frame it is gone as a destroyed
    /// object is; at the end of the frame, where a destroyed one would be torn down, it leaves its parent
    /// and goes inactive (OnDisable runs, OnDestroy does not), its destroy callbacks run, its routines,
    /// delayed calls and delayed destroys are dropped, and it waits for a <see cref="Spawn"/> of an
    /// original of the same shape. A destroy in the same frame wins. An object of a
    /// shape no spawn has asked for, or of one with <see cref="PoolLimit"/> waiting already, is destroyed
    /// instead.
    /// </summary>
    public void Despawn(GameObject? go)
    {
        if (go is null || !go.IsAlive || go.parked) return;
        if (go.IsTemplate) throw new InvalidOperationException("templates are not despawned");
        if (!pools.HasRoom(go, PoolLimit))
        {
            Destroy(go);
            return;
        }
        // Until the frame ends it is gone as a destroyed object is, so the rest of the frame (physics
        // included) sees the same world either way.
        MarkPending(go);
        go.despawning = true;
        despawnQueue.Add(go);
    }

    private void ProcessDespawns()
    {
        for (var i = 0; i < despawnQueue.Count; i++)
        {
            var go = despawnQueue[i];
            if (!go.despawning || go.destroyed) continue;
            go.despawning = false;
            Unpend(go);
            if (!pools.HasRoom(go, PoolLimit))
            {
                Destroy(go);
                continue;
            }
            go.SetActive(false);
            // A disable hook may have destroyed it.
            if (!go.IsAlive) continue;
            if (go.Transform.Parent is not null) go.Transform.SetParent(null, worldPositionStays: true);
            EndRun(go);
            go.parked = true;
            pools.Put(go);
        }
        despawnQueue.Clear();
    }

    private static void Unpend(GameObject go)
    {
        go.pendingDestroy = false;
        foreach (var c in go.ComponentList)
            if (!c.destroyed) c.pendingDestroy = false;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (!t.GetChild(i).GameObject.destroyed) Unpend(t.GetChild(i).GameObject);
    }

    private void MoveToActiveScene(GameObject root)
    {
        if (root.scene == activeScene) return;
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, activeScene);
        activeScene.roots.Add(root);
    }

    /// <summary>What a destroyed object would lose: its callbacks, routines and delayed calls.</summary>
    private void EndRun(GameObject go)
    {
        go.RunDestroyCallbacks();
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var target = delayedDestroys[i].target;
            var owner = target as GameObject ?? (target as Component)?.GameObject;
            if (owner is not null && owner.Transform.IsChildOf(go.Transform)) delayedDestroys.RemoveAt(i);
        }
        foreach (var c in go.ComponentList)
        {
            Routines.StopAll(c);
            Routines.CancelInvoke(c, null);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) EndRun(t.GetChild(i).GameObject);
    }

    /// <summary>Numbers and frame-order places as new components get them, in creation order.</summary>
    private void Renumber(GameObject go)
    {
        go.creationOrder = ++creationCounter;
        foreach (var c in go.ComponentList)
        {
            if (c.pendingDestroy) continue;
            c.creationOrder = ++creationCounter;
            Requeue(all, ref c.allIndex, c, true);
            Requeue(updateList, ref c.updateIndex, c, false);
            Requeue(fixedList, ref c.fixedIndex, c, false);
            Requeue(lateList, ref c.lateIndex, c, false);
            c.started = false;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Renumber(t.GetChild(i).GameObject);
    }

    private void Requeue(List<Component?> list, ref int index, Component c, bool countHole)
    {
        if (index < 0) return;
        list[index] = null;
        if (countHole) holes++;
        index = list.Count;
        list.Add(c);
    }

    private static void ResetForReuse(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is IReusable r && !c.pendingDestroy) r.OnReuse();
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) ResetForReuse(t.GetChild(i).GameObject);
    }

    public void Destroy(EngineObject? obj)
    {
        // A destroy overrules a despawn of the same frame.
        if (obj is GameObject { despawning: true, destroyed: false } leaving)
        {
            leaving.despawning = false;
            destroyQueue.Add(leaving);
            return;
        }
        if (obj is null || obj.pendingDestroy || obj.destroyed) return;
        switch (obj)
        {
            case Transform:
                throw new InvalidOperationException("destroy the object, not its transform");
            case GameObject go:
                if (go.IsTemplate) throw new InvalidOperationException("templates are not destroyed");
                MarkPending(go);
                destroyQueue.Add(go);
                break;
            case Component c:
                c.pendingDestroy = true;
                destroyQueue.Add(c);
                break;
        }
    }

    public void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || !obj.IsAlive) return;
        if (delay <= 0f) { Destroy(obj); return; }
        delayedDestroys.Add((obj, delay));
    }

    private static void MarkPending(GameObject go)
    {
        go.pendingDestroy = true;
        foreach (var c in go.ComponentList) c.pendingDestroy = true;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkPending(t.GetChild(i).GameObject);
    }

    private void TearDown(GameObject go)
    {
        if (go.destroyed) return;
        if (go.Transform.ChildCount > 0)
        {
            var children = RentChildren(go.Transform);
            foreach (var child in children) TearDown(child.GameObject);
            Return(children);
        }
        var components = RentComponents(go.ComponentList);
        foreach (var c in components) DisableForTearDown(c);
        foreach (var c in components) FinishComponent(c);
        Return(components);
        go.destroyed = true;
        go.activeInHierarchy = false;
        liveObjects--;
        go.RunDestroyCallbacks();
        var parent = go.Transform.Parent;
        if (parent is null) go.scene?.roots.Remove(go);
        else if (!parent.GameObject.destroyed) go.Transform.DetachFromParentSilently();
        unawake.Remove(go);
    }

    private void TearDownComponent(Component c)
    {
        if (c.destroyed) return;
        DisableForTearDown(c);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    private void DisableForTearDown(Component c)
    {
        if (c.enableCalled)
        {
            c.enableCalled = false;
            if (c.HasHook(Hooks.OnDisable)) Call(c, Hooks.OnDisable);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        var wasAwake = c.awoken;
        c.destroyed = true;
        c.pendingDestroy = true;
        if (wasAwake && c.HasHook(Hooks.OnDestroy)) Call(c, Hooks.OnDestroy);
        if (c.allIndex >= 0) { all[c.allIndex] = null; c.allIndex = -1; holes++; }
        if (c.updateIndex >= 0) { updateList[c.updateIndex] = null; c.updateIndex = -1; }
        if (c.fixedIndex >= 0) { fixedList[c.fixedIndex] = null; c.fixedIndex = -1; }
        if (c.lateIndex >= 0) { lateList[c.lateIndex] = null; c.lateIndex = -1; }
        if (singletons.TryGetValue(c.GetType(), out var s) && s == c) singletons.Remove(c.GetType());
    }

    // Scenes -----------------------------------------------------------------------------------

    internal void RequestScene(SceneDefinition def) => pendingScene = def;

    /// <summary>Load a scene at once (the app's first scene and tests); in play use <see cref="SceneManager"/>.</summary>
    public void LoadSceneNow(int buildIndex) => LoadNow(Scenes.Get(buildIndex));

    public void LoadSceneNow(string name) => LoadNow(Scenes.Get(name));

    private void LoadNow(SceneDefinition def)
    {
        MakeCurrent();
        var old = activeScene;
        foreach (var root in old.roots.ToArray())
        {
            MarkPending(root);
            TearDown(root);
        }
        ProcessDestroyQueue();
        Compact();
        pools.PruneAll();
        activeScene = new Scene(def.Name, def.BuildIndex);
        building++;
        try
        {
            def.Build();
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"scene '{def.Name}' failed to build: {e}");
            OnException?.Invoke(e);
        }
        finally
        {
            building--;
        }
        var batch = new List<GameObject>(unawake);
        unawake.Clear();
        Wake(batch);
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            foreach (var hook in AfterFirstSceneLoad)
            {
                try { hook(); }
                catch (Exception e) { ExceptionCount++; Log.Error($"start-up hook failed: {e}"); OnException?.Invoke(e); }
            }
        }
    }

    // Lookups ----------------------------------------------------------------------------------

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in all)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Every active and enabled component of the type, in creation order, into the caller's list.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var c in all)
            if (c is T t && c.IsActiveAndEnabled) results.Add(t);
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var c in all)
            if (c is Transform t && t.GameObject.ActiveInHierarchy && t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var c in all)
            if (c is Transform t && t.GameObject.ActiveInHierarchy && t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    internal void FindWithTag(string tag, List<GameObject> results)
    {
        foreach (var c in all)
            if (c is Transform t && t.GameObject.ActiveInHierarchy && t.GameObject.Tag == tag) results.Add(t.GameObject);
    }

    // Calls ------------------------------------------------------------------------------------

    private void Call(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Awake: c.CallAwake(); break;
                case Hooks.OnEnable: c.CallOnEnable(); break;
                case Hooks.Start: c.CallStart(); break;
                case Hooks.OnDisable: c.CallOnDisable(); break;
                case Hooks.OnDestroy: c.CallOnDestroy(); break;
                case Hooks.OnApplicationQuit: c.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(c, e);
        }
    }

    /// <summary>Run a handler on behalf of a component; an exception is logged and the frame goes on.</summary>
    public void Guard(EngineObject? owner, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(owner, e); }
    }

    internal T Guarded<T>(EngineObject? owner, Func<T> func, T fallback)
    {
        try { return func(); }
        catch (Exception e) { ReportException(owner, e); return fallback; }
    }

    private void SystemFailed(IWorldSystem system, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{system.GetType().Name}: {e}");
        OnException?.Invoke(e);
    }

    public void ReportException(EngineObject? owner, Exception e)
    {
        ExceptionCount++;
        var who = owner is null ? "?" : owner is Component c ? $"{c.Name}.{c.GetType().Name}" : owner.Name;
        Log.Error($"exception in {who}: {e}");
        OnException?.Invoke(e);
    }

    /// <summary>Shut down: quit hooks, then every object's disable and destroy hooks.</summary>
    public void Dispose()
    {
        MakeCurrent();
        foreach (var c in all.ToArray())
            if (c is not null && c.IsAlive && c.HasHook(Hooks.OnApplicationQuit)) Call(c, Hooks.OnApplicationQuit);
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots.ToArray())
            {
                MarkPending(root);
                TearDown(root);
            }
        ProcessDestroyQueue();
        Compact();
        foreach (var s in systems)
            if (s is IDisposable d) d.Dispose();
        if (current == this) current = null;
    }
}

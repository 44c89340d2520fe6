using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A block enemy: one body whose child blocks sit on integer cells of its local frame. Every change of
/// membership goes through here and marks the enemy changed; the next frame judges it by the clearing laws.
/// </summary>
public sealed class Enemy : Component, IOnDestroyCall
{
    public const int DieStateId = 1;
    public const float ClearAllRadius = 4f;

    public List<EnemyTrigger> enemyTriggers = [];
    public MonoStateManager? StateManager;
    public Rigidbody2D? rb;
    public float velocity = 5000f;
    public Vector3 offset;
    public bool avoid;
    public GameObject? avoidGo;
    public bool inited;
    public bool blockChanged;
    public float freezeTimer;
    public Vector3 boomForce;

    public Action? OnDestroyEvent { get; set; }

    // Unsubscribed from the manager it joined, whatever the static points at by then.
    private SkillManager? skills;
    private static readonly List<Collider2D> clearAllHits = [];

    public bool isFrozen => freezeTimer > 0f;

    /// <summary>Once: initialise the members, mark the enemy for its first judge, step clear of others, hear skills.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        for (var i = 0; i < enemyTriggers.Count; i++)
            enemyTriggers[i].Init(this, i, enemyTriggers[i].Color);
        blockChanged = true;
        RecaculateOffset();
        if (avoid && avoidGo is not null)
        {
            var probe = Instantiate(avoidGo, Transform);
            probe.Transform.LocalPosition = offset;
            probe.GetComponent<AvoidEnemy>()?.AvoidOverlap();
            Destroy(probe);
        }
        if (SkillManager.Instance is { } manager && Alive(manager))
        {
            skills = manager;
            manager.NewSkillEvent += HandleSkill;
        }
    }

    /// <summary>The mean cell of the members; zero without members.</summary>
    public void RecaculateOffset()
    {
        offset = Vector3.Zero;
        var n = enemyTriggers.Count;
        if (n == 0) return;
        float x = 0f, y = 0f;
        for (var i = 0; i < n; i++)
        {
            x += enemyTriggers[i].Pos.X;
            y += enemyTriggers[i].Pos.Y;
        }
        offset = new Vector3(x / n, y / n, 0f);
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (blockChanged)
        {
            // Cleared first: whatever the laws change marks the enemy again for the next frame.
            blockChanged = false;
            // A judge left over from an unloaded scene must not act here.
            if (Alive(EnemyJudgeManager.Instance)) EnemyJudgeManager.Instance.Judge(this);
            var n = enemyTriggers.Count;
            if (n == 0) Dead();
            else
            {
                if (rb is not null) rb.Mass = Math.Clamp(n, 3, 8);
                RecaculateOffset();
            }
        }

        if (!boomForce.ApproxEquals(Vector3.Zero))
        {
            boomForce = boomForce.Normalized();
            float n = enemyTriggers.Count;
            var size = MathF.Max(n, 2f);
            rb?.AddForce(new Vector2(boomForce.X / size * 4f * 1000f, boomForce.Y / size * 4f * 1000f));
            boomForce = Vector3.Zero;
        }

        if (freezeTimer > 0f)
        {
            freezeTimer -= Time.DeltaTime;
            if (freezeTimer > 0f)
            {
                if (rb is not null)
                {
                    rb.Velocity = Vector2.Zero;
                    rb.AngularVelocity = 0f;
                }
            }
            else freezeTimer = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (skills is not null) skills.NewSkillEvent -= HandleSkill;
        skills = null;
    }

    /// <summary>Places a block on the cell without occupancy test, keeping its colour.</summary>
    public void AddBlock(EnemyTrigger block, Vector2Int cell) => Place(block, cell, block.Color);

    /// <summary>Places a block with the colour unless the cell is taken; a refused block is destroyed.</summary>
    public bool AddBlock(EnemyTrigger block, Vector2Int cell, BulletColor color)
    {
        if (CheckBlock(cell))
        {
            Despawn(block.GameObject);
            return false;
        }
        Place(block, cell, (int)color);
        return true;
    }

    private void Place(EnemyTrigger block, Vector2Int cell, int color)
    {
        var t = block.Transform;
        t.SetParent(Transform, true);
        t.SetLocalPositionAndRotation(new Vector3(cell.X, cell.Y, 0f), 0f);
        block.Init(this, enemyTriggers.Count, color);
        enemyTriggers.Add(block);
        blockChanged = true;
    }

    public bool CheckBlock(Vector2Int cell)
    {
        for (var i = 0; i < enemyTriggers.Count; i++)
            if (enemyTriggers[i].Pos == cell) return true;
        return false;
    }

    /// <summary>Takes the block out and opens its neighbours' sides toward the gap; the block keeps its parent and cell.</summary>
    public bool RemoveBlock(EnemyTrigger block)
    {
        if (!enemyTriggers.Remove(block)) return false;
        blockChanged = true;
        var (up, right, down, left) = GetBetweenBlocks(block.Pos);
        up?.RestartCheckPoint();
        right?.RestartCheckPoint();
        down?.RestartCheckPoint();
        left?.RestartCheckPoint();
        return true;
    }

    /// <summary>Clears the block (which leaves its own enemy), then removes it here; false for a member, already gone.</summary>
    public bool RemoveBlockAndClear(EnemyTrigger block)
    {
        block.Clear();
        return RemoveBlock(block);
    }

    /// <summary>The first member in list order on each neighbouring cell: up, right, down, left.</summary>
    public (EnemyTrigger? up, EnemyTrigger? right, EnemyTrigger? down, EnemyTrigger? left) GetBetweenBlocks(Vector2Int cell) =>
        (FirstAt(cell + new Vector2Int(0, 1)), FirstAt(cell + new Vector2Int(1, 0)),
         FirstAt(cell + new Vector2Int(0, -1)), FirstAt(cell + new Vector2Int(-1, 0)));

    private EnemyTrigger? FirstAt(Vector2Int cell)
    {
        for (var i = 0; i < enemyTriggers.Count; i++)
            if (enemyTriggers[i].Pos == cell) return enemyTriggers[i];
        return null;
    }

    /// <summary>Asks for a push away from a cell: the vector from it to the members' mean cell, summed until the frame step.</summary>
    public void AddBoomForce(Vector3 position)
    {
        RecaculateOffset();
        boomForce += offset - position;
    }

    public void ChangeColor(int colour, int target)
    {
        var changed = false;
        for (var i = 0; i < enemyTriggers.Count; i++)
        {
            var block = enemyTriggers[i];
            if (block.Color != colour) continue;
            block.Init(this, block.ID, target);
            changed = true;
        }
        if (changed) blockChanged = true;
    }

    public void DestoryColor(int colour)
    {
        var snapshot = enemyTriggers.ToArray();
        foreach (var block in snapshot)
            if (block.Color == colour) RemoveBlockAndClear(block);
    }

    /// <summary>The level-up skills that act on enemies; values too few for a skill leave it unused.</summary>
    public void HandleSkill((string key, float[] values) skill)
    {
        var values = skill.values ?? [];
        switch (skill.key)
        {
            case "ClearColor":
                if (values.Length >= 1) DestoryColor(MathUtil.RoundToInt(values[0]));
                break;
            case "ChangeColor":
                if (values.Length >= 2) ChangeColor(MathUtil.RoundToInt(values[0]), MathUtil.RoundToInt(values[1]));
                break;
            case "ClearAll":
                ClearAll();
                break;
        }
    }

    private void ClearAll()
    {
        var p = Transform.Position;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), ClearAllRadius, clearAllHits);
        // The clears below start no query, but a handler elsewhere might: work from a copy.
        var hits = clearAllHits.ToArray();
        foreach (var hit in hits)
            if (hit.CompareTag("EnemyTrigger") && hit.GetComponent<EnemyTrigger>() is { } block)
                block.Clear();
    }

    /// <summary>Dies once: tells the listener, enters the die state and switches off the blocks still listed.</summary>
    public void Dead()
    {
        if (Alive(StateManager) && StateManager.GetActiveStateID() == DieStateId) return;
        OnDestroyEvent?.Invoke();
        StateManager?.SwitchTo(DieStateId);
        for (var i = 0; i < enemyTriggers.Count; i++) enemyTriggers[i].Disable();
    }

    public void Freeze(float duration) => freezeTimer = duration;

    public void Hit(int id) => blockChanged = true;
}

using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// One square cell of an enemy: painted or grown by normal bullets, merged into touching enemies through
/// its four side points, and, once cleared, flung off, faded and exploded for its score. Exploded blocks
/// are put away and made over into the next grown blocks.
/// </summary>
public class EnemyTrigger : Component, IReusable
{
    public enum CheckPosDirection { Up = 0, Right = 1, Down = 2, Left = 3 }

    public const string ProgressProperty = "_Progress";

    public Collider2D? Collider;
    public Sprite?[] ColorSprites = [];
    public Transform?[] CheckPos = [];
    public SpriteRenderer? Fill;
    public int Color = -1;
    public LayerMask CheckMask = Physics2D.DefaultQueryLayers;
    public string CheckTag = "EnemyTrigger";
    public float CombineForce = 100f;
    public float CombineDistance = 0.05f;
    public Rigidbody2D? rb;
    public float forceMagnitude = 10f;
    public bool death;
    public CameraImpulseSource? ImpulseSource;
    public float shakeIntensity = 1f;
    public float whiteness = -0.5f;
    public float whitenessTarget = 1f;
    public float fadeSpeed = 1f;
    public GameObject? explotion;
    public int score = 1;
    [NotContent] public MaterialPropertyBlock? propertyBlock;
    public Enemy? enemy;
    public Vector2Int Pos;
    public int ID;

    // Sides that may still be open: a closed side point is skipped without touching it, since thousands
    // of blocks run this every step. Only this class opens side points, and a copy takes the mask along
    // with its points' flags, so a clear bit always means a closed point.
    [Content] private int maybeOpen = 0b1111;

    // Side queries run for every block in every physics step; one list serves them all.
    private static readonly List<Collider2D> sideHits = [];

    // Candidate cells of a growth, per row of the normal table: the struck side, the side the bullet came
    // from, then the corner between them.
    private static readonly Vector2Int[] UpFromRight = [new(0, 1), new(-1, 0), new(-1, 1)];
    private static readonly Vector2Int[] UpOtherwise = [new(0, 1), new(1, 0), new(1, 1)];
    private static readonly Vector2Int[] DownFromRight = [new(0, -1), new(-1, 0), new(-1, -1)];
    private static readonly Vector2Int[] DownOtherwise = [new(0, -1), new(1, 0), new(1, -1)];
    private static readonly Vector2Int[] LeftFromAbove = [new(-1, 0), new(0, -1), new(-1, -1)];
    private static readonly Vector2Int[] LeftOtherwise = [new(-1, 0), new(0, 1), new(-1, 1)];
    private static readonly Vector2Int[] RightFromAbove = [new(1, 0), new(0, -1), new(1, -1)];
    private static readonly Vector2Int[] RightOtherwise = [new(1, 0), new(0, 1), new(1, 1)];
    private static readonly Vector2Int[] UpRight = [new(1, 0), new(0, 1), new(1, 1)];
    private static readonly Vector2Int[] DownRight = [new(1, 0), new(0, -1), new(1, -1)];
    private static readonly Vector2Int[] DownLeft = [new(-1, 0), new(0, -1), new(-1, -1)];
    private static readonly Vector2Int[] UpLeft = [new(-1, 0), new(0, 1), new(-1, 1)];

    public bool Empty => Color < 0;

    public static Vector2Int Direction2Vector(CheckPosDirection direction) => direction switch
    {
        CheckPosDirection.Up => new Vector2Int(0, 1),
        CheckPosDirection.Right => new Vector2Int(1, 0),
        CheckPosDirection.Down => new Vector2Int(0, -1),
        CheckPosDirection.Left => new Vector2Int(-1, 0),
        _ => Vector2Int.Zero,
    };

    /// <summary>Takes the block into an enemy: its number, its cell from the local position, open sides and the colour's sprite.</summary>
    public virtual void Init(Enemy enemy, int id, int color)
    {
        this.enemy = enemy;
        ID = id;
        var local = Transform.LocalPosition;
        Pos = Vector2Int.Round(new Vector2(local.X, local.Y));
        RestartCheckPoint();
        SetSprite(color);
        Color = color;
    }

    /// <summary>A normal bullet's strike: paints an empty block, grows beside a coloured one.</summary>
    public virtual void Hit(Vector3 pos, Vector3 velocity, BulletColor color, Vector2 normal)
    {
        if (Color >= 0)
        {
            HitAdd(normal, color, velocity);
            return;
        }
        SetSprite((int)color);
        Color = (int)color;
        if (enemy is not null) enemy.blockChanged = true;
    }

    /// <summary>Grows a block of the bullet's colour on the first free candidate cell the strike selects.</summary>
    public virtual void HitAdd(Vector2 normal, BulletColor color, Vector3 velocity)
    {
        var candidates = CandidatesFor(normal, velocity);
        if (candidates is null)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"expection normal:({normal.X:F2}, {normal.Y:F2})"));
        else if (enemy is not null)
        {
            foreach (var offset in candidates)
            {
                var cell = Pos + offset;
                // A taken cell is refused before anything is copied: a copy made first could meet and join
                // another enemy before its refusal takes effect.
                if (enemy.CheckBlock(cell)) continue;
                var copy = Spawn(GameObject, Transform.Position, Transform.Rotation).GetComponent<EnemyTrigger>();
                if (copy is not null && enemy.AddBlock(copy, cell, color)) return;
            }
        }
        Log.Warning("Against!");
    }

    internal static Vector2Int[]? CandidatesFor(Vector2 normal, Vector3 velocity)
    {
        if (normal.ApproxEquals(new Vector2(0, 1))) return velocity.X > 0 ? UpFromRight : UpOtherwise;
        if (normal.ApproxEquals(new Vector2(0, -1))) return velocity.X > 0 ? DownFromRight : DownOtherwise;
        if (normal.ApproxEquals(new Vector2(-1, 0))) return velocity.Y > 0 ? LeftFromAbove : LeftOtherwise;
        if (normal.ApproxEquals(new Vector2(1, 0))) return velocity.Y > 0 ? RightFromAbove : RightOtherwise;
        if (normal.X > 0 && normal.Y > 0) return UpRight;
        if (normal.X > 0 && normal.Y < 0) return DownRight;
        if (normal.X < 0 && normal.Y < 0) return DownLeft;
        if (normal.X < 0 && normal.Y > 0) return UpLeft;
        return null;
    }

    protected override void FixedUpdate()
    {
        if (death || maybeOpen == 0) return;
        for (var side = 0; side < 4 && side < CheckPos.Length; side++)
        {
            if ((maybeOpen & (1 << side)) == 0) continue;
            var point = CheckPos[side];
            if (point is null || !point.GameObject.ActiveSelf) continue;
            var p = point.Position;
            var count = Physics2D.OverlapPoint(new Vector2(p.X, p.Y), sideHits, CheckMask);
            for (var i = 0; i < count && i < sideHits.Count; i++)
            {
                var hit = sideHits[i];
                if (!hit.CompareTag(CheckTag) || hit.GetComponent<EnemyTrigger>() is not { } other) continue;
                HandleOtherTrigger(other, (CheckPosDirection)side);
            }
        }
    }

    /// <summary>A block seen at a side point: closes the side on a block of the same enemy, else pulls or merges.</summary>
    public void HandleOtherTrigger(EnemyTrigger other, CheckPosDirection side)
    {
        var point = CheckPos[(int)side]!;
        if (other.CheckIfSameParent(enemy))
        {
            point.GameObject.SetActive(false);
            maybeOpen &= ~(1 << (int)side);
            return;
        }
        var d = other.Transform.Position - point.Position;
        if (d.Length() <= CombineDistance)
        {
            Combine(other, side, null);
            return;
        }
        var pull = d.Normalized();
        enemy?.rb?.AddForce(new Vector2(pull.X, pull.Y) * CombineForce);
    }

    /// <summary>True when this block belongs to that enemy; a destroyed enemy counts as none.</summary>
    public bool CheckIfSameParent(Enemy? enemy) => SameEnemy(this.enemy, enemy);

    internal static bool SameEnemy(Enemy? a, Enemy? b)
    {
        var aliveA = EngineObject.Alive(a);
        var aliveB = EngineObject.Alive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    /// <summary>Moves this block and, depth first, its connected group into the other block's enemy, keeping the shape.</summary>
    public void Combine(EnemyTrigger other, CheckPosDirection side, Enemy? target)
    {
        if (SameEnemy(enemy, target)) return;
        var oldEnemy = enemy;
        if (!EngineObject.Alive(oldEnemy)) return;
        Transform.SetParent(null, true);
        var oldCell = Pos;
        oldEnemy.RemoveBlock(this);
        other.AddBlcok(this, -Direction2Vector(side));
        var newEnemy = enemy;
        var (up, right, down, left) = oldEnemy.GetBetweenBlocks(oldCell);
        up?.Combine(this, CheckPosDirection.Down, newEnemy);
        right?.Combine(this, CheckPosDirection.Left, newEnemy);
        down?.Combine(this, CheckPosDirection.Up, newEnemy);
        left?.Combine(this, CheckPosDirection.Right, newEnemy);
    }

    /// <summary>Places a block in this block's enemy on this block's cell plus the offset, without occupancy test.</summary>
    public void AddBlcok(EnemyTrigger block, Vector2Int offset) => enemy?.AddBlock(block, Pos + offset);

    /// <summary>Knocks the block off its enemy: it flies under its own body and starts to fade.</summary>
    public void Clear()
    {
        if (death) return;
        enemy?.RemoveBlock(this);
        Transform.SetParent(null, true);
        if (Collider is not null) Collider.Enabled = false;
        rb = GetComponent<Rigidbody2D>() ?? GameObject.AddComponent<Rigidbody2D>(ConfigureFlight);
        rb.Enabled = true;
        var direction = Rng.InsideUnitCircle.Normalized();
        rb.AddForce(direction * forceMagnitude, ForceMode2D.Impulse);
        // A block made over from the pool brings its own, emptied; a new block makes one.
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.Clear();
        death = true;
        whiteness = -0.5f;
        whitenessTarget = Rng.Range(0f, 0.5f);
    }

    /// <summary>How a cleared block's own body moves: no gravity, no turning, a little drag.</summary>
    public static void ConfigureFlight(Rigidbody2D body)
    {
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.LinearDrag = 1f;
    }

    public void Disable()
    {
        if (Collider is not null) Collider.Enabled = false;
        Enabled = false;
    }

    public void RestartCheckPoint()
    {
        for (var i = 0; i < 4 && i < CheckPos.Length; i++)
            CheckPos[i]?.GameObject.SetActive(true);
        maybeOpen = 0b1111;
    }

    public void AdjustWhiteness(float value)
    {
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.SetFloat(ProgressProperty, MathUtil.Clamp01(value));
        Fill?.SetPropertyBlock(propertyBlock);
    }

    protected override void Update()
    {
        if (!death) return;
        whiteness += fadeSpeed * Time.DeltaTime;
        AdjustWhiteness(whiteness);
        if (whiteness >= whitenessTarget) Explode();
    }

    private void Explode()
    {
        var shake = Rng.InsideUnitSphere;
        shake.Z = 0f;
        if (shake.Length() <= 0.001f) shake = new Vector3(-1f, 0f, 0f);
        shake = shake.Normalized();
        if (EngineObject.Alive(ImpulseSource)) ImpulseSource.GenerateImpulse(shake * shakeIntensity);
        var position = Transform.Position;
        // A block in an enemy moves with the enemy's body: its own goes off again, at rest for the next life.
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.Enabled = false;
        }
        Despawn(GameObject);
        if (explotion is not null) Spawn(explotion, position, 0f);
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_PigDie));
        if (Log.Enabled) Log.Info(string.Create(CultureInfo.InvariantCulture, $"({position.X:F2}, {position.Y:F2}, {position.Z:F2})"));
        // Scenes without a run (tools, tests) have no one to score for.
        if (GameManager.instance is { } run && EngineObject.Alive(run)) run.HandleEnemyDeath(score, position);
    }

    /// <summary>Made over from an exploded block: no fade left on the fill.</summary>
    void IReusable.OnReuse()
    {
        propertyBlock?.Clear();
        Fill?.SetPropertyBlock(null);
    }

    /// <summary>The colour's sprite; none for an empty block or a colour the sprite list lacks.</summary>
    private void SetSprite(int color)
    {
        if (Fill is null) return;
        Fill.Sprite = color >= 0 && color < ColorSprites.Length ? ColorSprites[color] : null;
    }
}

using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A projectile of the player. Loaded, it rides the muzzle with its collider off; fired, it flies
/// straight at a constant speed for its lifetime and, every physics step, sweeps a circle along the path
/// it has just covered for a colour block. A normal bullet paints an empty block or grows one beside a
/// coloured block; the special kinds differ only in what a hit does. An ended bullet is put away for the
/// weapon's next load.
/// </summary>
public class Bullet : Component, IReusable
{
    public const string TargetTag = "EnemyTrigger";

    public SpriteRenderer? bulletRender;
    public BulletColor BulletType;
    public float speed;
    public float surTime = 5f;
    protected Vector2 _direction;
    protected bool _isShoot;
    protected Rigidbody2D? _rigidbody2D;
    public Collider2D? _collider2D;
    protected float _currentSurTime;
    public bool isEnd;
    protected Vector2 _lastPosition;
    public LayerMask LayerMask = Physics2D.DefaultQueryLayers;
    public float CastR = 0.25f;
    public FeedbackPlayer? _hitFeedbacks;
    public UpgradeItemSO? equipmentDef;

    // Set once the object is on its way out: a bullet ends only once, however many ways reach it.
    protected bool _destroyed;

    public bool IsShoot => _isShoot;

    protected override void Awake() => _rigidbody2D = GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        if (_collider2D is not null) _collider2D.Enabled = false;
        isEnd = false;
        _lastPosition = Transform.Position2D;
    }

    protected override void OnDisable() => _isShoot = false;

    /// <summary>Made over from an ended bullet: not fired, not ended, and a body at rest as a new one has.</summary>
    public virtual void OnReuse()
    {
        _destroyed = false;
        _isShoot = false;
        _direction = Vector2.Zero;
        _currentSurTime = 0f;
        _lastPosition = Vector2.Zero;
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.Velocity = Vector2.Zero;
            _rigidbody2D.AngularVelocity = 0f;
        }
    }

    public virtual void Shoot(Vector2 direction)
    {
        if (_isShoot) return;
        if (_collider2D is not null) _collider2D.Enabled = true;
        _direction = direction.Normalized();
        _isShoot = true;
        Transform.SetParent(null, worldPositionStays: true);
        _currentSurTime = surTime;
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = speed * _direction;
    }

    protected override void FixedUpdate()
    {
        if (_destroyed) return;
        var p = Transform.Position2D;
        if (!_isShoot)
        {
            _lastPosition = p;
            return;
        }
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = speed * _direction;

        // A bullet may still strike in the step in which its lifetime ends.
        _currentSurTime -= Time.DeltaTime;
        if (_currentSurTime <= 0f) DestroyBullet();

        SweepTo(p);
    }

    /// <summary>Sweep from the last position to this one and strike the first block met.</summary>
    protected void SweepTo(Vector2 p)
    {
        var path = p - _lastPosition;
        var hit = Physics2D.CircleCast(_lastPosition, CastR, path, path.Length(), LayerMask);
        _lastPosition = p;
        // Only the first collider met counts: anything else in front shields the block.
        if (hit.Hit && hit.Collider.CompareTag(TargetTag) && hit.Collider.GetComponent<EnemyTrigger>() is { } block)
            ApplyHitEffect(block, hit);
    }

    /// <summary>Play the hit burst where the bullet is.</summary>
    protected void PlayHitBurst()
    {
        if (_hitFeedbacks is null) return;
        _hitFeedbacks.SetParticlePosition(Transform.Position);
        _hitFeedbacks.Play();
    }

    /// <summary>Paint an empty block in this colour, or grow one beside a coloured block.</summary>
    public virtual void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        if (enemyTrigger is null) return;
        var velocity = _rigidbody2D?.Velocity ?? speed * _direction;
        enemyTrigger.Hit(Transform.Position, new Vector3(velocity, 0f), BulletType, hitTarget.Normal);
        isEnd = true;
        DestroyBullet();
        PlaySound(Sound.SFX_Oink);
    }

    public virtual void DestroyBullet()
    {
        if (_destroyed) return;
        _destroyed = true;
        Despawn(GameObject);
    }

    /// <summary>Discard: end the bullet unless it has ended already.</summary>
    public void Hit()
    {
        if (isEnd) return;
        isEnd = true;
        DestroyBullet();
    }

    /// <summary>The sweep of the next physics step starts here (the bullet was just put somewhere new).</summary>
    internal void ResetLastPosition() => _lastPosition = Transform.Position2D;

    protected void PlaySound(Sound sound) => this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(sound));

    /// <summary>The current level of the equipment that fires this bullet.</summary>
    protected UpgradeLevelStats EquipmentStats()
    {
        var upgrades = UpgradeManager.Instance ?? throw new InvalidOperationException("bullets sized by equipment need the upgrade manager");
        return upgrades.GetCurrentStats(equipmentDef ?? throw new InvalidOperationException($"{Name} has no equipment definition"));
    }
}

/// <summary>Knocks the struck block off its enemy.</summary>
public class SpecialBullet : Bullet
{
    public override void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        if (enemyTrigger is null) return;
        enemyTrigger.Clear();
        PlaySound(Sound.SFX_RedBird);
        DestroyBullet();
    }
}

/// <summary>Knocks off every block within a radius that the equipment's level sizes, and bursts.</summary>
public class BombBullet : SpecialBullet
{
    public float _baseRadius = 4f;

    private readonly List<Collider2D> blast = [];

    public override void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        var radius = EquipmentStats().Multiplier * _baseRadius;
        Physics2D.OverlapCircle(Transform.Position2D, radius, blast);
        for (var i = 0; i < blast.Count; i++)
        {
            var c = blast[i];
            if (c.CompareTag(TargetTag) && c.GetComponent<EnemyTrigger>() is { } block) block.Clear();
        }
        PlaySound(Sound.SFX_Egg_Explosion);
        DestroyBullet();
    }

    /// <summary>However a bomb ends (blast, lifetime, discard) it bursts where it is.</summary>
    public override void DestroyBullet()
    {
        if (_destroyed) return;
        PlayHitBurst();
        base.DestroyBullet();
    }
}

/// <summary>Fired as an even fan of bullets; each knocks off the block it meets.</summary>
public class SpreadBullet : SpecialBullet
{
    public float _spreadRange = 15f;

    public override void Shoot(Vector2 direction)
    {
        if (_isShoot) return;
        var n = EquipmentStats().BulletCount;
        var range = _spreadRange;
        BaseShootShoot(direction.Rotate(-range));
        for (var i = 1; i < n; i++)
        {
            var copy = Instantiate(GameObject, Transform.Position, 0f).GetComponent<SpreadBullet>()!;
            copy.BaseShootShoot(direction.Rotate(-range + 2f * range / (n - 1) * i));
        }
    }

    /// <summary>The plain firing, which the fan uses for each of its bullets.</summary>
    public void BaseShootShoot(Vector2 direction) => base.Shoot(direction);

    public override void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        if (enemyTrigger is null) return;
        enemyTrigger.Clear();
        PlaySound(Sound.SFX_BlueBird);
        DestroyBullet();
    }
}

/// <summary>Knocks off every block it passes through and flies on.</summary>
public class LaserBullet : SpecialBullet
{
    public const float RemoveAfterHit = 5f;

    public override void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        if (enemyTrigger is null) return;
        enemyTrigger.Clear();
        PlaySound(Sound.SFX_YellowBird);
        Destroy(GameObject, RemoveAfterHit);
    }
}

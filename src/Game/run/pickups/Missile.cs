using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The missile pack's homing missile. It sets off on a random heading with a turn rate of its own, picks a
/// random enemy collider near it and turns toward it at that rate, circles counter-clockwise while it has
/// none, and knocks off the first colour block it meets. However it ends, it bursts where it is.
/// Angles are the body's rotation, 0 with its up axis along +y.
/// </summary>
public class Missile : SpecialBullet
{
    public const string LifetimeOverLine = "Surtime zero";

    /// <summary>Turn rate, degrees per second; each missile takes 0.7 to 1.4 times it when fired.</summary>
    public float rotateSpeed = 200f;
    public float detectionRadius = 5f;
    /// <summary>Layers of the colliders it may pick as target (its hit test sees <see cref="Bullet.LayerMask"/>).</summary>
    public LayerMask enemyLayerMask = Physics2D.DefaultQueryLayers;
    public float recheckInterval = 0.5f;
    public Transform? currentTarget;
    private Transform? lifeOf;
    private int targetLife;
    public float timeSinceLastCheck;

    private readonly List<Collider2D> inRange = [];

    /// <summary>The rotation that points the body's up axis along a direction.</summary>
    public static float Heading(Vector2 direction) => direction.AngleDeg() - 90f;

    /// <summary>Launch on a random heading; the direction is kept but plays no part in the flight.</summary>
    public override void Shoot(Vector2 direction)
    {
        if (_isShoot) return;
        if (_collider2D is not null) _collider2D.Enabled = true;
        _direction = direction.Normalized();
        _isShoot = true;
        Transform.SetParent(null, worldPositionStays: true);
        _currentSurTime = surTime;

        var heading = Rng.InsideUnitCircle.Normalized();
        Velocity = heading * speed;
        Transform.Rotation = Heading(heading);
        rotateSpeed = Rng.Range(0.7f * rotateSpeed, 1.4f * rotateSpeed);
    }

    protected override void Update()
    {
        // An unfired missile would fly for ever: its lifetime only runs once it is fired.
        if (!_isShoot || _destroyed) return;
        if (currentTarget is not null && Gone(currentTarget.GameObject)) currentTarget = null;
        if (currentTarget is null)
        {
            timeSinceLastCheck += Time.DeltaTime;
            if (timeSinceLastCheck >= recheckInterval)
            {
                FindRandomTargetInRange();
                timeSinceLastCheck = 0f;
            }
            if (currentTarget is null)
            {
                CircleMotion();
                return;
            }
        }
        RotateTowardsTarget();
    }

    protected override void FixedUpdate()
    {
        // Once ended it neither logs nor bursts again, whatever else is still to run in this frame.
        if (_destroyed) return;
        var p = Transform.Position2D;
        if (!_isShoot)
        {
            _lastPosition = p;
            return;
        }

        // The step goes on after the lifetime ends: a missile may still strike in its last step.
        _currentSurTime -= Time.DeltaTime;
        if (_currentSurTime <= 0f)
        {
            Log.Info(LifetimeOverLine);
            DestroyBullet();
        }

        SweepTo(p);
    }

    /// <summary>Knock the block off and end; the pack made the only sound.</summary>
    public override void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget)
    {
        if (enemyTrigger is null) return;
        enemyTrigger.Clear();
        DestroyBullet();
    }

    /// <summary>Burst where the missile is, then go; only the first end counts.</summary>
    public override void DestroyBullet()
    {
        if (_destroyed) return;
        PlayHitBurst();
        base.DestroyBullet();
    }

    /// <summary>A random collider on the enemy layers within the detection radius, or none.</summary>
    // A block put away, or made over into another block, is gone for the missile as a destroyed one is:
    // the target's life is noted the first time it is seen.
    private bool Gone(GameObject target)
    {
        if (!Alive(target) || target.Parked) return true;
        if (lifeOf != currentTarget)
        {
            lifeOf = currentTarget;
            targetLife = target.Life;
        }
        return target.Life != targetLife;
    }

    public void FindRandomTargetInRange()
    {
        var count = Physics2D.OverlapCircle(Transform.Position2D, detectionRadius, inRange, enemyLayerMask);
        currentTarget = count == 0 ? null : inRange[Rng.Range(0, count)].Transform;
        if (currentTarget is not null) Gone(currentTarget.GameObject);
        inRange.Clear();
    }

    /// <summary>Turn the flight counter-clockwise at the turn rate, keeping the speed.</summary>
    public void CircleMotion()
    {
        var velocity = Velocity;
        if (velocity.Length() < 0.1f) velocity = Rng.InsideUnitCircle.Normalized() * speed;
        velocity = velocity.Rotate(rotateSpeed * Time.DeltaTime).Normalized() * speed;
        Velocity = velocity;
        Transform.Rotation = Heading(velocity);
    }

    /// <summary>Turn toward the target by at most the turn rate, the short way round, and fly where it faces.</summary>
    public void RotateTowardsTarget()
    {
        if (currentTarget is null) return;
        var toTarget = (currentTarget.Position2D - Transform.Position2D).Normalized();
        var desired = Heading(toTarget);
        var step = rotateSpeed * Time.DeltaTime;
        var current = Transform.Rotation;
        var delta = MathUtil.DeltaAngle(current, desired);
        Transform.Rotation = -step < delta && delta < step ? desired : MathUtil.MoveTowards(current, current + delta, step);
        Velocity = Transform.Up * speed;
    }

    private Vector2 Velocity
    {
        get => _rigidbody2D?.Velocity ?? Vector2.Zero;
        set
        {
            if (_rigidbody2D is not null) _rigidbody2D.Velocity = value;
        }
    }
}

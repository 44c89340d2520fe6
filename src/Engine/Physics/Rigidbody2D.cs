using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, velocity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves on its own.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>Accumulated until the next physics step and applied over it.</summary>
    Force,
    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    Impulse,
}

/// <summary>
/// A 2D rigid body on this object. Colliders on this object and on body-less children belong to it.
/// Its pose is the object's transform: physics writes the transform after each step, and a transform
/// written by code moves the body before the next step or query.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [Content] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [Content] private float mass = 1f;
    [Content] private float linearDrag;
    [Content] private float angularDrag = 0.05f;
    [Content] private float gravityScale = 1f;
    [Content] private bool freezeRotation;

    // Velocity kept while no simulated body exists (before the first enable, while disabled).
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;

    internal BodyState? State;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (State is { } s)
            {
                s.Body.BodyType = ToAether(value);
                s.World.ApplyMass(s);
            }
        }
    }

    /// <summary>The body's mass; it stays as set whatever colliders join or leave. Values below 1e-4 count as 1e-4.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-4f);
            if (State is { } s) s.World.ApplyMass(s);
        }
    }

    /// <summary>Linear damping per second: each step scales the velocity by max(0, 1 - step × drag).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0f, value);
            if (State is { } s) s.Body.LinearDamping = linearDrag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            if (State is { } s) s.Body.AngularDamping = angularDrag;
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (the world's gravity is zero unless set).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            if (State is { } s)
            {
                s.Body.FixedRotation = value;
                s.World.ApplyMass(s);
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => State is { } s ? s.Body.LinearVelocity.ToEngine() : pendingVelocity;
        set
        {
            if (State is { } s) s.Body.LinearVelocity = value.ToAether();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => State is { } s ? s.Body.AngularVelocity * MathUtil.Rad2Deg : pendingAngularVelocity;
        set
        {
            if (State is { } s) s.Body.AngularVelocity = value * MathUtil.Deg2Rad;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the body: the object's (x, y). Writing it moves the object.</summary>
    public Vector2 Position
    {
        get => Transform.Position2D;
        set => Transform.Position2D = value;
    }

    /// <summary>World rotation in degrees about z: the object's. Writing it turns the object.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World centre of mass as of the last step or sync.</summary>
    public Vector2 WorldCenterOfMass => State is { } s ? s.Body.WorldCenter.ToEngine() : Position;

    /// <summary>
    /// Force mode: added up until the next physics step and applied over it, through the centre of mass.
    /// Impulse mode: the velocity changes at once by impulse / mass. Only dynamic bodies react.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (State is not { } s || bodyType != RigidbodyType2D.Dynamic) return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Impulse)
        {
            s.Body.ApplyLinearImpulse(ref f);
            return;
        }
        // Aether's one-argument overload pushes at the body origin, which turns a body whose centre of
        // mass lies elsewhere; forces here go through the centre of mass.
        var c = s.Body.WorldCenter;
        s.Body.ApplyForce(ref f, ref c);
    }

    protected override void OnEnable() => PhysicsWorld.For(GameObject.world).AddBody(this);

    protected override void OnDisable()
    {
        if (State is not { } s) return;
        pendingVelocity = s.Body.LinearVelocity.ToEngine();
        pendingAngularVelocity = s.Body.AngularVelocity * MathUtil.Rad2Deg;
        s.World.RemoveBody(this);
    }

    internal void ConfigureNewBody(Body body)
    {
        body.BodyType = ToAether(bodyType);
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = freezeRotation;
        body.IgnoreGravity = true; // gravity is applied per body, scaled, by the physics world
        if (bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = pendingVelocity.ToAether();
            body.AngularVelocity = pendingAngularVelocity * MathUtil.Deg2Rad;
        }
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}

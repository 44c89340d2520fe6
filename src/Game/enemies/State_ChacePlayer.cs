using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Pushes the enemy's body toward the player every physics step.</summary>
public sealed class State_ChacePlayer : MonoStateBase
{
    [NotContent] public Player? _player;
    public Transform? targetTransform;
    public Rigidbody2D? rb;
    public Enemy? enemy;

    public override void Init(MonoStateManager manager, int id)
    {
        stateManager = manager;
        ID = id;
        _player = Player.instance;
        if (targetTransform is not null)
        {
            var p = targetTransform.Position;
            targetTransform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    public override void OnFixedUpdate(float deltaTime)
    {
        if (!Alive(_player) || targetTransform is null || rb is null || enemy is null) return;
        var centre = targetTransform.Position + enemy.offset;
        var d = (_player.Transform.Position - centre).Normalized();
        // The step length as the engine reports it inside the physics step.
        var step = Time.DeltaTime;
        rb.AddForce(new Vector2(d.X * step * enemy.velocity, d.Y * step * enemy.velocity));
    }
}

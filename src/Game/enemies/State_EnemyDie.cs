/*
 * Entering the state refills a countdown that updates drain, and the target object is destroyed
 * after it reaches zero.
 */
using Engine;

/// <summary>Removes the dead enemy's object once its delay has run out.</summary>
public sealed class State_EnemyDie : MonoStateBase
{
    public float timer;
    public float DieTime = 1f;
    public GameObject? TargetGO;

    public override void Init(MonoStateManager manager, int id)
    {
        stateManager = manager;
        ID = id;
        timer = DieTime;
    }

    public override void Enter()
    {
        Active = true;
        timer = DieTime;
    }

    public override void OnUpdate(float deltaTime)
    {
        // With 0.1 left and a 0.25 step, this update only subtracts; the destroy waits for the
        // next one.
        if (timer > 0f) timer -= deltaTime;
        else if (TargetGO is not null) Destroy(TargetGO);
    }
}

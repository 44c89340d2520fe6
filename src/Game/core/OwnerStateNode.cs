using Engine;
using Engine.Framework;

namespace Zelk.Machine;

/// <summary>A node bound to the object that owns its machine, so a state can reach that object and its transform.</summary>
public abstract class OwnerStateNode : StateNode
{
    public GameObject gameObject = null!;
    public Transform transform = null!;

    public override void Create(StateMachine machine)
    {
        base.Create(machine);
        gameObject = machine.Owner;
        transform = gameObject.Transform;
    }
}

/*
 * Checks that adding a node to a StateMachine gives it the machine's owner at once, and that the
 * owner's transform can already be read inside Enter, where the probe captures it for comparison.
 */
using Engine;
using Engine.Framework;
using Zelk.Machine;

namespace Game.Tests.Core;

public class OwnerStateNodeTests
{
    private sealed class Probe : OwnerStateNode
    {
        public Transform? SeenAtEnter;
        public override void Enter() => SeenAtEnter = transform;
    }

    [Fact]
    public void A_node_knows_its_owner_and_transform_before_it_is_entered()
    {
        using var world = new World();
        var player = new GameObject("Player");
        var node = new Probe();
        var machine = new StateMachine(player);
        machine.AddNode(node);
        Assert.Same(player, node.gameObject);
        machine.Run<Probe>();
        Assert.Same(player.Transform, node.SeenAtEnter);
    }
}

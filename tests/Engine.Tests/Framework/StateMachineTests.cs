/*
 * Checks how a StateMachine registers, judges, enters, updates, pauses and leaves its nodes by
 * comparing the order of hook calls with an expected list. The nodes derive from TraceNode, whose
 * overrides append one line per hook to a shared static list. A test sets up its nodes, drains the
 * list with Take, drives the machine and drains again, so an assertion sees just the calls made in
 * between. TestCube and EnemyCube hold nested node types because nesting and namespace both show
 * up in CurrentNodeName.
 */
using Engine.Framework;
using Engine.Tests.Framework;

namespace Engine.Tests.Framework
{
    /// <summary>A node that writes every hook it receives to a shared trace.</summary>
    public abstract class TraceNode : StateNode
    {
        /// <summary>
        /// Static, so nodes write to it without a reference to the test. It outlives a test
        /// instance, which is why the StateMachineTests constructor empties it.
        /// </summary>
        public static readonly List<string> Trace = [];

        /// <summary>
        /// The run-time type's simple name without its outer types, so TestCube.Enemy_Die and
        /// EnemyCube.Enemy_Die leave the same text in the trace.
        /// </summary>
        private string Short => GetType().Name;

        public override void Create(StateMachine machine)
        {
            base.Create(machine);
            Trace.Add($"create {Short} {machine.Owner.Name}");
        }

        public override void Enter()
        {
            // The base hook runs before the trace line is written, and a derived node that calls
            // this first gets its own entry recorded before anything it triggers. Hit relies on
            // that.
            base.Enter();
            Trace.Add($"enter {Short}");
        }

        public override void OnUpdate()
        {
            base.OnUpdate();
            Trace.Add($"update {Short}");
        }

        public override void Exit()
        {
            base.Exit();
            Trace.Add($"exit {Short}");
        }

        public override void Pause()
        {
            base.Pause();
            Trace.Add($"pause {Short}");
        }

        public override void Resume()
        {
            base.Resume();
            Trace.Add($"resume {Short}");
        }
    }

    public sealed class StateMachineTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists by the time the
        /// constructor creates the cube object.
        /// </summary>
        private readonly World world = new();
        private readonly StateMachine machine;

        public StateMachineTests()
        {
            TraceNode.Trace.Clear();
            machine = new StateMachine(new GameObject("cube"));
        }

        public void Dispose() => world.Dispose();

        private static List<string> Take()
        {
            // Copied before the clear; handing out Trace itself would give the caller a list that
            // is emptied on the next line.
            var list = TraceNode.Trace.ToList();
            TraceNode.Trace.Clear();
            return list;
        }

        [Fact]
        public void AddNode_CreatesOnceWithTheMachine_OneNodePerType()
        {
            var idle = new TestCube.Idle();
            machine.AddNode(idle).AddNode(new TestCube.Enemy_Die());

            Assert.Equal(["create Idle cube", "create Enemy_Die cube"], Take());
            Assert.Same(machine, idle.Machine);
            Assert.Same(idle, machine.GetNode<TestCube.Idle>());
            Assert.Null(machine.CurrentNode);
            Assert.Equal("", machine.CurrentNodeName);
            // Nodes are keyed by type, so a second Idle is refused even though it is another
            // instance.
            Assert.Throws<ArgumentException>(() => machine.AddNode(new TestCube.Idle()));
            // The other machine holds no Idle, so this refusal comes from the node already
            // belonging to a machine.
            Assert.Throws<ArgumentException>(() => new StateMachine(new GameObject("other")).AddNode(idle));
            // An unregistered node fails differently by route: asking by type is an invalid
            // operation, passing the instance is a bad argument. Neither runs a hook, as the empty
            // trace below shows.
            Assert.Throws<InvalidOperationException>(() => machine.Run<TestCube.Deeper.Inner>());
            Assert.Throws<ArgumentException>(() => machine.ChangeState(new TestCube.Deeper.Inner()));
            Assert.Empty(Take());
        }

        [Fact]
        public void ChangeState_ExitsThenEnters_AlsoReentersTheCurrentNode_AndMayChainFromEnter()
        {
            machine.AddNode(new TestCube.Idle()).AddNode(new TestCube.Hit()).AddNode(new TestCube.Enemy_Die());
            Take();

            machine.Run<TestCube.Idle>();
            Assert.True(machine.ChangeState<TestCube.Idle>());
            Assert.True(machine.ChangeState(machine.GetNode<TestCube.Enemy_Die>()));
            Assert.Equal(["enter Idle", "exit Idle", "enter Idle", "exit Idle", "enter Enemy_Die"], Take());

            // A hit that kills changes on to the die node from inside its own entry.
            TestCube.Hit.Kills = true;
            // Returns true for the change to Hit, although the machine has already moved on to
            // Enemy_Die by the time the call returns.
            Assert.True(machine.ChangeState<TestCube.Hit>());
            Assert.Equal(["exit Enemy_Die", "enter Hit", "exit Hit", "enter Enemy_Die"], Take());
            Assert.Same(machine.GetNode<TestCube.Enemy_Die>(), machine.CurrentNode);
            // Kills is static and would carry over into other tests that enter Hit.
            TestCube.Hit.Kills = false;
        }

        [Fact]
        public void ARefusedJudgement_ChangesNothing()
        {
            var die = new TestCube.Enemy_Die();
            var locked = new TestCube.Locked();
            machine.AddNode(new TestCube.Idle()).AddNode(die).AddNode(locked);
            machine.Run<TestCube.Idle>();
            Take();

            Assert.False(machine.ChangeState<TestCube.Locked>());
            var open = false;
            // Held in a variable so that UnSubCondition receives the same delegate that
            // SubCondition was given.
            Func<bool> isOpen = () => open;
            die.SubCondition(isOpen);
            Assert.False(machine.ChangeState(die));
            Assert.Empty(Take());
            Assert.Equal("Engine.Tests.Framework.TestCube+Idle", machine.CurrentNodeName);

            open = true;
            Assert.True(machine.ChangeState(die));
            die.UnSubCondition(isOpen);
            // The condition would refuse again now, so the next change succeeds only because the
            // condition was removed. Die is current by then, which makes that change a re-entry.
            open = false;
            Assert.True(machine.ChangeState(die));
            Assert.Equal(["exit Idle", "enter Enemy_Die", "exit Enemy_Die", "enter Enemy_Die"], Take());
        }

        [Fact]
        public void CurrentNodeName_IsTheFullTypeNameWithNestedTypesJoinedByPlus()
        {
            machine.AddNode(new EnemyCube.Enemy_Die()).AddNode(new TestCube.Deeper.Inner());

            // EnemyCube sits in the global namespace, so its name has no namespace part before the
            // plus.
            machine.Run<EnemyCube.Enemy_Die>();
            Assert.Equal("EnemyCube+Enemy_Die", machine.CurrentNodeName);
            machine.ChangeState<TestCube.Deeper.Inner>();
            Assert.Equal("Engine.Tests.Framework.TestCube+Deeper+Inner", machine.CurrentNodeName);
        }

        [Fact]
        public void Update_RunsTheCurrentNode_SkippedWhilePaused_AndAnEntryStartsUnpaused()
        {
            machine.AddNode(new TestCube.Idle()).AddNode(new TestCube.Enemy_Die());
            // No node is running yet; the call has to pass without throwing.
            machine.Update();
            machine.Run<TestCube.Idle>();
            Take();

            machine.Update();
            machine.Pause();
            // A repeated pause leaves no second entry: the expected list holds one "pause Idle"
            // here.
            machine.Pause();
            machine.Update();
            Assert.True(machine.IsPaused);
            machine.Resume();
            machine.Update();
            machine.Pause();
            // Changing state while paused exits Idle without a resume entry, and the new node is
            // updated on the next Update.
            machine.ChangeState<TestCube.Enemy_Die>();
            machine.Update();
            machine.ChangeState<TestCube.Idle>();
            machine.Update();

            Assert.Equal(
                ["update Idle", "pause Idle", "resume Idle", "update Idle", "pause Idle", "exit Idle", "enter Enemy_Die", "update Enemy_Die",
                 "exit Enemy_Die", "enter Idle", "update Idle"],
                Take());
        }
    }

    public static class TestCube
    {
        public sealed class Idle : TraceNode;

        public sealed class Enemy_Die : TraceNode;

        public sealed class Locked : TraceNode
        {
            /// <summary>
            /// Makes ChangeState return false before the current node is exited.
            /// </summary>
            public override bool OnJudgeCanTranslation() => false;
        }

        public sealed class Hit : TraceNode
        {
            public static bool Kills;

            public override void Enter()
            {
                base.Enter();
                // Runs after base.Enter so the trace reads "enter Hit" before "exit Hit". Machine
                // is set because a node has to be added before it can be entered.
                if (Kills) Machine!.ChangeState<Enemy_Die>();
            }
        }

        public static class Deeper
        {
            public sealed class Inner : TraceNode;
        }
    }
}

/// <summary>A global-namespace owner, named as the game's cube enemy names its nodes.</summary>
public static class EnemyCube
{
    public sealed class Enemy_Die : TraceNode;
}

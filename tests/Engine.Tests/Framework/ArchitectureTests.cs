/*
 * Checks the start-up of an Architecture registry: it is built on first access to Interface,
 * starts its systems in registration order and can be reset. The nested systems write to a shared
 * static trace, which the tests compare with the expected order. Since the registry, its counter
 * and the trace are all static, tests that use Registry call Fresh first.
 */
using Engine.Framework;

namespace Engine.Tests.Framework;

public sealed class ArchitectureTests
{
    private static readonly List<string> Trace = [];

    private sealed class Registry : Architecture<Registry>
    {
        public static int Constructed;

        public Registry() => Constructed++;

        protected override void Init()
        {
            // Reading Interface while Init is still running must return this instance; building
            // another here would repeat the set-up.
            Trace.Add(ReferenceEquals(Interface, this) ? "init, same registry" : "init, another registry");
            RegisterSystem(new First());
            RegisterSystem(new Second());
            RegisterSystem(new Third());
        }
    }

    private sealed class Controller : IController
    {
        public IArchitecture GetArchitecture() => Registry.Interface;
    }

    private sealed class First : AbstractSystem
    {
        protected override void OnInit() => Trace.Add("first");
    }

    private sealed class Second : AbstractSystem
    {
        // Reaches back while the registry is still starting, as a component created during start-up would.
        protected override void OnInit() =>
            Trace.Add(ReferenceEquals(new Controller().GetSystem<First>(), GetSystem<First>()) &&
                      ReferenceEquals(Registry.Interface, GetArchitecture())
                ? "second, sees first"
                : "second, lost");
    }

    private sealed class Third : AbstractSystem
    {
        protected override void OnInit() => Trace.Add("third");
    }

    private sealed class Late : AbstractSystem
    {
        protected override void OnInit() => Trace.Add("late");
    }

    private sealed class Failing : Architecture<Failing>
    {
        public static bool Fail = true;

        protected override void Init()
        {
            // A system is registered before the throw, so the failure leaves a partly filled
            // registry that must be discarded.
            RegisterSystem(new First());
            if (Fail) throw new InvalidOperationException("set-up failed");
        }
    }

    private static void Fresh()
    {
        // Without the reset, a registry built by an earlier test would be returned and Init would
        // not run again.
        Registry.Reset();
        Registry.Constructed = 0;
        Trace.Clear();
    }

    [Fact]
    public void FirstAccess_RegistersThenInitialisesEachServiceOnceInOrder_OneRegistryEvenWhenReentered()
    {
        Fresh();
        Assert.False(Registry.HasInstance);

        var registry = Registry.Interface;
        var controller = new Controller();
        for (var i = 0; i < 3; i++) Assert.Same(registry, controller.GetArchitecture());

        Assert.Equal(["init, same registry", "first", "second, sees first", "third"], Trace);
        Assert.Equal(1, Registry.Constructed);
        Assert.Same(registry.GetSystem<Third>(), controller.GetSystem<Third>());
        Assert.Same(registry, controller.GetSystem<Third>().GetArchitecture());
    }

    [Fact]
    public void Services_AreFetchedByExactType_LateOnesStartAtOnce_UnknownOrDoubleAreErrors()
    {
        Fresh();
        var registry = Registry.Interface;
        // Removes the start-up entries, so the trace shows only what later registrations cause.
        Trace.Clear();

        registry.RegisterSystem(new Late());
        // After start-up there is no later initialisation pass, so registering a system
        // initialises it straight away.
        Assert.Equal(["late"], Trace);
        Assert.IsType<Late>(registry.GetSystem<Late>());
        Assert.Throws<InvalidOperationException>(() => registry.RegisterSystem(new First()));
        // Lookup does not fall back to a base type: AbstractSystem is refused although every
        // registered system derives from it.
        Assert.Throws<InvalidOperationException>(() => registry.GetSystem<AbstractSystem>());
        // The rejected second First was not initialised, or "first" would be in the trace.
        Assert.Equal(["late"], Trace);
    }

    [Fact]
    public void Reset_AndAFailedSetUp_LeaveNoHalfStartedRegistryBehind()
    {
        Fresh();
        var first = Registry.Interface;
        Registry.Reset();
        Assert.NotSame(first, Registry.Interface);
        Assert.Equal(2, Registry.Constructed);

        Failing.Reset();
        Failing.Fail = true;
        // The set-up exception reaches the caller, and no instance is kept. The next access can
        // therefore run Init again from the beginning.
        Assert.Throws<InvalidOperationException>(() => Failing.Interface);
        Assert.False(Failing.HasInstance);
        Failing.Fail = false;
        Assert.IsType<First>(Failing.Interface.GetSystem<First>());
    }
}

/*
 * Checks two kinds of singleton: SingletonBase for plain classes and SingletonAutoMonoBase for
 * components that create their own object. The small classes at the top record how often, or in
 * which scene, they were built, and the tests read that after asking for Instance. Their counters
 * are static, so the plain tests reset both the singleton and the counter before they start.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class Flaky : SingletonBase<Flaky>
{
    public static int Attempts;

    public Flaky()
    {
        // Increment returns 1 only for the first construction after a reset, so that one throws
        // and later ones succeed.
        if (Interlocked.Increment(ref Attempts) == 1) throw new InvalidOperationException("first try fails");
    }
}

public sealed class Counted : SingletonBase<Counted>
{
    public static int Constructions;

    public Counted()
    {
        Interlocked.Increment(ref Constructions);
        // Keeps the constructor busy for a moment, so other threads ask for Instance while it is
        // still running.
        Thread.Sleep(5);
    }
}

public sealed class AutoThing : SingletonAutoMonoBase<AutoThing>
{
    public bool PersistentAtAwake;

    /// <summary>
    /// Records the scene during Awake, since a later look could not tell whether the object was
    /// moved there afterwards.
    /// </summary>
    protected override void Awake() => PersistentAtAwake = GameObject.Scene == World.Current.PersistentScene;
}

public sealed class SingletonTests : CoreTestBase
{
    [Fact]
    public void Plain_singleton_tries_again_after_a_throwing_constructor()
    {
        Flaky.ResetForTests();
        Flaky.Attempts = 0;

        Assert.Throws<InvalidOperationException>(() => Flaky.Instance);
        var first = Flaky.Instance;
        Assert.Same(first, Flaky.Instance);
        // One failed and one successful construction; the repeated read of Instance built nothing.
        Assert.Equal(2, Flaky.Attempts);
    }

    [Fact]
    public void Plain_singleton_is_built_once_under_contention()
    {
        Counted.ResetForTests();
        Counted.Constructions = 0;
        var seen = new Counted[16];
        using var start = new Barrier(seen.Length);
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            // Holds each iteration until all 16 have arrived, so that they ask for Instance
            // together.
            start.SignalAndWait();
            seen[i] = Counted.Instance;
        });
        Assert.Equal(1, Counted.Constructions);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void Auto_component_makes_a_persistent_object_and_a_new_one_after_destruction()
    {
        var placed = new GameObject("Placed").AddComponent<AutoThing>();

        var first = AutoThing.Instance;
        // A component placed by hand is not adopted as the singleton.
        Assert.NotSame(placed, first);
        Assert.Same(first, AutoThing.Instance);
        Assert.Equal(typeof(AutoThing).FullName, first.GameObject.Name);
        Assert.Equal("Game.Tests.Core.AutoThing", first.GameObject.Name);
        Assert.True(first.PersistentAtAwake);

        EngineObject.Destroy(first.GameObject);
        // The tick lets the destruction take effect before Instance is asked again.
        world.Tick(1f / 60f);
        var second = AutoThing.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(first.GameObject.Name, second.GameObject.Name);
    }
}

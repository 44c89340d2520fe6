/*
 * Covers how objects and components end, and the timed work tied to them: delayed destroys,
 * coroutines and invokes by name. Each test steps the inherited world with small ticks whose sum
 * lies just before or just past a deadline, so the tick counts and lengths matter. Recorder
 * supplies hooks that can be scripted and a static journal of what ran, while Counter has plain
 * public methods for the name-based invokes.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class LifetimeTests : WorldTest
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_but_hides_the_object_at_once()
    {
        var a = new GameObject("a") { Tag = "Enemy" };
        var rec = a.AddComponent<Recorder>();
        world.Tick(0.005f);
        Recorder.Journal.Clear();

        // The object destroys itself twice from its own Update. The second request must add
        // nothing, so the journal shows one OnDisable and one OnDestroy, and no LateUpdate.
        rec.OnUpdate = r => { EngineObject.Destroy(r.GameObject); EngineObject.Destroy(r.GameObject); };
        world.Tick(0.005f);

        Assert.Equal(["r.Update", "r.OnDisable", "r.OnDestroy"], Recorder.Journal);
        Assert.False(EngineObject.Alive(a));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Empty(Component.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void A_pending_object_gets_no_further_hooks_in_its_frame()
    {
        var victim = new GameObject("v").AddComponent<Recorder>(r => r.label = "v");
        new GameObject("killer").AddComponent<Recorder>(r => { r.label = "k"; r.OnUpdate = _ => EngineObject.Destroy(victim.GameObject); });
        world.Tick(0.01f);
        Recorder.Journal.Clear();
        // the killer comes after the victim in update order; the victim's late hook must not run
        world.Tick(0.01f);
        Assert.DoesNotContain("v.LateUpdate", Recorder.Journal);
        Assert.Null(GameObject.Find("v"));
    }

    [Fact]
    public void Delayed_destroy_runs_on_scaled_time_and_stands_still_while_paused()
    {
        var a = new GameObject("a");
        a.SetActive(false); // inactive objects still count down
        EngineObject.Destroy(a, 0.5f);
        // 20 ticks are 0.4 s of the 0.5 s delay. The 2 s at time scale zero count for nothing, and
        // the last 6 ticks bring the total to 0.52 s.
        for (var i = 0; i < 20; i++) world.Tick(0.02f);
        Assert.True(EngineObject.Alive(a));
        Time.TimeScale = 0f;
        for (var i = 0; i < 100; i++) world.Tick(0.02f);
        Assert.True(EngineObject.Alive(a));
        Time.TimeScale = 1f;
        for (var i = 0; i < 6; i++) world.Tick(0.02f);
        Assert.False(EngineObject.Alive(a));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>();
        EngineObject.Destroy(rec);
        // The lookup misses the component at once, though its teardown waits for the tick below.
        Assert.Null(go.GetComponent<Recorder>());
        world.Tick(0.01f);
        Assert.True(EngineObject.Alive(go));
        Assert.False(EngineObject.Alive(rec));
        // What remains is the Transform.
        Assert.Equal(1, go.ComponentCount);
    }

    [Fact]
    public void A_routine_waits_and_stops_when_its_object_is_deactivated()
    {
        var rec = new GameObject("a").AddComponent<Recorder>();
        var steps = new List<string>();
        IEnumerator Routine()
        {
            steps.Add("begin");
            yield return null;
            steps.Add("frame");
            yield return new WaitForSeconds(0.1f);
            steps.Add("waited");
            yield return null;
            steps.Add("never");
        }
        // The routine runs up to its first yield inside this call, before any tick.
        rec.StartCoroutine(Routine());
        Assert.Equal(["begin"], steps);
        world.Tick(0.02f);
        Assert.Equal(["begin", "frame"], steps);
        // Four ticks make 0.08 s of the 0.1 s wait. The next one is 0.021 s, which takes the sum
        // to 0.101 s so that rounding cannot leave it short.
        for (var i = 0; i < 4; i++) world.Tick(0.02f);
        Assert.Equal(["begin", "frame"], steps);
        world.Tick(0.021f);
        Assert.Equal(["begin", "frame", "waited"], steps);
        // Deactivation ends the routine for good: after the object is active again, "never" is
        // still not added.
        rec.GameObject.SetActive(false);
        world.Tick(0.02f);
        rec.GameObject.SetActive(true);
        world.Tick(0.02f);
        Assert.Equal(3, steps.Count);
    }

    [Fact]
    public void Invoke_by_name_once_and_repeating()
    {
        var c = new GameObject("a").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Once), 0.05f);
        c.InvokeRepeating(nameof(Counter.Again), 0.1f, 0.1f);
        // The repeats fall due at 0.1, 0.2 and so on to 0.6 s, six in all, and 31 ticks reach 0.62
        // s.
        for (var i = 0; i < 31; i++) world.Tick(0.02f); // just past 0.6 s
        Assert.Equal(1, c.once);
        Assert.Equal(6, c.again);
        c.CancelInvoke(nameof(Counter.Again));
        for (var i = 0; i < 30; i++) world.Tick(0.02f);
        Assert.Equal(6, c.again);
    }

    private sealed class Counter : Component
    {
        public int once, again;
        public void Once() => once++;
        public void Again() => again++;
    }

    [Fact]
    public void Lookups_list_active_components_in_creation_order()
    {
        var a = new GameObject("a").AddComponent<Recorder>(r => r.label = "1");
        var b = new GameObject("b").AddComponent<Recorder>(r => r.label = "2");
        // A disabled component is left out of the lookups even though its object is active.
        b.Enabled = false;
        var c = new GameObject("c").AddComponent<Recorder>(r => r.label = "3");
        Assert.Equal([a, c], Component.FindObjectsOfType<Recorder>());
        Assert.Same(a, Component.FindObjectOfType<Recorder>());
    }
}

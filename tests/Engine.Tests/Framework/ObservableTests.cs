/*
 * Checks the observable building blocks: BindableProperty, which calls back when its value
 * changes, and SimpleEvent, which calls back on every Trigger. Registering returns a handle that
 * ends the registration directly or ties it to a game object's life. The tests collect the
 * callbacks in lists and compare content and order.
 */
using Engine.Framework;

namespace Engine.Tests.Framework;

public sealed class ObservableTests
{
    [Fact]
    public void Value_CallsBackOnlyOnARealChange()
    {
        var coins = new BindableProperty<int>(0);
        var heard = new List<int>();
        coins.Register(heard.Add);

        // The first 0 equals the initial value and is silent; the last 0 is heard because it
        // follows a 2.
        foreach (var v in new[] { 0, 1, 1, 2, 2, 0 }) coins.Value = v;
        Assert.Equal([1, 2, 0], heard);

        var volume = new BindableProperty<float>(1f);
        var volumes = new List<float>();
        volume.Register(volumes.Add);
        // NaN after NaN counts as no change, which a plain == would get wrong since NaN never
        // equals itself. 0.50000006 is the next float above 0.5, so the comparison uses no
        // tolerance.
        foreach (var v in new[] { 1f, 0.5f, 0.5f, float.NaN, float.NaN, 0.50000006f }) volume.Value = v;
        Assert.Equal([0.5f, float.NaN, 0.50000006f], volumes);

        var text = new BindableProperty<string>("a");
        var texts = new List<string>();
        text.Register(texts.Add);
        text.Value = "a";
        text.Value = "A";
        Assert.Equal(["A"], texts);
        Assert.Equal("A", text.Value);
    }

    [Fact]
    public void RegisterWithInitValue_CallsAtOnce_AndUnRegisterByHandleOrDelegateStopsCalls()
    {
        var p = new BindableProperty<int>(7);
        var byHandle = new List<int>();
        var byDelegate = new List<int>();
        // This registration is called at once with 7, while the plain Register below hears nothing
        // until the value changes.
        var handle = p.RegisterWithInitValue(byHandle.Add);
        Action<int> d = byDelegate.Add;
        p.Register(d);
        Assert.Equal([7], byHandle);

        p.Value = 8;
        handle.UnRegister();
        // Ending a registration twice must do no harm.
        handle.UnRegister();
        p.UnRegister(d);
        p.Value = 9;

        Assert.Equal([7, 8], byHandle);
        Assert.Equal([8], byDelegate);
        Assert.Equal("9", p.ToString());
    }

    [Fact]
    public void RegistrationsBoundToAnObject_EndWhenItIsDestroyed()
    {
        using var world = new World();
        var subscriber = new GameObject("hud");
        var other = new GameObject("other");
        var coin = new BindableProperty<int>();
        var score = new SimpleEvent<int>();
        var use = new SimpleEvent();
        var heard = new List<string>();
        coin.Register(v => heard.Add($"coin {v}")).UnRegisterWhenGameObjectDestroyed(subscriber);
        // The binding accepts a component as well as a game object.
        score.Register(v => heard.Add($"score {v}")).UnRegisterWhenGameObjectDestroyed(subscriber.Transform);
        use.Register(() => heard.Add("use")).UnRegisterWhenGameObjectDestroyed(subscriber);
        coin.Register(v => heard.Add($"other {v}")).UnRegisterWhenGameObjectDestroyed(other);

        coin.Value = 1;
        score.Trigger(10);
        use.Trigger();
        EngineObject.Destroy(subscriber);
        // The frame lets the destruction take effect before the second round of calls.
        world.Tick(1 / 60f);
        coin.Value = 2;
        score.Trigger(20);
        use.Trigger();

        Assert.Equal(["coin 1", "other 1", "score 10", "use", "other 2"], heard);

        // Binding to an object that is already gone ends the registration at once.
        use.Register(() => heard.Add("late")).UnRegisterWhenGameObjectDestroyed(subscriber);
        use.Trigger();
        // Still the five entries from above, so the late callback was not called.
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void SimpleEvents_CallInRegistrationOrder_AndARegistrationEndedDuringATriggerIsSkipped()
    {
        var e = new SimpleEvent<bool>();
        var heard = new List<string>();
        IUnRegister? second = null;
        e.Register(v =>
        {
            heard.Add($"first {v}");
            // The handle is assigned after this callback is registered but before the first
            // trigger, so it is set when this runs. The second trigger ends it again without
            // effect.
            second!.UnRegister();
            // A callback added during a trigger waits for the next one. Each trigger adds another,
            // so the second trigger hears only the one added by the first.
            e.Register(w => heard.Add($"added {w}"));
        });
        second = e.Register(v => heard.Add($"second {v}"));
        e.Register(v => heard.Add($"third {v}"));

        e.Trigger(true);
        Assert.Equal(["first True", "third True"], heard);

        heard.Clear();
        Action<bool> third = v => heard.Add("never");
        e.UnRegister(third); // an equal delegate was never registered: nothing happens
        e.Trigger(false);
        Assert.Equal(["first False", "third False", "added False"], heard);
    }
}

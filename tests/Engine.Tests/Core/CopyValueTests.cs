using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Value fields of copied components: copied as they stand, except values that copy themselves.</summary>
public class CopyValueTests : WorldTest
{
    public enum Mood { Calm, Angry }

    public struct Link
    {
        public GameObject? Target;
        public float Weight;
    }

    /// <summary>Counts its copies and points at the copy of its target.</summary>
    public struct OwnCopy : IContentCopyable
    {
        public int Copies;
        public GameObject? Target;

        public readonly object CopyForClone(Func<EngineObject, EngineObject> remap) =>
            new OwnCopy { Copies = Copies + 1, Target = Target is null ? null : (GameObject)remap(Target) };
    }

    public class Base : Component
    {
        [Content] private Vector2 hidden;
        public void Hide(Vector2 v) => hidden = v;
        public Vector2 Hidden => hidden;
    }

    public sealed class Values : Base
    {
        public Vector3 position;
        public Mood mood;
        public int? maybe;
        public int? never;
        public Link link;
        public OwnCopy own;
        public OwnCopy? ownMaybe;
        public readonly int fixedValue = 1;
        public decimal money;
    }

    [Fact]
    public void Value_fields_public_private_nullable_and_nested_are_copied_and_self_copying_ones_copy_themselves()
    {
        var original = new GameObject("o");
        var child = new GameObject("child", original.Transform);
        var v = original.AddComponent<Values>();
        v.position = new Vector3(1, 2, 3);
        v.mood = Mood.Angry;
        v.maybe = 5;
        v.link = new Link { Target = child, Weight = 0.5f };
        v.own = new OwnCopy { Copies = 0, Target = child };
        v.ownMaybe = new OwnCopy { Copies = 10 };
        typeof(Values).GetField(nameof(Values.fixedValue))!.SetValue(v, 42);
        v.money = 12.5m;
        v.Hide(new Vector2(7, 8));

        var copy = EngineObject.Instantiate(original);
        var c = copy.GetComponent<Values>()!;

        Assert.Equal(new Vector3(1, 2, 3), c.position);
        Assert.Equal(Mood.Angry, c.mood);
        Assert.Equal(5, c.maybe);
        Assert.Null(c.never);
        // A reference inside a plain value is not looked into: it still names the original's child.
        Assert.Same(child, c.link.Target);
        Assert.Equal(0.5f, c.link.Weight);
        Assert.Equal(1, c.own.Copies);
        Assert.Same(copy.Transform.GetChild(0).GameObject, c.own.Target);
        Assert.Equal(11, c.ownMaybe!.Value.Copies);
        Assert.Equal(42, c.fixedValue);
        Assert.Equal(12.5m, c.money);
        Assert.Equal(new Vector2(7, 8), c.Hidden);
        // And the copy of a copy from the compiled path again.
        Assert.Equal(2, EngineObject.Instantiate(copy).GetComponent<Values>()!.own.Copies);
    }
}

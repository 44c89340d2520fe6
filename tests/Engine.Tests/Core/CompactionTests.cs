using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Destroyed components leave holes in the frame's lists that are closed only now and then: between
/// closings the survivors, and the components made after them, still run once each and in creation order.
/// </summary>
public class CompactionTests : WorldTest
{
    private sealed class Tally : Component
    {
        public static readonly List<int> Order = [];
        public int id;
        protected override void Update() => Order.Add(id);
    }

    [Theory]
    [InlineData(10, 3)]     // a few holes: no closing yet
    [InlineData(400, 2)]    // enough holes to close the lists at once
    [InlineData(400, 7)]
    public void Survivors_and_newcomers_run_once_each_in_creation_order(int count, int every)
    {
        Tally.Order.Clear();
        var all = new List<Tally>();
        for (var i = 0; i < count; i++)
        {
            var id = i;
            all.Add(new GameObject($"t{i}").AddComponent<Tally>(t => t.id = id));
        }
        world.Tick(1 / 60f);

        var expected = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Destroy some, add some, and check the next frame's order against creation order.
            for (var i = frame; i < all.Count; i += every)
                if (all[i].IsAlive) EngineObject.Destroy(all[i].GameObject);
            world.Tick(1 / 60f);
            var id = count + frame;
            all.Add(new GameObject($"n{frame}").AddComponent<Tally>(t => t.id = id));
            expected.Clear();
            foreach (var t in all)
                if (t.IsAlive) expected.Add(t.id);
            Tally.Order.Clear();
            world.Tick(1 / 60f);
            Assert.Equal(expected, Tally.Order);
            Assert.Equal(expected.Count, world.FindObjectsOfType<Tally>().Count);
        }
    }
}

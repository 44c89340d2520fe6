/*
 * Pins down the results of circle casts, overlap queries and collider bounds with small
 * hand-computed scenes. Most cases use a unit box at the origin, whose faces lie at 0.5, and a
 * cast circle of radius 0.25, so the circle's centre stops 0.75 from the box's centre in a face
 * hit. Apart from one test that ticks once, everything is asked without a physics step, so
 * created, disabled, moved or destroyed objects must count at once.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    private const int BlockLayer = 8;
    private readonly List<Collider2D> found = [];

    /// <summary>
    /// Distance is how far the circle's centre travels. From x -3 to -0.75 that is 2.25. In the
    /// slanted case x falls by 2.25 along (-2, -1), so the path is 2.25 * sqrt(5) / 2 = 2.515576
    /// and y ends at 0.075. At the corner it is 1.5 * sqrt(2) - 0.25 = 1.871320. A circle that
    /// starts in contact reports distance 0 and the normal of the nearest face: from (0.1, 0.05)
    /// the right face is 0.4 away and the top 0.45, so the normal is (1, 0) even though the cast
    /// moves up.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, float, Vector2, Vector2> CastHits => new()
    {
        // case, origin, direction, distance, expected distance, expected normal, expected point
        { "left face", new(-3f, 0.2f), new(1f, 0f), 5f, 2.25f, new(-1f, 0f), new(-0.5f, 0.2f) },
        { "top face, moving down", new(0.3f, 3f), new(0f, -1f), 5f, 2.25f, new(0f, 1f), new(0.3f, 0.5f) },
        { "right face, slanted", new(3f, 1.2f), new(-2f, -1f), 5f, 2.515576f, new(1f, 0f), new(0.5f, 0.075f) },
        { "face edge counts as face", new(-3f, 0.5f), new(1f, 0f), 5f, 2.25f, new(-1f, 0f), new(-0.5f, 0.5f) },
        { "corner", new(-2f, -2f), new(1f, 1f), 5f, 1.871320f, new(-0.7071068f, -0.7071068f), new(-0.5f, -0.5f) },
        { "start overlap outside the face", new(0.6f, 0f), new(1f, 0f), 5f, 0f, new(1f, 0f), new(0.5f, 0f) },
        { "start overlap at the centre", new(0.1f, 0.05f), new(0f, 1f), 5f, 0f, new(1f, 0f), new(0.5f, 0.05f) },
        { "start overlap with no movement", new(-0.6f, 0.1f), new(0f, 0f), 0f, 0f, new(-1f, 0f), new(-0.5f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(CastHits))]
    public void Circle_cast_meets_the_box_with_an_exact_face_normal(string name, Vector2 origin, Vector2 direction, float distance,
        float expectedDistance, Vector2 normal, Vector2 point)
    {
        var block = Box("block", Vector2.Zero, layer: BlockLayer);
        // Masks hold one bit per layer, so the layer number has to be shifted into place.
        var hit = Physics2D.CircleCast(origin, 0.25f, direction, distance, 1 << BlockLayer);
        Assert.True(hit.Hit, name);
        Assert.Same(block, hit.Collider);
        Assert.Equal(expectedDistance, hit.Distance, 1e-4f);
        if (normal.X == 0f || normal.Y == 0f) Assert.Equal(normal, hit.Normal); // exact: block growth compares it to the axes
        else Assert.Equal(normal, hit.Normal, new Vec2Tolerance(1e-5f));
        Assert.Equal(point, hit.Point, new Vec2Tolerance(1e-4f));
    }

    /// <summary>
    /// Each case just fails to hit: y 0.8 is beyond 0.5 + 0.25, and a path of 2.2 is short of the
    /// 2.25 needed. A negative distance in the data only means a cast to the left.
    /// </summary>
    [Theory]
    [InlineData("passes beside", -3f, 0.8f, 5f, ~0)]
    [InlineData("stops short", -3f, 0f, 2.2f, ~0)]
    [InlineData("moves away", -3f, 0f, -1f, ~0)]
    [InlineData("mask leaves the layer out", -3f, 0f, 5f, ~(1 << BlockLayer))]
    public void Circle_cast_misses(string name, float x, float y, float distance, int mask)
    {
        Box("block", Vector2.Zero, layer: BlockLayer);
        var dir = distance < 0f ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        var hit = Physics2D.CircleCast(new Vector2(x, y), 0.25f, dir, MathF.Abs(distance), mask);
        Assert.False(hit.Hit, name);
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Circle_cast_reports_the_nearest_live_collider_triggers_included()
    {
        var near = Box("near", new Vector2(2f, 0f), trigger: true);
        var far = Circle("far", new Vector2(4f, 0f), 0.5f);
        // The near box's left face is at 1.5, less the radius gives 1.25. Once it is disabled, the
        // circle behind it is met at 4 - 0.5 - 0.25 = 3.25.
        var hit = Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 10f);
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.25f, hit.Distance, 1e-4f);

        near.Enabled = false;
        hit = Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 10f);
        Assert.Same(far, hit.Collider);
        Assert.Equal(3.25f, hit.Distance, 1e-4f);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);

        // No tick follows, so a collider whose object has just been destroyed must already be out
        // of reach.
        EngineObject.Destroy(far.GameObject);
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 10f).Hit);
    }

    [Fact]
    public void Overlap_queries_filter_by_mask_and_list_in_creation_order()
    {
        // Made in this order: the broadphase tree may hand them back in any order.
        Box("hidden", new Vector2(0.2f, 0f), layer: Physics2D.IgnoreQueryLayer);
        Circle("ring", new Vector2(1.5f, 0f), 0.5f, layer: 9);
        Box("trigger", new Vector2(0.1f, 0f), layer: BlockLayer, trigger: true);
        Box("block", Vector2.Zero, layer: BlockLayer);

        // At x 0.3 all three boxes overlap: hidden spans -0.3 to 0.7, trigger -0.4 to 0.6 and
        // block -0.5 to 0.5. The next call uses the default mask, which leaves out
        // IgnoreQueryLayer.
        Assert.Equal(3, Physics2D.OverlapPoint(new Vector2(0.3f, 0f), found, Physics2D.AllLayers));
        Assert.Equal(["hidden", "trigger", "block"], Names(found));
        Physics2D.OverlapPoint(new Vector2(0.3f, 0f), found);
        Assert.Equal(["trigger", "block"], Names(found));
        Physics2D.OverlapPoint(new Vector2(0.3f, 0f), found, 1 << 9);
        Assert.Empty(found);
        Physics2D.OverlapPoint(new Vector2(0.55f, 0f), found);
        Assert.Equal(["trigger"], Names(found));

        // The ring's top is at y 0.5, so a centre at 0.6 is 0.1 away and within the radius of
        // 0.15.
        Physics2D.OverlapCircle(new Vector2(1.5f, 0.6f), 0.15f, found);
        Assert.Equal(["ring"], Names(found));
        Physics2D.OverlapCircle(new Vector2(1.5f, 0.6f), 0.15f, found, 1 << BlockLayer);
        Assert.Empty(found);
        Physics2D.OverlapCircle(new Vector2(1f, 0.3f), 0.5f, found, Physics2D.AllLayers); // the block only touches it
        Assert.Equal(["hidden", "ring", "trigger", "block"], Names(found));
    }

    [Fact]
    public void Queries_skip_objects_pending_destruction_and_inactive_ones()
    {
        var a = Box("a", Vector2.Zero);
        var b = Box("b", Vector2.Zero);
        var c = Box("c", Vector2.Zero);
        EngineObject.Destroy(a.GameObject);
        c.GameObject.SetActive(false);
        Physics2D.OverlapCircle(Vector2.Zero, 1f, found);
        Assert.Equal(["b"], Names(found));
        // The step comes between destroying a and waking c, and c must then be listed again in its
        // old place after b.
        Tick();
        c.GameObject.SetActive(true);
        Physics2D.OverlapPoint(Vector2.Zero, found);
        Assert.Equal(["b", "c"], Names(found));
    }

    [Fact]
    public void Bounds_come_from_the_shape_and_the_current_transform()
    {
        var box = Box("box", new Vector2(10f, 0f));
        // Scale applies first, giving a 4 by 1 box with its centre 2 units along local x. The
        // quarter turn makes it 1 by 4 around (10, 2), and (10.5, 4) is its corner, so the edge
        // counts as inside.
        box.Size = new Vector2(2f, 1f);
        box.Offset = new Vector2(1f, 0f);
        box.Transform.Rotation = 90f;
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var b = box.Bounds;
        Assert.Equal(new Vector2(10f, 2f), b.Center, new Vec2Tolerance(1e-5f));
        Assert.Equal(new Vector2(1f, 4f), b.Size, new Vec2Tolerance(1e-5f));
        Assert.True(b.Contains(new Vector2(10.5f, 4f)));

        var ring = Circle("ring", new Vector2(-3f, 1f), 0.5f);
        // A circle stays a circle under uneven scale: the larger factor, 3, gives a radius of 1.5
        // on both axes.
        ring.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        Assert.Equal(new Bounds2D(new Vector2(-4.5f, -0.5f), new Vector2(-1.5f, 2.5f)), ring.Bounds);
    }
}

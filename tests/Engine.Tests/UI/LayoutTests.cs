/*
 * Checks where elements end up on screen by comparing GetScreenRect with rectangles worked out by
 * hand. Rectangles are in screen pixels with y pointing up, and X and Y name the lower left
 * corner; SizeDelta, AnchoredPosition and Size are in interface units, which the canvas scale
 * turns into pixels. Tests build a tree, run a frame to settle the canvas size and the layout
 * groups, and then compare. Most rectangles go through AssertRect, which allows for rounding.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A match of 1 uses the height ratio alone and 0 the width ratio, as in 2400 / 1920 = 1.25. In
    /// between, the logarithms are blended: 960 × 1080 gives ratios 0.5 and 1, whose base 2
    /// logarithms -1 and 0 average to -0.5, and 2^-0.5 = 0.7071. A plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.6667f)]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(2400, 1080, 0f, 1.25f)]
    [InlineData(960, 1080, 0.5f, 0.7071f)]
    public void ScalerBlendsWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.Scale(w, h, new Vector2(1920, 1080), match), 3);
    }

    [Fact]
    public void CanvasCoversTheScreenInInterfaceUnits()
    {
        using var rig = new InputRig(1280, 720);
        var root = Ui.Root(match: 1f);
        var corner = RectTransform.Create("corner", root.Transform);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(300, 150);
        rig.Frame();

        Assert.Equal(new Vector2(1920, 1080), root.Size);
        Assert.Equal(2f / 3f, root.GetComponent<Canvas>()!.ScaleFactor, 4);
        // The scale is 720 / 1080 = 2/3, so 300 × 150 units become 200 × 100 pixels. With anchor
        // and pivot both at the top right, the lower left corner is at 1280 - 200 and 720 - 100.
        AssertRect(new RectF(1080, 620, 200, 100), corner.GetScreenRect());
    }

    /// <summary>
    /// The size is the anchor span plus SizeDelta, and the pivot sits at its share of that span
    /// plus the anchored position. In the third case the pivot is at (1910, 1060), and taking off
    /// the full 200 × 100 gives (1710, 960). In the fourth the anchors span the width, so it is
    /// 1920 + 200 = 2120, and x is 960 - 1060 = -100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 860f, 490f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 1710f, 960f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -100f, 0f, 2120f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 2120f, 1180f)]
    public void AnchorsPivotAndPositionPlaceTheRectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var rt = RectTransform.Create("e", root.Transform);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rig.Frame();

        AssertRect(new RectF(x, y, w, h), rt.GetScreenRect());
    }

    [Fact]
    public void AnchoredElementsKeepTheirPlaceWhenTheWindowResizes()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var topRight = RectTransform.Create("tr", root.Transform);
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;
        topRight.SizeDelta = new Vector2(100, 100);
        topRight.AnchoredPosition = new Vector2(-50, -50);
        rig.Frame();
        // The default pivot is the centre, here at (1920 - 50, 1080 - 50) = (1870, 1030), and half
        // the size is taken off.
        AssertRect(new RectF(1820, 980, 100, 100), topRight.GetScreenRect());

        // The root matches height only, so widening the window leaves the scale at 1 and makes the
        // canvas 2400 units wide. The element follows the right edge to 2350 - 50 = 2300.
        rig.Device.ScreenWidth = 2400;
        rig.Frame();
        Assert.Equal(new Vector2(-50, -50), topRight.AnchoredPosition);
        AssertRect(new RectF(2300, 980, 100, 100), topRight.GetScreenRect());
    }

    [Fact]
    public void TransformWritesInScreenPixelsAndAnchoredPositionAgree()
    {
        using var rig = new InputRig(1280, 720);
        var root = Ui.Root();
        var knob = Ui.Box("knob", root, Vector2.Zero, new Vector2(60, 60));
        rig.Frame();
        Assert.Equal(new Vector3(640, 360, 0), knob.Transform.Position);

        // Transform.Position is in pixels and AnchoredPosition in units: 100 pixels to the right
        // at scale 2/3 are 150 units. No frame is run in between, so either property must reflect
        // a write to the other at once.
        knob.Transform.Position = new Vector3(740, 360, 0);
        Assert.True(knob.AnchoredPosition.ApproxEquals(new Vector2(150, 0)));

        // Local points are measured from the root's centre, so the lower left of the screen is
        // half of 1920 × 1080, negated. Assigned as an anchored position, it must lead back to
        // pixel (0, 0).
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(0, 0), out var local);
        Assert.True(local.ApproxEquals(new Vector2(-960, -540)));
        knob.AnchoredPosition = local;
        Assert.True(knob.Transform.Position.XY().ApproxEquals(Vector2.Zero));
    }

    [Fact]
    public void ACopyUnderAnotherParentKeepsItsAnchoredPosition()
    {
        using var rig = new InputRig();
        var template = GameObject.CreateTemplate("heart");
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(40, 40);
        rt.AnchoredPosition = new Vector2(30, -30);
        var root = Ui.Root();
        var row = Ui.Box("row", root, new Vector2(100, 100), new Vector2(400, 200));
        rig.Frame();

        var copy = EngineObject.Instantiate(template, row.Transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(30, -30), copy.AnchoredPosition);
        // The row's centre is (1060, 640), so its top left corner, the copy's anchor, is (860,
        // 740). Adding (30, -30) gives the copy's centre, and half of 40 off each way gives (870,
        // 690). This holds straight after Instantiate, without a frame.
        AssertRect(new RectF(1060 - 200 + 10, 640 + 100 - 50, 40, 40), copy.GetScreenRect());
    }

    [Fact]
    public void HorizontalLayoutPlacesActiveChildrenInOrderAndFitsItsWidth()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var row = RectTransform.Create("row", root.Transform);
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 1);
        row.SizeDelta = new Vector2(10, 50);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new Padding(5, 5, 0, 0);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.FitContent = true;
        var items = new List<RectTransform>();
        for (var i = 0; i < 4; i++) items.Add(Ui.Box($"h{i}", row, Vector2.Zero, new Vector2(40, 30)));
        // Switched off before the first layout, this child must take up neither a slot nor a gap.
        items[2].GameObject.SetActive(false);
        rig.Frame();

        // Three active children of 40, two gaps of 10 and 5 of padding at either end make 150,
        // replacing the starting width of 10. Only the width is fitted; the height stays 50.
        Assert.Equal(new Vector2(5 + 40 * 3 + 20 + 5, 50), row.Size);
        int[] shown = [0, 1, 3];
        Assert.Equal([5f, 55f, 105f], shown.Select(i => items[i].GetScreenRect().X));
        // Middle alignment leaves (50 - 30) / 2 = 10 above the child, so its lower edge is 10 + 30
        // below the row's top at 1080.
        Assert.All(shown, i => Assert.Equal(1080 - 40, items[i].GetScreenRect().Y));
    }

    [Fact]
    public void GridLayoutFillsRowsOfCellsAndGrowsToHoldThem()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var grid = RectTransform.Create("grid", root.Transform);
        grid.AnchorMin = grid.AnchorMax = grid.Pivot = new Vector2(0, 1);
        // Three cells and two gaps need 320 of the 330 units, and a fourth cell would need 430, so
        // five cells make a row of three and a row of two.
        grid.SizeDelta = new Vector2(330, 10);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 20);
        layout.FitContent = true;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++) cells.Add(Ui.Box($"c{i}", grid, Vector2.Zero, new Vector2(7, 7)));
        rig.Frame();

        Assert.Equal(50 + 20 + 50, grid.Size.Y);
        var rects = cells.Select(c => c.GetScreenRect()).ToList();
        Assert.Equal([0f, 110f, 220f, 0f, 110f], rects.Select(r => r.X));
        // The grid hangs from the top of the screen: the first row's lower edge is 1080 - 50 =
        // 1030, the second's 1030 - 20 - 50 = 960. The cells take CellSize and lose their own 7 ×
        // 7.
        Assert.Equal([1030f, 1030f, 1030f, 960f, 960f], rects.Select(r => r.Y));
        Assert.All(rects, r => Assert.Equal((100f, 50f), (r.Width, r.Height)));
    }

    [Fact]
    public void SafeAreaFitterCoversTheWholeDesktopWindow()
    {
        using var rig = new InputRig(1280, 720);
        var root = Ui.Root();
        var common = RectTransform.Create("Common", root.Transform);
        common.SizeDelta = new Vector2(10, 10);
        common.GameObject.AddComponent<SafeAreaFitter>();
        rig.Frame();

        AssertRect(new RectF(0, 0, 1280, 720), common.GetScreenRect());
    }

    /// <summary>
    /// Compares the four numbers separately within 0.01 pixel, since scales such as 2/3 leave small
    /// float errors that exact equality would reject.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }
}

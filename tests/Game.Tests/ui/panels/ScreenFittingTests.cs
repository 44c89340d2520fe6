/*
 * Checks how the interface root fits different window sizes and which layers receive a safe area
 * fitter. Roots come from UiRootContent.Create, and the components under test do their work in the
 * frames that follow, so assertions wait for Frames. Screen size is static state, set by the test
 * before the root is made and restored by the base class.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Ui;

public sealed class ScreenFittingTests : PanelTestBase
{
    /// <summary>
    /// Scale is height / 1080 and root width is width / scale. For 800 × 1200 that is 1200 / 1080 =
    /// 1.1111 and 800 / 1.1111 = 720, while the root height stays 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0, 1920)]
    [InlineData(1280, 720, 0.6667, 1920)]
    [InlineData(3840, 2160, 2.0, 1920)]
    [InlineData(2560, 1080, 1.0, 2560)]
    [InlineData(1440, 1080, 1.0, 1440)]
    [InlineData(800, 1200, 1.1111, 720)]
    public void The_root_scales_with_the_screen_height_from_a_1920_by_1080_reference(int width, int height, double scale, double rootWidth)
    {
        Screen.Width = width;
        Screen.Height = height;
        var ui = UiRootContent.Create();
        // Whatever the content says, the first frame sets the reference and the match.
        var scaler = ui.Rect.GetComponent<CanvasScaler>()!;
        // Deliberately wrong values, here and on the resizer, so that the assertions below can
        // only pass if the first frame overwrites them.
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = 0f;
        var resizer = ui.Rect.GetComponent<UiResizer>()!;
        resizer._screenWidth = 1;
        resizer._screenHeight = 2;

        Frames(1);

        Assert.Equal((1920, 1080), (resizer._screenWidth, resizer._screenHeight));
        Assert.Equal(new Vector2(1920, 1080), scaler.ReferenceResolution);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        var canvas = ui.Rect.GetComponent<Canvas>()!;
        // Lays the canvas out with the new scaler settings before the scale and sizes are read.
        canvas.Layout();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(rootWidth, ui.Rect.Size.X, 1);
        Assert.Equal(1080, ui.Rect.Size.Y, 1);
        // The common layer sits on the safe area, here the whole window.
        var common = ui.Common.GetScreenRect();
        Assert.Equal(new Vector4(0, 0, width, height), new Vector4(common.X, common.Y, common.Width, common.Height));
    }

    [Fact]
    public void Only_the_common_layer_gets_a_safe_area_fitter_and_never_a_second_one()
    {
        var ui = UiRootContent.Create();
        Frames(1);
        Assert.Single(ui.Common.GameObject.GetComponents<SafeAreaFitter>());
        Assert.Null(ui.Background.GetComponent<SafeAreaFitter>());
        Assert.Null(ui.PopUp.GetComponent<SafeAreaFitter>());

        var second = UiRootContent.Create("Second");
        // Adding a fitter by hand before the first frame shows that the automatic step accepts an
        // existing one instead of adding its own.
        second.Common.GameObject.AddComponent<SafeAreaFitter>();
        Frames(2);
        Assert.Single(second.Common.GameObject.GetComponents<SafeAreaFitter>());
    }

    [Fact]
    public void A_resizer_without_an_interface_root_does_nothing()
    {
        var go = new GameObject("Loose");
        go.AddComponent<UiResizer>();
        Frames(2);
        Assert.Equal(0, world.ExceptionCount);
        // The resizer must not create the scaler it fails to find.
        Assert.Null(go.GetComponent<CanvasScaler>());
    }

    [Fact]
    public void The_stick_panel_stays_shown_under_touch_controls_and_takes_no_presses()
    {
        var ui = UiRootContent.Create();
        var panel = PanelContent.CreateMobileControlPanel(ui.Common);
        Frames(2);

        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.True(Global.Interface.GetSystem<ControlSystem>().IsMobile);
        // The middle of the screen hits nothing, so the visible stick panel lets presses through.
        Assert.Null(EventSystem.Raycast(new Vector2(960, 540)));
        Assert.Equal(0, world.ExceptionCount);
    }
}

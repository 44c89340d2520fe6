/*
 * Plays the demo scene from end to end with scripted input: a button click, a slider drag and a
 * held key, each checked through the text of the label it drives. The scene is loaded and given
 * one frame before its labels and stick are looked up.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDemoSceneTests
{
    [Fact]
    public void ScriptedClickDragAndHeldKeyShowInTheDemo()
    {
        using var rig = new InputRig(1280, 720);
        rig.World.Scenes.Add(0, "UiDemo", UiDemoScene.Build);
        rig.World.LoadSceneNow(0);
        rig.Frame();
        // Keyed by object name, so two labels of the same name in the scene would make this throw.
        var labels = rig.World.FindObjectsOfType<Label>().ToDictionary(l => l.Name);
        var stick = rig.World.FindObjectOfType<DemoStick>()!;
        // Scale 2/3: the button's centre (-500, 250) is at (307, 527) on a 1280 × 720 screen.
        rig.Device.MousePosition = new Vector2(307, 527);
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        rig.Device.MousePosition = new Vector2(150, 360);
        rig.Device.MouseDown();
        rig.Frame();
        // Moves in steps of 40 pixels with a frame each, so the slider sees a continuous drag
        // ending at x = 390.
        for (var x = 150; x <= 390; x += 40)
        {
            rig.Device.MousePosition = new Vector2(x, 360);
            rig.Frame();
        }
        rig.Device.MouseUp();
        rig.Frame();

        rig.Device.KeyDown(Key.W);
        rig.Frame(3);

        Assert.Equal("clicks: 1", labels["Clicks"].Text);
        Assert.Equal("slider: 0.75", labels["SliderValue"].Text);
        Assert.Equal("stick: 0.00, 1.00", labels["StickValue"].Text);
        var knob = stick.knob!.Transform.Position.XY();
        var centre = stick.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Full deflection upwards puts the knob exactly Radius pixels above the stick's centre.
        Assert.True(knob.ApproxEquals(centre + new Vector2(0, stick.Radius)), $"knob at {knob}");

        rig.Device.KeyUp(Key.W);
        rig.Frame();
        Assert.Equal("stick: 0.00, 0.00", labels["StickValue"].Text);
    }
}

/*
 * Draws a laid out interface through the world's UIRenderer into a recording canvas and inspects
 * the recorded calls. A frame must run before Draw, so that the rectangles and the canvas scale
 * are current.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class SlicedImageTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    public void A_sliced_image_keeps_its_border_at_the_interface_scale_and_stretches_the_middle(int width, int height, float scale)
    {
        using var rig = new InputRig(width, height);
        var root = Ui.Root();
        var box = Ui.Box("Panel", root, Vector2.Zero, new Vector2(600, 300));
        var sprite = new Sprite("panel", 96, 96) { Border = new SpriteBorder(30, 30, 30, 30) };
        var image = box.GetComponent<Image>()!;
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.BorderScale = 0.5f;
        rig.Frame();

        // The full name is needed: the test namespace has a RecordingCanvas of its own, which
        // would be picked otherwise and has no OfKind.
        var canvas = new Engine.Rendering.RecordingCanvas(width, height);
        rig.World.GetSystem<UIRenderer>()!.Draw(canvas);

        var parts = canvas.OfKind(DrawKind.Sprite).ToList();
        Assert.Equal(9, parts.Count);
        var screen = box.GetScreenRect();
        var corner = parts[0].Rect;
        // A border of 30 times BorderScale 0.5 is 15 units, which is 15 pixels at scale 1 and 10
        // at 2/3.
        Assert.Equal(new RectF(screen.X, screen.Y, 15 * scale, 15 * scale), corner);
        // Index 4 is the centre of the 3 × 3 parts. Its texture start stays at 30 / 96, as
        // BorderScale changes only the drawn size.
        var middle = parts[4].Rect;
        Assert.Equal((600 - 30) * scale, middle.Width, 3);
        Assert.Equal(new Vector2(30 / 96f, 30 / 96f), parts[4].A);
    }

    [Fact]
    public void Without_a_sprite_a_sliced_image_is_a_plain_rectangle()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var box = Ui.Box("Panel", root, Vector2.Zero, new Vector2(200, 100));
        box.GetComponent<Image>()!.Type = ImageType.Sliced;
        rig.Frame();

        var canvas = new Engine.Rendering.RecordingCanvas(1920, 1080);
        rig.World.GetSystem<UIRenderer>()!.Draw(canvas);

        Assert.Equal(box.GetScreenRect(), Assert.Single(canvas.OfKind(DrawKind.Rect)).Rect);
    }
}

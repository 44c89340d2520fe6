using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The menu's seven bird templates (tagged "Bird", each with a body for its flight) and their pictures.</summary>
public static class MenuBirds
{
    private const int Width = 72;
    private const int Height = 56;

    private static readonly (Color Body, Color Belly, float Scale)[] Kinds =
    [
        (new Color(226, 58, 74), new Color(255, 214, 190), 1.0f),
        (new Color(47, 107, 255), new Color(200, 225, 255), 0.8f),
        (new Color(255, 205, 40), new Color(255, 244, 200), 0.9f),
        (new Color(60, 190, 90), new Color(215, 250, 210), 1.1f),
        (new Color(250, 130, 30), new Color(255, 225, 180), 0.75f),
        (new Color(150, 80, 220), new Color(230, 210, 255), 1.2f),
        (new Color(245, 245, 250), new Color(255, 200, 215), 0.85f),
    ];

    private static Sprite[]? sprites;

    /// <summary>The bird pictures, made once per process.</summary>
    public static IReadOnlyList<Sprite> Sprites => sprites ??= MakeSprites();

    /// <summary>Seven templates in a fixed order: the spawner's draw picks among the first seven.</summary>
    public static GameObject[] CreateTemplates()
    {
        var templates = new GameObject[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var t = GameObject.CreateTemplate("Bird" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Tag = MenuBirdSpawn.BirdTag;
            t.Transform.LocalScale = new Vector3(Kinds[i].Scale, Kinds[i].Scale, 1f);
            var sprite = Sprites[i];
            // Behind the menu's interface, which draws over the world.
            t.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = i; });
            t.AddComponent<Rigidbody2D>(b =>
            {
                b.GravityScale = 0f;
                b.FreezeRotation = true;
                b.LinearDrag = 0f;
            });
            templates[i] = t;
        }
        return templates;
    }

    private static Sprite[] MakeSprites()
    {
        var result = new Sprite[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
            result[i] = new Sprite("MenuBird" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Width, Height)
            {
                PixelsPerUnit = 44f,
                Pixels = Paint(Kinds[i].Body, Kinds[i].Belly),
            };
        return result;
    }

    // A round bird facing right: body, belly, wing, eye and beak, with soft edges.
    private static byte[] Paint(Color body, Color belly)
    {
        var pixels = new byte[Width * Height * 4];
        var dark = new Color((byte)(body.R * 0.6f), (byte)(body.G * 0.6f), (byte)(body.B * 0.6f));
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // y up from the bottom for the shapes; rows are stored from the top.
                var p = new Vector2(x + 0.5f, Height - y - 0.5f);
                var c = new Vector4(0, 0, 0, 0);
                Over(ref c, Ellipse(p, new Vector2(32, 26), new Vector2(26, 20)), dark);
                Over(ref c, Ellipse(p, new Vector2(32, 26), new Vector2(24, 18)), body);
                Over(ref c, Ellipse(p, new Vector2(36, 18), new Vector2(15, 9)), belly);
                Over(ref c, Ellipse(p, new Vector2(24, 30), new Vector2(13, 8)), dark);
                Over(ref c, Triangle(p, new Vector2(55, 32), new Vector2(55, 22), new Vector2(69, 27)), new Color(255, 170, 40));
                Over(ref c, Circle(p, new Vector2(46, 34), 6f), Color.White);
                Over(ref c, Circle(p, new Vector2(48, 34), 3f), new Color(20, 20, 30));
                var o = (y * Width + x) * 4;
                pixels[o] = (byte)(c.X * 255);
                pixels[o + 1] = (byte)(c.Y * 255);
                pixels[o + 2] = (byte)(c.Z * 255);
                pixels[o + 3] = (byte)(c.W * 255);
            }
        return pixels;
    }

    /// <summary>Paints a shape of the given signed distance over the pixel, with one pixel of soft edge.</summary>
    private static void Over(ref Vector4 dst, float distance, Color color)
    {
        var a = Math.Clamp(0.5f - distance, 0f, 1f) * color.Alpha;
        if (a <= 0f) return;
        var src = new Vector3(color.R, color.G, color.B) / 255f;
        var outA = a + dst.W * (1 - a);
        var rgb = (src * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            return Vector2.Dot(p - a, n);
        }
        // Inside where all three edge distances are negative (counter-clockwise winding).
        var d = MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
        return d;
    }
}

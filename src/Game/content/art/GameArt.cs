/*
 * Paints the game's sprites and keeps them both as properties and in a dictionary by name. The
 * static constructor does the whole job on the first use of the class: painters fill shapes on a
 * canvas, back to front, and return a sprite, which Add files under its name. Shapes are functions
 * of a point that are negative inside, so they can be joined, cut or shrunk by arithmetic before
 * filling. Positions are canvas pixels with y growing upwards, and a sprite's world size is its
 * pixel size divided by its pixels per unit.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static ArtCanvas;

/// <summary>
/// Every sprite of the game, painted by code when first asked for (the same pixels on every run).
/// Blocks and bullets are indexed by bullet colour: red, blue, yellow, green, other.
/// </summary>
public static class GameArt
{
    /// <summary>
    /// Filled by Add while the static constructor runs, then only read. Field initialisers run
    /// before the constructor body, so this dictionary, the inks and the palette are ready when the
    /// first sprite is painted.
    /// </summary>
    private static readonly Dictionary<string, Sprite> byName = [];

    private static readonly Vector4 Ink = Hex(0x1B1E2E);
    private static readonly Vector4 White = Hex(0xFFFFFF);

    /// <summary>The five colours as 0..1 RGBA: red, blue, yellow, green, other.</summary>
    private static readonly Vector4[] Palette = [Hex(0xF2545B), Hex(0x3D8BFF), Hex(0xFFC933), Hex(0x4CD97B), Hex(0xA66CFF)];

    /// <summary>Fill sprites of a block, indexed by colour.</summary>
    public static Sprite[] BlockSprites { get; }
    /// <summary>The outline of an empty block.</summary>
    public static Sprite BlockEmpty { get; }
    /// <summary>Normal bullets, indexed by colour.</summary>
    public static Sprite[] BulletSprites { get; }
    public static Sprite SpecialBullet { get; }
    public static Sprite BombBullet { get; }
    public static Sprite SpreadBullet { get; }
    public static Sprite LaserBullet { get; }
    public static Sprite Missile { get; }
    public static Sprite Player { get; }
    public static Sprite Coin { get; }
    public static Sprite HealPickup { get; }
    public static Sprite MagnetPickup { get; }
    public static Sprite MissilePickup { get; }
    public static Sprite Heart { get; }
    public static Sprite HeartEmpty { get; }
    public static Sprite Particle { get; }
    public static Sprite Spark { get; }
    public static Sprite Ground { get; }
    public static Sprite Panel { get; }
    public static Sprite Card { get; }
    public static Sprite ButtonYellow { get; }
    public static Sprite ButtonBlue { get; }
    public static Sprite BarBack { get; }
    public static Sprite BarFill { get; }
    public static Sprite Ring { get; }
    public static Sprite Disk { get; }
    public static Sprite StickBase { get; }
    public static Sprite StickKnob { get; }
    public static Sprite PipEmpty { get; }
    public static Sprite PipFull { get; }
    public static Sprite IconPause { get; }
    public static Sprite IconClose { get; }
    public static Sprite IconCoin { get; }

    /// <summary>Icons by name: "Bomb", "Spread", "Laser", "Dash", "Freeze", "Shield", "Teleport", "Health", "Speed",
    /// "Range", "ShootSpeed", "AddColor", "ClearColor", "ChangeColor", "ClearAll".</summary>
    public static IReadOnlyDictionary<string, Sprite> Icons { get; }

    /// <summary>
    /// Hands out the same dictionary that Get searches. The icons are in it too, but with a prefix:
    /// "IconBomb" here is "Bomb" in Icons.
    /// </summary>
    public static IReadOnlyDictionary<string, Sprite> All => byName;

    /// <summary>The colour of a bullet colour index, for tints, particles and text.</summary>
    public static Color ColorOf(int colour) =>
        colour >= 0 && colour < Palette.Length ? Color.FromFloats(Palette[colour].X, Palette[colour].Y, Palette[colour].Z) : Color.White;

    /// <summary>
    /// Names are case-sensitive and are those given to the painters, such as "Block0" or
    /// "IconBomb". An unknown name throws, so a misspelling shows up at the call.
    /// </summary>
    public static Sprite Get(string name) => byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite '{name}'");

    /// <summary>
    /// Runs once, so whoever touches the class first pays for painting everything. An exception in
    /// a painter surfaces as a TypeInitializationException, and later uses of the class then fail
    /// the same way.
    /// </summary>
    static GameArt()
    {
        BlockSprites = [.. Enumerable.Range(0, Palette.Length).Select(i => Add(MakeBlock($"Block{i}", Palette[i])))];
        BlockEmpty = Add(MakeEmptyBlock());
        BulletSprites = [.. Enumerable.Range(0, Palette.Length).Select(i => Add(MakeOrb($"Bullet{i}", Palette[i], 32, 64)))];
        SpecialBullet = Add(MakeSpecial());
        BombBullet = Add(MakeBomb("BombBullet", 48, 64));
        SpreadBullet = Add(MakeOrb("SpreadBullet", Hex(0xFF9A3C), 28, 64));
        LaserBullet = Add(MakeLaser());
        Missile = Add(MakeMissile("Missile", 48, 24, 64));
        Player = Add(MakePlayer());
        Coin = Add(MakeCoin("Coin", 48, 96));
        HealPickup = Add(Badge("HealPickup", Hex(0x44D17A), c => c.Fill(Union(Box(c.Center, new(6, 17), 2.5f), Box(c.Center, new(17, 6), 2.5f)), White)));
        MagnetPickup = Add(Badge("MagnetPickup", Hex(0xFF5A6A), c => DrawMagnet(c, c.Center, 0.75f)));
        MissilePickup = Add(Badge("MissilePickup", Hex(0xFF9A3C), c => DrawMissileShape(c, c.Center, 0.8f, 35f)));
        Heart = Add(MakeHeart("Heart", true));
        HeartEmpty = Add(MakeHeart("HeartEmpty", false));
        Particle = Add(MakeParticle());
        Spark = Add(MakeSpark());
        Ground = Add(MakeGround());
        Panel = Add(MakePanel("Panel", 96, 96, Hex(0x262B48), Hex(0x353D66), Hex(0x0C0E1C), 30));
        Card = Add(MakePanel("Card", 96, 128, Hex(0x3B4478), Hex(0x5361A8), Hex(0x161A33), 32));
        ButtonYellow = Add(MakeButton("ButtonYellow", Hex(0xF29A00), Hex(0xFFD84A), Hex(0x8A4F00)));
        ButtonBlue = Add(MakeButton("ButtonBlue", Hex(0x2F6BFF), Hex(0x6FAEFF), Hex(0x15307A)));
        BarBack = Add(MakeBar("BarBack", Hex(0x0C0E1C), Hex(0x1E2238)));
        BarFill = Add(MakeBar("BarFill", Hex(0x2C9E57), Hex(0x7CF0A4)));
        Ring = Add(Simple("Ring", 128, 100, c => c.Fill(ArtCanvas.Ring(Circle(c.Center, 56), 12), White)));
        Disk = Add(Simple("Disk", 128, 100, c => c.Fill(Circle(c.Center, 60), White)));
        StickBase = Add(Simple("StickBase", 256, 100, c =>
        {
            c.Fill(Circle(c.Center, 122), WithAlpha(White, 0.10f));
            c.Fill(ArtCanvas.Ring(Circle(c.Center, 122), 5), WithAlpha(White, 0.55f));
        }));
        StickKnob = Add(Simple("StickKnob", 128, 100, c =>
        {
            c.Fill(Circle(c.Center, 58), WithAlpha(White, 0.85f));
            c.Fill(Circle(c.Center + new Vector2(0, -3), 48), WithAlpha(Hex(0xC9D3EA), 0.9f));
        }));
        PipEmpty = Add(Simple("PipEmpty", 32, 100, c => c.Fill(ArtCanvas.Ring(Circle(c.Center, 11), 4), WithAlpha(White, 0.6f))));
        PipFull = Add(Simple("PipFull", 32, 100, c =>
        {
            c.Fill(Circle(c.Center, 13), Hex(0xFFC933));
            c.Fill(Circle(c.Center + new Vector2(-3, 4), 4), WithAlpha(White, 0.7f));
        }));
        IconPause = Add(Simple("IconPause", 64, 100, c =>
        {
            c.Fill(Box(c.Center + new Vector2(-10, 0), new(6, 20), 3), White);
            c.Fill(Box(c.Center + new Vector2(10, 0), new(6, 20), 3), White);
        }));
        IconClose = Add(Simple("IconClose", 64, 100, c => c.Fill(Union(
            Capsule(c.Center + new Vector2(-16, -16), c.Center + new Vector2(16, 16), 5),
            Capsule(c.Center + new Vector2(-16, 16), c.Center + new Vector2(16, -16), 5)), White)));
        IconCoin = Add(MakeCoin("IconCoin", 64, 100));
        Icons = MakeIcons();
    }

    /// <summary>
    /// Files the sprite under its own name and passes it on, so registering and assigning fit in
    /// one expression. If a name is used twice the later sprite replaces the earlier one in the
    /// dictionary, without an error.
    /// </summary>
    private static Sprite Add(Sprite s)
    {
        byName[s.Name] = s;
        return s;
    }

    private static Sprite Simple(string name, int size, float ppu, Action<ArtCanvas> draw)
    {
        var c = new ArtCanvas(size, size);
        draw(c);
        return c.ToSprite(name, ppu);
    }

    /// <summary>
    /// Paints in layers whose order matters: dark base, gradient face, shade and gloss, then the
    /// eyes. Box takes half extents, so 31 gives a 62-pixel square on the 64-pixel canvas. At 64
    /// pixels per unit the whole sprite is one unit wide.
    /// </summary>
    private static Sprite MakeBlock(string name, Vector4 colour)
    {
        var c = new ArtCanvas(64, 64);
        var m = c.Center;
        c.Fill(Box(m, new(31, 31), 11), Shade(colour, 0.5f));
        // The face sits one pixel high, so more of the dark base shows below it than above. The
        // gradient limits are canvas heights, not offsets from the centre; if the box moves, they
        // must move with it.
        c.Fill(Box(m + new Vector2(0, 1), new(28, 28), 9), Vertical(Shade(colour, 0.82f), Mix(colour, White, 0.28f), 6, 60));
        c.Fill(Box(m + new Vector2(0, -20), new(22, 5), 5), WithAlpha(Shade(colour, 0.7f), 0.55f));
        c.Fill(Box(m + new Vector2(-5, 19), new(15, 4.5f), 4.5f), WithAlpha(White, 0.5f));
        c.Fill(Circle(m + new Vector2(16, 19), 3), WithAlpha(White, 0.55f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Only the eye's centre is mirrored by side. Pupil and glint keep the same offset on
            // both eyes, so both look the same way.
            var eye = m + new Vector2(9 * side, -1);
            c.Fill(Ellipse(eye, new(5.5f, 6.5f)), White);
            c.Fill(Circle(eye + new Vector2(1.2f, -1.2f), 3.2f), Ink);
            c.Fill(Circle(eye + new Vector2(2.2f, 0.6f), 1.1f), White);
        }
        return c.ToSprite(name, 64);
    }

    private static Sprite MakeEmptyBlock()
    {
        var c = new ArtCanvas(64, 64);
        var m = c.Center;
        var light = Hex(0xD6DEEF);
        c.Fill(Box(m, new(28, 28), 9), WithAlpha(light, 0.12f));
        c.Fill(ArtCanvas.Ring(Box(m, new(28, 28), 9), 3.5f), WithAlpha(light, 0.9f));
        // The bars are joined before filling because the paint is translucent: filled one after
        // the other, they would blend twice where they cross and leave a brighter middle.
        c.Fill(Union(Box(m, new(7, 1.6f), 1.5f), Box(m, new(1.6f, 7), 1.5f)), WithAlpha(light, 0.55f));
        return c.ToSprite("BlockEmpty", 64);
    }

    /// <summary>
    /// Scales with the canvas: the disc's radius and the glow's width are each a quarter of the
    /// size. For 32 pixels that is 8 + 8 = 16, just the half width, so a wider glow would be cut
    /// off at the border.
    /// </summary>
    private static Sprite MakeOrb(string name, Vector4 colour, int size, float ppu)
    {
        var c = new ArtCanvas(size, size);
        var m = c.Center;
        var r = size * 0.25f;
        c.Glow(Circle(m, r), WithAlpha(colour, 0.55f), size * 0.25f);
        c.Fill(Circle(m, r), Mix(colour, White, 0.1f));
        c.Fill(Circle(m + new Vector2(-r * 0.2f, r * 0.2f), r * 0.55f), Mix(colour, White, 0.7f));
        return c.ToSprite(name, ppu);
    }

    private static Sprite MakeSpecial()
    {
        var c = new ArtCanvas(40, 40);
        var m = c.Center;
        var pink = Hex(0xFF7AD9);
        var star = Polygon(Star(m, 14, 6.5f, 5));
        c.Glow(star, WithAlpha(pink, 0.6f), 6);
        c.Fill(star, Mix(pink, White, 0.2f));
        c.Fill(Polygon(Star(m, 7, 3.2f, 5)), WithAlpha(White, 0.85f));
        return c.ToSprite("SpecialBullet", 64);
    }

    private static Sprite MakeBomb(string name, int size, float ppu)
    {
        var c = new ArtCanvas(size, size);
        var s = size / 48f;
        // Offsets are laid out for 48 pixels and multiplied by s. Moving the body left and down
        // makes room for the fuse: at size 48 its centre is (22, 21) and the spark's is (39, 40).
        var m = c.Center + new Vector2(-2, -3) * s;
        // Fuse and cap are painted first so that the body, filled after them, hides their lower
        // ends.
        c.Fill(Capsule(m + new Vector2(9, 10) * s, m + new Vector2(16, 18) * s, 2.2f * s), Hex(0xC8A56A));
        c.Fill(Box(m + new Vector2(8, 9) * s, new Vector2(5, 4) * s, 1.5f * s), Hex(0x4A4E63));
        c.Fill(Circle(m, 15 * s), Hex(0x2B2D3A));
        c.Fill(Circle(m + new Vector2(-5, 5) * s, 5 * s), WithAlpha(White, 0.35f));
        var spark = Polygon(Star(m + new Vector2(17, 19) * s, 6 * s, 2.5f * s, 4, 45));
        c.Glow(spark, WithAlpha(Hex(0xFFD24A), 0.7f), 4 * s);
        c.Fill(spark, Hex(0xFFF0A0));
        return c.ToSprite(name, ppu);
    }

    /// <summary>
    /// The beam lies along x on a canvas of one unit by a quarter. Its ends stop 10 pixels short of
    /// the border, which leaves room for the rounded cap of 3.5 and the glow of 4.
    /// </summary>
    private static Sprite MakeLaser()
    {
        var c = new ArtCanvas(64, 16);
        var cyan = Hex(0x5CF2FF);
        var beam = Capsule(new(10, 8), new(54, 8), 3.5f);
        c.Glow(beam, WithAlpha(cyan, 0.6f), 4);
        c.Fill(beam, Mix(cyan, White, 0.2f));
        c.Fill(Capsule(new(12, 8), new(52, 8), 1.5f), White);
        return c.ToSprite("LaserBullet", 64);
    }

    private static Sprite MakeMissile(string name, int w, int h, float ppu)
    {
        var c = new ArtCanvas(w, h);
        DrawMissileShape(c, c.Center, w / 48f, 0f);
        return c.ToSprite(name, ppu);
    }

    /// <summary>
    /// Draws the missile around m with its nose along positive x, turned by angle in degrees.
    /// Unscaled it reaches from -22 at the flame to 20 at the nose. Flame and fins come before the
    /// body, which covers their inner ends.
    /// </summary>
    private static void DrawMissileShape(ArtCanvas c, Vector2 m, float s, float angle)
    {
        // Turns and scales a design point, then moves it to m. Radii and glow widths do not pass
        // through here, so they have to be multiplied by s separately.
        Vector2 P(float x, float y) => m + new Vector2(x, y).Rotate(angle) * s;
        var flame = Polygon(P(-22, 0), P(-14, -4), P(-14, 4));
        c.Glow(flame, WithAlpha(Hex(0xFF9A3C), 0.7f), 4 * s);
        c.Fill(flame, Hex(0xFFD24A));
        c.Fill(Polygon(P(-12, 4), P(-17, 9), P(-17, -9), P(-12, -4)), Hex(0xE2404F));
        c.Fill(Capsule(P(-12, 0), P(10, 0), 5.5f * s), Hex(0xE4E8F2));
        c.Fill(Polygon(P(10, 5.5f), P(20, 0), P(10, -5.5f)), Hex(0xE2404F));
        c.Fill(Capsule(P(-8, 2.5f), P(6, 2.5f), 1.2f * s), WithAlpha(White, 0.8f));
    }

    /// <summary>
    /// Faces positive x: the barrel is on the right and both eyes sit 12 pixels right of the
    /// centre. The barrel's outline reaches from 15 to 45 pixels off the centre; the body of radius
    /// 36, painted later, covers all but the last 9.
    /// </summary>
    private static Sprite MakePlayer()
    {
        var c = new ArtCanvas(96, 96);
        var m = c.Center;
        c.Fill(Box(m + new Vector2(30, 0), new(15, 10), 4), Ink);
        c.Fill(Box(m + new Vector2(31, 0), new(12, 7), 3), Vertical(Hex(0x3A4260), Hex(0x5E6A94), 41, 55));
        c.Fill(Circle(m, 36), Ink);
        c.Fill(Circle(m, 32), Vertical(Hex(0x39C7AE), Hex(0xB9FFF0), 16, 80));
        c.Fill(Ellipse(m + new Vector2(-12, 16), new(12, 7)), WithAlpha(White, 0.45f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = m + new Vector2(12, 10 * side);
            c.Fill(Circle(eye, 7), White);
            c.Fill(Circle(eye + new Vector2(2.5f, 0), 3.8f), Ink);
        }
        return c.ToSprite("Player", 96);
    }

    /// <summary>
    /// One design serves both the 48-pixel Coin and the 64-pixel IconCoin, because s scales each
    /// measure, gradient limits included. At 64 pixels s is 1.33, and the rim radius of 22 becomes
    /// 29.3, inside the half width of 32.
    /// </summary>
    private static Sprite MakeCoin(string name, int size, float ppu)
    {
        var c = new ArtCanvas(size, size);
        var m = c.Center;
        var s = size / 48f;
        c.Fill(Circle(m, 22 * s), Hex(0xA8661A));
        c.Fill(Circle(m + new Vector2(0, 1) * s, 19.5f * s), Vertical(Hex(0xF7B733), Hex(0xFFE88A), 4 * s, 44 * s));
        c.Fill(ArtCanvas.Ring(Circle(m, 13.5f * s), 2 * s), WithAlpha(Hex(0xC98A1E), 0.8f));
        c.Fill(Polygon(Star(m, 8.5f * s, 3.8f * s, 5)), Hex(0xFFF4C2));
        c.Fill(Ellipse(m + new Vector2(-8, 10) * s, new Vector2(5, 3) * s), WithAlpha(White, 0.6f));
        return c.ToSprite(name, ppu);
    }

    /// <summary>
    /// Common frame of the pickups. The symbol is painted after the disc and before the gloss, so
    /// the gloss lies over it; it should stay within the inner radius of 25, where the ink rim
    /// begins.
    /// </summary>
    private static Sprite Badge(string name, Vector4 colour, Action<ArtCanvas> symbol)
    {
        var c = new ArtCanvas(64, 64);
        var m = c.Center;
        c.Glow(Circle(m, 27), WithAlpha(colour, 0.45f), 5);
        c.Fill(Circle(m, 28), Ink);
        c.Fill(Circle(m, 25), Vertical(Shade(colour, 0.8f), Mix(colour, White, 0.3f), 8, 58));
        symbol(c);
        c.Fill(Ellipse(m + new Vector2(-9, 14), new(9, 4)), WithAlpha(White, 0.35f));
        return c.ToSprite(name, 80);
    }

    private static void DrawMagnet(ArtCanvas c, Vector2 m, float s)
    {
        // The second shape is negative below the line y = m.Y - 2 * s, so the intersection keeps
        // the lower part of the ring as the bend. The two boxes then add the upright arms.
        var arc = Intersect(ArtCanvas.Ring(Circle(m + new Vector2(0, -2) * s, 14 * s), 9 * s), p => p.Y - (m.Y - 2 * s));
        var body = Union(arc, Box(m + new Vector2(-14, 8) * s, new Vector2(4.5f, 8) * s, 0), Box(m + new Vector2(14, 8) * s, new Vector2(4.5f, 8) * s, 0));
        c.Fill(body, White);
        c.Fill(Box(m + new Vector2(-14, 14) * s, new Vector2(4.5f, 3.5f) * s, 0), Hex(0x9AA3B8));
        c.Fill(Box(m + new Vector2(14, 14) * s, new Vector2(4.5f, 3.5f) * s, 0), Hex(0x9AA3B8));
    }

    // The lower half of a ring: mirror the test so the kept part lies below the line.
    private static Func<Vector2, float> ReverseY(Func<Vector2, float> shape, float y) => p => shape(new Vector2(p.X, 2 * y - p.Y));

    /// <summary>
    /// Full and empty hearts share outline and inner size, so swapping them does not shift the
    /// drawing. Heart(...) calls the canvas's shape function, since the Heart property is a sprite
    /// and cannot be invoked.
    /// </summary>
    private static Sprite MakeHeart(string name, bool full)
    {
        var c = new ArtCanvas(48, 48);
        var m = c.Center + new Vector2(0, -1);
        c.Fill(Heart(m, 44), Ink);
        if (full)
        {
            c.Fill(Heart(m + new Vector2(0, 1), 37), Vertical(Hex(0xD8324F), Hex(0xFF6F86), 8, 42));
            c.Fill(Ellipse(m + new Vector2(-7, 8), new(4, 3)), WithAlpha(White, 0.65f));
        }
        else c.Fill(Heart(m + new Vector2(0, 1), 37), Hex(0x3A3F58));
        return c.ToSprite(name, 100);
    }

    /// <summary>
    /// Painted in white only, which leaves the hue to the colours that Bursts sets. The glow starts
    /// at radius 3 and is 12 wide, so it ends at 15, just inside the half width of 16.
    /// </summary>
    private static Sprite MakeParticle()
    {
        var c = new ArtCanvas(32, 32);
        c.Glow(Circle(c.Center, 3), WithAlpha(White, 0.9f), 12);
        c.Fill(Circle(c.Center, 4), White);
        return c.ToSprite("Particle", 32);
    }

    private static Sprite MakeSpark()
    {
        var c = new ArtCanvas(32, 32);
        var star = Polygon(Star(c.Center, 14, 3.5f, 4, 90));
        c.Glow(star, WithAlpha(White, 0.6f), 3);
        c.Fill(star, White);
        return c.ToSprite("Spark", 32);
    }

    /// <summary>
    /// Paints one tile that repeats without a visible seam. Edge lines and corner dots are only
    /// partly drawn, and the neighbouring tiles complete them: 1.2 pixels on either side of a seam
    /// make a line of 2.4. At 32 pixels per unit a tile covers 4 units.
    /// </summary>
    private static Sprite MakeGround()
    {
        var c = new ArtCanvas(128, 128);
        // A constant negative value counts as inside everywhere, so this lays an opaque base over
        // the whole canvas.
        c.Fill(_ => -1f, Hex(0x1C2032));
        c.Fill(p => MathF.Min(MathF.Min(p.X, 128 - p.X), MathF.Min(p.Y, 128 - p.Y)) - 1.2f, Hex(0x2A3050));
        c.Fill(p => MathF.Min(MathF.Abs(p.X - 64), MathF.Abs(p.Y - 64)) - 0.6f, Hex(0x222740));
        foreach (var corner in new Vector2[] { new(0, 0), new(128, 0), new(0, 128), new(128, 128) })
            c.Fill(Circle(corner, 4), Hex(0x39416A));
        return c.ToSprite("Ground", 32);
    }

    /// <summary>
    /// The border marks the edge strips that keep their size when the panel is stretched. It must
    /// contain the rounded corner, which ends at 1 pixel of margin plus radius 22, or 23; the
    /// callers pass 30 and 32.
    /// </summary>
    private static Sprite MakePanel(string name, int w, int h, Vector4 low, Vector4 high, Vector4 rim, int border)
    {
        var c = new ArtCanvas(w, h);
        var m = c.Center;
        c.Fill(Box(m, new(w / 2f - 1, h / 2f - 1), 22), WithAlpha(rim, 0.96f));
        c.Fill(Box(m, new(w / 2f - 4, h / 2f - 4), 19), Vertical(low, high, 4, h - 4));
        c.Fill(ArtCanvas.Ring(Box(m, new(w / 2f - 6, h / 2f - 6), 17), 1.5f), WithAlpha(White, 0.12f));
        return c.ToSprite(name, 100, border: new SpriteBorder(border, border, border, border));
    }

    /// <summary>
    /// The darker rim sits 3 pixels lower than the main one and shows as a thick bottom edge. The
    /// gloss spans heights 42 to 54, wholly within the top 24-pixel border strip, so vertical
    /// stretching does not distort it.
    /// </summary>
    private static Sprite MakeButton(string name, Vector4 low, Vector4 high, Vector4 rim)
    {
        var c = new ArtCanvas(96, 64);
        var m = c.Center;
        c.Fill(Box(m + new Vector2(0, -2), new(47, 29), 18), Shade(rim, 0.8f));
        c.Fill(Box(m + new Vector2(0, 1), new(47, 29), 18), rim);
        c.Fill(Box(m + new Vector2(0, 2), new(44, 26), 15), Vertical(low, high, 8, 58));
        c.Fill(Box(m + new Vector2(0, 16), new(36, 6), 6), WithAlpha(White, 0.3f));
        return c.ToSprite(name, 100, border: new SpriteBorder(24, 24, 24, 24));
    }

    /// <summary>
    /// One pixel of margin plus radius 10 puts the end of the curve at 11, so borders of 11 and 12
    /// just contain the rounded ends.
    /// </summary>
    private static Sprite MakeBar(string name, Vector4 low, Vector4 high)
    {
        var c = new ArtCanvas(64, 24);
        c.Fill(Box(c.Center, new(31, 11), 10), Vertical(low, high, 2, 22));
        c.Fill(Box(c.Center + new Vector2(0, 5), new(26, 2.5f), 2.5f), WithAlpha(White, 0.22f));
        return c.ToSprite(name, 100, border: new SpriteBorder(12, 11, 12, 11));
    }

    private static Dictionary<string, Sprite> MakeIcons()
    {
        var icons = new Dictionary<string, Sprite>();
        // Gives each icon a fresh canvas and its centre, then files the sprite twice: under the
        // bare name here, and with the prefix through Add. IconPause, IconClose and IconCoin are
        // made in the constructor and so are not in this dictionary.
        void Icon(string name, Action<ArtCanvas, Vector2> draw)
        {
            var c = new ArtCanvas(96, 96);
            draw(c, c.Center);
            icons[name] = Add(c.ToSprite("Icon" + name, 100));
        }
        Icon("Bomb", (c, m) =>
        {
            // Reuses the bomb drawing at twice the bullet's size. This sprite does not go through
            // Add, so "tmp" does not appear in All.
            var bomb = MakeBomb("tmp", 96, 100);
            CopyInto(c, bomb);
        });
        Icon("Spread", (c, m) =>
        {
            foreach (var a in new[] { -28f, 0f, 28f })
            {
                // The tips lie on an arc of 60 pixels around a shared origin on the left; at 28
                // degrees that is about 53 right and 28 up.
                var tip = m + new Vector2(-30, -4) + new Vector2(60, 0).Rotate(a);
                c.Fill(Capsule(m + new Vector2(-30, -4), tip, 2.5f), WithAlpha(Hex(0xFFB46A), 0.6f));
                c.Glow(Circle(tip, 8), WithAlpha(Hex(0xFF9A3C), 0.5f), 6);
                c.Fill(Circle(tip, 8), Hex(0xFFB46A));
                c.Fill(Circle(tip + new Vector2(-2, 2), 3.5f), White);
            }
        });
        Icon("Laser", (c, m) =>
        {
            var beam = Capsule(m + new Vector2(-34, -20), m + new Vector2(34, 20), 7);
            c.Glow(beam, WithAlpha(Hex(0x5CF2FF), 0.6f), 8);
            c.Fill(beam, Hex(0x8CF6FF));
            c.Fill(Capsule(m + new Vector2(-32, -19), m + new Vector2(32, 19), 3), White);
        });
        Icon("Dash", (c, m) =>
        {
            // Starting at -36 + |y| makes the outer streaks begin 14 pixels later than the middle
            // one, so the trail tapers to the left.
            foreach (var y in new[] { -14f, 0f, 14f })
                c.Fill(Capsule(m + new Vector2(-36 + MathF.Abs(y), y), m + new Vector2(-4, y), 4), WithAlpha(White, 0.75f));
            c.Fill(Polygon(m + new Vector2(2, -22), m + new Vector2(36, 0), m + new Vector2(2, 22), m + new Vector2(10, 0)), Hex(0x6FE3FF));
        });
        Icon("Freeze", (c, m) =>
        {
            var ice = Hex(0xA8E6FF);
            for (var k = 0; k < 3; k++)
            {
                // A spoke runs through the centre from -d to d, so three of them, at 90, 150 and
                // 210 degrees, make six arms.
                var d = new Vector2(34, 0).Rotate(90 + 60 * k);
                c.Fill(Capsule(m - d, m + d, 4), ice);
                // Each arm gets two twigs, starting 62 percent of the way out (about 21 pixels)
                // and about 10 pixels long, turned 40 degrees to either side.
                foreach (var end in new[] { d, -d })
                    foreach (var turn in new[] { -40f, 40f })
                        c.Fill(Capsule(m + end * 0.62f, m + end * 0.62f + (end * 0.3f).Rotate(turn), 3), ice);
            }
            c.Fill(Circle(m, 6), White);
        });
        Icon("Shield", (c, m) =>
        {
            var shield = Polygon(m + new Vector2(0, 38), m + new Vector2(32, 26), m + new Vector2(28, -8), m + new Vector2(0, -38), m + new Vector2(-28, -8), m + new Vector2(-32, 26));
            c.Fill(shield, Hex(0x2F6BFF));
            // Adding 6 to the shape's value moves its outline 6 pixels inwards, which leaves the
            // first fill visible as a rim.
            c.Fill(p => shield(p) + 6, Vertical(Hex(0x4D8BFF), Hex(0x9CC4FF), 20, 86));
            c.Fill(Polygon(m + new Vector2(0, 30), m + new Vector2(0, -28), m + new Vector2(-22, -4), m + new Vector2(-25, 22)), WithAlpha(White, 0.25f));
        });
        Icon("Teleport", (c, m) =>
        {
            c.Fill(ArtCanvas.Ring(Ellipse(m + new Vector2(0, -16), new(34, 12)), 5), Hex(0xB58CFF));
            c.Fill(ArtCanvas.Ring(Ellipse(m + new Vector2(0, -16), new(20, 6)), 3), WithAlpha(Hex(0xE3D4FF), 0.8f));
            c.Fill(Capsule(m + new Vector2(0, -4), m + new Vector2(0, 28), 5), Hex(0xE3D4FF));
            c.Fill(Polygon(m + new Vector2(-13, 20), m + new Vector2(0, 40), m + new Vector2(13, 20)), Hex(0xE3D4FF));
            c.Fill(Polygon(Star(m + new Vector2(26, 26), 9, 3, 4)), White);
        });
        Icon("Health", (c, m) =>
        {
            c.Fill(Heart(m + new Vector2(0, -2), 80), Ink);
            c.Fill(Heart(m + new Vector2(0, -1), 70), Vertical(Hex(0xD8324F), Hex(0xFF6F86), 14, 84));
            c.Fill(Union(Box(m + new Vector2(0, 2), new(4.5f, 15), 2), Box(m + new Vector2(0, 2), new(15, 4.5f), 2)), White);
        });
        Icon("Speed", (c, m) =>
        {
            foreach (var x in new[] { -14f, 12f })
                c.Fill(Polygon(m + new Vector2(x - 14, 30), m + new Vector2(x + 16, 0), m + new Vector2(x - 14, -30), m + new Vector2(x - 4, 0)), Hex(0x4CD97B));
        });
        Icon("Range", (c, m) =>
        {
            c.Fill(ArtCanvas.Ring(Circle(m, 40), 3), WithAlpha(White, 0.4f));
            DrawMagnet(c, m + new Vector2(0, -4), 1.5f);
        });
        Icon("ShootSpeed", (c, m) =>
        {
            foreach (var y in new[] { -16f, 16f })
            {
                c.Fill(Capsule(m + new Vector2(-36, y), m + new Vector2(-12, y), 3), WithAlpha(White, 0.6f));
                c.Fill(Capsule(m + new Vector2(-6, y), m + new Vector2(20, y), 9), Hex(0xFFC933));
                c.Fill(Circle(m + new Vector2(22, y), 9), Hex(0xFFE27A));
            }
        });
        Icon("AddColor", (c, m) =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Fills a two by two grid from the top left: indexes 0 and 1 above, 2 and 3 below.
                // The fifth palette colour has no cell.
                var p = m + new Vector2(i % 2 == 0 ? -17 : 17, i < 2 ? 17 : -17);
                c.Fill(Box(p, new(14, 14), 5), Shade(Palette[i], 0.6f));
                c.Fill(Box(p + new Vector2(0, 1), new(12, 12), 4), Palette[i]);
            }
            c.Fill(Circle(m, 11), Ink);
            c.Fill(Union(Box(m, new(2.5f, 7), 1), Box(m, new(7, 2.5f), 1)), White);
        });
        Icon("ClearColor", (c, m) =>
        {
            var burst = Polygon(Star(m, 40, 18, 8));
            c.Fill(burst, Hex(0xFFC933));
            c.Fill(Polygon(Star(m, 24, 11, 8)), Hex(0xFFF0A0));
            c.Fill(Box(m, new(10, 10), 3), Palette[0]);
        });
        Icon("ChangeColor", (c, m) =>
        {
            // The cutting shape is negative above m.Y + 4, so this keeps the upper arc of the
            // ring.
            var top = Intersect(ArtCanvas.Ring(Circle(m, 28), 8), p => m.Y + 4 - p.Y);
            // Mirrors the upper arc about the centre: with m.Y at 48, a point at height 40 is
            // tested as 56 and so can belong to the lower arc.
            c.Fill(ReverseY(top, m.Y), Palette[1]);
            c.Fill(Polygon(m + new Vector2(16, 4), m + new Vector2(40, 4), m + new Vector2(28, -14)), Palette[1]);
            c.Fill(top, Palette[0]);
            c.Fill(Polygon(m + new Vector2(-16, -4), m + new Vector2(-40, -4), m + new Vector2(-28, 14)), Palette[0]);
        });
        Icon("ClearAll", (c, m) =>
        {
            var burst = Polygon(Star(m, 44, 20, 12, 0));
            c.Glow(burst, WithAlpha(Hex(0xFF7A3C), 0.6f), 6);
            c.Fill(burst, Hex(0xFF7A3C));
            // Twelve points stand 30 degrees apart, so a turn of 15 puts the inner star's points
            // between those of the outer one.
            c.Fill(Polygon(Star(m, 30, 14, 12, 15)), Hex(0xFFC933));
            c.Fill(Circle(m, 12), Hex(0xFFF6D0));
        });
        return icons;
    }

    /// <summary>
    /// Paints a finished sprite over the canvas without scaling, so both should have the same size;
    /// beyond the sprite, its edge pixels repeat. The sprite must still hold its pixel array,
    /// because the null check is suppressed here.
    /// </summary>
    private static void CopyInto(ArtCanvas c, Sprite s)
    {
        var pixels = s.Pixels!;
        c.Fill(_ => -1f, p =>
        {
            var x = Math.Clamp((int)p.X, 0, s.Width - 1);
            // Pixel rows count down from the top while canvas y counts up, hence the flip. In a
            // 96-pixel sprite the point (10.5, 0.5) reads column 10 of row 95, at index 4 * (95 *
            // 96 + 10) = 36520.
            var y = Math.Clamp(s.Height - 1 - (int)p.Y, 0, s.Height - 1);
            var i = 4 * (y * s.Width + x);
            return new Vector4(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
        });
    }
}

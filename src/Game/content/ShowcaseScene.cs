/*
 * Builds a scene that sets renderers, particles, feedbacks, floor lighting and sound side by side,
 * under a mock interface drawn straight onto the canvas. Build creates the objects and attaches
 * small components that animate them. ShowcasePlayer circles and draws the camera's target along,
 * ShowcaseFloorLight passes the player's position to the floor material, and ShowcaseFader takes a
 * block through fade, burst and return. ShowcaseHud is a system of the world and not an object of
 * the scene, so it draws only while a ShowcasePlayer exists. The figures it shows are constants,
 * not game state.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Rendering;

/// <summary>
/// A scene that shows what the drawing, effects and sound layers can do: blocks of every colour, an empty
/// block, blocks fading and bursting, particles, the lit floor, the sprites of the game and its texts.
/// </summary>
public static class ShowcaseScene
{
    public const int BuildIndex = 99;
    public const string Name = "Showcase";

    public static void Build()
    {
        var world = World.Current;
        // Building the scene again must not add a second interface, which would draw everything
        // twice.
        if (world.GetSystem<ShowcaseHud>() is null) world.AddSystem(new ShowcaseHud());

        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(-6.5f, -0.5f, 0);
        player.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Player; r.SortingOrder = 20; });
        player.AddComponent<ShowcasePlayer>();
        var trail = new GameObject("Trail", player.Transform);
        trail.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.EmissionRate = 70;
            // At 70 a second, living at most 0.7 seconds each, about 49 particles exist at once,
            // so the cap leaves room.
            p.MaxParticles = 96;
            p.Lifetime = new Vector2(0.35f, 0.7f);
            p.Speed = new Vector2(0.3f, 1.2f);
            p.StartSize = new Vector2(0.25f, 0.5f);
            p.StartColorA = new Color(120, 255, 220);
            p.StartColorB = new Color(90, 170, 255);
            p.EndColor = new Color(60, 90, 255, 0);
            p.ShapeRadius = 0.35f;
            p.Sprite = GameArt.Particle;
            p.SortingOrder = 15;
        });

        // ShowcasePlayer finds this object by its name, so the two strings must stay the same.
        var target = new GameObject("CameraTarget");
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 6f);
        camera.AddComponent<FollowCamera>(f => { f.Follow = target.Transform; f.Damping = 0.4f; });
        camera.AddComponent<CameraImpulseSource>();

        var floor = Floor.Create(new Vector2(64, 64), GameShaders.FloorMaterial);
        floor.AddComponent<ShowcaseFloorLight>(l => l.Player = player.Transform);

        // An enemy of every colour with one empty cell.
        int[,] grid = { { 0, 1, 2 }, { 3, -1, 0 }, { 1, 2, 3 } };
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(-2f, 1.2f, 0);
        // Row 0 of the grid is the top one. Cell (x - 1, 1 - y) puts grid[0, 0] at (-1, 1) and the
        // -1 entry, the empty cell, at (0, 0), which centres the enemy on its own position.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                Block(enemy.Transform, new Vector2(x - 1, 1 - y), grid[y, x]);
        enemy.AddComponent<ShowcaseBob>();

        var pair = new GameObject("Enemy2");
        pair.Transform.Position = new Vector3(3.2f, 2.2f, 0);
        Block(pair.Transform, new Vector2(0, 0), 2);
        Block(pair.Transform, new Vector2(1, 0), -1);
        Block(pair.Transform, new Vector2(0, -1), 3);
        var steady = Block(pair.Transform, new Vector2(1, -1), 1);
        // A property block changes the value for this renderer only. Setting it on the shared
        // block material would fade the other blocks too.
        var block = new MaterialPropertyBlock();
        block.SetFloat(GameShaders.Progress, 0.35f);
        steady.SetPropertyBlock(block);
        // The phase puts this enemy out of step with the first, which bobs with phase 0.
        pair.AddComponent<ShowcaseBob>(b => b.Phase = 1.3f);

        // A block that keeps fading out and bursting.
        var explosion = Bursts.Create("Explosion", 44, new Vector2(0.4f, 0.9f), new Vector2(2f, 7.5f), new Vector2(0.3f, 0.75f),
            new Color(255, 240, 180), new Color(255, 140, 60), new Color(255, 60, 60, 0), 3f);
        // Both blocks share one explosion object but start at different progress, so they burst
        // apart: from -0.3 it takes (0.55 + 0.3) / 0.6, about 1.4 seconds, and from 0.25 it takes
        // 0.5 seconds.
        Fader(new Vector3(1.4f, -1.5f, 0), explosion, 0, -0.3f);
        Fader(new Vector3(-4.2f, 2.6f, 0), explosion, 2, 0.25f);

        // The game's other sprites, in a row.
        Sprite[] row =
        [
            .. GameArt.BulletSprites, GameArt.SpecialBullet, GameArt.BombBullet, GameArt.SpreadBullet, GameArt.LaserBullet, GameArt.Missile,
            GameArt.Coin, GameArt.HealPickup, GameArt.MagnetPickup, GameArt.MissilePickup,
        ];
        for (var i = 0; i < row.Length; i++)
        {
            var go = new GameObject(row[i].Name);
            go.Transform.Position = new Vector3(-4.6f + i * 0.78f, -3.1f, 0);
            // The lambda captures the loop variable itself, so it has to run within AddComponent.
            // Run after the loop, it would index past the end of the row.
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = row[i]; r.SortingOrder = 5; });
            if (row[i] == GameArt.Coin) go.AddComponent<ShowcaseSpin>();
        }

        var sound = new GameObject("Sound");
        sound.AddComponent<FeedbackSoundManager>();
        sound.AddComponent<AudioSource>(a => { a.Clip = GameSounds.Music; a.Loop = true; a.PlayOnEnable = true; a.Volume = 0.6f; });
    }

    /// <summary>
    /// Gathers a FeedbackPlayer and its feedbacks on one object, so that the single Play call in
    /// ShowcaseFader sets off burst, text, camera impulse and sound together. The colour must be a
    /// valid index into GameArt.BlockSprites.
    /// </summary>
    private static void Fader(Vector3 position, GameObject explosion, int colour, float progress)
    {
        var fader = new GameObject("FadingBlock");
        fader.Transform.Position = position;
        var fill = fader.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.BlockSprites[colour]; r.SharedMaterial = GameShaders.BlockMaterial; r.SortingOrder = 10; });
        fader.AddComponent<FeedbackPlayer>();
        fader.AddComponent<ParticleBurstFeedback>(f => f.Particles = explosion);
        fader.AddComponent<FloatingTextFeedback>(f => { f.Value = "+200"; f.Offset = new Vector3(0, 0.6f, 0); });
        fader.AddComponent<CameraImpulseFeedback>(f => f.Velocity = new Vector3(-0.6f, -0.8f, 0));
        fader.AddComponent<SoundFeedback>(f => f.Clip = GameSounds.Effects[11]);
        fader.AddComponent<ShowcaseFader>(f => { f.Fill = fill; f.Colour = colour; f.Progress = progress; });
    }

    /// <summary>
    /// A negative colour makes an empty block; any other value is an index into
    /// GameArt.BlockSprites. The cell is local to the parent, so the block moves with it. The
    /// renderer is returned so that a caller can give it its own properties.
    /// </summary>
    private static SpriteRenderer Block(Transform parent, Vector2 cell, int colour)
    {
        var go = new GameObject(colour < 0 ? "EmptyBlock" : "Block", parent);
        go.Transform.LocalPosition = new Vector3(cell, 0);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = colour < 0 ? GameArt.BlockEmpty : GameArt.BlockSprites[colour];
            r.SharedMaterial = GameShaders.BlockMaterial;
            r.SortingOrder = 10;
        });
    }
}

/// <summary>Circles slowly and keeps the camera's target a little toward it.</summary>
public sealed class ShowcasePlayer : Component
{
    private Vector3 centre;
    private float angle;
    private Transform? target;

    protected override void Start()
    {
        // The place where Build put the player becomes the middle of the circle, so it has to be
        // set before Start.
        centre = Transform.Position;
        // Without such an object the player still circles and only the camera's target is left
        // alone.
        target = GameObject.Find("CameraTarget")?.Transform;
    }

    protected override void Update()
    {
        angle += 70f * Time.DeltaTime;
        var offset = new Vector2(1.3f, 0).Rotate(angle);
        Transform.Position = centre + new Vector3(offset, 0);
        // A quarter turn on from the radius is the tangent, so the player is turned along its
        // path.
        Transform.Rotation = angle + 90f;
        // Only 12 per cent of the player's position is passed on: around (-6.5, -0.5) the target
        // sits near (-0.78, -0.06), so the view sways slightly and the rest of the scene stays in
        // sight.
        if (target is not null) target.Position = Transform.Position * 0.12f;
    }
}

/// <summary>Feeds the player's position to its own floor material, every frame.</summary>
public sealed class ShowcaseFloorLight : Component
{
    public Transform? Player;
    private Material? material;

    /// <summary>
    /// Looked up once. If the floor's material were replaced later, this would go on writing to the
    /// old one.
    /// </summary>
    protected override void Start() => material = GetComponent<SpriteRenderer>()?.Material;

    protected override void Update()
    {
        if (material is null || Player is null) return;
        var p = Player.Position;
        material.SetVector(GameShaders.PlayerPos, new Vector4(p.X, p.Y, p.Z, 0));
    }
}

/// <summary>
/// Bobs its object 0.12 units up and down around where it stood at Start, one cycle in about 3.1
/// seconds. The position is computed from the time and not added up, so it cannot drift, but it
/// also overwrites any other movement of the object.
/// </summary>
public sealed class ShowcaseBob : Component
{
    /// <summary>
    /// In radians, added to the sine's angle.
    /// </summary>
    public float Phase;
    private Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void Update() =>
        Transform.Position = start + new Vector3(0, 0.12f * MathF.Sin(Time.Now * 2f + Phase), 0);
}

/// <summary>
/// Imitates a coin turning about its upright axis by scaling the width with a cosine: 1 is face on,
/// 0 edge on and -1 mirrored, with a full turn in about 2.1 seconds. Height and depth are set back
/// to 1 each frame.
/// </summary>
public sealed class ShowcaseSpin : Component
{
    protected override void Update() =>
        Transform.LocalScale = new Vector3(MathF.Cos(Time.Now * 3f), 1, 1);
}

/// <summary>Fades its block by "_Progress", bursts it, and brings it back in the next colour.</summary>
public sealed class ShowcaseFader : Component
{
    public SpriteRenderer? Fill;
    public int Colour;
    /// <summary>
    /// May start below zero. The shader gets it clamped to 0, so the negative part is a wait before
    /// the fade: -0.3 at 0.6 a second lasts half a second.
    /// </summary>
    public float Progress = -0.3f;
    /// <summary>
    /// Reused every frame. It holds this block's own progress, so blocks that share a material fade
    /// independently.
    /// </summary>
    private readonly MaterialPropertyBlock block = new();
    /// <summary>
    /// Seconds until the block comes back; above zero means that it is hidden now.
    /// </summary>
    private float hidden;

    protected override void Update()
    {
        if (Fill is null) return;
        if (hidden > 0f)
        {
            hidden -= Time.DeltaTime;
            if (hidden <= 0f)
            {
                // Colour 3 is followed by 0, so BlockSprites needs at least four entries.
                Colour = (Colour + 1) % 4;
                Fill.Sprite = GameArt.BlockSprites[Colour];
                Fill.Color = Color.White;
                Progress = -0.3f;
            }
            return;
        }
        Progress += 0.6f * Time.DeltaTime;
        block.SetFloat(GameShaders.Progress, MathUtil.Clamp01(Progress));
        Fill.SetPropertyBlock(block);
        // The block bursts a little past half faded, while there is still something to see.
        if (Progress < 0.55f) return;
        // Played once per cycle, because hidden keeps later frames from getting this far until the
        // block is back.
        GetComponent<FeedbackPlayer>()?.Play();
        // Hidden by colour and not by switching the object off, so that Update keeps running and
        // can count down.
        Fill.Color = Color.Clear;
        hidden = 0.45f;
    }
}

/// <summary>The showcase's interface: panels, buttons, bars, icons and Chinese and Latin text.</summary>
public sealed class ShowcaseHud : IDrawLayer
{
    private static readonly Color Text = new(240, 244, 255);
    private static readonly Color Muted = new(170, 180, 210);
    private static readonly Color Gold = new(255, 214, 90);

    public int DrawOrder => DrawOrders.Interface;

    public void Draw(ICanvas canvas)
    {
        // This check is what keeps the interface off other scenes, since the system stays in the
        // world.
        if (Component.FindObjectOfType<ShowcasePlayer>() is null) return;
        var w = canvas.Width;
        var h = canvas.Height;
        // All sizes are written for a canvas 720 high and scaled by this: at 1080 it is 1.5 and a
        // margin of 16 becomes 24. Y runs upward, so things at the top are measured down from h,
        // and things on the right back from w.
        var s = h / 720f;

        // Top left: hit points, score and coins.
        var panel = new RectF(16 * s, h - 136 * s, 330 * s, 120 * s);
        canvas.DrawSliced(GameArt.Panel, panel, Color.White, 0.6f * s);
        for (var i = 0; i < 3; i++)
            canvas.DrawSprite(i < 2 ? GameArt.Heart : GameArt.HeartEmpty, new RectF(panel.X + (20 + 40 * i) * s, panel.YMax - 52 * s, 36 * s, 36 * s), 0, Color.White);
        canvas.DrawText("得分 Score", new Vector2(panel.X + 150 * s, panel.YMax - 18 * s), 18 * s, Muted);
        canvas.DrawText(12800.ToString(CultureInfo.InvariantCulture), new Vector2(panel.X + 150 * s, panel.YMax - 44 * s), 28 * s, Text);
        canvas.DrawSprite(GameArt.IconCoin, new RectF(panel.X + 20 * s, panel.Y + 14 * s, 34 * s, 34 * s), 0, Color.White);
        canvas.DrawText("金币 × 35", new Vector2(panel.X + 62 * s, panel.Y + 44 * s), 22 * s, Gold);

        // Title.
        const string title = "颜色方块 · Color Blocks";
        var titleSize = 34 * s;
        var tm = canvas.MeasureText(title, titleSize);
        // The dark copy, two units right and down, must come first to lie under the title as its
        // shadow.
        canvas.DrawText(title, new Vector2((w - tm.X) / 2 + 2 * s, h - 22 * s - 2 * s), titleSize, new Color(0, 0, 0, 140));
        canvas.DrawText(title, new Vector2((w - tm.X) / 2, h - 22 * s), titleSize, Text);

        // Experience bar.
        var bar = new RectF((w - 420 * s) / 2, h - 96 * s, 420 * s, 22 * s);
        canvas.DrawSliced(GameArt.BarBack, bar, Color.White, s);
        // The fill sits 3 units inside the frame on each side, and 0.62 of the inner width roughly
        // matches the 12.5/20 written below.
        canvas.DrawSliced(GameArt.BarFill, new RectF(bar.X + 3 * s, bar.Y + 3 * s, (bar.Width - 6 * s) * 0.62f, bar.Height - 6 * s), Color.White, s);
        canvas.DrawText("Lv.3   12.5/20", new Vector2(bar.X, bar.Y - 6 * s), 18 * s, Muted);

        // Pause button.
        var pause = new RectF(w - 80 * s, h - 80 * s, 64 * s, 64 * s);
        canvas.DrawSliced(GameArt.ButtonBlue, pause, Color.White, 0.5f * s);
        canvas.DrawSprite(GameArt.IconPause, new RectF(pause.X + 14 * s, pause.Y + 16 * s, 36 * s, 36 * s), 0, Color.White);

        // A skill card.
        var card = new RectF(w - 250 * s, h - 430 * s, 230 * s, 300 * s);
        canvas.DrawSliced(GameArt.Card, card, Color.White, 0.7f * s);
        canvas.DrawSprite(GameArt.Icons["Freeze"], new RectF(card.X + (card.Width - 96 * s) / 2, card.YMax - 126 * s, 96 * s, 96 * s), 0, Color.White);
        Centered(canvas, "冰冻 Freeze", card.Center.X, card.YMax - 140 * s, 26 * s, Text);
        Centered(canvas, "冻结所有敌人 3 秒\n冷却时间 12 秒", card.Center.X, card.YMax - 186 * s, 18 * s, Muted);
        var choose = new RectF(card.X + 30 * s, card.Y + 18 * s, card.Width - 60 * s, 50 * s);
        canvas.DrawSliced(GameArt.ButtonYellow, choose, Color.White, 0.5f * s);
        // Centered takes the top edge of the text, so about half the text size is added to the
        // button's middle: 12 for size 22 here, 16 for size 28 below.
        Centered(canvas, "选择", choose.Center.X, choose.Center.Y + 12 * s, 22 * s, new Color(90, 50, 0));

        // Buttons.
        string[] labels = ["开始游戏", "商店 Shop"];
        var start = new RectF(w - 260 * s, 24 * s, 240 * s, 64 * s);
        canvas.DrawSliced(GameArt.ButtonYellow, start, Color.White, 0.6f * s);
        Centered(canvas, labels[0], start.Center.X, start.Center.Y + 16 * s, 28 * s, new Color(90, 50, 0));
        var shop = new RectF(w - 520 * s, 24 * s, 240 * s, 64 * s);
        canvas.DrawSliced(GameArt.ButtonBlue, shop, Color.White, 0.6f * s);
        Centered(canvas, labels[1], shop.Center.X, shop.Center.Y + 16 * s, 28 * s, Text);

        // Equipment and skill buttons with a radial cooldown.
        var icons = new[] { "Bomb", "Shield", "Teleport", "Spread", "Laser", "Dash", "Health", "Speed", "Range", "ShootSpeed", "AddColor", "ClearColor", "ChangeColor", "ClearAll" };
        for (var i = 0; i < icons.Length; i++)
        {
            // A step of 50 leaves 4 units between disks of 46, and the fourteenth ends 712 units
            // from the left.
            var r = new RectF(16 * s + i * 50 * s, 104 * s, 46 * s, 46 * s);
            canvas.DrawSprite(GameArt.Disk, r, 0, new Color(12, 14, 28, 170));
            canvas.DrawSprite(GameArt.Icons[icons[i]], new RectF(r.X + 5 * s, r.Y + 5 * s, 36 * s, 36 * s), 0, Color.White);
        }
        // Covers the same rectangle as the first button and is drawn after the icons, so that the
        // shade falls over its picture.
        RadialFill(canvas, GameArt.Disk, new RectF(16 * s, 104 * s, 46 * s, 46 * s), 0.35f, new Color(0, 0, 0, 150));

        // The move stick.
        canvas.DrawSprite(GameArt.StickBase, new RectF(40 * s, 170 * s, 170 * s, 170 * s), 0, Color.White);
        // The knob's middle is 10 units right of and 20 above the base's, so the stick looks
        // pushed.
        canvas.DrawSprite(GameArt.StickKnob, new RectF(100 * s, 240 * s, 70 * s, 70 * s), 0, Color.White);
        canvas.DrawText("WASD 移动 · 鼠标瞄准", new Vector2(16 * s, 60 * s), 18 * s, Muted);
    }

    /// <summary>
    /// Measures and centres each line on x by itself, so lines of different lengths share one axis.
    /// The top is the first line's upper edge; later lines step down from it.
    /// </summary>
    private static void Centered(ICanvas canvas, string text, float x, float top, float size, Color color)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var m = canvas.MeasureText(lines[i], size);
            canvas.DrawText(lines[i], new Vector2(x - m.X / 2, top - i * TextLayout.LineHeight * size), size, color);
        }
    }

    /// <summary>A clockwise pie of the sprite from twelve o'clock covering the remaining fraction.</summary>
    private static void RadialFill(ICanvas canvas, Sprite sprite, RectF rect, float fraction, Color tint)
    {
        const int steps = 24;
        var c = rect.Center;
        // Rounded up so that the slices fill the fraction exactly: 0.35 gives 8.4, so 9 slices of
        // 14 degrees each. A fraction of 0 gives no slices, and the divisions by n are never
        // reached.
        var n = (int)MathF.Ceiling(steps * fraction);
        for (var i = 0; i < n; i++)
        {
            // Starts at a quarter turn, which is straight up, and subtracts, which runs clockwise
            // with y upward.
            var a0 = MathF.PI / 2 - 2 * MathF.PI * fraction * i / n;
            var a1 = MathF.PI / 2 - 2 * MathF.PI * fraction * (i + 1) / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var half = new Vector2(rect.Width, rect.Height) / 2;
            // Corners and texture coordinates use the same directions from their centres, so the
            // slice shows the matching part of the sprite. The slices stay within the ellipse
            // inside the rectangle, which suits a disk.
            canvas.DrawTriangle(sprite, c, c + d0 * half, c + d1 * half, new Vector2(0.5f), new Vector2(0.5f) + d0 * 0.5f, new Vector2(0.5f) + d1 * 0.5f, tint);
        }
    }
}

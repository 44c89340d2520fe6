using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A simple player for unattended runs. It plays only through the input device, as a person would: keys
/// move the unit, the mouse holds the fire stick and points it at the nearest block, and clicks choose the
/// first card, leave the game-over panel and start the next run from the menu. What it reads of the game
/// is what a person sees on screen. With <paramref name="runsOnly"/> it plays inside runs and picks cards,
/// and leaves the menu, pause and game-over panels to whoever drives the window. While a person uses the
/// shared device it lets go of everything. Each change of what is on screen is printed as a "bot:" line,
/// so a script driving the window knows when to click.
/// </summary>
internal sealed class Bot(ScriptedInputDevice device, SharedInputDevice? shared = null, bool runsOnly = false) : IInputSystem
{
    private const float NearDistance = 4f;
    private const float FarDistance = 8f;

    private readonly List<EnemyTrigger> blocks = [];
    private readonly List<Enemy> enemies = [];
    private readonly List<UI_SkillCard> cards = [];
    private readonly List<Button> buttons = [];
    private readonly HashSet<EnemyTrigger> clearedSeen = [];
    private readonly HashSet<Enemy> deadSeen = [];
    private Vector2 holdPoint;
    private bool holding;
    private int clickStep;
    private Vector2 clickAt;
    private int waitFrames;
    private float strafeSign = 1f;
    private float strafeTimer;
    private GameManager? lastRun;
    private View view;

    private enum View { None, Menu, Run, Cards, Paused, GameOver }

    public int Score { get; private set; }
    public int Kills { get; private set; }
    public int Cleared { get; private set; }
    public int Level { get; private set; }
    /// <summary>Runs that ended in a game over.</summary>
    public int Runs { get; private set; }

    public void ProcessInput()
    {
        Count();
        Trace();
        if (shared is { PersonActive: true })
        {
            // Start afresh once the person stops: no half-done click, no held button or key.
            clickStep = 0;
            waitFrames = 0;
            ReleaseAll();
            return;
        }
        if (clickStep > 0)
        {
            ContinueClick();
            return;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (TryFindCard(out var card)
            || (!runsOnly && (TryFindButton("BtnMenu", out card) || TryFindButton("BtnStart", out card) || TryFindButton("BtnResume", out card))))
        {
            StartClick(card);
            return;
        }
        Play();
    }

    private void Play()
    {
        var player = Player.instance;
        if (!EngineObject.Alive(player) || player.HP <= 0 || Time.TimeScale == 0f || Camera.Main is not { } cam)
        {
            ReleaseAll();
            return;
        }
        var me = player.Transform.Position2D;
        var target = Nearest(me);
        Steer(me, target);
        if (target is null)
        {
            Release();
            return;
        }
        // The unit aims at the finger on the fire stick: put the finger on the target.
        var to = cam.WorldToScreenPoint(target.Transform.Position);
        var aimPoint = new Vector2(Math.Clamp(to.X, 1f, Screen.Width - 1f), Math.Clamp(to.Y, 1f, Screen.Height - 1f));
        if (!holding)
        {
            // Press away from the move stick and the buttons, then drag toward the target.
            holdPoint = new Vector2(Screen.Width * 0.62f, Screen.Height * 0.42f);
            device.MousePosition = holdPoint;
            device.MouseDown();
            holding = true;
            return;
        }
        device.MousePosition = aimPoint;
    }

    private void Steer(Vector2 me, EnemyTrigger? target)
    {
        var move = Vector2.Zero;
        if (target is not null)
        {
            var away = me - target.Transform.Position2D;
            var distance = away.Length();
            var dir = away.Normalized();
            strafeTimer -= Time.UnscaledDeltaTime;
            if (strafeTimer <= 0f)
            {
                strafeTimer = 2.5f;
                strafeSign = -strafeSign;
            }
            var side = new Vector2(-dir.Y, dir.X) * strafeSign;
            move = distance < NearDistance ? dir + side * 0.5f : distance > FarDistance ? -dir + side * 0.3f : side;
        }
        // Drift back toward the middle of the map so the unit is not pinned to an edge.
        if (GameManager.instance?.MapEdge is { } edge)
        {
            var b = edge.Bounds;
            var centre = (b.Min + b.Max) * 0.5f;
            var half = (b.Max - b.Min) * 0.5f;
            var offset = me - centre;
            if (MathF.Abs(offset.X) > half.X * 0.7f) move.X -= MathF.Sign(offset.X);
            if (MathF.Abs(offset.Y) > half.Y * 0.7f) move.Y -= MathF.Sign(offset.Y);
        }
        SetKey(Key.D, move.X > 0.3f);
        SetKey(Key.A, move.X < -0.3f);
        SetKey(Key.W, move.Y > 0.3f);
        SetKey(Key.S, move.Y < -0.3f);
    }

    private EnemyTrigger? Nearest(Vector2 me)
    {
        blocks.Clear();
        Component.FindObjectsOfType(blocks);
        EnemyTrigger? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in blocks)
        {
            if (b.death || !EngineObject.Alive(b.enemy)) continue;
            var d = Vector2.DistanceSquared(me, b.Transform.Position2D);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    private bool TryFindCard(out RectTransform rect)
    {
        cards.Clear();
        Component.FindObjectsOfType(cards);
        foreach (var c in cards)
            if (c.GetComponent<RectTransform>() is { } r)
            {
                rect = r;
                return true;
            }
        rect = null!;
        return false;
    }

    private bool TryFindButton(string name, out RectTransform rect)
    {
        buttons.Clear();
        Component.FindObjectsOfType(buttons);
        foreach (var b in buttons)
            if (b.GameObject.Name == name && b.Interactable && b.GetComponent<RectTransform>() is { } r)
            {
                rect = r;
                return true;
            }
        rect = null!;
        return false;
    }

    private void StartClick(RectTransform target)
    {
        ReleaseAll();
        clickAt = target.GetScreenRect().Center;
        clickStep = 1;
    }

    private void ContinueClick()
    {
        switch (clickStep++)
        {
            case 1:
                device.MousePosition = clickAt;
                break;
            case 2:
                device.MouseDown();
                break;
            case 3:
                device.MouseUp();
                clickStep = 0;
                waitFrames = 20; // let the panel close or the scene change before looking again
                break;
        }
    }

    private void Count()
    {
        var run = GameManager.instance;
        if (!EngineObject.Alive(run)) return;
        if (run != lastRun)
        {
            lastRun = run;
            clearedSeen.Clear();
            deadSeen.Clear();
        }
        blocks.Clear();
        Component.FindObjectsOfType(blocks);
        // Blocks are made over after they explode: one counts again once seen put away or back in play.
        clearedSeen.RemoveWhere(static b => b.GameObject.Parked);
        foreach (var b in blocks)
            if (!b.death) clearedSeen.Remove(b);
            else if (clearedSeen.Add(b)) Cleared++;
        enemies.Clear();
        Component.FindObjectsOfType(enemies);
        foreach (var e in enemies)
            if (e.StateManager is { } m && m.GetActiveStateID() == 1 && deadSeen.Add(e)) Kills++;
        Level = Math.Max(Level, run.Level);
        Score = Math.Max(Score, run.Score);
    }

    private void Trace()
    {
        var run = GameManager.instance;
        var now = EngineObject.Alive(run) && run.IsGameOver ? View.GameOver
            : TryFindButton("BtnResume", out _) ? View.Paused
            : TryFindCard(out _) ? View.Cards
            : EngineObject.Alive(run) ? View.Run
            : TryFindButton("BtnStart", out _) ? View.Menu
            : View.None;
        if (now == view) return;
        view = now;
        switch (now)
        {
            case View.Menu: Console.WriteLine("bot: menu"); break;
            case View.Run: Console.WriteLine("bot: run"); break;
            case View.Cards: Console.WriteLine("bot: cards"); break;
            case View.Paused: Console.WriteLine("bot: paused"); break;
            case View.GameOver:
                Runs++;
                Console.WriteLine(FormattableString.Invariant($"bot: game over score={run.Score} level={run.Level}"));
                break;
        }
    }

    private void SetKey(Key key, bool down)
    {
        if (down) device.KeyDown(key);
        else device.KeyUp(key);
    }

    private void Release()
    {
        if (!holding) return;
        device.MouseUp();
        holding = false;
    }

    private void ReleaseAll()
    {
        Release();
        SetKey(Key.W, false);
        SetKey(Key.A, false);
        SetKey(Key.S, false);
        SetKey(Key.D, false);
    }
}

/// <summary>
/// The window's input and the bot's, one at a time: whatever a person does on the window (moves the mouse,
/// holds a button, a key or a finger) takes over at once, and the bot gets the device back after a second
/// without any. The window size and the pointer's visibility are always the window's.
/// </summary>
internal sealed class SharedInputDevice(IInputDevice person, IInputDevice bot) : IInputDevice
{
    private const float HandBackSeconds = 1f;
    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private bool polled;
    private Vector2 lastPersonMouse;
    private float lastPersonInput = float.NegativeInfinity;
    private bool handingOver;
    private Vector2 handOverAt;

    /// <summary>True while the person's input is the one reported.</summary>
    public bool PersonActive { get; private set; }

    private IInputDevice Source => PersonActive ? person : bot;

    public Vector2 MousePosition => handingOver ? handOverAt : Source.MousePosition;
    public int TouchCount => handingOver ? 0 : Source.TouchCount;
    public int ScreenWidth => person.ScreenWidth;
    public int ScreenHeight => person.ScreenHeight;

    public bool CursorVisible
    {
        get => person.CursorVisible;
        set
        {
            person.CursorVisible = value;
            bot.CursorVisible = value;
        }
    }

    public void Poll()
    {
        person.Poll();
        bot.Poll();
        var now = Time.UnscaledNow;
        var mouse = person.MousePosition;
        var previousMouse = lastPersonMouse;
        // The first reading is where the pointer happens to be, not a move.
        if ((polled && mouse != previousMouse) || PersonHoldsAnything()) lastPersonInput = now;
        lastPersonMouse = mouse;
        var wasPerson = PersonActive;
        PersonActive = now - lastPersonInput < HandBackSeconds;
        // On a change of hands, one frame lets go of everything where the old pointer was: the bot's held
        // fire stick must not be dragged over to the person's pointer (its base follows the finger).
        handingOver = polled && PersonActive != wasPerson;
        if (handingOver) handOverAt = wasPerson ? previousMouse : bot.MousePosition;
        polled = true;
    }

    public bool IsKeyDown(Key key) => !handingOver && Source.IsKeyDown(key);
    public bool IsMouseButtonDown(MouseButton button) => !handingOver && Source.IsMouseButtonDown(button);
    public TouchPoint GetTouch(int index) => Source.GetTouch(index);

    private bool PersonHoldsAnything()
    {
        if (person.TouchCount > 0) return true;
        for (var b = 0; b < 3; b++)
            if (person.IsMouseButtonDown((MouseButton)b)) return true;
        for (var i = 1; i < allKeys.Length; i++)
            if (person.IsKeyDown(allKeys[i])) return true;
        return false;
    }
}

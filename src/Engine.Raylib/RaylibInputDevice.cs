/*
 * Serves the engine's input queries from raylib. Poll takes a snapshot of the window size, mouse
 * position and touches, which stays the same until the next Poll, while keys and mouse buttons are
 * asked of raylib at each call. Keys go through a table built once, and positions through
 * ToScreen.
 */
using System.Numerics;
using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and touch screen. raylib counts y down from the top; the game's screen
/// points count it up from the bottom, and this is the one place that flips it.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Indexed by the numeric value of Key.
    /// </summary>
    private static readonly KeyboardKey[] keyMap = BuildKeyMap();
    private readonly List<TouchPoint> touches = [];
    private bool cursorVisible = true;

    public Vector2 MousePosition { get; private set; }
    public int ScreenWidth { get; private set; } = Screen.Width;
    public int ScreenHeight { get; private set; } = Screen.Height;
    public int TouchCount => touches.Count;

    public bool CursorVisible
    {
        get => cursorVisible;
        set
        {
            // raylib is called only on a real change.
            if (value == cursorVisible) return;
            cursorVisible = value;
            if (value) Raylib_cs.Raylib.ShowCursor();
            else Raylib_cs.Raylib.HideCursor();
        }
    }

    public void Poll()
    {
        // The size is read first because the flips below use its height.
        ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        MousePosition = ToScreen(Raylib_cs.Raylib.GetMousePosition(), ScreenHeight);
        touches.Clear();
        var count = Raylib_cs.Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var raw = Raylib_cs.Raylib.GetTouchPosition(i);
            var p = ToScreen(raw, ScreenHeight);
            // On the desktop raylib mirrors the mouse as touch 0; the mouse is already pointer 0.
            if (i == 0 && p == MousePosition) continue;
            touches.Add(new TouchPoint(Raylib_cs.Raylib.GetTouchPointId(i), p));
        }
    }

    public bool IsKeyDown(Key key)
    {
        // Keys without an entry hold Null, the array's default, and read as not down.
        var k = keyMap[(int)key];
        return k != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(k);
    }

    /// <summary>
    /// Any button other than right or middle reads as left.
    /// </summary>
    public bool IsMouseButtonDown(MouseButton button) => Raylib_cs.Raylib.IsMouseButtonDown(button switch
    {
        MouseButton.Right => RlMouse.Right,
        MouseButton.Middle => RlMouse.Middle,
        _ => RlMouse.Left,
    });

    /// <summary>
    /// The index must be below TouchCount, and it can refer to another finger after the next Poll.
    /// </summary>
    public TouchPoint GetTouch(int index) => touches[index];

    /// <summary>
    /// At height 600, a raylib y of 100 becomes 500.
    /// </summary>
    public static Vector2 ToScreen(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

    private static KeyboardKey[] BuildKeyMap()
    {
        // One slot per Key value, which requires those values to run from 0 without gaps.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // Letters and digits are mapped by offset, so both enums must list them consecutively:
        // Key.C is two after Key.A and gives KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        return map;
    }
}

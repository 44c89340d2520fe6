using System.Numerics;

namespace Engine;

/// <summary>The keyboard keys the game and its tools read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>One finger on a touch screen, in screen pixels (origin bottom left, y up).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Where input comes from: a window's keyboard, mouse and touch screen, or a script. Positions are
/// screen pixels with the origin at the bottom left and y up; the device converts once, here.
/// </summary>
public interface IInputDevice
{
    /// <summary>Read this frame's state; called once per frame before any query.</summary>
    void Poll();
    bool IsKeyDown(Key key);
    bool IsMouseButtonDown(MouseButton button);
    Vector2 MousePosition { get; }
    int TouchCount { get; }
    TouchPoint GetTouch(int index);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CursorVisible { get; set; }
}

/// <summary>A device whose state tests and bots set by hand; it holds what was set until changed.</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] buttons = new bool[3];
    private readonly List<TouchPoint> touches = [];
    private int? width;
    private int? height;

    public Vector2 MousePosition { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>The window size; follows <see cref="Screen"/> unless set.</summary>
    public int ScreenWidth { get => width ?? Screen.Width; set => width = value; }
    public int ScreenHeight { get => height ?? Screen.Height; set => height = value; }

    public void Poll() { }

    public bool IsKeyDown(Key key) => keys[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => buttons[(int)button];
    public int TouchCount => touches.Count;
    public TouchPoint GetTouch(int index) => touches[index];

    public void KeyDown(Key key) => keys[(int)key] = true;
    public void KeyUp(Key key) => keys[(int)key] = false;

    public void MouseDown(MouseButton button = MouseButton.Left) => buttons[(int)button] = true;
    public void MouseUp(MouseButton button = MouseButton.Left) => buttons[(int)button] = false;

    /// <summary>Put a finger down, or move it when it is already down.</summary>
    public void Touch(int id, Vector2 position)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) { touches[i] = new TouchPoint(id, position); return; }
        touches.Add(new TouchPoint(id, position));
    }

    public void Lift(int id) => touches.RemoveAll(t => t.Id == id);

    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        touches.Clear();
    }
}

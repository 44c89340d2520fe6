using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The on-screen stick that W, A, S and D drive on the desktop: a virtual finger presses at its
/// origin and reaches out toward the held direction, so the touch path plays with a keyboard.
/// </summary>
public interface IVirtualStick
{
    /// <summary>False while the stick cannot take a finger (hidden or gone).</summary>
    bool AcceptsVirtualFinger { get; }

    /// <summary>Where the finger goes down, in screen pixels.</summary>
    Vector2 VirtualFingerOrigin { get; }

    /// <summary>How far the finger reaches from the origin, in pixels.</summary>
    float VirtualFingerReach { get; }
}

/// <summary>What one pointer does this frame, as the event system receives it.</summary>
internal readonly record struct PointerInput(int Id, bool Down, Vector2 Position, Vector2 PressPosition);

/// <summary>
/// Polls the device once per frame (also at time scale 0), keeps this and last frame's state for the
/// queries, fires the enabled input actions, then hands the pointers to the interface's event system.
/// The mouse is pointer 0, the keyboard's virtual finger pointer 1, touches follow from 2.
/// </summary>
public sealed class InputSystem : IInputSystem, IDisposable
{
    public const int MousePointerId = 0;
    public const int VirtualFingerId = 1;
    public const int FirstTouchId = 2;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();
    private static World? cachedWorld;
    private static InputSystem? cached;

    private readonly bool[] keys = new bool[allKeys.Length];
    private readonly bool[] lastKeys = new bool[allKeys.Length];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] lastButtons = new bool[3];
    private readonly List<TouchPoint> touches = [];
    private HashSet<int> lastTouchIds = [];
    private HashSet<int> touchIds = [];
    private readonly List<PointerInput> pointers = [];
    private readonly List<InputAction> actions = [];
    private InputAction[]? snapshot;
    private bool touchBeganThisFrame;
    private bool fingerDown;
    private Vector2 fingerOrigin;
    private Vector2 fingerPosition;

    public InputSystem(IInputDevice device)
    {
        Device = device;
        CursorVisible = device.CursorVisible;
    }

    /// <summary>The input system of the current world, or null when it has none.</summary>
    public static InputSystem? Current
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (cachedWorld != world || cached is null)
            {
                cachedWorld = world;
                cached = world.GetSystem<InputSystem>();
            }
            return cached;
        }
    }

    public IInputDevice Device { get; }

    /// <summary>The interface's pointer events.</summary>
    public EventSystem Events { get; } = new();

    /// <summary>The stick that the keyboard's virtual finger drives; the stick sets itself here.</summary>
    public IVirtualStick? VirtualStick { get; set; }

    /// <summary>Off: W, A, S and D move no finger (they still feed the actions).</summary>
    public bool VirtualFingerEnabled { get; set; } = true;

    public Vector2 MousePosition { get; private set; }

    public bool CursorVisible
    {
        get => Device.CursorVisible;
        set => Device.CursorVisible = value;
    }

    public void ProcessInput()
    {
        Device.Poll();
        Screen.Width = Device.ScreenWidth;
        Screen.Height = Device.ScreenHeight;

        Array.Copy(keys, lastKeys, keys.Length);
        for (var i = 1; i < allKeys.Length; i++) keys[i] = Device.IsKeyDown(allKeys[i]);
        Array.Copy(buttons, lastButtons, buttons.Length);
        for (var i = 0; i < buttons.Length; i++) buttons[i] = Device.IsMouseButtonDown((MouseButton)i);
        MousePosition = Device.MousePosition;

        touches.Clear();
        (lastTouchIds, touchIds) = (touchIds, lastTouchIds);
        touchIds.Clear();
        touchBeganThisFrame = false;
        var count = Device.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var t = Device.GetTouch(i);
            touches.Add(t);
            touchIds.Add(t.Id);
            if (!lastTouchIds.Contains(t.Id)) touchBeganThisFrame = true;
        }

        UpdateActions();

        pointers.Clear();
        pointers.Add(new PointerInput(MousePointerId, buttons[0], MousePosition, MousePosition));
        UpdateVirtualFinger();
        foreach (var t in touches)
            pointers.Add(new PointerInput(FirstTouchId + t.Id, true, t.Position, t.Position));
        Events.Process(pointers);
    }

    // Queries ----------------------------------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !lastKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && lastKeys[(int)key];

    public bool GetMouseButton(MouseButton button) => buttons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => buttons[(int)button] && !lastButtons[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !buttons[(int)button] && lastButtons[(int)button];

    /// <summary>The left mouse button or a new finger went down this frame (the virtual finger is no finger).</summary>
    public bool PrimaryPointerPressedThisFrame => GetMouseButtonDown(MouseButton.Left) || touchBeganThisFrame;

    public int TouchCount => touches.Count;
    public TouchPoint GetTouch(int index) => touches[index];

    // Actions ----------------------------------------------------------------------------------

    internal void Track(InputAction action)
    {
        if (actions.Contains(action)) return;
        actions.Add(action);
        snapshot = null;
    }

    internal void Untrack(InputAction action)
    {
        if (actions.Remove(action)) snapshot = null;
    }

    private void UpdateActions()
    {
        // Callbacks may enable or disable actions; walk a copy taken when the set last changed.
        snapshot ??= [.. actions];
        foreach (var a in snapshot) a.Update(this);
    }

    // Virtual finger ---------------------------------------------------------------------------

    private void UpdateVirtualFinger()
    {
        var stick = VirtualStick;
        if (stick is EngineObject eo && !eo.IsAlive) stick = VirtualStick = null;
        var up = keys[(int)Key.W];
        var down = keys[(int)Key.S];
        var left = keys[(int)Key.A];
        var right = keys[(int)Key.D];
        var held = up || down || left || right;
        if (VirtualFingerEnabled && held && stick is not null && stick.AcceptsVirtualFinger)
        {
            var pressed = !fingerDown;
            if (pressed)
            {
                fingerDown = true;
                fingerOrigin = stick.VirtualFingerOrigin;
            }
            var dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0)).Normalized();
            fingerPosition = fingerOrigin + dir * stick.VirtualFingerReach;
            pointers.Add(new PointerInput(VirtualFingerId, true, fingerPosition, pressed ? fingerOrigin : fingerPosition));
        }
        else if (fingerDown)
        {
            fingerDown = false;
            pointers.Add(new PointerInput(VirtualFingerId, false, fingerPosition, fingerPosition));
        }
    }

    public void Dispose()
    {
        foreach (var a in actions.ToArray()) a.Detach();
        actions.Clear();
        snapshot = null;
        if (cached == this) { cached = null; cachedWorld = null; }
    }
}

/// <summary>Keyboard, mouse and touch queries of the current world's input system (all false without one).</summary>
public static class Input
{
    public static bool GetKey(Key key) => InputSystem.Current?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => InputSystem.Current?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => InputSystem.Current?.GetKeyUp(key) ?? false;
    public static bool GetMouseButton(MouseButton button) => InputSystem.Current?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => InputSystem.Current?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => InputSystem.Current?.GetMouseButtonUp(button) ?? false;

    /// <summary>The mouse in screen pixels, origin bottom left, y up.</summary>
    public static Vector2 MousePosition => InputSystem.Current?.MousePosition ?? Vector2.Zero;

    /// <summary>The primary pointer (left mouse button or a touch) went down this frame.</summary>
    public static bool PrimaryPointerPressedThisFrame => InputSystem.Current?.PrimaryPointerPressedThisFrame ?? false;

    public static int TouchCount => InputSystem.Current?.TouchCount ?? 0;
    public static TouchPoint GetTouch(int index) =>
        InputSystem.Current is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index));
}

/// <summary>The pointer cursor's visibility.</summary>
public static class Cursor
{
    private static bool fallback = true;

    public static bool Visible
    {
        get => InputSystem.Current?.CursorVisible ?? fallback;
        set
        {
            fallback = value;
            if (InputSystem.Current is { } s) s.CursorVisible = value;
        }
    }
}

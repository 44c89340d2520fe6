using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The floating move stick: a press puts the base under the finger, dragging moves the knob within the
/// radius, and the knob's offset over the radius is the move input. Positions are screen pixels (the
/// stick sits on a screen-space interface layer). On the desktop W, A, S and D drive it with a virtual
/// finger that presses at the middle of the touch area.
/// </summary>
public sealed class JoystickLeft : Component, IVirtualStick
{
    public GameObject? stick;
    public RectTransform? stickRectTransform;
    public GameObject? backgroundImage;
    public GameObject? leftAreaForStickyJoystick;
    public int stickMovementThreshold = 4;
    public bool sticky;
    public bool moveJoystickBaseOnDrag;

    // The stick's output belongs to the process: the player's move state reads it without a reference.
    public static float positionX;
    public static float positionY;
    public static float angle;

    internal int stickMovement;
    internal PointerEventData? ped;
    private int radiusWidth = -1;
    private int radiusHeight = -1;

    public bool AcceptsVirtualFinger =>
        IsActiveAndEnabled && (leftAreaForStickyJoystick is null || leftAreaForStickyJoystick.ActiveInHierarchy);

    public Vector2 VirtualFingerOrigin =>
        leftAreaForStickyJoystick?.GetComponent<RectTransform>() is { } area
            ? area.GetScreenRect().Center
            : backgroundImage?.Transform.Position.XY() ?? Vector2.Zero;

    public float VirtualFingerReach => stickMovement;

    protected override void Start()
    {
        sticky = true;
        Init();
        if (InputSystem.Current is { } input) input.VirtualStick = this;
    }

    protected override void Update()
    {
        if (Screen.Width != radiusWidth || Screen.Height != radiusHeight) UpdateRadius();
    }

    public void Init()
    {
        // A stick held while the last scene unloaded never saw its release: start from rest.
        positionX = positionY = angle = 0f;
        ped = null;
        UpdateRadius();
        stickRectTransform = stick?.GetComponent<RectTransform>();
        backgroundImage?.SetActive(true);
        stick?.SetActive(true);
        leftAreaForStickyJoystick?.SetActive(sticky);
    }

    public void OnStickyPointerDown(BaseEventData data)
    {
        if (data is not PointerEventData press) return;
        // Another finger landing in the area must not pull the base from under the one that holds it.
        if (ped is { IsPressed: true } && ped != press && (positionX != 0f || positionY != 0f)) return;
        backgroundImage?.SetActive(true);
        stick?.SetActive(true);
        if (backgroundImage is not null) backgroundImage.Transform.Position = new Vector3(press.Position, 0f);
    }

    public void Move(BaseEventData data)
    {
        // At rest the stick takes the finger that moves it; off rest it keeps following that one.
        if (positionX == 0f && positionY == 0f) ped = data as PointerEventData;
        if (ped is null || backgroundImage is null || stick is null || stickMovement <= 0) return;

        var b = backgroundImage.Transform.Position.XY();
        var q = ped.Position;
        angle = MathF.Atan2(b.X - q.X, b.Y - q.Y);
        float r = stickMovement;
        var o = q - b;
        if (o.Length() > r) o = new Vector2(-MathF.Sin(angle) * r, -MathF.Cos(angle) * r);
        positionX = o.X / r;
        positionY = o.Y / r;
        stick.Transform.Position = new Vector3(b + o, 0f);
        if (moveJoystickBaseOnDrag)
            backgroundImage.Transform.Position = new Vector3(b + (q - stick.Transform.Position.XY()), 0f);
    }

    public void ReturnToNormalPosition(BaseEventData data)
    {
        if (data as PointerEventData != ped) return;
        if (stickRectTransform is not null) stickRectTransform.AnchoredPosition = Vector2.Zero;
        positionX = positionY = angle = 0f;
    }

    public void OnStickyPointerUp(BaseEventData data) => ReturnToNormalPosition(data);

    /// <summary>The radius follows the window: a share of its width plus height, in whole pixels.</summary>
    private void UpdateRadius()
    {
        radiusWidth = Screen.Width;
        radiusHeight = Screen.Height;
        stickMovement = (radiusWidth + radiusHeight) * stickMovementThreshold / 100;
    }
}

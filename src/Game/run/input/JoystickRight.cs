using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The aim-and-fire stick: holding it fires, and the finger on it is the aim point. The base follows
/// the finger. On the desktop the mouse is that finger. Positions are screen pixels.
/// </summary>
public sealed class JoystickRight : Component
{
    public GameObject? stick;
    public RectTransform? stickRectTransform;
    public GameObject? backgroundImage;
    public float sensitivity = 1f;
    public GameObject? shotButton;
    public float rotationYMaxAngle = 45f;

    public static float positionX;
    public static float positionY;
    public static bool shot;
    // The aim point stays where the finger left the stick, also across runs.
    public static Vector2 touchPosition;
    public static float rotX;
    public static float rotY;
    public static bool jump;

    internal int stickMovement;
    internal float shotButtonStartPosX;
    internal float shotButtonStartPosY;
    internal float startX;
    internal float startY;
    internal float tempPositionX;
    internal float tempPositionY;
    internal PointerEventData? ped;
    private int radiusWidth = -1;
    private int radiusHeight = -1;

    protected override void Start()
    {
        if (shotButton is not null)
        {
            var home = shotButton.Transform.Position;
            shotButtonStartPosX = home.X;
            shotButtonStartPosY = home.Y;
        }
        Init();
    }

    protected override void Update()
    {
        if (Screen.Width != radiusWidth || Screen.Height != radiusHeight) UpdateRadius();
    }

    public void Init()
    {
        // A stick held while the last scene unloaded never saw its release: start from rest.
        positionX = positionY = 0f;
        ped = null;
        UpdateRadius();
        stickRectTransform = stick?.GetComponent<RectTransform>();
    }

    public void OnStickyPointerDown(BaseEventData data)
    {
        if (data is not PointerEventData press) return;
        if (backgroundImage is not null) backgroundImage.Transform.Position = new Vector3(press.Position, 0f);
        touchPosition = press.Position;
        // No pause test: a press while paused still arms the weapon for when the game goes on.
        if (Alive(PlayerInputs.Instance)) PlayerInputs.Instance.OnAttackPerformed.Trigger(true);
    }

    public void OnStartMoving(BaseEventData data)
    {
        if (backgroundImage is null) return;
        var b = backgroundImage.Transform.Position;
        startX = b.X;
        startY = b.Y;
    }

    public void Move(BaseEventData data)
    {
        if (positionX == 0f && positionY == 0f) ped = data as PointerEventData;
        if (ped is null || stickMovement <= 0) return;

        var q = ped.Position;
        touchPosition = q;
        float r = stickMovement;
        positionX = sensitivity * (q.X - startX) / r;
        positionY = sensitivity * (q.Y - startY) / r;
        if (backgroundImage is not null && stick is not null)
        {
            var b = backgroundImage.Transform.Position.XY();
            var k = stick.Transform.Position.XY();
            backgroundImage.Transform.Position = new Vector3(b + (q - k), 0f);
        }
        CalcRotation();
    }

    public void ReturnToNormalPosition(BaseEventData data)
    {
        if (data as PointerEventData != ped) return;
        if (stickRectTransform is not null) stickRectTransform.AnchoredPosition = Vector2.Zero;
        positionX = positionY = 0f;
    }

    public void OnStickyPointerUp(BaseEventData data)
    {
        ReturnToNormalPosition(data);
        CalcRotation();
        if (Alive(PlayerInputs.Instance)) PlayerInputs.Instance.OnAttackPerformed.Trigger(false);
    }

    public void ShotPress(BaseEventData data)
    {
        if (data is PointerEventData press && shotButton is not null)
            shotButton.Transform.Position = new Vector3(press.Position, 0f);
        shot = true;
    }

    public void ShotRelease()
    {
        shot = false;
        if (shotButton is not null) shotButton.Transform.Position = new Vector3(shotButtonStartPosX, shotButtonStartPosY, 0f);
    }

    /// <summary>A tilt readout of the stick's offset (nothing in the game reads it).</summary>
    public void CalcRotation()
    {
        tempPositionX = Math.Clamp(positionX, -1f, 1f);
        tempPositionY = Math.Clamp(positionY, -1f, 1f);
        rotX = -tempPositionY * rotationYMaxAngle;
        rotY = tempPositionX * rotationYMaxAngle;
        jump = false;
    }

    private void UpdateRadius()
    {
        radiusWidth = Screen.Width;
        radiusHeight = Screen.Height;
        stickMovement = (radiusWidth + radiusHeight) * 4 / 100;
    }
}

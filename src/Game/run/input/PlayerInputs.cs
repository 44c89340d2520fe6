using System.Numerics;
using Engine;
using Engine.Framework;

/// <summary>
/// What a run asks of the player's hands: a move vector, an aim point in screen pixels, and the attack,
/// equipment and skill events. On touch screens (always, here) the sticks feed it; the keyboard path
/// stays for E and Shift and for a build without the sticks. While the game is paused it yields nothing.
/// </summary>
public sealed class PlayerInputs : Component, IController
{
    public static PlayerInputs Instance = null!;

    public SimpleEvent<bool> OnAttackPerformed = new();
    public SimpleEvent OnEquipmentPerformed = new();
    public SimpleEvent OnSkillPerformed = new();

    internal bool _isMobile;

    public InputActions inputActions { get; private set; } = null!;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Awake()
    {
        Instance = this;
        inputActions = new InputActions();
        var player = inputActions.Player;
        player.Enable();
        player.Attack.Performed += Attack_performed;
        player.Attack.Canceled += Attack_canceled;
        player.Equipment.Performed += Equipment_performed;
        player.Skill.Performed += Skill_performed;
    }

    protected override void Start() => _isMobile = this.GetSystem<ControlSystem>().IsMobile;

    protected override void OnDestroy()
    {
        // The set goes with the scene; nothing may call into a destroyed adapter afterwards.
        var player = inputActions.Player;
        player.Attack.Performed -= Attack_performed;
        player.Attack.Canceled -= Attack_canceled;
        player.Equipment.Performed -= Equipment_performed;
        player.Skill.Performed -= Skill_performed;
        inputActions.Dispose();
    }

    /// <summary>The move input, length 0 to 1; zero while paused.</summary>
    public Vector2 GetMovementVectorNormalized()
    {
        if (Time.TimeScale == 0f) return Vector2.Zero;
        if (_isMobile) return new Vector2(JoystickLeft.positionX, JoystickLeft.positionY);
        return inputActions.Player.Move.ReadValue<Vector2>().Normalized();
    }

    /// <summary>The aim point in screen pixels; the screen origin while paused.</summary>
    public Vector2 GetMousePosition()
    {
        if (Time.TimeScale == 0f) return Vector2.Zero;
        return _isMobile ? JoystickRight.touchPosition : Input.MousePosition;
    }

    private void Attack_performed(InputAction.CallbackContext context)
    {
        if (Time.TimeScale != 0f && !_isMobile) OnAttackPerformed.Trigger(true);
    }

    private void Attack_canceled(InputAction.CallbackContext context)
    {
        if (Time.TimeScale != 0f && !_isMobile) OnAttackPerformed.Trigger(false);
    }

    private void Equipment_performed(InputAction.CallbackContext context)
    {
        if (Time.TimeScale != 0f) OnEquipmentPerformed.Trigger();
    }

    private void Skill_performed(InputAction.CallbackContext context)
    {
        if (Time.TimeScale != 0f) OnSkillPerformed.Trigger();
    }
}

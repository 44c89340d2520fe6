/*
 * Feeds scripted keys, mouse and touches into the input layer and checks what comes out. Two tests
 * use the InputActions set directly, for its bindings and its callback receivers. The others go
 * through CreateAdapter, which registers handlers on PlayerInputs that write to one shared list,
 * so both the events and their order can be compared. The adapter has a key path and a touch path,
 * chosen by _isMobile, and a time scale of 0 counts as paused for it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Run;

public class PlayerInputsTests : RunTestBase
{
    private readonly List<string> raised = [];

    /// <summary>
    /// The handlers are registered before the first frame, so nothing raised from then on is
    /// missed.
    /// </summary>
    private PlayerInputs CreateAdapter()
    {
        Service<ControlSystem>();
        var inputs = new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        inputs.OnAttackPerformed.Register(v => raised.Add(v ? "attack on" : "attack off"));
        inputs.OnEquipmentPerformed.Register(() => raised.Add("equipment"));
        inputs.OnSkillPerformed.Register(() => raised.Add("skill"));
        Frame();
        return inputs;
    }

    /// <summary>
    /// Press and release get a frame each, so an action passes through started, performed and
    /// canceled in one call.
    /// </summary>
    private void Tap(Key key)
    {
        device.KeyDown(key);
        Frame();
        device.KeyUp(key);
        Frame();
    }

    private void Click()
    {
        device.MouseDown();
        Frame();
        device.MouseUp();
        Frame();
    }

    [Fact]
    public void The_action_set_has_the_player_map_with_its_four_actions_and_bindings_in_order()
    {
        using var actions = new InputActions();
        var map = actions.Player.Get();
        Assert.Equal("InputActions", actions.Asset.Name);
        Assert.Equal("Player", map.Name);
        Assert.Equal(["Attack", "Move", "Equipment", "Skill"], map.Actions.Select(a => a.Name));
        Assert.Equal([InputActionType.Button, InputActionType.Value, InputActionType.Button, InputActionType.Button], map.Actions.Select(a => a.Type));
        Assert.Equal([false, true, false, false], map.Actions.Select(a => a.InitialStateCheck));
        // Three plain bindings come first, for equipment, attack and skill, then the composite and
        // its four parts. The names below match by position: plain bindings have none, the
        // composite is WASD, and its parts carry directions.
        Assert.Equal(["<Keyboard>/e", "<Mouse>/leftButton", "<Keyboard>/shift", "2DVector", "<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d"],
            map.Bindings.Select(b => b.Path));
        Assert.Equal(["", "", "", "WASD", "up", "down", "left", "right"], map.Bindings.Select(b => b.Name));
        Assert.Equal(map.Bindings.Count, map.Bindings.Select(b => b.Id).Distinct().Count());
        Assert.Same(actions.Player.Skill, actions.FindAction("Player/Skill"));
        Assert.Empty(actions.ControlSchemes);
        // Counting the set itself gives the same four actions, so no other map adds any.
        Assert.Equal(4, actions.Count());
    }

    /// <summary>
    /// Records each callback with its phase, so a receiver that was registered twice would show
    /// every entry doubled.
    /// </summary>
    private sealed class Receiver : InputActions.IPlayerActions
    {
        public readonly List<string> Calls = [];
        public void OnAttack(InputAction.CallbackContext context) => Calls.Add("attack " + context.Phase);
        public void OnMove(InputAction.CallbackContext context) => Calls.Add("move " + context.Phase);
        public void OnEquipment(InputAction.CallbackContext context) => Calls.Add("equipment " + context.Phase);
        public void OnSkill(InputAction.CallbackContext context) => Calls.Add("skill " + context.Phase);
    }

    [Fact]
    public void Callback_receivers_are_added_once_replaced_and_removed()
    {
        using var actions = new InputActions();
        var player = actions.Player;
        player.Enable();
        var first = new Receiver();
        var second = new Receiver();
        player.AddCallbacks(first);
        player.AddCallbacks(first);
        Tap(Key.E);
        Assert.Equal(["equipment Started", "equipment Performed", "equipment Canceled"], first.Calls);

        player.SetCallbacks(second);
        // The old receiver stays at three entries: SetCallbacks replaces the receivers, whereas
        // AddCallbacks would have kept the first one.
        Tap(Key.LeftShift);
        Assert.Equal(3, first.Calls.Count);
        Assert.Equal(["skill Started", "skill Performed", "skill Canceled"], second.Calls);

        player.RemoveCallbacks(second);
        // The binding is for either shift key, so the right one would have reached the receiver
        // had it not been removed.
        Tap(Key.RightShift);
        Assert.Equal(3, second.Calls.Count);
    }

    [Fact]
    public void Key_path_moves_normalised_aims_at_the_pointer_and_fires_with_the_mouse()
    {
        var inputs = CreateAdapter();
        // The adapter starts on the touch path, so the key path has to be chosen explicitly.
        inputs._isMobile = false;
        device.KeyDown(Key.W);
        device.KeyDown(Key.D);
        device.MousePosition = new Vector2(300, 200);
        Frame();
        // Up and right together give (1, 1), scaled to length 1: 1 / √2 = 0.7071 on each axis.
        var move = inputs.GetMovementVectorNormalized();
        Assert.Equal(0.7071f, move.X, 1e-4f);
        Assert.Equal(0.7071f, move.Y, 1e-4f);
        Assert.Equal(new Vector2(300, 200), inputs.GetMousePosition());

        Click();
        Tap(Key.E);
        Tap(Key.LeftShift);
        Assert.Equal(["attack on", "attack off", "equipment", "skill"], raised);
    }

    [Fact]
    public void Touch_path_reads_the_sticks_ignores_the_mouse_button_and_keeps_e_and_shift()
    {
        var inputs = CreateAdapter();
        Assert.True(inputs._isMobile);
        // No sticks exist here; their static outputs are written by hand, as the adapter reads
        // only those.
        JoystickLeft.positionX = 0.5f;
        JoystickLeft.positionY = 0f;
        JoystickRight.touchPosition = new Vector2(1500, 400);
        // Held to show that the key does not count on this path. The result stays (0.5, 0), which
        // also shows that a half-pushed stick is not stretched to length 1.
        device.KeyDown(Key.W);
        Frame();
        Assert.Equal(new Vector2(0.5f, 0f), inputs.GetMovementVectorNormalized());
        Assert.Equal(new Vector2(1500, 400), inputs.GetMousePosition());

        // Leaves no entry in the list: attacks come from the fire stick on this path.
        Click();
        Tap(Key.E);
        Tap(Key.RightShift);
        Assert.Equal(["equipment", "skill"], raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_paused_getters_give_zero_and_keys_and_mouse_are_dropped(bool mobile)
    {
        var inputs = CreateAdapter();
        inputs._isMobile = mobile;
        // Both the stick values and the key and mouse are set, so a zero can come only from the
        // pause, whichever path is under test.
        JoystickLeft.positionX = 1f;
        JoystickRight.touchPosition = new Vector2(900, 900);
        device.KeyDown(Key.A);
        device.MousePosition = new Vector2(50, 60);
        Time.TimeScale = 0f;
        Frame();
        Assert.Equal(Vector2.Zero, inputs.GetMovementVectorNormalized());
        Assert.Equal(Vector2.Zero, inputs.GetMousePosition());
        Click();
        Tap(Key.E);
        Tap(Key.LeftShift);
        Assert.Empty(raised);
    }

    [Fact]
    public void The_fire_stick_still_presses_and_releases_while_paused()
    {
        CreateAdapter();
        // The touch reaches the adapter through the on-screen stick and not through an action. Its
        // release must get through during a pause, or an attack that was held when the pause began
        // would stay on.
        StickContent.Create();
        Frame();
        Time.TimeScale = 0f;
        device.Touch(0, new Vector2(1500, 700));
        Frame();
        device.Lift(0);
        Frame();
        Assert.Equal(["attack on", "attack off"], raised);
    }

    [Fact]
    public void A_destroyed_adapter_lets_go_of_its_actions()
    {
        var inputs = CreateAdapter();
        // Fetched before the destruction so that the action set can still be examined afterwards.
        var actions = inputs.inputActions;
        EngineObject.Destroy(inputs.GameObject);
        Frame();
        Assert.False(actions.Player.Enabled);
        Tap(Key.E);
        Assert.Empty(raised);
        // A handler that ran against the destroyed object and threw inside a frame would show up
        // here.
        Assert.Equal(0, world.ExceptionCount);
    }
}

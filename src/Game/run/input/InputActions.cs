/*
 * Builds an input action asset from an embedded JSON text and gives typed access to its one map
 * and four actions. The constructor parses the text and looks the map and actions up by name, so
 * the text and the lookups must agree. Callers reach the actions through the small struct returned
 * by Player, which holds only a reference to this object, so its copies share the same actions and
 * receiver list. A receiver added there gets its methods subscribed to the action events and is
 * recorded in that list, which guards against double subscription and lets SetCallbacks replace
 * it. Enabling, searching and enumerating are passed on to the asset.
 */
using System.Collections;
using Engine;

/// <summary>
/// The run's keyboard and mouse actions, built from the description below: one map "Player" with
/// "Attack" (left mouse button), "Move" (W, A, S, D), "Equipment" (E) and "Skill" (Shift).
/// </summary>
public sealed class InputActions : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Bindings refer to their action by the name in "action", and the constructor finds the map
    /// and actions by "name". Renaming an action therefore means changing its own entry, its
    /// bindings and the constructor's lookup together. Move has five binding rows: the composite
    /// "WASD" and its parts up, down, left and right.
    /// </summary>
    public const string Description = """
        {
            "name": "InputActions",
            "maps": [
                {
                    "name": "Player",
                    "id": "9b1f6c2a-4e7d-4b3a-8f05-c2d7e9a14b31",
                    "actions": [
                        { "name": "Attack", "type": "Button", "id": "e3a75c10-2b9f-4d61-a8c4-7f0e5b3d9a42", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Move", "type": "Value", "id": "57c0d8e2-9a14-4f3b-b6e1-0d2c8a7f5e53", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "Equipment", "type": "Button", "id": "a8d2f4b6-1c3e-4a57-9e0b-6f8d2c4a1b64", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Skill", "type": "Button", "id": "2f6b9d3e-7a0c-4e18-b5d2-9c4e1a7f3d75", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "c41e7a9d-5f2b-4c86-a3d0-1b9e6f2c8a86", "path": "<Keyboard>/e", "interactions": "", "processors": "", "groups": "", "action": "Equipment", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "6d3a0f8b-2e5c-4d97-b1f4-8a0c3e7d5b97", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Attack", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "f07c2b5e-8d1a-4ea8-9c63-4e2b7a0f1ca8", "path": "<Keyboard>/shift", "interactions": "", "processors": "", "groups": "", "action": "Skill", "isComposite": false, "isPartOfComposite": false },
                        { "name": "WASD", "id": "1a9e4c7f-3b6d-4fb9-a2e5-7d1f0b8c3eb9", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                        { "name": "up", "id": "8b5f1d3a-6c9e-40ca-b7f2-2e8a4d6c9fca", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "down", "id": "3c7a2e9f-0d4b-41db-8e16-5f3c9a1e7adb", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "left", "id": "d92b6f0c-4a8e-42ec-9f37-6a1d5b3e8bec", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "right", "id": "4e0d8a1b-7f3c-43fd-a048-9b2e6c5f1cfd", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    private readonly InputActionMap m_Player;
    private readonly InputAction m_Player_Attack;
    private readonly InputAction m_Player_Move;
    private readonly InputAction m_Player_Equipment;
    private readonly InputAction m_Player_Skill;
    /// <summary>
    /// Receivers currently subscribed through AddCallbacks. The list lives in the class and not in
    /// the struct because Player returns a new struct at each read, and a list held there would be
    /// lost with it.
    /// </summary>
    private readonly List<IPlayerActions> m_PlayerActionsCallbackInterfaces = [];

    /// <summary>Builds the set; a description without the map or one of its actions fails here.</summary>
    public InputActions()
    {
        Asset = InputActionAsset.FromJson(Description);
        // With throwIfNotFound set, a missing name ends in an exception here, which is why the
        // null-forgiving operator is justified and the fields can be non-nullable.
        m_Player = Asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Attack = m_Player.FindAction("Attack", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Player_Equipment = m_Player.FindAction("Equipment", throwIfNotFound: true)!;
        m_Player_Skill = m_Player.FindAction("Skill", throwIfNotFound: true)!;
    }

    public InputActionAsset Asset { get; }

    public IReadOnlyList<string> ControlSchemes => Asset.ControlSchemes;

    /// <summary>
    /// Creates a fresh struct around this object at each read. Nothing is lost by that, since the
    /// struct keeps no state of its own.
    /// </summary>
    public PlayerActions Player => new(this);

    public void Enable() => Asset.Enable();

    public void Disable() => Asset.Disable();

    public bool Contains(InputAction action) => Asset.Contains(action);

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        Asset.FindAction(actionNameOrId, throwIfNotFound);

    public IEnumerator<InputAction> GetEnumerator() => Asset.GetEnumerator();

    /// <summary>
    /// Resolves to the public generic method above, not to itself, so this does not recurse.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The constructor created the asset, so this object owns it and ends its life here.
    /// </summary>
    public void Dispose() => Asset.Dispose();

    /// <summary>The map "Player" and its four actions.</summary>
    public readonly struct PlayerActions(InputActions wrapper)
    {
        public InputAction Attack => wrapper.m_Player_Attack;
        public InputAction Move => wrapper.m_Player_Move;
        public InputAction Equipment => wrapper.m_Player_Equipment;
        public InputAction Skill => wrapper.m_Player_Skill;
        public bool Enabled => wrapper.m_Player.Enabled;

        public InputActionMap Get() => wrapper.m_Player;
        /// <summary>
        /// Switches the one map, whereas Enable on the outer class goes through the whole asset. A
        /// second map in the description would make the two differ.
        /// </summary>
        public void Enable() => wrapper.m_Player.Enable();
        public void Disable() => wrapper.m_Player.Disable();

        /// <summary>Registers the receiver on every phase of the four actions; a receiver already added is left as it is.</summary>
        public void AddCallbacks(IPlayerActions instance)
        {
            // A null receiver is ignored without an exception. Subscribing a known receiver again
            // would run its methods twice for each phase, so it is turned away before any event is
            // touched.
            if (instance is null || wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance)) return;
            wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
            // The same method is attached to all three phases, so one press and release can call
            // it several times; the receiver has to tell the phases apart by the context.
            Attack.Started += instance.OnAttack;
            Attack.Performed += instance.OnAttack;
            Attack.Canceled += instance.OnAttack;
            Move.Started += instance.OnMove;
            Move.Performed += instance.OnMove;
            Move.Canceled += instance.OnMove;
            Equipment.Started += instance.OnEquipment;
            Equipment.Performed += instance.OnEquipment;
            Equipment.Canceled += instance.OnEquipment;
            Skill.Started += instance.OnSkill;
            Skill.Performed += instance.OnSkill;
            Skill.Canceled += instance.OnSkill;
        }

        /// <summary>
        /// Detaches the handlers but leaves the receiver list alone; RemoveCallbacks does both. The
        /// method groups here form new delegates, yet they match the subscribed ones because
        /// delegates compare by target and method. Each subscription in AddCallbacks needs its
        /// counterpart here.
        /// </summary>
        public void UnregisterCallbacks(IPlayerActions instance)
        {
            Attack.Started -= instance.OnAttack;
            Attack.Performed -= instance.OnAttack;
            Attack.Canceled -= instance.OnAttack;
            Move.Started -= instance.OnMove;
            Move.Performed -= instance.OnMove;
            Move.Canceled -= instance.OnMove;
            Equipment.Started -= instance.OnEquipment;
            Equipment.Performed -= instance.OnEquipment;
            Equipment.Canceled -= instance.OnEquipment;
            Skill.Started -= instance.OnSkill;
            Skill.Performed -= instance.OnSkill;
            Skill.Canceled -= instance.OnSkill;
        }

        public void RemoveCallbacks(IPlayerActions instance)
        {
            // Remove returns false for a receiver that is not in the list, and then no event is
            // touched.
            if (wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        /// <summary>The receiver in place of every other one.</summary>
        public void SetCallbacks(IPlayerActions instance)
        {
            // Loops over a copy, because RemoveCallbacks shrinks the list and changing a list
            // during its own foreach throws. With null as the new receiver, the loop still empties
            // the list and AddCallbacks then adds nothing, so the call clears all receivers.
            foreach (var item in wrapper.m_PlayerActionsCallbackInterfaces.ToArray()) RemoveCallbacks(item);
            AddCallbacks(instance);
        }
    }

    /// <summary>
    /// One method per action. A further action needs a method here, a field with its lookup, a
    /// property in the struct, and matching lines in AddCallbacks and UnregisterCallbacks.
    /// </summary>
    public interface IPlayerActions
    {
        void OnAttack(InputAction.CallbackContext context);
        void OnMove(InputAction.CallbackContext context);
        void OnEquipment(InputAction.CallbackContext context);
        void OnSkill(InputAction.CallbackContext context);
    }
}

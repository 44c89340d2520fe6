/*
 * Builds named input actions from a JSON description and turns the keys and buttons held each
 * frame into values, phases and callbacks. FromJson parses maps, each map parses its actions and
 * then attaches its bindings to them as controls or composites. Enabling an action registers it
 * with the current InputSystem, whose frame step calls Update after it has copied the device
 * state; Update reads the controls back through that system and fires the callbacks. An action
 * gives values and callbacks only while enabled. Disposing an asset disables its actions and bars
 * the asset and its maps from being enabled again.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

public enum InputActionType { Button, Value, PassThrough }

/// <summary>
/// Started and Canceled are passing phases: in Update, Performed follows Started at once, and
/// Canceled goes back to Waiting once its callbacks have run. A pass-through action stays in
/// Performed from its first change until it is disabled.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>One binding of the description, as written there.</summary>
public sealed record InputBinding(
    string Name, string Id, string Path, string Action, string Groups, string Interactions, string Processors,
    bool IsComposite, bool IsPartOfComposite);

/// <summary>
/// A set of action maps built from a JSON description: {"name", "maps": [{"name", "id", "actions": [{"name",
/// "type", "id", "expectedControlType", "initialStateCheck", ...}], "bindings": [{"name", "id", "path",
/// "action", "isComposite", "isPartOfComposite", ...}]}], "controlSchemes": [...]}. Bindings name keyboard
/// keys and mouse buttons ("&lt;Keyboard&gt;/w", "&lt;Mouse&gt;/leftButton") or the composite "2DVector"
/// followed by its parts "up", "down", "left" and "right". A broken description fails here, with a
/// <see cref="FormatException"/> that says where.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Kept in the order of the description, which decides which map wins in the searches below.
    /// Names are unique, as FromJson refuses a second map of the same name.
    /// </summary>
    private readonly List<InputActionMap> maps = [];
    private readonly List<string> controlSchemes = [];
    private bool disposed;

    private InputActionAsset(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => maps;
    public IReadOnlyList<string> ControlSchemes => controlSchemes;
    /// <summary>
    /// True as soon as one map is enabled, but a map counts only when all its actions are. With one
    /// of two actions on in the only map, this is false.
    /// </summary>
    public bool Enabled => maps.Exists(m => m.Enabled);

    /// <summary>
    /// Either returns a complete asset or throws: an error anywhere below leaves the half-built
    /// asset unreachable.
    /// </summary>
    public static InputActionAsset FromJson(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Callers have one exception type to catch, whether the JSON itself or its content is
            // broken; the parser's exception stays attached as the inner one.
            throw new FormatException($"input description is not valid JSON: {e.Message}", e);
        }
        // The elements are readable only until the document is disposed. The asset keeps strings
        // and flags taken from them, never an element, so it outlives the document.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail("the description must be a JSON object");
            var asset = new InputActionAsset(OptionalString(root, "name"));
            // An empty "maps" array is accepted and gives an asset without actions; only a missing
            // or differently typed one is an error.
            if (!root.TryGetProperty("maps", out var mapsElement) || mapsElement.ValueKind != JsonValueKind.Array)
                throw Fail("the description has no \"maps\" array");
            foreach (var m in mapsElement.EnumerateArray())
            {
                var map = InputActionMap.Parse(asset, m);
                if (asset.maps.Exists(x => x.Name == map.Name)) throw Fail($"map \"{map.Name}\" appears twice");
                asset.maps.Add(map);
            }
            // Schemes are optional and only their names are kept; they have no influence on which
            // bindings are read.
            if (root.TryGetProperty("controlSchemes", out var schemes) && schemes.ValueKind == JsonValueKind.Array)
                foreach (var s in schemes.EnumerateArray())
                    asset.controlSchemes.Add(OptionalString(s, "name"));
            return asset;
        }
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in maps)
            if (m.Name == nameOrId || m.Id == nameOrId) return m;
        return throwIfNotFound ? throw new ArgumentException($"no action map \"{nameOrId}\" in \"{Name}\"", nameOrId) : null;
    }

    /// <summary>An action by "Map/Action", by name in any map, or by id.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        // Only the first slash splits: "Player/Move/Fast" looks for the action "Move/Fast" in the
        // map "Player". A path with a slash is not tried as a plain action name afterwards.
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var action = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
            if (action is not null) return action;
        }
        else
        {
            // Two maps may hold an action of the same name; the map listed first in the
            // description wins. Use the "Map/Action" form to reach the other.
            foreach (var m in maps)
                if (m.FindAction(nameOrPath) is { } a) return a;
        }
        return throwIfNotFound ? throw new ArgumentException($"no action \"{nameOrPath}\" in \"{Name}\"", nameOrPath) : null;
    }

    /// <summary>
    /// Compares maps by reference, so an equally named action of another asset is not contained.
    /// </summary>
    public bool Contains(InputAction action) => maps.Contains(action.ActionMap);

    public void Enable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    public void Dispose()
    {
        if (disposed) return;
        // Disabling comes first, so that actions in progress still fire their canceled callbacks
        // and leave the input system's list.
        Disable();
        disposed = true;
    }

    internal bool Disposed => disposed;

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions)
                yield return a;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Fail(...)"
    /// inside ?? and switch expressions.
    /// </summary>
    internal static FormatException Fail(string message) => new($"input description: {message}");

    /// <summary>
    /// A missing property, one of another type and an element that is no object all give "". The
    /// object check must come first, because TryGetProperty throws on other kinds.
    /// </summary>
    internal static string OptionalString(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    internal static string RequiredString(JsonElement e, string name, string what)
    {
        // An empty string is treated like a missing property, so the result is never empty.
        var s = OptionalString(e, name);
        return s.Length > 0 ? s : throw Fail($"{what} has no \"{name}\"");
    }

    /// <summary>
    /// The element must be an object, which both callers check beforehand. Only the JSON literal
    /// true counts; the string "true" or the number 1 gives false.
    /// </summary>
    internal static bool OptionalBool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}

public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> actions = [];
    /// <summary>
    /// The flat list of everything bound in this map, composites and parts included, in the order
    /// of the description. The actions keep their own share of it.
    /// </summary>
    private readonly List<InputBinding> bindings = [];

    private InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public string Id { get; }
    public IReadOnlyList<InputAction> Actions => actions;
    public IReadOnlyList<InputBinding> Bindings => bindings;
    /// <summary>
    /// TrueForAll is true for an empty list, so the count check keeps a map without actions from
    /// reporting itself enabled.
    /// </summary>
    public bool Enabled => actions.Count > 0 && actions.TrueForAll(a => a.Enabled);

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var a in actions)
            if (a.Name == nameOrId || a.Id == nameOrId) return a;
        return throwIfNotFound ? throw new ArgumentException($"no action \"{nameOrId}\" in map \"{Name}\"", nameOrId) : null;
    }

    public void Enable()
    {
        // A map can be enabled without going through its asset, so it checks the asset's state
        // itself.
        ObjectDisposedException.ThrowIf(Asset.Disposed, Asset);
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
    }

    public IEnumerator<InputAction> GetEnumerator() => actions.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal static InputActionMap Parse(InputActionAsset asset, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw InputActionAsset.Fail("a map must be an object");
        var name = InputActionAsset.RequiredString(e, "name", "a map");
        var map = new InputActionMap(asset, name, InputActionAsset.OptionalString(e, "id"));
        // Actions are read before bindings, wherever the two arrays stand in the JSON, because
        // each binding is resolved to an action by FindAction.
        if (e.TryGetProperty("actions", out var acts) && acts.ValueKind == JsonValueKind.Array)
            foreach (var a in acts.EnumerateArray())
            {
                var action = InputAction.Parse(map, a);
                // FindAction also matches ids, so a name equal to the id of an earlier action is
                // refused as well.
                if (map.FindAction(action.Name) is not null) throw InputActionAsset.Fail($"action \"{name}/{action.Name}\" appears twice");
                map.actions.Add(action);
            }
        if (e.TryGetProperty("bindings", out var binds) && binds.ValueKind == JsonValueKind.Array)
        {
            // The action whose composite is currently collecting parts, or null. A "2DVector"
            // binding for Move sets it to Move, and the up, down, left and right parts that follow
            // pass; a plain binding for Jump resets it to null, and a part after that fails.
            InputAction? composite = null;
            foreach (var b in binds.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object) throw InputActionAsset.Fail($"a binding of map \"{name}\" is not an object");
                var binding = new InputBinding(
                    InputActionAsset.OptionalString(b, "name"),
                    InputActionAsset.OptionalString(b, "id"),
                    InputActionAsset.OptionalString(b, "path"),
                    InputActionAsset.OptionalString(b, "action"),
                    InputActionAsset.OptionalString(b, "groups"),
                    InputActionAsset.OptionalString(b, "interactions"),
                    InputActionAsset.OptionalString(b, "processors"),
                    InputActionAsset.OptionalBool(b, "isComposite"),
                    InputActionAsset.OptionalBool(b, "isPartOfComposite"));
                var where = $"binding \"{binding.Path}\" of map \"{name}\"";
                var action = map.FindAction(binding.Action)
                    ?? throw InputActionAsset.Fail($"{where} names no action of the map (\"{binding.Action}\")");
                if (binding.IsPartOfComposite)
                {
                    // A part must name the same action as the composite before it. This also
                    // guarantees that AddCompositePart finds a composite in the action's list.
                    if (composite != action) throw InputActionAsset.Fail($"{where} is a composite part without its composite");
                    action.AddCompositePart(binding, where);
                }
                else
                {
                    composite = binding.IsComposite ? action : null;
                    action.AddBinding(binding, where);
                }
                map.bindings.Add(binding);
            }
        }
        return map;
    }
}

/// <summary>
/// One action: a button (pressed, released), a value (started on leaving zero, performed on every change,
/// cancelled on returning to zero) or a pass-through (performed on every change). Callbacks come from the
/// input system's frame step, also at time scale 0.
/// </summary>
public sealed class InputAction
{
    /// <summary>
    /// Controls give exactly 0 or 1, so any point between them would separate released from
    /// pressed.
    /// </summary>
    private const float PressPoint = 0.5f;

    private readonly List<InputBinding> bindings = [];
    /// <summary>
    /// Only one of controls and composites is ever filled: AddBinding refuses composites on float
    /// actions and single controls on vector actions.
    /// </summary>
    private readonly List<Control> controls = [];
    private readonly List<Composite> composites = [];
    private readonly HandlerList<CallbackContext> started = new();
    private readonly HandlerList<CallbackContext> performed = new();
    private readonly HandlerList<CallbackContext> canceled = new();
    /// <summary>
    /// Fixes which of scalar and vector is in use. Every expected control type other than
    /// "Vector2", including none, makes a float action.
    /// </summary>
    private readonly bool vectorValued;
    /// <summary>
    /// The system this action registered with, remembered so that Disable leaves that same one even
    /// if the current world has changed since. It is null when there was no system at the time of
    /// Enable, and then no Update arrives.
    /// </summary>
    private InputSystem? system;
    private float scalar;
    private Vector2 vector;
    /// <summary>
    /// Set while a button that was already held at Enable has not yet been let go; until then
    /// Update fires nothing.
    /// </summary>
    private bool waitForRelease;

    private InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
        vectorValued = expectedControlType == "Vector2";
    }

    public InputActionMap ActionMap { get; }
    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }
    public string ExpectedControlType { get; }
    public bool InitialStateCheck { get; }
    public IReadOnlyList<InputBinding> Bindings => bindings;
    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext> Started { add => started.Add(value); remove => started.Remove(value); }
    public event Action<CallbackContext> Performed { add => performed.Add(value); remove => performed.Remove(value); }
    public event Action<CallbackContext> Canceled { add => canceled.Add(value); remove => canceled.Remove(value); }

    /// <summary>The current value: float for buttons and axes, <see cref="Vector2"/> for vector actions.</summary>
    public T ReadValue<T>() where T : struct
    {
        // The type test proves that T is float, so Unsafe.As only relabels the local and avoids
        // boxing. A disabled action reads as zero, whatever its fields still hold.
        if (typeof(T) == typeof(float) && !vectorValued) { var v = Enabled ? scalar : 0f; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(Vector2) && vectorValued) { var v = Enabled ? vector : Vector2.Zero; return Unsafe.As<Vector2, T>(ref v); }
        throw new InvalidOperationException($"action \"{Name}\" gives {(vectorValued ? "Vector2" : "float")}, not {typeof(T).Name}");
    }

    /// <summary>
    /// Goes by the value and not by the phase, so a button held since before Enable counts as
    /// pressed here although its callbacks are still withheld.
    /// </summary>
    public bool IsPressed() => Enabled && Magnitude() >= PressPoint;

    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        system = InputSystem.Current;
        // Tracking drops the system's snapshot but not a walk already under way. An action enabled
        // for the first time from a callback therefore gets its first Update in the next frame.
        system?.Track(this);
        scalar = 0f;
        vector = Vector2.Zero;
        waitForRelease = false;
        // With the check, the last value stays zero, so a control already held looks like a fresh
        // press in the first Update. Value actions always work this way: a direction held while
        // the action comes on takes effect.
        var checksState = InitialStateCheck || Type == InputActionType.Value;
        if (!checksState && system is not null)
        {
            // Without the initial check a control already held when the action comes on does not count.
            Read(system);
            // A pass-through needs no flag: the value just read becomes its last value, and only a
            // later change fires.
            if (Type == InputActionType.Button) waitForRelease = Magnitude() >= PressPoint;
        }
    }

    public void Disable()
    {
        if (!Enabled) return;
        var inProgress = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        // Cleared before the callbacks, so that canceled handlers read zero.
        scalar = 0f;
        vector = Vector2.Zero;
        // Fire sets the phase to Canceled before it calls anyone, so a handler that calls Disable
        // again does not cause a second round of callbacks.
        if (inProgress) Fire(canceled, InputActionPhase.Canceled);
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        system?.Untrack(this);
        system = null;
    }

    /// <summary>
    /// Called when the input system is disposed. No canceled callbacks are fired, and Untrack is
    /// not needed because the system empties its list itself.
    /// </summary>
    internal void Detach()
    {
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        system = null;
    }

    internal void Update(InputSystem input)
    {
        // The system walks a snapshot, which may still hold an action that an earlier callback of
        // the same frame has disabled.
        if (!Enabled) return;
        var lastScalar = scalar;
        var lastVector = vector;
        Read(input);
        var magnitude = Magnitude();
        // Compares the vectors and not their lengths: going from up (0, 1) to right (1, 0) in one
        // frame keeps the length at 1 but is a change.
        var changed = vectorValued ? lastVector != vector : lastScalar != scalar;
        switch (Type)
        {
            case InputActionType.Button:
                var pressed = magnitude >= PressPoint;
                if (waitForRelease)
                {
                    // The frame of the release only clears the flag and fires nothing, since no
                    // press was reported. The next press counts.
                    if (!pressed) waitForRelease = false;
                    return;
                }
                if (Phase == InputActionPhase.Waiting && pressed)
                {
                    Fire(started, InputActionPhase.Started);
                    Fire(performed, InputActionPhase.Performed);
                }
                else if (Phase == InputActionPhase.Performed && !pressed)
                {
                    Fire(canceled, InputActionPhase.Canceled);
                    // Fire leaves the phase at Canceled; without this step the test for Waiting
                    // above would never accept another press.
                    Phase = InputActionPhase.Waiting;
                }
                break;
            case InputActionType.Value:
                if (Phase == InputActionPhase.Waiting && magnitude > 0f)
                {
                    Fire(started, InputActionPhase.Started);
                    Fire(performed, InputActionPhase.Performed);
                }
                else if (Phase == InputActionPhase.Performed)
                {
                    // The exact comparison holds because Read starts from zero and replaces it
                    // only with something larger, so released controls give exactly 0.
                    if (magnitude == 0f)
                    {
                        Fire(canceled, InputActionPhase.Canceled);
                        Phase = InputActionPhase.Waiting;
                    }
                    else if (changed) Fire(performed, InputActionPhase.Performed);
                }
                break;
            case InputActionType.PassThrough:
                // A return to zero is a change like any other here and fires performed, not
                // canceled.
                if (changed) Fire(performed, InputActionPhase.Performed);
                break;
        }
    }

    private void Fire(HandlerList<CallbackContext> list, InputActionPhase phase)
    {
        // Set before the handlers run, so that they see the new phase on the action too. The list
        // catches what a handler throws, so the steps after a Fire still run.
        Phase = phase;
        if (list.Count > 0) list.Invoke(new CallbackContext(this, phase));
    }

    private float Magnitude() => vectorValued ? vector.Length() : MathF.Abs(scalar);

    private void Read(InputSystem input)
    {
        if (vectorValued)
        {
            var best = Vector2.Zero;
            foreach (var c in composites)
            {
                var v = c.Read(input);
                // Composites compete and are not added up: the longest vector wins, and at equal
                // length the one bound first stays. With both WASD and arrow composites bound,
                // opposite keys on the two do not cancel each other.
                if (v.LengthSquared() > best.LengthSquared()) best = v;
            }
            vector = best;
        }
        else
        {
            var best = 0f;
            // The largest control wins, so with two keys bound, letting go of one while the other
            // is held changes nothing and fires nothing.
            foreach (var c in controls) best = MathF.Max(best, c.Read(input));
            scalar = best;
        }
    }

    // Parsing ----------------------------------------------------------------------------------

    internal static InputAction Parse(InputActionMap map, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw InputActionAsset.Fail($"an action of map \"{map.Name}\" is not an object");
        var name = InputActionAsset.RequiredString(e, "name", $"an action of map \"{map.Name}\"");
        var typeText = InputActionAsset.OptionalString(e, "type");
        // The comparison is case-sensitive, and an action without a type is a button.
        var type = typeText switch
        {
            "Button" or "" => InputActionType.Button,
            "Value" => InputActionType.Value,
            "PassThrough" => InputActionType.PassThrough,
            _ => throw InputActionAsset.Fail($"action \"{map.Name}/{name}\" has the unknown type \"{typeText}\""),
        };
        var expected = InputActionAsset.OptionalString(e, "expectedControlType");
        if (expected is not ("" or "Button" or "Axis" or "Key" or "Vector2"))
            throw InputActionAsset.Fail($"action \"{map.Name}/{name}\" expects the unknown control type \"{expected}\"");
        return new InputAction(map, name, InputActionAsset.OptionalString(e, "id"), type, expected,
            InputActionAsset.OptionalBool(e, "initialStateCheck"));
    }

    internal void AddBinding(InputBinding binding, string where)
    {
        // Recorded before the path is examined, so Bindings also lists bindings for devices that
        // give no control.
        bindings.Add(binding);
        if (binding.IsComposite)
        {
            var path = binding.Path;
            // Parameters in parentheses are cut off and not used: "2DVector(mode=1)" is read as
            // "2DVector".
            var paren = path.IndexOf('(', StringComparison.Ordinal);
            var kind = paren >= 0 ? path[..paren] : path;
            if (kind != "2DVector") throw InputActionAsset.Fail($"{where}: unknown composite \"{kind}\"");
            if (!vectorValued) throw InputActionAsset.Fail($"{where}: a 2DVector composite needs an action that expects Vector2");
            composites.Add(new Composite());
            return;
        }
        if (vectorValued) throw InputActionAsset.Fail($"{where}: a single control cannot give the Vector2 of \"{Name}\"");
        // TryParse has three outcomes: a control, an error that rejects the description, or
        // neither, in which case the binding is passed over and feeds nothing.
        if (Control.TryParse(binding.Path, out var control, out var error)) controls.Add(control);
        else if (error is not null) throw InputActionAsset.Fail($"{where}: {error}");
    }

    internal void AddCompositePart(InputBinding binding, string where)
    {
        bindings.Add(binding);
        // The parts belong to the composite added last; InputActionMap.Parse lets a part through
        // only directly after its composite or that composite's other parts.
        var composite = composites[^1];
        if (!Control.TryParse(binding.Path, out var control, out var error))
        {
            if (error is not null) throw InputActionAsset.Fail($"{where}: {error}");
            return;
        }
        switch (binding.Name)
        {
            // A direction may have several controls, such as W and the up arrow; either of them
            // drives it.
            case "up": composite.Up.Add(control); break;
            case "down": composite.Down.Add(control); break;
            case "left": composite.Left.Add(control); break;
            case "right": composite.Right.Add(control); break;
            default: throw InputActionAsset.Fail($"{where}: \"{binding.Name}\" is no part of a 2DVector (up, down, left, right)");
        }
    }

    /// <summary>What a callback receives.</summary>
    public readonly struct CallbackContext(InputAction action, InputActionPhase phase)
    {
        public InputAction Action => action;
        public InputActionPhase Phase => phase;
        public bool Started => phase == InputActionPhase.Started;
        public bool Performed => phase == InputActionPhase.Performed;
        public bool Canceled => phase == InputActionPhase.Canceled;
        /// <summary>
        /// Reads the action at the moment of the call. A context kept after its callback gives the
        /// then current value, while its phase stays as it was.
        /// </summary>
        public T ReadValue<T>() where T : struct => action.ReadValue<T>();
        public bool ReadValueAsButton() => action.Magnitude() >= PressPoint;
    }

    private sealed class Composite
    {
        public readonly List<Control> Up = [];
        public readonly List<Control> Down = [];
        public readonly List<Control> Left = [];
        public readonly List<Control> Right = [];

        public Vector2 Read(InputSystem input)
        {
            // Opposite keys cancel out: left and right together give x = 1 - 1 = 0. Up and right
            // give (1, 1) before Normalized is applied.
            var v = new Vector2(Max(Right, input) - Max(Left, input), Max(Up, input) - Max(Down, input));
            return v.Normalized();
        }

        private static float Max(List<Control> list, InputSystem input)
        {
            var m = 0f;
            foreach (var c in list) m = MathF.Max(m, c.Read(input));
            return m;
        }
    }
}

/// <summary>A keyboard key (or either of a pair, as "shift") or a mouse button.</summary>
internal readonly record struct Control(Key Key, Key OtherKey, int MouseButton)
{
    public float Read(InputSystem input)
    {
        // MouseButton is -1 for a key. Inside this record the plain name means the int property,
        // hence the fully qualified enum, whose order Left, Right, Middle must match the 0, 1, 2
        // given by TryParse.
        if (MouseButton >= 0) return input.GetMouseButton((global::Engine.MouseButton)MouseButton) ? 1f : 0f;
        return input.GetKey(Key) || (OtherKey != Key.None && input.GetKey(OtherKey)) ? 1f : 0f;
    }

    /// <summary>False with no error for an empty path or a device this game has none of.</summary>
    public static bool TryParse(string path, out Control control, out string? error)
    {
        control = default;
        error = null;
        if (path.Length == 0) return false;
        var close = path.IndexOf('>', StringComparison.Ordinal);
        // The length test protects the index after it: "<Keyboard>" has '>' at 9 and length 10,
        // and 11 > 10 rejects it before position 10 is read. "<Keyboard>/" passes and fails later
        // for its empty key name.
        if (!path.StartsWith('<') || close < 0 || close + 2 > path.Length || path[close + 1] != '/')
        {
            error = $"\"{path}\" is not a control path like <Keyboard>/w";
            return false;
        }
        var device = path[1..close];
        // Lowered because the names below are all lower case, so "leftButton" and "LEFTBUTTON"
        // both match "leftbutton".
        var name = path[(close + 2)..].ToLowerInvariant();
        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            var (key, other) = KeyFor(name);
            if (key == Key.None) { error = $"no key \"{name}\" on the keyboard"; return false; }
            control = new Control(key, other, -1);
            return true;
        }
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            var button = name switch { "leftbutton" => 0, "rightbutton" => 1, "middlebutton" => 2, _ => -1 };
            if (button < 0) { error = $"no button \"{name}\" on the mouse"; return false; }
            control = new Control(Key.None, Key.None, button);
            return true;
        }
        // Gamepads, pens and the like: bound in the description, never present here.
        return false;
    }

    /// <summary>
    /// Gives the key and, for names such as "shift" that mean either side, its partner. None in
    /// first place means that the name is unknown.
    /// </summary>
    private static (Key, Key) KeyFor(string name)
    {
        if (name.Length == 1)
        {
            var c = name[0];
            // Relies on A to Z, and below it Digit0 to Digit9, standing in unbroken order in the
            // Key enum: 'w' - 'a' is 22, and Key.A + 22 is Key.W. A member inserted among them
            // would shift the bindings.
            if (c is >= 'a' and <= 'z') return (Key.A + (c - 'a'), Key.None);
            if (c is >= '0' and <= '9') return (Key.Digit0 + (c - '0'), Key.None);
        }
        return name switch
        {
            "space" => (Key.Space, Key.None),
            "enter" => (Key.Enter, Key.None),
            "escape" => (Key.Escape, Key.None),
            "tab" => (Key.Tab, Key.None),
            "backspace" => (Key.Backspace, Key.None),
            "shift" => (Key.LeftShift, Key.RightShift),
            "leftshift" => (Key.LeftShift, Key.None),
            "rightshift" => (Key.RightShift, Key.None),
            "ctrl" => (Key.LeftControl, Key.RightControl),
            "leftctrl" => (Key.LeftControl, Key.None),
            "rightctrl" => (Key.RightControl, Key.None),
            "alt" => (Key.LeftAlt, Key.RightAlt),
            "leftalt" => (Key.LeftAlt, Key.None),
            "rightalt" => (Key.RightAlt, Key.None),
            "uparrow" => (Key.UpArrow, Key.None),
            "downarrow" => (Key.DownArrow, Key.None),
            "leftarrow" => (Key.LeftArrow, Key.None),
            "rightarrow" => (Key.RightArrow, Key.None),
            _ => (Key.None, Key.None),
        };
    }
}

/*
 * Tests InputActionAsset from parsing its JSON description to raising callbacks from device input.
 * The parsing tests feed it the full game description, an altered copy or small broken ones, and
 * check the result or the error text. The behaviour tests create an InputRig, parse and enable the
 * asset, script keys or mouse buttons on the rig's device and step frames. They then compare the
 * callbacks or values with what those frames should give, and the rig is disposed at the end of
 * the test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class InputActionTests
{
    [Fact]
    public void GameDescriptionParsesIntoOneMapWithFourActionsInOrder()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);

        Assert.Equal("InputActions", asset.Name);
        var map = Assert.Single(asset.ActionMaps);
        Assert.Equal("Player", map.Name);
        Assert.Equal(["Attack", "Move", "Equipment", "Skill"], map.Actions.Select(a => a.Name));
        Assert.Equal([InputActionType.Button, InputActionType.Value, InputActionType.Button, InputActionType.Button], map.Actions.Select(a => a.Type));
        Assert.True(map.FindAction("Move")!.InitialStateCheck);
        // Paths come in description order, with the 2DVector composite itself listed ahead of its
        // four parts.
        Assert.Equal(["<Keyboard>/e", "<Mouse>/leftButton", "<Keyboard>/shift", "2DVector", "<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d"],
            map.Bindings.Select(b => b.Path));
        // Five is the composite plus its up, down, left and right parts.
        Assert.Equal(5, asset.FindAction("Player/Move")!.Bindings.Count);
        // The lookup takes an action's id as well as its name or a "map/action" path, and gives
        // the same object for each.
        Assert.Same(map.FindAction("Skill"), asset.FindAction("5e9a1c3f-7d4b-4a2e-9f6c-3b8e1d5a7c05"));
        Assert.Empty(asset.ControlSchemes);
    }

    [Fact]
    public void MissingMapOrActionIsAnErrorWhenAskedToThrow()
    {
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        Assert.Null(asset.FindActionMap("UI"));
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("UI", throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => asset.ActionMaps[0].FindAction("Jump", throwIfNotFound: true));
        // The map part of the path exists here, so it is the missing action alone that causes the
        // error.
        Assert.Throws<ArgumentException>(() => asset.FindAction("Player/Jump", throwIfNotFound: true));
    }

    /// <summary>
    /// Each row pairs a description with a fragment its error message must contain. The first rows
    /// are written out whole because their fault lies above the bindings; the others vary one
    /// binding through the Binding helper.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"name\": \"x\", \"maps\": [ ", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{ \"name\": \"x\" }", "no \"maps\"" },
        { "{ \"maps\": [ { \"actions\": [] } ] }", "a map has no \"name\"" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"type\": \"Button\" } ] } ] }", "has no \"name\"" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\", \"type\": \"Trigger\" } ] } ] }", "unknown type \"Trigger\"" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "appears twice" },
        { Binding("A", "Button", "\"path\": \"<Keyboard>/e\", \"action\": \"B\""), "names no action" },
        { Binding("A", "Button", "\"path\": \"<Keyboard>/ee\", \"action\": \"A\""), "no key \"ee\"" },
        { Binding("A", "Button", "\"path\": \"<Mouse>/thumb\", \"action\": \"A\""), "no button \"thumb\"" },
        { Binding("A", "Button", "\"path\": \"Keyboard/e\", \"action\": \"A\""), "not a control path" },
        { Binding("A", "Button", "\"name\": \"up\", \"path\": \"<Keyboard>/w\", \"action\": \"A\", \"isPartOfComposite\": true"), "without its composite" },
        { Binding("A", "Button", "\"path\": \"2DVector\", \"action\": \"A\", \"isComposite\": true"), "expects Vector2" },
        { Binding("A", "Value\", \"expectedControlType\": \"Vector2", "\"path\": \"<Keyboard>/w\", \"action\": \"A\""), "single control cannot give" },
        { Binding("A", "Value\", \"expectedControlType\": \"Vector2", "\"path\": \"1DAxis\", \"action\": \"A\", \"isComposite\": true"), "unknown composite" },
    };

    /// <summary>
    /// Wraps one binding in a map P with a single action. Arguments go in as raw text, so a type of
    /// Value", "expectedControlType": "Vector2 closes the type string early and adds a second
    /// property to the action. With two dollar signs a single brace is literal JSON and a double
    /// brace marks an inserted value.
    /// </summary>
    private static string Binding(string action, string type, string binding) =>
        $$"""{ "maps": [ { "name": "P", "actions": [ { "name": "{{action}}", "type": "{{type}}" } ], "bindings": [ { {{binding}} } ] } ] }""";

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenDescriptionsFailWithAMessageThatSaysWhy(string json, string expected)
    {
        // Assert.Throws wants exactly FormatException, so even malformed JSON in the first row
        // must surface as that type and not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WrongCompositePartNameIsAnError()
    {
        // Renames just the left part of the composite; the leftButton path does not match this
        // text. The JSON stays well formed, so the failure must come from the part name.
        var json = GameDescription.Json.Replace("\"name\": \"left\"", "\"name\": \"west\"", StringComparison.Ordinal);
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains("\"west\" is no part", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ButtonPerformsOnPressAndCancelsOnRelease()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        var attack = asset.FindAction("Attack")!;
        var log = new List<string>();
        attack.Started += c => log.Add($"started {c.ReadValue<float>()}");
        attack.Performed += c => log.Add($"performed {c.ReadValue<float>()}");
        attack.Canceled += c => log.Add($"canceled {c.ReadValue<float>()}");

        // A frame with nothing pressed, which must raise no callback.
        rig.Frame();
        rig.Device.MouseDown();
        // The button is held for three frames but the log expects started and performed once, so
        // holding does not repeat them.
        rig.Frame(3);
        rig.Device.MouseUp();
        rig.Frame(2);

        Assert.Equal(["started 1", "performed 1", "canceled 0"], log);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)]
    public void MoveIsTheNormalisedWasdVector(Key[] held, float x, float y)
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        foreach (var k in held) rig.Device.KeyDown(k);
        rig.Frame();

        var v = asset.FindAction("Move")!.ReadValue<Vector2>();
        Assert.True(v.ApproxEquals(new Vector2(x, y)), $"got {v}");
        // The length is one or the vector is zero; a zero vector has no direction to normalise, so
        // it is exempt.
        Assert.True(v == Vector2.Zero || MathF.Abs(v.Length() - 1f) < 1e-6f);
    }

    [Fact]
    public void MovePerformsOnEveryChangeAndCancelsAtZero()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        var move = asset.FindAction("Move")!;
        var log = new List<string>();
        move.Started += _ => log.Add("started");
        // Formatted with the invariant culture so the decimal point matches the expected text on
        // any machine.
        move.Performed += c => log.Add(FormattableString.Invariant($"performed {c.ReadValue<Vector2>().X:0.##},{c.ReadValue<Vector2>().Y:0.##}"));
        move.Canceled += c => log.Add($"canceled {c.ReadValue<Vector2>()}");

        rig.Device.KeyDown(Key.W);
        // The second frame holds the same value and must add no entry, because a value action
        // performs on a change and not on every frame.
        rig.Frame(2);
        rig.Device.KeyDown(Key.D);
        rig.Frame();
        rig.Device.KeyUp(Key.W);
        // Both keys go up before the next frame, so the action drops from (0.71, 0.71) straight to
        // zero and cancels with no performed entry in between.
        rig.Device.KeyUp(Key.D);
        rig.Frame();

        Assert.Equal(["started", "performed 0,1", "performed 0.71,0.71", $"canceled {Vector2.Zero}"], log);
    }

    [Fact]
    public void InitialStateCheckDecidesWhetherAControlHeldAtEnableCounts()
    {
        using var rig = new InputRig();
        rig.Device.KeyDown(Key.W);
        rig.Device.KeyDown(Key.E);
        // A frame passes with both keys down before the asset exists, so neither key is a new
        // press when the actions are enabled.
        rig.Frame();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        var moved = 0;
        var used = 0;
        asset.FindAction("Move")!.Performed += _ => moved++;
        asset.FindAction("Equipment")!.Performed += _ => used++;
        // The handlers are attached before enabling, so a callback caused by the initial check
        // cannot be missed.
        asset.Enable();

        rig.Frame();
        // Move has initialStateCheck set and performs for the held W; Equipment has it off and
        // ignores the held E.
        Assert.Equal((1, 0), (moved, used));

        // E has to go up before it can count as pressed again.
        rig.Device.KeyUp(Key.E);
        rig.Frame();
        rig.Device.KeyDown(Key.E);
        rig.Frame();
        Assert.Equal(1, used);
    }

    [Fact]
    public void EitherShiftKeyPerformsSkillAndActionsRunAtTimeScaleZero()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        var count = 0;
        asset.FindAction("Skill")!.Performed += _ => count++;
        // Set before any key is touched, so both presses below are handled while scaled time
        // stands still.
        Time.TimeScale = 0f;

        rig.Device.KeyDown(Key.RightShift);
        rig.Frame();
        rig.Device.KeyUp(Key.RightShift);
        rig.Frame();
        rig.Device.KeyDown(Key.LeftShift);
        // Held for two frames but counted once, so the total is one press for each shift key.
        rig.Frame(2);

        Assert.Equal(2, count);
    }

    [Fact]
    public void DisablingAPressedActionCancelsItAndStopsFurtherCallbacks()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        var map = asset.FindActionMap("Player", throwIfNotFound: true)!;
        // Enables the single map and not the whole asset, since the map's own Disable is what gets
        // tested.
        map.Enable();
        var attack = asset.FindAction("Attack")!;
        var log = new List<string>();
        attack.Performed += _ => log.Add("performed");
        attack.Canceled += _ => log.Add("canceled");
        rig.Device.MouseDown();
        rig.Frame();

        // The mouse button is still down here, so the one "canceled" entry belongs to the disable.
        // The release and the new press that follow add nothing.
        map.Disable();
        Assert.False(map.Enabled);
        Assert.Equal(InputActionPhase.Disabled, attack.Phase);
        rig.Device.MouseUp();
        rig.Frame();
        rig.Device.MouseDown();
        rig.Frame();

        Assert.Equal(["performed", "canceled"], log);
        Assert.Equal(0f, attack.ReadValue<float>());
    }

    [Fact]
    public void ReadingTheWrongValueTypeThrows()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        // Move holds a Vector2 and Attack a float. The mismatch throws even though no frame has
        // run and no control is pressed.
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Move")!.ReadValue<float>());
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Attack")!.ReadValue<Vector2>());
    }

    [Fact]
    public void AFailingCallbackIsReportedAndTheOthersStillRun()
    {
        using var rig = new InputRig();
        var lines = new List<string>();
        var oldSink = Log.Sink;
        // The sink is static, so it is swapped for a local one to catch the report and put back in
        // the finally block even when an assertion fails.
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var asset = InputActionAsset.FromJson(GameDescription.Json);
            asset.Enable();
            var ran = false;
            var equipment = asset.FindAction("Equipment")!;
            // Subscribed ahead of the good handler on purpose; in the other order, ran would be
            // true even if the exception stopped the remaining callbacks.
            equipment.Performed += _ => throw new InvalidOperationException("boom");
            equipment.Performed += _ => ran = true;
            rig.Device.KeyDown(Key.E);
            rig.Frame();

            Assert.True(ran);
            Assert.Equal(1, rig.World.ExceptionCount);
        }
        finally
        {
            Log.Sink = oldSink;
        }
    }

    [Fact]
    public void DisposedSetCannotBeEnabledAgain()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(GameDescription.Json);
        asset.Enable();
        asset.Dispose();
        Assert.False(asset.Enabled);
        // The error is specifically ObjectDisposedException, thrown by Enable itself and not on a
        // later frame.
        Assert.Throws<ObjectDisposedException>(asset.Enable);
    }
}

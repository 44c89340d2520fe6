/*
 * Tests what the in-game display shows and which events its buttons raise, on the display and run
 * built by the fixture. State goes in through the run's events, the input events or direct calls
 * to the display, and the tests then read texts, fills, colours and object states. Buttons are
 * pressed by scripted mouse clicks, so they pass through the interface's input handling. The last
 * test measures that steady use of the display allocates no memory.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Ui.Hud;

public sealed class DisplayTests : HudFixture
{
    /// <summary>
    /// These colours are what separates cooling from ready: the white fill goes from 0.4 to 0.8
    /// alpha and the icon from grey to full white.
    /// </summary>
    private static readonly Color CoolFill = Color.FromFloats(1f, 1f, 1f, 0.4f);
    private static readonly Color ReadyFill = Color.FromFloats(1f, 1f, 1f, 0.8f);
    private static readonly Color GreyIcon = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Ticks one frame after the fixture has built the display, so start-up and a first layout are
    /// done before a test begins.
    /// </summary>
    public DisplayTests() => Frames();

    /// <summary>
    /// A negative count gives an empty row, and a row that was emptied can be filled again. The
    /// pair 3, 3 shows that an unchanged count still replaces the hearts.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 5, 3 }, 3)]
    [InlineData(new[] { 3, 3 }, 3)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 4, -2 }, 0)]
    [InlineData(new[] { 2, 0, 1 }, 1)]
    public void Heart_row_is_rebuilt_whole_with_one_new_heart_per_hit_point(int[] calls, int hearts)
    {
        var row = hud.Hearts;
        var earlier = new List<GameObject>();
        foreach (var hp in calls)
        {
            // Must come before the call that replaces the hearts. With 5 then 3, the list ends up
            // holding the first five, which must be dead, while the three in the row are new.
            earlier.AddRange(row.gos);
            row.Display(hp);
            // Gives the destruction of the old hearts and the layout of the new ones a frame to
            // happen.
            Frames();
        }

        Assert.Equal(hearts, row.gos.Count);
        Assert.Equal(hearts, row.Transform.ChildCount);
        Assert.All(row.gos, h => Assert.True(h.IsAlive && h.ActiveInHierarchy && h.Transform.Parent == row.Transform));
        Assert.All(row.gos, h => Assert.DoesNotContain(h, earlier));
        Assert.All(earlier, h => Assert.False(h.IsAlive));
        // The row lays them out side by side from its left edge.
        var xs = row.gos.Select(h => h.GetComponent<RectTransform>()!.GetScreenRect().X).ToList();
        // Sorted and without repeats together mean strictly rising positions, so no two hearts
        // share a left edge.
        Assert.Equal(xs.Order(), xs);
        Assert.Equal(xs.Count, xs.Distinct().Count());
    }

    /// <summary>
    /// Columns are the cooldown passed in, the fill expected and whether the button looks ready.
    /// Ready begins at exactly 1, so 0.999 still cools. The fill is held between 0 and 1, and NaN
    /// counts as empty.
    /// </summary>
    public static TheoryData<float, float, bool> Cooldowns => new()
    {
        { 0f, 0f, false },
        { 0.5f, 0.5f, false },
        { 0.999f, 0.999f, false },
        { 1f, 1f, true },
        { 1.25f, 1f, true },
        { -0.3f, 0f, false },
        { float.NaN, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void Cooldown_buttons_fill_and_tint_by_the_cooldown(float normalizedCd, float fill, bool ready)
    {
        hud.Info.UpdateEquipmentUI(normalizedCd);
        hud.Info.UpdateSkillUI(normalizedCd);

        foreach (var button in new GameEquipmentButton[] { hud.EquipmentButton, hud.SkillButton })
        {
            // The fill is the button's own image, so the assertions on fill and colour below look
            // at the button and not at a child.
            Assert.Same(button.GetComponent<Image>(), button._btnImgFill);
            Assert.Equal(fill, button._btnImgFill.FillAmount, 5);
            Assert.Equal(ready ? ReadyFill : CoolFill, button._btnImgFill.Color);
            Assert.Equal(ready ? Color.White : GreyIcon, button._equipmentIcon.Color);
        }
    }

    [Fact]
    public void Cooldown_buttons_show_their_item_icons_and_hide_the_key_hints_on_touch()
    {
        var bomb = new Sprite("bomb", 8, 8);
        var dash = new Sprite("dash", 8, 8);
        hud.Info.InitializeEquipmentBtn(bomb);
        hud.Info.InitializeSkillBtn(dash);

        Assert.Same(bomb, hud.EquipmentButton._equipmentIcon.Sprite);
        Assert.Same(dash, hud.SkillButton._equipmentIcon.Sprite);
        Assert.False(hud.EquipmentButton._equipmentControlText.GameObject.ActiveSelf);
        Assert.False(hud.SkillButton._equipmentControlText.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Reload_ring_fills_within_empty_and_full_and_a_shot_fills_it(float a, float fill)
    {
        hud.Reload.Display(a);
        Assert.Equal(fill, hud.Reload.loadingCircle.FillAmount, 5);
        // A shot fills the ring from whatever state the row left it in, including the one after
        // NaN.
        hud.Reload.Done();
        Assert.Equal(1f, hud.Reload.loadingCircle.FillAmount);
    }

    [Fact]
    public void Reload_ring_shows_only_while_the_fire_stick_is_held()
    {
        var ring = hud.Reload.loadingCircle;
        // The ring starts hidden and follows the stick event at once: no frame is ticked between
        // the trigger and the check.
        Assert.False(ring.Enabled);
        inputs.OnAttackPerformed.Trigger(true);
        Assert.True(ring.Enabled);
        inputs.OnAttackPerformed.Trigger(false);
        Assert.False(ring.Enabled);
    }

    [Fact]
    public void Paused_the_ring_goes_to_the_screen_origin_in_its_parent()
    {
        Time.TimeScale = 0f;
        // Puts the ring somewhere else first, so the paused frame has to move it for the test to
        // pass.
        hud.Reload.rectTransform.AnchoredPosition = new Vector2(123f, 45f);
        Frames();

        // Its parent covers the screen with its origin in the middle: the bottom-left corner is (-960, -540).
        Assert.True(hud.Reload.rectTransform.AnchoredPosition.ApproxEquals(new Vector2(-960f, -540f)));
        Assert.True(hud.Reload.rectTransform.GetScreenRect().Center.ApproxEquals(Vector2.Zero));
    }

    /// <summary>
    /// German formatting would write 2.5 with a comma and may group thousands with dots. The large
    /// values also check that numbers are written out in full, without an exponent.
    /// </summary>
    [Theory]
    [InlineData(12345, "12345", 1234, "1234", 2.5f, 10f, "2.5/10")]
    [InlineData(-50, "-50", 0, "0", 3f, 10f, "3/10")]
    [InlineData(2000000, "2000000", 1000000, "1000000", 1234567f, 2e7f, "1234567/20000000")]
    public void Texts_are_plain_invariant_numbers_under_a_german_culture(
        int score, string scoreText, int coins, string coinText, float exp, float need, string expText)
    {
        // The culture belongs to the thread and would leak into later tests, so the finally block
        // puts it back even if an update throws. The texts are formatted inside the try block and
        // only compared afterwards.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            run.OnScoreChange.Trigger(score);
            run.Coin.Value = coins;
            hud.Info.OnScoreChange(7, (exp, need));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(scoreText, hud.Info._score.Text);
        Assert.Equal(coinText, hud.Info._coin.Text);
        Assert.Equal(expText, hud.Info.expInfoText.Text);
        // The bar shows the share of the experience needed: 2.5 of 10 gives 0.25.
        Assert.Equal(Math.Clamp(exp / need, 0f, 1f), hud.Info.expBar.Value, 5);
    }

    [Fact]
    public void Score_and_coin_changes_play_their_feedbacks_when_attached_and_end_with_the_display()
    {
        // No feedbacks in the content: the texts still change.
        run.OnScoreChange.Trigger(300);
        Assert.Equal("300", hud.Info._score.Text);

        var scoreFx = new GameObject("ScoreFx").AddComponent<FeedbackPlayer>();
        var coinFx = new GameObject("CoinFx").AddComponent<FeedbackPlayer>();
        hud.Info._addScoreFeedbacks = scoreFx;
        hud.Info._coinFeedbacks = coinFx;
        // One score change and two pickups give the play counts 1 and 2, and the coins add up to
        // 5. The earlier change to 300 is not counted, since no player was attached then.
        run.OnScoreChange.Trigger(700);
        run.PickupCoin(2);
        run.PickupCoin(3);
        Assert.Equal((1, 2), (scoreFx.PlayCount, coinFx.PlayCount));
        Assert.Equal(("700", "5"), (hud.Info._score.Text, hud.Info._coin.Text));

        // Keeps the text itself, so it can still be read after the display has been destroyed.
        var score = hud.Info._score;
        EngineObject.Destroy(hud.Info.GameObject);
        Frames();
        run.OnScoreChange.Trigger(900);
        run.PickupCoin(1);
        // The later score and coin must reach neither the text nor the feedbacks, which shows that
        // the display stopped listening to the run, which lives on.
        Assert.Equal("700", score.Text);
        Assert.Equal((1, 2), (scoreFx.PlayCount, coinFx.PlayCount));
    }

    /// <summary>"playing", "hp N" (a player with N hit points) or "game over".</summary>
    private void RunIs(string state)
    {
        // "playing" matches neither branch and leaves the run as built, with no player made here.
        // For "hp -1" the part after the third character is parsed, giving -1.
        if (state.StartsWith("hp ", StringComparison.Ordinal)) PlayerWith(int.Parse(state[3..], CultureInfo.InvariantCulture));
        else if (state == "game over") run.HandleGameOver();
    }

    [Theory]
    [InlineData("playing", true)]
    [InlineData("hp 3", true)]
    [InlineData("hp 0", false)]
    [InlineData("hp -1", false)]
    [InlineData("game over", false)]
    public void Pause_button_shows_cursor_stops_time_and_plays_its_sound_before_the_panel(string state, bool pauses)
    {
        RunIs(state);
        // Hidden beforehand, so that a visible cursor can only come from the button.
        Cursor.Visible = false;
        var scale = Time.TimeScale;
        var heard = new List<(Sound, bool Cursor, float Scale, bool Panel)>();
        // The listener records the state at the moment of the sound, which proves the order:
        // cursor shown and time stopped before it, panel opened after it. Checking after the click
        // could not tell these apart.
        EventManager.Instance.AddListener(EventName.PlaySound, (_, args) =>
            heard.Add((((PlaySoundEventArgs)args).index, Cursor.Visible, Time.TimeScale, pausePanel.ActiveSelf)));

        Click(hud.Info._btnPause);

        if (pauses)
        {
            Assert.Equal([(Sound.SFX_Button, true, 0f, false)], heard);
            Assert.True(pausePanel.ActiveSelf);
        }
        else
        {
            // After game over the pause panel's resume would restart the finished run.
            Assert.Empty(heard);
            Assert.Equal((scale, false, false), (Time.TimeScale, Cursor.Visible, pausePanel.ActiveSelf));
        }
    }

    [Theory]
    [InlineData("playing", 0.2f, true)]
    [InlineData("hp 2", 1f, true)]
    [InlineData("hp 0", 1f, false)]
    [InlineData("hp -3", 1f, false)]
    [InlineData("game over", 1f, false)]
    public void Cooldown_buttons_raise_their_own_input_event_unless_the_run_is_over(string state, float cooldown, bool raises)
    {
        RunIs(state);
        var calls = new List<string>();
        // Both listeners write to one list, so a click that raised the wrong event, or raised its
        // own twice, would change the sequence.
        inputs.OnEquipmentPerformed.Register(() => calls.Add("equipment"));
        inputs.OnSkillPerformed.Register(() => calls.Add("skill"));
        // A cooling button still raises: the item refuses the use itself.
        hud.Info.UpdateEquipmentUI(cooldown);
        hud.Info.UpdateSkillUI(cooldown);

        Click(hud.EquipmentButton);
        Click(hud.SkillButton);
        Click(hud.SkillButton);

        Assert.Equal(raises ? ["equipment", "skill", "skill"] : [], calls);
    }

    [Fact]
    public void Steady_frames_of_cooldowns_reload_and_drawing_allocate_nothing()
    {
        hud.Hearts.Display(3);
        inputs.OnAttackPerformed.Trigger(true);
        var renderer = world.GetSystem<UIRenderer>()!;
        var canvas = new NullCanvas();

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Runs from 0 to 89/80, about 1.11, and starts over. The equipment button so
                // passes from cooling to ready and beyond the range, while 1 - t takes the skill
                // button the other way, down to about -0.11.
                var t = i % 90 / 80f;
                hud.Info.UpdateEquipmentUI(t);
                hud.Info.UpdateSkillUI(1f - t);
                hud.Reload.Display(t);
                // Moves the pointer on nearly each frame, so input handling is part of what is
                // measured.
                device.MousePosition = new Vector2(900 + i % 40, 500);
                Frames();
                renderer.Draw(canvas);
            }
        }

        // Warms up first: what is allocated once, on first use, must not count. The 180 measured
        // frames then cover two full sweeps of the cooldown.
        Run(100);
        // Counts this thread only, so allocations on other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Draws nothing and allocates nothing itself, so bytes counted during drawing come from the
    /// display and the renderer.
    /// </summary>
    private sealed class NullCanvas : ICanvas
    {
        public int Width => 1920;
        public int Height => 1080;
        public void FillRect(RectF rect, Color color) { }
        public void DrawSprite(Sprite sprite, RectF destination, float rotationDegrees, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        /// <summary>
        /// Takes half the text size as the width of a character, so four characters at size 20
        /// measure 40 by 20. Returning a real size keeps layout that depends on text working.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { }
    }
}

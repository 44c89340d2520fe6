/*
 * Loads HUD scenes and a scripted demo scene into a test world to check that the display works
 * whichever objects come to life first. Scene builders hand their objects out through captured
 * locals, so those locals are null until LoadSceneNow has run the builder. Assertions come after
 * Frames has let the loaded scene run.
 */
using Engine;

namespace Game.Tests.Ui.Hud;

/// <summary>Stands in for the player's creation hook, which fills the heart row.</summary>
public sealed class HeartFiller : Component
{
    public UI_HP row = null!;
    protected override void Awake() => row.Display(3);
}

public sealed class HudSceneTests : HudWorld
{
    [Fact]
    public void Hearts_filled_by_an_object_created_before_the_row_show_once_the_scene_is_up()
    {
        UI_HP? row = null;
        world.Scenes.Add(0, "Order", () =>
        {
            var player = new GameObject("Player");
            var hud = HudContent.Build(HudContent.CreateRoot(), null);
            row = hud.Hearts;
            // The callback sets row before Awake dereferences it. The player object is made before
            // the display, so its hook comes early in the scene's order.
            player.AddComponent<HeartFiller>(f => f.row = hud.Hearts);
        });
        world.LoadSceneNow(0);
        Frames();

        Assert.Equal(3, row!.gos.Count);
        Assert.All(row.gos, h => Assert.True(h.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(true, "0/5")]
    [InlineData(false, "0/0")]
    public void The_display_sees_the_run_opening_only_when_created_before_the_run_state(bool displayFirst, string expText)
    {
        UI_PlayerInfo? info = null;
        world.Scenes.Add(0, "Order", () =>
        {
            void Run() => new GameObject("GameManager").AddComponent<GameManager>(LevelContent.Configure);
            if (!displayFirst) Run();
            info = HudContent.Build(HudContent.CreateRoot(), null).Info;
            // Creating the run last lets the display catch its opening and show 0/5. Created
            // first, the run has already opened and the text stays 0/0 until the first kill makes
            // it 2/5.
            if (displayFirst) Run();
            new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        });
        world.LoadSceneNow(0);
        Frames();

        Assert.Equal(expText, info!.expInfoText.Text);
        GameManager.instance.HandleEnemyDeath(2, default);
        Assert.Equal("2/5", info.expInfoText.Text);
        Assert.Equal("400", info._score.Text);
    }

    [Fact]
    public void Demo_scene_plays_its_script_through_a_level_up_without_a_fault()
    {
        var lines = new List<string>();
        // Log.Sink is static, so the finally block must put the old one back even when an
        // assertion fails.
        var sink = Log.Sink;
        Log.Sink = (level, text) => lines.Add($"{level} {text}");
        try
        {
            HudDemoScene.Register(world);
            world.LoadSceneNow(HudDemoScene.Name);
            Frames(HudDemoDriver.LevelUpFrame + 1);
            var picker = world.FindObjectOfType<UI_SwitchSkill>();
            Assert.NotNull(picker);
            Assert.NotEmpty(picker._skillCards);
            // Together with the first stretch this makes ChooseFrame + 71 frames, enough for the
            // choice and the picker's delayed removal.
            Frames(HudDemoDriver.ChooseFrame - HudDemoDriver.LevelUpFrame + 70);

            Assert.Null(world.FindObjectOfType<UI_SwitchSkill>());
            Assert.Equal(0, world.ExceptionCount);
            Assert.Contains(lines, l => l.StartsWith("Info hud demo: level 1, ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Info hud demo: chose ", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}

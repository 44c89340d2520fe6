/*
 * Gives the interface tests a fresh engine world and, on top of it, a built display with a game
 * run. The constructor of `HudWorld` runs first and resets the process-wide state, so the objects
 * `HudFixture` creates belong to the new world. Tests then move time with `Frames` and press
 * buttons with `Click`, which itself ticks frames. Disposing ends the world and puts back the
 * screen size, folders and random source found at the start.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Zelk;
using Zelk.Pool;

namespace Game.Tests.Ui.Hud;

/// <summary>The display built from its content before the run state, as the game scene does.</summary>
public abstract class HudFixture : HudWorld
{
    protected readonly HudContent.Hud hud;
    protected readonly GameObject pausePanel;
    protected readonly GameManager run;
    protected readonly PlayerInputs inputs;
    protected readonly SkillManager pool;

    protected HudFixture()
    {
        // The display exists before the game manager, because the manager is handed two of its
        // parts while it is being added.
        var root = HudContent.CreateRoot();
        hud = HudContent.Build(root, null);
        pausePanel = RectTransform.Create("PausePanel", root.Transform).GameObject;
        // Starts closed, so a test that finds it active knows that the pause button opened it.
        pausePanel.SetActive(false);
        hud.Info._uiPausePanel = pausePanel;
        // The callback sets the level content and the links to the display as part of adding the
        // component, not in a later step.
        run = new GameObject("GameManager").AddComponent<GameManager>(m =>
        {
            LevelContent.Configure(m);
            m.UIBase = hud.UIBase;
            m.SkillUI = hud.SkillUI;
        });
        inputs = new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        pool = new GameObject("SkillManager").AddComponent<SkillManager>();
    }

    /// <summary>A player brought to the given hit points after its start-up.</summary>
    protected void PlayerWith(int hp)
    {
        var player = new GameObject("Player").AddComponent<Player>();
        // The frame lets the player's start-up run first, so that it cannot overwrite the hit
        // points set next. Zero and negative values are passed on as they are.
        Frames();
        player.HP = hp;
    }

    protected static SkillData Skill(string id, string name, float rate = 1f, params float[] values) =>
        new() { skillID = id, skillName = name, skillDescription = name + " 描述", skillRate = rate, skillValues = [.. values] };
}

/// <summary>
/// A fresh world on a 1920 × 1080 screen (interface scale 1) with a scripted pointer and the
/// process-wide state reset.
/// </summary>
public abstract class HudWorld : IDisposable
{
    protected readonly World world;
    protected readonly ScriptedInputDevice device = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the fields below hold the
    /// values from before the test changes them.
    /// </summary>
    private readonly int oldWidth = Screen.Width;
    private readonly int oldHeight = Screen.Height;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "hud-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string? oldDirectory = SaveSettings.DefaultDirectory;
    private readonly string oldDataPath = Application.DataPath;
    private readonly IRandomSource oldRandom = Rng.Source;

    protected HudWorld()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        Directory.CreateDirectory(dataDir);
        SaveSettings.DefaultDirectory = dataDir;
        Application.DataPath = dataDir;
        // State left by an earlier test is cleared before the world is created, so nothing in the
        // new world can pick up old listeners, pooled objects, open stores or a former player.
        EventManager.ResetForTests();
        ReferencePool.ClearAll();
        TimeLineManager.ResetForTests();
        Global.Reset();
        SaveStore.CloseAll();
        Player.instance = null!;
        world = new World();
        // Pointer input comes from the scripted device alone, which lets a test place the mouse
        // exactly.
        world.AddSystem(new InputSystem(device));
    }

    protected void Frames(int count = 1, float delta = 1f / 60f)
    {
        // Time passes only here, in steps of a sixtieth of a second unless told otherwise, so
        // results do not depend on how fast the test runs.
        for (var i = 0; i < count; i++) world.Tick(delta);
    }

    /// <summary>Press and release the mouse over the middle of an interface element, a frame each.</summary>
    protected void Click(Component element) => Game.Tests.Core.PointerClicks.Click(device, element, () => Frames());

    public void Dispose()
    {
        // The world goes first, while the registry and stores it may use are still there. The
        // stores are closed before their folder is deleted.
        world.Dispose();
        Global.Reset();
        SaveStore.CloseAll();
        Screen.Width = oldWidth;
        Screen.Height = oldHeight;
        SaveSettings.DefaultDirectory = oldDirectory;
        Application.DataPath = oldDataPath;
        Rng.Source = oldRandom;
        // A folder that cannot be removed because of an I/O error is left in the temporary
        // directory and does not fail the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Services;

namespace Game.Tests.Integration;

/// <summary>
/// The service base plus everything a run touches process-wide: the static instances, the pause holders,
/// the pointer, a 1280 × 720 screen, the data folder, a scripted input device, and every sound asked for.
/// </summary>
public abstract class IntegrationTestBase : ServiceTestBase, IDisposable
{
    protected readonly ScriptedInputDevice device = new();
    protected readonly List<Sound> sounds = [];
    private readonly (int W, int H) previousScreen = (Screen.Width, Screen.Height);
    private readonly string previousDataPath = Application.DataPath;

    protected IntegrationTestBase()
    {
        ResetRunStatics();
        Screen.Width = 1280;
        Screen.Height = 720;
        // Saves go where the app puts them, under the data folder (a fresh one).
        SaveSettings.DefaultDirectory = null;
        Application.DataPath = saveDirectory;
        Cursor.Visible = true;
        world.AddSystem(new InputSystem(device));
        EventManager.Instance.AddListener(EventName.PlaySound, (_, args) => sounds.Add(((PlaySoundEventArgs)args).index));
    }

    private static void ResetRunStatics()
    {
        PauseState.Reset();
        Player.instance = null!;
        GameManager.instance = null!;
        PlayerInputs.Instance = null!;
        SkillManager.Instance = null!;
        EnemyJudgeManager.Instance = null!;
        // The sticks' outputs belong to the process and outlive a world.
        JoystickLeft.positionX = JoystickLeft.positionY = JoystickLeft.angle = 0f;
        JoystickRight.positionX = JoystickRight.positionY = 0f;
        JoystickRight.touchPosition = default;
    }

    /// <summary>Press and release the mouse over the middle of an interface element, a frame each.</summary>
    protected void Click(Component element) => Game.Tests.Core.PointerClicks.Click(device, element, () => Frames(1));

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public new void Dispose()
    {
        ResetRunStatics();
        Cursor.Visible = true;
        (Screen.Width, Screen.Height) = previousScreen;
        Application.DataPath = previousDataPath;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The assembled game scene (scene 1), loaded as the app loads it.</summary>
public abstract class GameSceneTestBase : IntegrationTestBase
{
    protected void LoadGame(int seed = 11)
    {
        Rng.Seed(seed);
        GameContent.Register(world);
        world.LoadSceneNow(GameScene.BuildIndex);
        Frames(1);
    }

    protected static GameManager Run => GameManager.instance;
    protected static Player Unit => Player.instance;
    protected UI_PlayerInfo Info => world.FindObjectOfType<UI_PlayerInfo>()!;

    /// <summary>Hearts standing in the row: live children of the row, which must also be the ones it lists.</summary>
    protected static int HeartsShown()
    {
        var row = Unit.hpui!;
        var shown = 0;
        foreach (var child in row.Transform.Children)
            if (child.GameObject.IsAlive && child.GameObject.ActiveSelf) shown++;
        Assert.Equal(shown, row.gos.Count);
        return shown;
    }

    /// <summary>A press and release of a key, a frame each.</summary>
    protected void Tap(Key key)
    {
        device.KeyDown(key);
        Frames(1);
        device.KeyUp(key);
        Frames(1);
    }
}

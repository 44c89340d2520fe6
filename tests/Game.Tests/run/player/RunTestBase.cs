using System.Numerics;
using Engine;
using Engine.Framework;
using Engine.Storage;
using Game.Tests.Core;

namespace Game.Tests.Run;

/// <summary>
/// A fresh world with a scripted input device on a 1920 × 1080 screen, the registry and its saves in a
/// temporary folder, and the process-wide stick outputs and static instances back at rest.
/// </summary>
public abstract class RunTestBase : CoreTestBase, IDisposable
{
    protected readonly ScriptedInputDevice device = new();
    protected readonly InputSystem input;
    private readonly string saveDir = Path.Combine(Path.GetTempPath(), "run-tests-" + Guid.NewGuid().ToString("N"));
    private readonly int oldWidth = Screen.Width;
    private readonly int oldHeight = Screen.Height;
    private readonly IRandomSource oldRng = Rng.Source;

    protected RunTestBase()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        SaveSettings.DefaultDirectory = saveDir;
        Global.Reset();
        ResetStatics();
        input = world.AddSystem(new InputSystem(device));
    }

    /// <summary>A service of the registry, registered here when the registry does not bring it itself.</summary>
    protected static T Service<T>() where T : AbstractSystem, new()
    {
        try
        {
            return Global.Interface.GetSystem<T>();
        }
        catch (InvalidOperationException)
        {
            var service = new T();
            Global.Interface.RegisterSystem(service);
            return service;
        }
    }

    protected void Frame(int count = 1, float delta = 1f / 60f) => Frames(count, delta);

    protected static void ResetStatics()
    {
        JoystickLeft.positionX = JoystickLeft.positionY = JoystickLeft.angle = 0f;
        JoystickRight.positionX = JoystickRight.positionY = 0f;
        JoystickRight.touchPosition = Vector2.Zero;
        JoystickRight.shot = false;
        PlayerInputs.Instance = null!;
        Player.instance = null!;
        UpgradeManager.Instance = null;
    }

    public new void Dispose()
    {
        base.Dispose();
        SaveStore.CloseAll();
        Global.Reset();
        ResetStatics();
        SaveSettings.DefaultDirectory = null;
        Rng.Source = oldRng;
        Screen.Width = oldWidth;
        Screen.Height = oldHeight;
        if (Directory.Exists(saveDir)) Directory.Delete(saveDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}

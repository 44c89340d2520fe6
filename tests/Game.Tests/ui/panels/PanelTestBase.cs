using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Core;

namespace Game.Tests.Ui;

/// <summary>
/// A fresh world on a 1920 × 1080 screen with a scripted mouse, the service registry and save folder
/// fresh, the pointer visible, and every "PlaySound" written down with the state it was raised in.
/// </summary>
public abstract class PanelTestBase : CoreTestBase, IDisposable
{
    /// <summary>What the game looked like when a sound was asked for.</summary>
    public readonly record struct SoundMoment(Sound Sound, float TimeScale, bool CursorVisible, string Scene);

    protected readonly List<SoundMoment> sounds = [];
    protected readonly ScriptedInputDevice device = new();
    private readonly string saveDir = Path.Combine(Path.GetTempPath(), "menus-tests-" + Guid.NewGuid().ToString("N"));
    private readonly (int W, int H) oldScreen = (Screen.Width, Screen.Height);
    private readonly IRandomSource oldRandom = Rng.Source;
    private readonly string? oldSaveDir = SaveSettings.DefaultDirectory;

    protected PanelTestBase()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        Global.Reset();
        SaveStore.CloseAll();
        UpgradeManager.Instance = null;
        Directory.CreateDirectory(saveDir);
        SaveSettings.DefaultDirectory = saveDir;
        world.AddSystem(new InputSystem(device));
        Cursor.Visible = true;
        EventManager.Instance.AddListener(EventName.PlaySound, (_, args) =>
            sounds.Add(new SoundMoment(((PlaySoundEventArgs)args).index, Time.TimeScale, Cursor.Visible, world.ActiveScene.Name)));
    }

    /// <summary>Stand-ins for the two scenes the panels move between.</summary>
    protected void AddSceneStubs(Action? game = null)
    {
        world.Scenes.Add(0, "Menu", () => { });
        world.Scenes.Add(1, "Game", game ?? (() => { }));
    }

    /// <summary>Press and release the mouse over the middle of an interface element, a frame each.</summary>
    protected void Click(Component element) => Game.Tests.Core.PointerClicks.Click(device, element, () => Frames(1));

    /// <summary>Press and release over a screen point.</summary>
    protected void ClickAt(Vector2 point)
    {
        device.MousePosition = point;
        device.MouseDown();
        Frames(1);
        device.MouseUp();
        Frames(1);
    }

    /// <summary>A click delivered the way the event system delivers it, without a frame in between.</summary>
    protected static void Press(Button button) => button.OnPointerClick(new PointerEventData(InputSystem.MousePointerId));

    protected static SaveSystem SaveService => Global.Interface.GetSystem<SaveSystem>();

    protected static AudioSystem AudioService => Global.Interface.GetSystem<AudioSystem>();

    /// <summary>Writes values into the save file before the game reads it, then forgets the open store.</summary>
    protected static void SeedSave(Action<SaveStore> write)
    {
        write(SaveStore.Open(new SaveSystem().SaveSetting));
        SaveStore.CloseAll();
    }

    public new void Dispose()
    {
        base.Dispose();
        Global.Reset();
        SaveStore.CloseAll();
        UpgradeManager.Instance = null;
        SaveSettings.DefaultDirectory = oldSaveDir;
        (Screen.Width, Screen.Height) = oldScreen;
        Rng.Source = oldRandom;
        Cursor.Visible = true;
        try { Directory.Delete(saveDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

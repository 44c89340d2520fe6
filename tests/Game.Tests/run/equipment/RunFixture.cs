/*
 * Builds the small game scene that the equipment tests run in and undoes its global effects. The
 * constructor clears the static singletons, redirects saves to a temporary folder, fixes the
 * screen size and starts recording sounds; Dispose reverses the settings after each test. In
 * between, a test calls the Add helpers for the objects it needs, with the store and inputs before
 * the player, and then mounts a skill or equipment template under that player. Those helpers do
 * not tick the world, so the test decides when frames pass.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Game.Tests.Core;

namespace Game.Tests.Run;

/// <summary>
/// A world with input, a player (tagged body, weapon), a map, the progression store and the input adapter;
/// the process-wide state these touch is put back afterwards.
/// </summary>
public abstract class RunFixture : CoreTestBase, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor and the body below, so these hold the
    /// values from before any set-up.
    /// </summary>
    private readonly IRandomSource previousRandom = Rng.Source;
    private readonly (int W, int H) previousScreen = (Screen.Width, Screen.Height);
    private readonly string? previousSaveDir = SaveSettings.DefaultDirectory;
    /// <summary>
    /// The GUID gives each test instance its own folder, so saved data cannot pass from one test to
    /// another.
    /// </summary>
    private readonly string saveDir = Path.Combine(Path.GetTempPath(), "cb-run-" + Guid.NewGuid().ToString("N"));
    protected readonly ScriptedInputDevice device = new();
    protected readonly List<(object Sender, Sound Sound)> sounds = [];

    protected RunFixture()
    {
        ResetStatics();
        Directory.CreateDirectory(saveDir);
        SaveSettings.DefaultDirectory = saveDir;
        Screen.Width = 1000;
        Screen.Height = 1000;
        world.AddSystem(new InputSystem(device));
        EventManager.Instance.AddListener(EventName.PlaySound, OnSound);
    }

    private void OnSound(object? sender, EventArgs args) => sounds.Add((sender!, ((PlaySoundEventArgs)args).index));

    /// <summary>
    /// Runs both before and after a test, because statics outlive the instance and would carry a
    /// destroyed player or a running pause into the next one.
    /// </summary>
    private static void ResetStatics()
    {
        PauseState.Reset();
        Player.instance = null!;
        GameManager.instance = null!;
        PlayerInputs.Instance = null!;
        UpgradeManager.Instance = null;
        Global.Reset();
    }

    /// <summary>
    /// Makes a definition with exactly one level, at index 0. Tests change that level or append
    /// others to it.
    /// </summary>
    protected static UpgradeItemSO Def(string name, float cooldown, float duration = 0f) => new()
    {
        name = name,
        IsEquipment = true,
        DefaultUnlocked = true,
        Levels = [new UpgradeLevelStats { Cooldown = cooldown, Duration = duration }],
    };

    protected static void AddStore(params UpgradeItemSO[] defs)
    {
        var store = new GameObject("UpgradeManager").AddComponent<UpgradeManager>(m => m.UpgradeDefinitions = [.. defs]);
        UpgradeManager.Instance = store;
    }

    protected static PlayerInputs AddInputs() => new GameObject("PlayerInputs").AddComponent<PlayerInputs>();

    /// <summary>The player: a body with a 1 x 1 collider tagged "Player", and a weapon on a child.</summary>
    protected static Player AddPlayer(Vector3 at = default)
    {
        var go = new GameObject("Player") { Tag = Item.PlayerTag };
        go.Transform.Position = at;
        var weapon = new GameObject("Weapon", go.Transform).AddComponent<UnitAttack>();
        // Without gravity and as a kinematic body, the player stays where it was put while frames
        // pass, so a change of position comes from the code under test.
        var rb = go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.BodyType = RigidbodyType2D.Kinematic; });
        go.AddComponent<BoxCollider2D>();
        // Added last, because its fields take the body and the weapon made above.
        return go.AddComponent<Player>(p => { p.rb = rb; p.unitAttack = weapon; });
    }

    /// <summary>A run state whose map is a box of the given size around the centre.</summary>
    protected static GameManager AddMap(Vector2 center, Vector2 size)
    {
        var edge = new GameObject("MapEdge");
        edge.Transform.Position = new Vector3(center, 0f);
        var box = edge.AddComponent<BoxCollider2D>(b => { b.Size = size; b.IsTrigger = true; });
        return new GameObject("GameManager").AddComponent<GameManager>(g => g.MapEdge = box);
    }

    /// <summary>A camera at (x, y, -10) showing 10 units across a 1000 x 1000 screen: 100 pixels a unit.</summary>
    protected static Camera AddCamera(float x = 0f, float y = 0f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(x, y, -10f);
        // The orthographic size is half the visible height: 5 gives 10 units from bottom to top,
        // and the square screen makes the width the same.
        return go.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    /// <summary>Mounts a template under the player the way the player's set-up does.</summary>
    protected static T MountSkill<T>(T template, Player player) where T : PlayerSkill
    {
        // The copy is what runs, so checks must use the returned object and not the template.
        var copy = EngineObject.Instantiate(template, player.Transform);
        copy.Initialize(player.unitAttack, null);
        return copy;
    }

    protected static T MountEquipment<T>(T template, Player player) where T : PlayerEquipment
    {
        var copy = EngineObject.Instantiate(template, player.Transform);
        copy.Initialize(player.unitAttack, null);
        return copy;
    }

    /// <summary>
    /// A NaN position fails too, since comparing a NaN distance with the tolerance gives false.
    /// </summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected List<Sound> Sounds()
    {
        var list = new List<Sound>();
        foreach (var (_, s) in sounds) list.Add(s);
        return list;
    }

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class lists IDisposable again, a
    /// call through the interface arrives here, and the base clean-up must be called explicitly.
    /// </summary>
    public new void Dispose()
    {
        Rng.Source = previousRandom;
        (Screen.Width, Screen.Height) = previousScreen;
        ResetStatics();
        // Stores are closed before the folder is deleted, as open files can block the deletion.
        SaveStore.CloseAll();
        SaveSettings.DefaultDirectory = previousSaveDir;
        base.Dispose();
        // A folder that cannot be removed because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(saveDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

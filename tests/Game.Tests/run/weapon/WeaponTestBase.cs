using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Run;

/// <summary>A block that writes down every strike it takes.</summary>
public sealed class RecordingBlock : EnemyTrigger
{
    public readonly List<(Vector3 Pos, Vector3 Velocity, BulletColor Color, Vector2 Normal)> Hits = [];

    public override void Hit(Vector3 pos, Vector3 velocity, BulletColor color, Vector2 normal) => Hits.Add((pos, velocity, color, normal));
}

/// <summary>A run around the content's player at the origin, aiming along +x, with the sounds it asks for written down.</summary>
public abstract class WeaponTestBase : RunTestBase
{
    protected readonly List<Sound> sounds = [];
    protected BulletTemplates bullets = null!;

    protected static UpgradeItemSO Def(string name, int bulletCount = 0, float multiplier = 1f) =>
        new() { name = name, Levels = [new UpgradeLevelStats { BulletCount = bulletCount, Multiplier = multiplier }] };

    /// <summary>The registry, skills, upgrades, input and a camera; bullet templates with the given equipment levels.</summary>
    protected void CreateRun(int spreadCount = 3, float bombMultiplier = 1f)
    {
        Service<ControlSystem>();
        EventManager.Instance.AddListener(EventName.PlaySound, (_, e) => sounds.Add(((PlaySoundEventArgs)e).index));
        new GameObject("SkillManager").AddComponent<SkillManager>();
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        UpgradeManager.Instance ??= upgrades;
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        bullets = PlayerContent.CreateBulletTemplates(bombDef: Def("Bomb", multiplier: bombMultiplier), spreadDef: Def("Spread", bulletCount: spreadCount));
        AimAt(new Vector2(5, 0));
    }

    /// <summary>Points the fire stick's finger at a world point (the camera looks at the origin, 108 pixels a unit).</summary>
    protected static void AimAt(Vector2 world) => JoystickRight.touchPosition = new Vector2(960 + world.X * 108, 540 + world.Y * 108);

    protected Player CreatePlayer(List<float>? weights = null)
    {
        var player = PlayerContent.CreatePlayer(new PlayerSetup { Bullets = bullets, Weights = weights });
        Frame();
        return player;
    }

    protected static RecordingBlock Block(Vector2 at, Vector2? size = null, string tag = Bullet.TargetTag)
    {
        var go = new GameObject("Block") { Tag = tag };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => b.Size = size ?? Vector2.One);
        return go.AddComponent<RecordingBlock>();
    }

    protected static GameObject Obstacle(Vector2 at, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject("Obstacle") { Tag = tag };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
        return go;
    }

    /// <summary>A live copy of a template at a point, fired along a direction.</summary>
    protected static T Fire<T>(GameObject template, Vector2 at, Vector2 direction) where T : Bullet
    {
        var bullet = EngineObject.Instantiate(template, new Vector3(at, 0), 0f).GetComponent<T>()!;
        bullet.Shoot(direction);
        return bullet;
    }

    protected int Count(Sound sound) => sounds.Count(s => s == sound);
}

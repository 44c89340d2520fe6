using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>
/// A fresh world with the enemy templates, the judge and a skill manager; the bus and the static instances
/// reset, the log captured, and every block explosion recorded (the explosion's sound request names the block).
/// </summary>
public sealed class EnemyFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly EnemyTemplates Templates;
    public readonly EnemyJudgeManager Judge;
    public readonly SkillManager Skills;
    public readonly List<(LogLevel Level, string Text)> Logs = [];
    public readonly List<EnemyTrigger> Exploded = [];
    private readonly Action<LogLevel, string> previousSink;

    public EnemyFixture(int seed = 7)
    {
        EventManager.ResetForTests();
        previousSink = Log.Sink;
        Log.Sink = (level, text) => Logs.Add((level, text));
        World = new World();
        Rng.Seed(seed);
        EnemyJudgeManager.Instance = null!;
        GameManager.instance = null!;
        Player.instance = null!;
        Templates = EnemyContent.CreateTemplates();
        Judge = EnemyContent.CreateJudge(Templates.EmptyEnemy);
        Skills = new GameObject("SkillManager").AddComponent<SkillManager>();
        EventManager.Instance.AddListener(EventName.PlaySound, OnSound);
    }

    private void OnSound(object? sender, EventArgs args)
    {
        if (args is PlaySoundEventArgs { index: Sound.SFX_PigDie } && sender is EnemyTrigger block) Exploded.Add(block);
    }

    /// <summary>A live enemy from a picture, without the spawn probe; it starts (and is judged) in the next frame.</summary>
    public Enemy Spawn(Vector3 position, params string[] picture)
    {
        var template = EnemyContent.CreateEnemy("Enemy", Templates.Explosion, null, picture);
        return EngineObject.Instantiate(template, position, 0f).GetComponent<Enemy>()!;
    }

    public Enemy Spawn(params string[] picture) => Spawn(Vector3.Zero, picture);

    /// <summary>A live block of the given colour, not yet in any enemy.</summary>
    public EnemyTrigger NewBlock(int colour)
    {
        var block = EngineObject.Instantiate(Templates.Block).GetComponent<EnemyTrigger>()!;
        block.Color = colour;
        return block;
    }

    public void Frames(int count, float delta = Frame)
    {
        for (var i = 0; i < count; i++) World.Tick(delta);
    }

    /// <summary>Enough frames for every cleared block to fade and explode.</summary>
    public void FadeOut() => Frames(70);

    /// <summary>Living enemies that still hold blocks, in creation order.</summary>
    public List<Enemy> EnemiesWithBlocks() => World.FindObjectsOfType<Enemy>().FindAll(e => e.enemyTriggers.Count > 0);

    public static string[] Picture(Enemy enemy, int width, int height) => BlockPicture.Draw(enemy.enemyTriggers, 0, 0, width, height);

    public static string[] Picture(Enemy enemy, string[] sameSizeAs) =>
        Picture(enemy, sameSizeAs[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, sameSizeAs.Length);

    public List<string> Lines(LogLevel level) => Logs.FindAll(l => l.Level == level).ConvertAll(l => l.Text);

    public void Dispose()
    {
        World.Dispose();
        Log.Sink = previousSink;
        EventManager.ResetForTests();
    }
}

public abstract class EnemyTestBase : IDisposable
{
    protected readonly EnemyFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        GC.SuppressFinalize(this);
    }
}

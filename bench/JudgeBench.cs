/*
 * Builds one enemy from a text picture, runs the judge on it until warm, then takes 31 samples of
 * 200 judges each. Every sample is stored as microseconds per judge, while allocation is summed
 * over all 6200. The result counts only if the enemy still has all its blocks at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// One judge (the three clearing laws in the game's order) of an 8×8 enemy of 64 blocks: colour pairs side by
/// side and an empty corner, so no law changes it and every judge does the full searches.
/// </summary>
[Bench("judge")]
internal static class JudgeBench
{
    private const int Side = 8;
    private const int Warmup = 2000;
    private const int Samples = 31;
    private const int JudgesPerSample = 200;

    public static int Run(string[] args)
    {
        using var world = new World();
        var templates = EnemyContent.CreateTemplates();
        var judge = EnemyContent.CreateJudge(templates.EmptyEnemy);
        var enemy = EngineObject.Instantiate(EnemyContent.CreateEnemy("Bench", templates.Explosion, null, Picture())).GetComponent<Enemy>()!;
        enemy.Init();

        for (var i = 0; i < Warmup; i++) judge.Judge(enemy);
        var times = new double[Samples];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < Samples; s++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < JudgesPerSample; i++) judge.Judge(enemy);
            times[s] = watch.Elapsed.TotalMicroseconds / JudgesPerSample;
        }
        // The 31 Stopwatch objects fall inside this count, but spread over 6200 judges they add
        // only a fraction of a byte.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The empty corner counts as a block too, so 64 is expected; any other count ends the run
        // before a figure is printed.
        if (enemy.enemyTriggers.Count != Side * Side)
        {
            Console.Error.WriteLine("the bench enemy changed under the judge");
            return 1;
        }
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"judge: min={times[0]:F1} us max={times[^1]:F1} us, {allocated / (double)(Samples * JudgesPerSample):F0} bytes allocated per judge"));
        Console.WriteLine(string.Create(inv, $"judge: {Side * Side} blocks median={times[Samples / 2]:F1} us"));
        return 0;
    }

    private static string[] Picture()
    {
        const string colours = "RBYG";
        var rows = new string[Side];
        for (var r = 0; r < Side; r++)
        {
            var y = Side - 1 - r;
            var cells = new string[Side];
            // Row y=0 reads R R B B Y Y G G and y=1 reads B B Y Y G G R R, so stacked cells always
            // differ.
            for (var x = 0; x < Side; x++)
                cells[x] = x == Side - 1 && y == Side - 1 ? "." : colours[(x / 2 + y) % 4].ToString();
            rows[r] = string.Join(' ', cells);
        }
        return rows;
    }
}

/*
 * Checks that a save file survives its writer being killed at a random moment. Each round starts a
 * child process that stores rising counters and prints each one once written, kills it, then reads
 * the file here with a new store. The stored counter must be the last one printed or the one after
 * it, and it becomes the base for the next round.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveStoreCrashTests : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(15);

    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AWriterKilledInItsWriteLoop_LeavesAStoreWithTheOldOrTheNewValue()
    {
        var rng = new Random(20240611);
        var clock = Stopwatch.StartNew();
        var acknowledged = 0;
        var rounds = 0;
        while (rounds < 20 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            rounds++;
            // With acknowledged at 12 and a draw of 5, the writer runs until it has printed 17.
            // The draw is at least 1, so a round can't end without a fresh value.
            var target = acknowledged + rng.Next(1, 40);
            using var child = StartWriter();
            var last = acknowledged;
            while (last < target) last = ReadAck(child) ?? throw Fail(child, "the writer stopped");
            // Land the kill at varying points of the next write.
            var spin = Stopwatch.StartNew();
            var wait = rng.Next(0, 3000) / 1_000_000.0;
            // Spins for 0 to 2.999 ms, because a sleep is too coarse for delays this short.
            while (spin.Elapsed.TotalSeconds < wait) { }
            child.Kill();
            Assert.True(child.WaitForExit(10_000), "the killed writer did not exit");
            // Values printed before the kill were all written: the last one is the old value.
            while (ReadAck(child) is { } more) last = more;

            var value = SaveWriterPayload.Counter(new SaveStore(fx.Settings()).LoadString("s", ""));
            // last + 1 is a write that reached the file before its line could be printed.
            Assert.True(value == last || value == last + 1, $"round {rounds}: read {value} after the writer had printed {last}");
            acknowledged = value;
        }
        Assert.Empty(fx.Lines);
        Assert.Empty(fx.MovedAside());
        // Fails a run so slow that the time limit left too few kills to prove anything.
        Assert.True(rounds >= 3, $"only {rounds} rounds in {clock.Elapsed}");
    }

    private Process StartWriter()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveWriter.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, fx.LivePath, StoreFixture.Password }) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    private static int? ReadAck(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(LineTimeout)) throw Fail(child, "no output in time");
        // A null line means the output has ended, which is what stops the loop that drains a
        // killed writer.
        return line.Result is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    private static InvalidOperationException Fail(Process child, string what)
    {
        // ReadToEnd returns only once the error stream closes, so a live child has to be killed
        // first.
        if (!child.HasExited) child.Kill();
        return new InvalidOperationException($"{what}: {child.StandardError.ReadToEnd()}");
    }
}

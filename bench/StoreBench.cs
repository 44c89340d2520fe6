/*
 * Fills a save store in a temporary directory named after the process id, then times 300 more
 * single-key writes one by one. It prints the file size with the 90th percentile and median in
 * milliseconds, and the directory is removed even when a write throws.
 */
using System.Diagnostics;
using Engine.Storage;

/// <summary>One save-store write (encrypt, temporary file flushed to disk, swap): what a slider step costs.</summary>
[Bench("store")]
internal static class StoreBench
{
    public static int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "store-bench-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var store = new SaveStore(new SaveSettings
            {
                Encryption = SaveEncryption.Aes,
                Password = "bench-password",
                Location = Path.Combine(dir, SaveSettings.DefaultFileName),
            });
            // A save about as full as the game's: progress integers, three floats and a record list's worth of text.
            foreach (var key in new[] { "Coin", "Equipment", "Skill", "HighScore" }) store.SaveInt(key, 12345);
            store.SaveFloat("SoundVolume", 0.8f);
            store.SaveFloat("Sensitivity", 1f);
            store.SaveString("UpgradeSaveData", new string('x', 600));
            // These go to the key timed below, so the write path has already run before the first
            // measurement.
            for (var i = 0; i < 20; i++) store.SaveFloat("MusicVolume", i / 20f);

            const int writes = 300;
            var times = new double[writes];
            for (var i = 0; i < writes; i++)
            {
                var t = Stopwatch.GetTimestamp();
                // Values run from 0 to 299/300, so no write repeats the value before it.
                store.SaveFloat("MusicVolume", i / (float)writes);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // The percentiles are read by position, so the order matters: index 270 of 300 for
            // p90, 150 for the median.
            Array.Sort(times);
            Console.WriteLine(FormattableString.Invariant($"store: {writes} writes of {new FileInfo(store.Location).Length} B, p90={times[writes * 9 / 10]:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"store: write median={times[writes / 2]:F3} ms"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Exercises the save store through real files: round trips, encryption, damaged files, failed
 * writes and shared instances. The usual pattern is to write with one store, alter the file or the
 * settings, then build another store on the same path, so that its answers must come from disk.
 * The fixture supplies the path and collects log lines, whose number is checked as strictly as the
 * values. A first write leaves only a live file, while a second turns the earlier contents into
 * the backup, so the number of writes in a test's setup matters.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Progress is a record, so comparing this list with a loaded one compares the contents and not
    /// the references.
    /// </summary>
    private static readonly List<Progress> Records = [new("Shield", true, 2), new("Magnet", false, 0)];

    [Theory]
    [InlineData(SaveEncryption.Aes)]
    [InlineData(SaveEncryption.None)]
    public void Values_SurviveANewStoreInstance(SaveEncryption kind)
    {
        var text = "护盾 \"quoted\"\nline";
        var first = new SaveStore(fx.Settings(kind));
        // Building a store must not touch the disk; the file appears with the first save.
        Assert.False(File.Exists(fx.LivePath));
        Assert.True(first.SaveInt("Coin", -1234567));
        first.SaveInt("HighScore", int.MaxValue);
        first.SaveFloat("MusicVolume", 0.1f);
        first.SaveFloat("SoundVolume", float.NaN);
        first.SaveString("Name", text);
        first.Save("UpgradeSaveData", Records, StoreTestJson.Default.ListProgress);
        // Overwrites the earlier -1234567, so the new instance must see the last value for a key
        // and not the first.
        first.SaveInt("Coin", 42);

        var second = new SaveStore(fx.Settings(kind));
        Assert.Equal(42, second.LoadInt("Coin", 0));
        Assert.Equal(int.MaxValue, second.LoadInt("HighScore", 0));
        Assert.Equal(0.1f, second.LoadFloat("MusicVolume", 1f));
        Assert.True(float.IsNaN(second.LoadFloat("SoundVolume", 1f)));
        Assert.Equal(text, second.LoadString("Name", ""));
        Assert.Equal(Records, second.Load("UpgradeSaveData", [], StoreTestJson.Default.ListProgress));
        Assert.True(second.KeyExists("Coin"));

        Assert.False(second.KeyExists("Skill"));
        Assert.Equal(0, second.LoadInt("Skill", 0));
        Assert.Equal(1f, second.LoadFloat("Sensitivity", 1f));
        Assert.Null(second.Load<List<Progress>?>("Missing", null, StoreTestJson.Default.ListProgress));
        // Missing keys give the default silently. This has to be checked before the type
        // mismatches below, which do log.
        Assert.Empty(fx.Lines);

        // A value of another type reads as the default, with a warning.
        Assert.Equal(5, second.LoadInt("Name", 5));
        Assert.Equal(5, second.LoadInt("MusicVolume", 5));
        Assert.Equal(2, fx.Lines.Count(l => l.level == LogLevel.Warning));

        var bytes = File.ReadAllBytes(fx.LivePath);
        // Key names are readable in the file only when it is not encrypted, which shows that the
        // chosen kind really reached the disk.
        var plainKeyFound = Encoding.UTF8.GetString(bytes).Contains("UpgradeSaveData", StringComparison.Ordinal);
        Assert.Equal(kind == SaveEncryption.None, plainKeyFound);
    }

    [Fact]
    public void AesWrites_DeriveTheKeyOncePerPasswordAndSalt_WithAFreshNonceEachTime()
    {
        // The counter is static and may already have moved, so only the difference from this point
        // counts.
        var before = KeyCache.Derivations;
        var store = new SaveStore(fx.Settings());
        store.SaveInt("Coin", 1);
        var one = File.ReadAllBytes(fx.LivePath);
        // Saves the same value again, so that any difference between the two files comes from the
        // encryption and not from the data.
        store.SaveInt("Coin", 1);
        var two = File.ReadAllBytes(fx.LivePath);
        for (var i = 0; i < 20; i++) store.SaveFloat("MusicVolume", i / 20f);
        Assert.Equal(19 / 20f, new SaveStore(fx.Settings()).LoadFloat("MusicVolume", 1f));

        // Twenty-two writes and one read by a second store cost a single derivation, so the salt
        // must stay the same from write to write and the cache must outlive one store.
        Assert.Equal(1, KeyCache.Derivations - before);
        Assert.Equal(one.Length, two.Length);
        // The nonce fills the last NonceSize bytes before AesPrefix. Everything ahead of it must
        // be identical in both files, while the nonce itself must differ.
        var nonce = new Range(SaveFormat.AesPrefix - SaveFormat.NonceSize, SaveFormat.AesPrefix);
        Assert.False(one.AsSpan()[nonce].SequenceEqual(two.AsSpan()[nonce]));
        Assert.True(one.AsSpan(0, SaveFormat.AesPrefix - SaveFormat.NonceSize).SequenceEqual(two.AsSpan(0, SaveFormat.AesPrefix - SaveFormat.NonceSize)));
    }

    public static TheoryData<string> Damages => ["another password", "flipped byte", "flipped header byte", "truncated", "newer version", "empty file", "other kind"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFile_IsMovedAsideWithOneLogLine_AndTheStoreStartsEmpty(string damage)
    {
        // Only one write, so there is no backup to fall back on and the store has to start empty.
        new SaveStore(fx.Settings()).SaveInt("Coin", 7);
        var bytes = File.ReadAllBytes(fx.LivePath);
        var settings = fx.Settings();
        // Two kinds of damage: some cases change the bytes, while "another password" and "other
        // kind" leave the file intact and open it with settings that don't fit. Both must end in
        // the same way.
        switch (damage)
        {
            case "another password": settings = fx.Settings(password: "Another-Pass-1"); break;
            case "flipped byte": bytes[^5] ^= 0x01; break;
            case "flipped header byte": bytes[SaveFormat.HeaderSize + 5] ^= 0x80; break;
            case "truncated": bytes = bytes[..(bytes.Length - 3)]; break;
            case "newer version": bytes[4] = (byte)(SaveFormat.Version + 1); break;
            case "empty file": bytes = []; break;
            case "other kind": settings = fx.Settings(SaveEncryption.None); break;
        }
        File.WriteAllBytes(fx.LivePath, bytes);

        var store = new SaveStore(settings);

        Assert.Equal(0, store.LoadInt("Coin", 0));
        Assert.False(store.KeyExists("Coin"));
        var line = Assert.Single(fx.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("save.dat could not be read", line.text, StringComparison.Ordinal);
        Assert.Contains("starting empty", line.text, StringComparison.Ordinal);
        Assert.DoesNotContain(StoreFixture.Password, line.text, StringComparison.Ordinal);
        var moved = Assert.Single(fx.MovedAside());
        Assert.Matches(@"^save\.dat\.unreadable-\d{8}-\d{6}$", moved);
        // The moved file must keep the exact bytes, so that nothing is lost by setting it aside.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(fx.Directory, moved)));

        // The next write makes a new file and leaves the moved one alone.
        Assert.True(store.SaveInt("Coin", 3));
        // Reads with the settings of the failed open, which shows that the new file follows those
        // and not the ones the old file was written with.
        Assert.Equal(3, new SaveStore(settings).LoadInt("Coin", 0));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(fx.Directory, moved)));
    }

    [Fact]
    public void ADamagedLiveFile_FallsBackToTheBackup_WhichAlsoServesTheNextStart()
    {
        var first = new SaveStore(fx.Settings());
        first.SaveInt("Coin", 1);
        // Now the live file holds 2 and the backup holds 1, so the value loaded later tells which
        // of them was read.
        first.SaveInt("Coin", 2);
        var live = File.ReadAllBytes(fx.LivePath);
        live[^1] ^= 0x40;
        File.WriteAllBytes(fx.LivePath, live);

        Assert.Equal(1, new SaveStore(fx.Settings()).LoadInt("Coin", 0));
        var line = Assert.Single(fx.Lines);
        Assert.Contains("loaded the backup", line.text, StringComparison.Ordinal);
        // Only the live file is set aside. The backup stays under its own name, and the restart
        // below relies on that.
        Assert.Single(fx.MovedAside());

        // Restarted before any write: the live file is gone, the backup still answers.
        fx.Lines.Clear();
        var again = new SaveStore(fx.Settings());
        Assert.Equal(1, again.LoadInt("Coin", 0));
        Assert.Contains("loaded its backup", Assert.Single(fx.Lines).text, StringComparison.Ordinal);
        again.SaveInt("Coin", 5);
        Assert.Equal(5, new SaveStore(fx.Settings()).LoadInt("Coin", 0));
    }

    [Fact]
    public void WhenLiveAndBackupAreBothUnreadable_BothAreMovedAside()
    {
        var first = new SaveStore(fx.Settings());
        first.SaveInt("Coin", 1);
        first.SaveInt("Coin", 2);

        var store = new SaveStore(fx.Settings(password: "Another-Pass-1"));

        Assert.False(store.KeyExists("Coin"));
        Assert.Contains("its backup could not be read", Assert.Single(fx.Lines).text, StringComparison.Ordinal);
        // Cuts the time stamp off each name: the last hyphen stands before the time, and the 8
        // characters ahead of it are the date. "save.dat.unreadable-" is 20 characters long, so
        // that hyphen is at index 28 and 28 - 8 keeps the first 20. The backup comes first because
        // 'b' sorts before 'u'.
        Assert.Equal(["save.dat.bak.unreadable-", "save.dat.unreadable-"], fx.MovedAside().Select(n => n[..(n.LastIndexOf('-') - 8)]));
        Assert.True(store.SaveInt("Coin", 9));
    }

    [Fact]
    public void AFailedWrite_ReturnsFalseWithOneErrorLine_AndTheNextGoodWriteCarriesEverything()
    {
        var store = new SaveStore(fx.Settings());
        store.SaveInt("Coin", 1);
        var live = File.ReadAllBytes(fx.LivePath);
        Directory.Delete(fx.Directory, recursive: true);
        // A plain file now holds the directory's name, so no save file can be created below it and
        // each write fails.
        File.WriteAllText(fx.Directory, "in the way");

        Assert.False(store.SaveInt("Coin", 2));
        Assert.False(store.SaveInt("Skill", 3));
        // The failed save still changed the value in memory, which is what lets a later write
        // carry it. Two failures in a row log one line, not two.
        Assert.Equal(2, store.LoadInt("Coin", 0));
        Assert.Equal(LogLevel.Error, Assert.Single(fx.Lines).level);

        File.Delete(fx.Directory);
        Directory.CreateDirectory(fx.Directory);
        // Puts back the file with Coin at 1. Saving only Equipment must then also write Coin 2 and
        // Skill 3, which shows that a write stores the whole set of values and not just the
        // changed key.
        File.WriteAllBytes(fx.LivePath, live);
        Assert.True(store.SaveInt("Equipment", 4));
        var reread = new SaveStore(fx.Settings());
        Assert.Equal((2, 3, 4), (reread.LoadInt("Coin", 0), reread.LoadInt("Skill", 0), reread.LoadInt("Equipment", 0)));
        Assert.Single(fx.Lines);
    }

    [Fact]
    public void Open_SharesOneStorePerFile_AndThePasswordIsNeverShown()
    {
        var settings = fx.Settings();
        var a = SaveStore.Open(settings);
        a.SaveInt("Coin", 4);
        // A second settings object with the same path gives the same store, so sharing goes by
        // file and not by settings instance. A different password for an open file is refused.
        Assert.Same(a, SaveStore.Open(fx.Settings()));
        Assert.Throws<InvalidOperationException>(() => SaveStore.Open(fx.Settings(password: "Another-Pass-1")));
        Assert.DoesNotContain(StoreFixture.Password, settings.ToString(), StringComparison.Ordinal);
        // GetGetMethod without arguments finds public getters only, so null means that callers can
        // set the password but not read it back.
        Assert.Null(typeof(SaveSettings).GetProperty(nameof(SaveSettings.Password))!.GetGetMethod());
        Assert.Throws<ArgumentException>(() => new SaveStore(fx.Settings(password: "")));
    }
}

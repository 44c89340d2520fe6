using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// A key-value store kept in one file. Values are read from memory; every save rewrites the whole file at once
/// and atomically (temporary file, flushed to disk, then swapped in with the old file kept as the backup), so a
/// crash leaves either the old or the new file. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class SaveStore
{
    private static readonly Dictionary<string, SaveStore> Shared =
        new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    private readonly object gate = new();
    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);
    private readonly SaveEncryption encryption;
    private readonly string password;
    private readonly string livePath;
    private readonly string backupPath;
    private readonly string tempPath;
    private readonly ArrayBufferWriter<byte> contents = new(1024);
    private readonly Utf8JsonWriter json;
    private byte[] fileBuffer = new byte[1024];
    private byte[] salt = [];
    private byte[]? key;
    private int iterations = SaveFormat.Iterations;
    private bool writesBlocked;
    private bool failing;

    /// <summary>Opens the file of <paramref name="settings"/> (or starts empty) as a store of its own.</summary>
    public SaveStore(SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Encryption == SaveEncryption.Aes && string.IsNullOrEmpty(settings.Password))
            throw new ArgumentException("AES needs a password", nameof(settings));
        if (string.IsNullOrWhiteSpace(settings.Location)) throw new ArgumentException("no location", nameof(settings));
        encryption = settings.Encryption;
        password = settings.Password;
        livePath = Path.GetFullPath(settings.Location);
        backupPath = livePath + ".bak";
        tempPath = livePath + ".tmp";
        json = new Utf8JsonWriter(contents);
        Load();
    }

    /// <summary>
    /// The one store of the settings' file in this process, opened on first use: every part of the game that
    /// passes the same settings shares its values.
    /// </summary>
    public static SaveStore Open(SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var path = Path.GetFullPath(settings.Location);
        lock (Shared)
        {
            if (Shared.TryGetValue(path, out var store))
            {
                if (store.encryption != settings.Encryption || !string.Equals(store.password, settings.Password, StringComparison.Ordinal))
                    throw new InvalidOperationException($"the save file {path} is already open with other settings");
                return store;
            }
            store = new SaveStore(settings);
            Shared.Add(path, store);
            return store;
        }
    }

    /// <summary>Forgets the shared stores, so the next <see cref="Open"/> reads the file again. For tests and tools.</summary>
    public static void CloseAll()
    {
        lock (Shared) Shared.Clear();
    }

    /// <summary>The full path of the store's file.</summary>
    public string Location => livePath;

    public bool KeyExists(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    /// <summary>Saves and writes the file; false (with a log line) when the write failed.</summary>
    public bool SaveInt(string key, int value)
    {
        Span<byte> text = stackalloc byte[16];
        value.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        return Put(key, text[..n].ToArray());
    }

    public bool SaveFloat(string key, float value)
    {
        Span<byte> text = stackalloc byte[48];
        var n = 0;
        // JSON has no NaN or infinities: those go as quoted text.
        if (!float.IsFinite(value)) text[n++] = (byte)'"';
        value.TryFormat(text[n..], out var written, "R", CultureInfo.InvariantCulture);
        n += written;
        if (!float.IsFinite(value)) text[n++] = (byte)'"';
        return Put(key, text[..n].ToArray());
    }

    public bool SaveString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var buffer = new ArrayBufferWriter<byte>(value.Length + 8);
        using (var writer = new Utf8JsonWriter(buffer)) writer.WriteStringValue(value);
        return Put(key, buffer.WrittenSpan.ToArray());
    }

    /// <summary>Saves any value (a list of records, say) through a source-generated type description.</summary>
    public bool Save<T>(string key, T value, JsonTypeInfo<T> typeInfo) =>
        Put(key, JsonSerializer.SerializeToUtf8Bytes(value, typeInfo));

    public int LoadInt(string key, int defaultValue)
    {
        var raw = Get(key);
        if (raw is null) return defaultValue;
        var reader = Reader(raw);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)) return value;
        return Mismatch(key, "an integer", defaultValue);
    }

    public float LoadFloat(string key, float defaultValue)
    {
        var raw = Get(key);
        if (raw is null) return defaultValue;
        var reader = Reader(raw);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value)) return value;
        if (reader.TokenType == JsonTokenType.String &&
            float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return value;
        return Mismatch(key, "a float", defaultValue);
    }

    public string LoadString(string key, string defaultValue)
    {
        var raw = Get(key);
        if (raw is null) return defaultValue;
        var reader = Reader(raw);
        if (reader.TokenType == JsonTokenType.String) return reader.GetString()!;
        return Mismatch(key, "a string", defaultValue);
    }

    /// <summary>A fresh copy of the saved value, or the default when the key is absent or does not fit the type.</summary>
    public T Load<T>(string key, T defaultValue, JsonTypeInfo<T> typeInfo)
    {
        var raw = Get(key);
        if (raw is null) return defaultValue;
        try
        {
            var value = JsonSerializer.Deserialize(raw, typeInfo);
            return value is null ? defaultValue : value;
        }
        catch (JsonException)
        {
            return Mismatch(key, typeof(T).Name, defaultValue);
        }
    }

    private byte[]? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.GetValueOrDefault(key);
    }

    private static Utf8JsonReader Reader(byte[] raw)
    {
        var reader = new Utf8JsonReader(raw);
        reader.Read();
        return reader;
    }

    private static T Mismatch<T>(string key, string what, T defaultValue)
    {
        Log.Warning($"save store: \"{key}\" does not hold {what}; using the default");
        return defaultValue;
    }

    private bool Put(string key, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = value;
            return Write();
        }
    }

    private bool Write()
    {
        if (writesBlocked) return false;
        var length = Encode();
        try
        {
            using (var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(fileBuffer, 0, length);
                file.Flush(flushToDisk: true);
            }
            // The live file is only ever renamed over, never opened for writing.
            if (File.Exists(livePath)) File.Replace(tempPath, livePath, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, livePath);
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a slider dragged on a full disk must not flood the log.
            if (!failing) Log.Error($"save store: could not write {livePath}: {e.Message}");
            failing = true;
            try { File.Delete(tempPath); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private int Encode()
    {
        contents.ResetWrittenCount();
        json.Reset(contents);
        json.WriteStartObject();
        foreach (var (name, value) in entries)
        {
            json.WritePropertyName(name);
            json.WriteRawValue(value, skipInputValidation: true);
        }
        json.WriteEndObject();
        json.Flush();
        var length = contents.WrittenCount + SaveFormat.Overhead(encryption);
        if (fileBuffer.Length < length) fileBuffer = new byte[Math.Max(length, fileBuffer.Length * 2)];
        SaveFormat.Encode(contents.WrittenSpan, fileBuffer.AsSpan(0, length), encryption, salt, iterations, key);
        return length;
    }

    private void Load()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(livePath)!);
        var name = Path.GetFileName(livePath);
        var liveExists = File.Exists(livePath);
        var liveReason = "";
        if (liveExists && TryRead(livePath, out liveReason)) return;
        var backupExists = File.Exists(backupPath);
        var backupReason = "";
        var backupRead = backupExists && TryRead(backupPath, out backupReason);
        if (!liveExists && !backupExists)
        {
            StartEmpty();
            return;
        }
        if (!liveExists && backupRead)
        {
            Log.Info($"save store: {name} is missing; loaded its backup");
            return;
        }

        var line = new List<string>(4);
        var keptSafe = true;
        if (liveExists)
        {
            var moved = MoveAside(livePath);
            keptSafe &= moved is not null;
            line.Add($"{name} could not be read ({liveReason}); {Moved(moved)}");
        }
        else line.Add($"{name} is missing");
        if (backupRead) line.Add("loaded the backup");
        else
        {
            if (backupExists)
            {
                var moved = MoveAside(backupPath);
                keptSafe &= moved is not null;
                line.Add($"its backup could not be read ({backupReason}); {Moved(moved)}");
            }
            StartEmpty();
            line.Add("starting empty");
        }
        if (keptSafe)
        {
            Log.Warning("save store: " + string.Join("; ", line));
            return;
        }
        // What could not be moved aside would be replaced by the next write: keep it, write nothing.
        writesBlocked = true;
        Log.Error("save store: " + string.Join("; ", line) + "; saving is off for this run so that it is not overwritten");
    }

    private static string Moved(string? to) => to is null ? "could not move it aside" : $"moved it to {to}";

    private bool TryRead(string path, out string reason)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
        var plain = SaveFormat.Decode(file, encryption, password, out var fileSalt, out var fileIterations, out var fileKey, out reason);
        if (plain is null) return false;
        var loaded = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!SaveFormat.TryParse(plain, loaded))
        {
            reason = "damaged contents";
            return false;
        }
        entries.Clear();
        foreach (var (k, v) in loaded) entries[k] = v;
        if (fileSalt is not null)
        {
            // Keep the file's salt, so that its key (already derived) serves every later write.
            salt = fileSalt;
            iterations = fileIterations;
            key = fileKey;
        }
        else StartKey();
        return true;
    }

    private void StartEmpty()
    {
        entries.Clear();
        StartKey();
    }

    private void StartKey()
    {
        if (encryption != SaveEncryption.Aes) return;
        salt = RandomNumberGenerator.GetBytes(SaveFormat.SaltSize);
        iterations = SaveFormat.Iterations;
        key = KeyCache.Get(password, salt, iterations);
    }

    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var i = 1; File.Exists(target) || Directory.Exists(target); i++)
            target = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

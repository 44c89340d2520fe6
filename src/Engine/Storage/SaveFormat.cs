using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The save file: an 8-byte header (magic, format version, kind, reserved), then for AES the PBKDF2 iteration
/// count, salt, nonce and tag before the ciphertext (header through nonce authenticated as associated data),
/// or for plain files a SHA-256 of the contents. The contents are one UTF-8 JSON object of all keys.
/// </summary>
internal static class SaveFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 8;
    public const int SaltSize = 16;
    public const int NonceSize = 12;
    public const int TagSize = 16;
    public const int KeySize = 32;
    public const int AesPrefix = HeaderSize + 4 + SaltSize + NonceSize;
    public const int AesOverhead = AesPrefix + TagSize;
    public const int PlainOverhead = HeaderSize + 32;
    public const int Iterations = 100_000;

    private const byte KindPlain = 0;
    private const byte KindAes = 1;

    public static ReadOnlySpan<byte> Magic => "KVSF"u8;

    public static int Overhead(SaveEncryption kind) => kind == SaveEncryption.Aes ? AesOverhead : PlainOverhead;

    /// <summary>Writes the file for <paramref name="contents"/> into <paramref name="file"/> (sized by the caller).</summary>
    public static void Encode(ReadOnlySpan<byte> contents, Span<byte> file, SaveEncryption kind, ReadOnlySpan<byte> salt, int iterations, byte[]? key)
    {
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file[4..], Version);
        file[7] = 0;
        if (kind == SaveEncryption.Aes)
        {
            file[6] = KindAes;
            BinaryPrimitives.WriteInt32LittleEndian(file[HeaderSize..], iterations);
            salt.CopyTo(file[(HeaderSize + 4)..]);
            var nonce = file.Slice(HeaderSize + 4 + SaltSize, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key!, TagSize);
            aes.Encrypt(nonce, contents, file[AesOverhead..], file.Slice(AesPrefix, TagSize), file[..AesPrefix]);
        }
        else
        {
            file[6] = KindPlain;
            SHA256.HashData(contents, file[HeaderSize..]);
            contents.CopyTo(file[PlainOverhead..]);
        }
    }

    /// <summary>The decoded contents, or null with the reason the file cannot be read.</summary>
    public static byte[]? Decode(byte[] file, SaveEncryption kind, string password, out byte[]? salt, out int iterations, out byte[]? key, out string reason)
    {
        salt = null;
        key = null;
        iterations = 0;
        reason = string.Empty;
        if (file.Length == 0) return Fail("the file is empty", out reason);
        if (file.Length < HeaderSize) return Fail("truncated", out reason);
        if (!file.AsSpan(0, 4).SequenceEqual(Magic)) return Fail("not a save file", out reason);
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version > Version) return Fail($"written by a newer version, format {version}", out reason);
        if (version == 0) return Fail("not a save file", out reason);
        var fileKind = file[6] switch { KindPlain => SaveEncryption.None, KindAes => SaveEncryption.Aes, _ => (SaveEncryption)(-1) };
        if (fileKind != kind) return Fail("stored with another kind of encryption", out reason);

        if (kind == SaveEncryption.None)
        {
            if (file.Length < PlainOverhead) return Fail("truncated", out reason);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(file.AsSpan(PlainOverhead), hash);
            if (!hash.SequenceEqual(file.AsSpan(HeaderSize, 32))) return Fail("damaged", out reason);
            return file[PlainOverhead..];
        }

        if (file.Length < AesOverhead) return Fail("truncated", out reason);
        iterations = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(HeaderSize));
        // A damaged count must not make the next start spin for minutes.
        if (iterations is < 1_000 or > 10_000_000) return Fail("damaged", out reason);
        salt = file.AsSpan(HeaderSize + 4, SaltSize).ToArray();
        key = KeyCache.Get(password, salt, iterations);
        var contents = new byte[file.Length - AesOverhead];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(file.AsSpan(HeaderSize + 4 + SaltSize, NonceSize), file.AsSpan(AesOverhead), file.AsSpan(AesPrefix, TagSize),
                contents, file.AsSpan(0, AesPrefix));
        }
        catch (CryptographicException)
        {
            return Fail("damaged, or written with another password", out reason);
        }
        return contents;
    }

    /// <summary>Splits the contents into each key's raw JSON value.</summary>
    public static bool TryParse(byte[] contents, Dictionary<string, byte[]> entries)
    {
        try
        {
            var reader = new Utf8JsonReader(contents);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read()) return false;
                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                entries[name] = contents[start..(int)reader.BytesConsumed];
            }
            return reader.TokenType == JsonTokenType.EndObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static byte[]? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}

/// <summary>PBKDF2 is slow on purpose: each password and salt is derived once per process.</summary>
internal static class KeyCache
{
    private static readonly Dictionary<(string password, string salt, int iterations), byte[]> Keys = [];

    /// <summary>How many keys were derived so far (tests check that writes reuse the key).</summary>
    internal static int Derivations { get; private set; }

    public static byte[] Get(string password, ReadOnlySpan<byte> salt, int iterations)
    {
        var id = (password, Convert.ToHexString(salt), iterations);
        lock (Keys)
        {
            if (Keys.TryGetValue(id, out var known)) return known;
        }
        var key = Rfc2898DeriveBytes.Pbkdf2(password, salt.ToArray(), iterations, HashAlgorithmName.SHA256, SaveFormat.KeySize);
        lock (Keys)
        {
            Derivations++;
            Keys[id] = key;
        }
        return key;
    }
}

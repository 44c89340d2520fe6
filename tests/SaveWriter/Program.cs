using System.Globalization;
using Engine.Storage;

// Usage: SaveWriter FILE PASSWORD. Continues the counter saved in FILE and saves the next one again and again,
// printing each value once its write has returned, until it is killed.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: SaveWriter FILE PASSWORD");
    return 2;
}
var store = new SaveStore(new SaveSettings { Encryption = SaveEncryption.Aes, Password = args[1], Location = args[0] });
var n = SaveWriterPayload.Counter(store.LoadString("s", SaveWriterPayload.For(0)));
while (true)
{
    n++;
    if (!store.SaveString("s", SaveWriterPayload.For(n))) return 1;
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

/// <summary>The saved text for counter n: long enough that a kill often lands inside its write.</summary>
public static class SaveWriterPayload
{
    public static string For(int n) => string.Create(CultureInfo.InvariantCulture, $"{n}:{new string((char)('a' + n % 26), 8000)}");

    /// <summary>The counter of a saved text, or -1 when the text is not exactly what <see cref="For"/> makes.</summary>
    public static int Counter(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return -1;
        return string.Equals(text, For(n), StringComparison.Ordinal) ? n : -1;
    }
}

using System.Globalization;

namespace Engine.Physics;

/// <summary>
/// A set of the 32 object layers as bits. Layer names are process-wide (like tags); the collision
/// matrix lives with each world's physics (see <see cref="Physics2D"/>).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] names = DefaultNames();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < LayerCount; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal) && names[i].Length > 0) return i;
        return -1;
    }

    /// <summary>The layer's name; an unnamed layer has the empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? names[layer] : "";

    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
        names[layer] = name ?? "";
    }

    /// <summary>Back to the built-in names (tests).</summary>
    public static void ResetNames() => DefaultNames().CopyTo(names, 0);

    private static string[] DefaultNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, "");
        n[0] = "Default";
        n[Physics2D.IgnoreQueryLayer] = "Ignore Query";
        return n;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"LayerMask(0x{Value:X8})");
}

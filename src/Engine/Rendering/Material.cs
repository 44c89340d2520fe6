using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A GLSL 330 fragment shader for the backend's default vertex stage. Besides its own uniforms it may
/// read <c>uniform vec4 _ScreenToWorld;</c> (world = gl_FragCoord.xy * x + (y, z)), which the backend fills.
/// Written in the plain form <see cref="MergedShader"/> describes, it shares draw calls with every other
/// quad; its first two float uniforms then come from each quad's material and block.
/// </summary>
public sealed class Shader(string name, string fragmentSource)
{
    public const string ScreenToWorldUniform = "_ScreenToWorld";
    private static int lastId;

    /// <summary>A small number, in creation order, that sorts draws of one shader together.</summary>
    public int Id { get; } = Interlocked.Increment(ref lastId);

    public string Name { get; } = name;
    public string FragmentSource { get; } = fragmentSource;
    /// <summary>The backend's compiled program, set on first use.</summary>
    public object? Handle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Named float and vector values handed to a shader; a handful per material, looked up by name.</summary>
public class ShaderProperties
{
    private string[] names = new string[4];
    private Vector4[] values = new Vector4[4];
    private bool[] isVector = new bool[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every write, so a backend can tell unchanged values apart cheaply.</summary>
    public int Version { get; private set; }

    public string NameAt(int index) => names[index];
    public Vector4 ValueAt(int index) => values[index];
    public bool IsVectorAt(int index) => isVector[index];

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), false);

    public void SetVector(string name, Vector4 value) => Set(name, value, true);

    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? values[i].X : 0f;

    public Vector4 GetVector(string name) => IndexOf(name) is var i and >= 0 ? values[i] : Vector4.Zero;

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void Clear()
    {
        Count = 0;
        Version++;
    }

    public bool IsEmpty => Count == 0;

    /// <summary>Whether both hold the same names with the same values (null counts as empty).</summary>
    public static bool SameValues(ShaderProperties? a, ShaderProperties? b)
    {
        var ca = a?.Count ?? 0;
        var cb = b?.Count ?? 0;
        if (ca != cb) return false;
        for (var i = 0; i < ca; i++)
        {
            var j = b!.IndexOf(a!.names[i]);
            if (j < 0 || b.values[j] != a.values[i]) return false;
        }
        return true;
    }

    internal void CopyFrom(ShaderProperties other)
    {
        Clear();
        for (var i = 0; i < other.Count; i++) Set(other.names[i], other.values[i], other.isVector[i]);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < Count; i++)
            if (ReferenceEquals(names[i], name) || string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Set(string name, Vector4 value, bool vector)
    {
        var i = IndexOf(name);
        if (i < 0)
        {
            if (Count == names.Length)
            {
                Array.Resize(ref names, Count * 2);
                Array.Resize(ref values, Count * 2);
                Array.Resize(ref isVector, Count * 2);
            }
            i = Count++;
            names[i] = name;
        }
        values[i] = value;
        isVector[i] = vector;
        Version++;
    }
}

/// <summary>A shader with its property values. Renderers share one unless they ask for their own instance.</summary>
public sealed class Material : ShaderProperties
{
    public Material(Shader? shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader?.Name ?? "Material";
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material original)
    {
        ArgumentNullException.ThrowIfNull(original);
        Shader = original.Shader;
        Name = original.Name + " (Instance)";
        CopyFrom(original);
    }

    public Shader? Shader { get; set; }
    public string Name { get; set; }

    public override string ToString() => Name;
}

/// <summary>Per-renderer values that override its material's without touching the material.</summary>
public sealed class MaterialPropertyBlock : ShaderProperties;

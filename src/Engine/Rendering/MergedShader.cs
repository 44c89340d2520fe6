using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Fragment shaders folded into one program, so that quads of every material share draw calls. Each
/// shader becomes an effect that a quad picks; its first <see cref="QuadValueCount"/> float uniforms
/// travel with the quad (so blocks fading by different amounts still share a call), its other uniforms
/// stay uniforms, one per name across all the shaders. A quad whose material wants other uniform values
/// than the program holds has to start a new call; <see cref="InSync"/> tells.
/// </summary>
/// <remarks>
/// A shader joins when it keeps to the plain form <see cref="Shader"/> describes: <c>#version 330</c>, the
/// inputs <c>fragTexCoord</c> and <c>fragColor</c>, the output <c>finalColor</c>, one simple declaration a
/// line for each uniform (<c>uniform vec4 _Name;</c>) and a <c>main</c>. Helper functions and macros need
/// names no other shader uses. Plain quads (effect 0) draw as the backend's default shader does.
/// </remarks>
public sealed partial class MergedShader
{
    /// <summary>How many float uniforms of one shader travel per quad; its further floats stay uniforms.</summary>
    public const int QuadValueCount = 2;

    /// <summary>
    /// The vertex stage. The quad's effect and second value come in the normal as (1, effect, value),
    /// which the batch normalises on the way (dividing by x undoes that); the first value is the
    /// vertex's z, exact, which an orthographic 2D view does not need for the position.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int batchEffect;
        flat out vec2 batchValues;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // A normal not written as (1, effect, value) is a plain quad.
            bool tagged = vertexNormal.x > 0.0;
            batchEffect = tagged ? int(round(vertexNormal.y / vertexNormal.x)) : 0;
            batchValues = vec2(vertexPosition.z, tagged ? vertexNormal.z / vertexNormal.x : 0.0);
            // Mid-depth: nothing tests depth in 2D, and z is taken.
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private static readonly string[] BuiltIns = ["fragTexCoord", "fragColor", "finalColor", "texture0", "colDiffuse", Shader.ScreenToWorldUniform];

    private readonly QuadEffect[] effects;
    private readonly ShaderUniform[] uniforms;
    // What the program holds, as last applied; a new program starts at zero, as GL does.
    private readonly Vector4[] held;

    public MergedShader() : this([], []) { }

    private MergedShader(QuadEffect[] effects, ShaderUniform[] uniforms)
    {
        this.effects = effects;
        this.uniforms = uniforms;
        held = new Vector4[uniforms.Length];
        FragmentSource = Compose();
    }

    public IReadOnlyList<QuadEffect> Effects => effects;

    /// <summary>Every uniform the effects declare (besides the built-in ones), each name once.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms => uniforms;

    public string FragmentSource { get; }

    public QuadEffect? EffectOf(Shader shader)
    {
        foreach (var e in effects)
            if (ReferenceEquals(e.Shader, shader)) return e;
        return null;
    }

    /// <summary>
    /// This program with the shader added as the next effect, or null with the reason when its source
    /// does not keep to the shared form or clashes with a shader already in.
    /// </summary>
    public MergedShader? With(Shader shader, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (EffectOf(shader) is not null)
        {
            reason = null;
            return this;
        }
        if (!TryParse(shader.FragmentSource, out var parsed, out reason)) return null;
        var all = new List<ShaderUniform>(uniforms);
        var slots = new List<int>();
        foreach (var u in parsed.Uniforms)
        {
            var at = all.FindIndex(x => x.Name == u.Name);
            if (at >= 0 && all[at].Type != u.Type)
            {
                reason = $"its uniform {u.Name} is a {u.Type}, another shader's a {all[at].Type}";
                return null;
            }
            if (at < 0)
            {
                at = all.Count;
                all.Add(u);
            }
            if (u.IsValue) slots.Add(at);
        }
        var effect = new QuadEffect(shader, effects.Length + 1, parsed.QuadNames, [.. slots], parsed.Body);
        reason = null;
        return new MergedShader([.. effects, effect], [.. all]);
    }

    /// <summary>Whether the program holds the uniform values this quad's material and block want.</summary>
    public bool InSync(QuadEffect effect, ShaderProperties? material, ShaderProperties? block)
    {
        ArgumentNullException.ThrowIfNull(effect);
        foreach (var u in effect.uniformSlots)
            if (Wanted(uniforms[u], material, block) != held[u]) return false;
        return true;
    }

    /// <summary>Hands the sink every uniform this quad wants changed, and notes the new values.</summary>
    public void Apply(QuadEffect effect, ShaderProperties? material, ShaderProperties? block, IUniformSink sink)
    {
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentNullException.ThrowIfNull(sink);
        foreach (var u in effect.uniformSlots)
        {
            var v = Wanted(uniforms[u], material, block);
            if (v == held[u]) continue;
            held[u] = v;
            sink.SetUniform(uniforms[u].Name, v, uniforms[u].IsVector);
        }
    }

    /// <summary>The block's value when it has one, else the material's, else zero.</summary>
    internal static Vector4 ValueOf(string name, ShaderProperties? material, ShaderProperties? block)
    {
        if (block is not null && block.IndexOf(name) is var b and >= 0) return block.ValueAt(b);
        if (material is not null && material.IndexOf(name) is var m and >= 0) return material.ValueAt(m);
        return Vector4.Zero;
    }

    private static Vector4 Wanted(ShaderUniform u, ShaderProperties? material, ShaderProperties? block)
    {
        var v = ValueOf(u.Name, material, block);
        return u.IsVector ? v : new Vector4(v.X, 0, 0, 0);
    }

    private string Compose()
    {
        var sb = new StringBuilder();
        sb.Append("""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            flat in int batchEffect;
            flat in vec2 batchValues;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;

            """);
        sb.Append("uniform vec4 ").Append(Shader.ScreenToWorldUniform).Append(";\n");
        foreach (var u in uniforms) sb.Append("uniform ").Append(u.Type).Append(' ').Append(u.Name).Append(";\n");
        sb.Append("out vec4 finalColor;\n");
        foreach (var e in effects)
        {
            var body = Regex.Replace(e.body, @"\bmain\b", e.FunctionName);
            for (var i = 0; i < e.QuadNames.Count; i++)
                body = Regex.Replace(body, $@"\b{Regex.Escape(e.QuadNames[i])}\b", i == 0 ? "batchValues.x" : "batchValues.y");
            sb.Append("\n// ").Append(e.Shader.Name).Append('\n').Append(body).Append('\n');
        }
        sb.Append("\nvoid main()\n{\n");
        for (var i = 0; i < effects.Length; i++)
            sb.Append(i == 0 ? "    if (batchEffect == " : "    else if (batchEffect == ").Append(effects[i].Index).Append(") ").Append(effects[i].FunctionName).Append("();\n");
        // Plain quads: what the default shader does.
        sb.Append(effects.Length > 0 ? "    else " : "    ").Append("finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;\n}\n");
        return sb.ToString();
    }

    private readonly record struct Parsed(List<ShaderUniform> Uniforms, List<string> QuadNames, string Body);

    private static bool TryParse(string source, out Parsed parsed, out string? reason)
    {
        parsed = default;
        var uniforms = new List<ShaderUniform>();
        var quadNames = new List<string>();
        var body = new StringBuilder();
        var lines = StripComments(source).Split('\n');
        var versioned = false;
        int braces = 0, parens = 0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            var global = braces == 0 && parens == 0;
            foreach (var ch in line)
            {
                if (ch == '{') braces++;
                else if (ch == '}') braces--;
                else if (ch == '(') parens++;
                else if (ch == ')') parens--;
            }
            if (line.Length == 0) continue;
            if (!versioned)
            {
                if (!VersionLine().IsMatch(line))
                {
                    reason = "it does not start with #version 330";
                    return false;
                }
                versioned = true;
                continue;
            }
            if (line.StartsWith("#extension", StringComparison.Ordinal) || line.StartsWith("#version", StringComparison.Ordinal))
            {
                reason = $"'{line}' has to come first in a program";
                return false;
            }
            if (global && Keyword().IsMatch(line))
            {
                var d = Declaration().Match(line);
                if (!d.Success)
                {
                    reason = $"'{line}' is not a plain declaration";
                    return false;
                }
                var kind = d.Groups[1].Value;
                var type = d.Groups[2].Value;
                var name = string.Intern(d.Groups[3].Value);
                if (kind != "uniform")
                {
                    var expected = (kind, name) switch
                    {
                        ("in", "fragTexCoord") => "vec2",
                        ("in", "fragColor") => "vec4",
                        ("out", "finalColor") => "vec4",
                        _ => null,
                    };
                    if (expected != type)
                    {
                        reason = $"'{line}' is not an input or output the shared program has";
                        return false;
                    }
                    continue;
                }
                var builtIn = Array.IndexOf(BuiltIns, name);
                if (builtIn >= 0)
                {
                    if (type != (name == "texture0" ? "sampler2D" : "vec4"))
                    {
                        reason = $"'{line}' is not the shared program's {name}";
                        return false;
                    }
                    continue;
                }
                if (uniforms.Exists(u => u.Name == name) || quadNames.Contains(name))
                {
                    reason = $"it declares {name} twice";
                    return false;
                }
                if (type == "float" && quadNames.Count < QuadValueCount) quadNames.Add(name);
                else uniforms.Add(new ShaderUniform(name, type));
                continue;
            }
            body.Append(raw).Append('\n');
        }
        if (!versioned)
        {
            reason = "it is empty";
            return false;
        }
        var text = body.ToString();
        if (!MainFunction().IsMatch(text))
        {
            reason = "it has no main";
            return false;
        }
        parsed = new Parsed(uniforms, quadNames, text);
        reason = null;
        return true;
    }

    private static string StripComments(string source)
    {
        var sb = new StringBuilder(source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
                if (i < source.Length) sb.Append('\n');
            }
            else if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '*')
            {
                // Keep the newlines, so what follows stays on its own line.
                for (i += 2; i < source.Length && !(source[i] == '*' && i + 1 < source.Length && source[i + 1] == '/'); i++)
                    if (source[i] == '\n') sb.Append('\n');
                i++;
                sb.Append(' ');
            }
            else if (source[i] != '\r') sb.Append(source[i]);
        }
        return sb.ToString();
    }

    [GeneratedRegex(@"^#version\s+330(\s+core)?$")]
    private static partial Regex VersionLine();

    [GeneratedRegex(@"^(?:(?:flat|smooth|noperspective|centroid|layout\s*\([^)]*\))\s+)*(uniform|in|out)\b")]
    private static partial Regex Keyword();

    [GeneratedRegex(@"^(uniform|in|out)\s+(\w+)\s+(\w+)\s*;$")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\bvoid\s+main\s*\(\s*(void)?\s*\)")]
    private static partial Regex MainFunction();
}

/// <summary>One shader inside a <see cref="MergedShader"/>: the number a quad picks it by and what it reads per quad.</summary>
public sealed class QuadEffect
{
    internal readonly int[] uniformSlots;
    internal readonly string body;

    internal QuadEffect(Shader shader, int index, List<string> quadNames, int[] uniformSlots, string body)
    {
        Shader = shader;
        Index = index;
        QuadNames = quadNames;
        this.uniformSlots = uniformSlots;
        this.body = body;
    }

    public Shader Shader { get; }

    /// <summary>The quad's effect number; 0 is a plain quad.</summary>
    public int Index { get; }

    /// <summary>The float properties that travel with each quad, in their order there.</summary>
    public IReadOnlyList<string> QuadNames { get; }

    internal string FunctionName => "BatchEffect" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The quad's value in the given place (see <see cref="QuadNames"/>): the block's, else the material's, else zero.</summary>
    public float QuadValue(int place, ShaderProperties? material, ShaderProperties? block) =>
        place < QuadNames.Count ? MergedShader.ValueOf(QuadNames[place], material, block).X : 0f;
}

/// <summary>A uniform of a merged program: its GLSL type and name.</summary>
public readonly record struct ShaderUniform(string Name, string Type)
{
    public bool IsVector => Type == "vec4";

    /// <summary>Whether material values feed it (floats and vec4s; other types are only declared).</summary>
    public bool IsValue => Type is "float" or "vec4";
}

/// <summary>Where <see cref="MergedShader.Apply"/> writes the uniforms that change.</summary>
public interface IUniformSink
{
    void SetUniform(string name, Vector4 value, bool vector);
}

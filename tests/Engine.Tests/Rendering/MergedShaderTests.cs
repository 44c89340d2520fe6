/*
 * Tests how MergedShader folds fragment shaders into one program and how it decides whether quads
 * can share a draw call. With adds a shader and returns the merged result, or null and a reason;
 * the shader's main becomes a numbered BatchEffect function that batchEffect selects. Its first
 * two floats travel with each quad, and the other uniforms belong to the program. InSync compares
 * those with the values the program holds, and Apply sends the differing ones to an IUniformSink.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Shaders folded into the one program every quad draws through, and the uniform values it holds.</summary>
public sealed class MergedShaderTests
{
    /// <summary>
    /// Inputs, output and built-in uniforms that a plain shader may declare. The empty last line
    /// makes the text end in a newline, so whatever is appended starts on a line of its own.
    /// </summary>
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    private static string Source(string declarations, string main = "void main()\n{\n    finalColor = texture(texture0, fragTexCoord) * fragColor;\n}\n") =>
        Head + declarations + "\n" + main;

    private static MergedShader Merge(params Shader[] shaders)
    {
        var merged = new MergedShader();
        foreach (var s in shaders)
        {
            // The result has to be taken over, as With hands back the merged shader. The
            // null-forgiving mark only lets a refusal reach the assertion, which then reports the
            // reason.
            merged = merged.With(s, out var why)!;
            Assert.True(merged is not null, why);
        }
        return merged;
    }

    private static int Count(string text, string pattern) => Regex.Count(text, pattern);

    [Fact]
    public void A_shader_joins_with_its_first_two_floats_per_quad_and_its_other_uniforms_declared_once()
    {
        // Three floats, so that the first two go per quad and _Extra is left as a uniform. _Tint
        // appears in both shaders to prove that it is declared once.
        var fade = new Shader("Fade", Source("""
            uniform float _Progress;
            uniform float _Thin; // second float
            uniform float _Extra;
            uniform vec4 _Tint;
            uniform vec4 _ScreenToWorld;
            """, "void main()\n{\n    finalColor = fragColor * _Tint * (_Progress + _Thin + _Extra);\n}\n"));
        // Declarations inside comments and the "in" parameter on its own line would trip a search
        // for plain text, and main(void) is the second spelling to be renamed.
        var glow = new Shader("Glow", Source("""
            uniform vec4 _Tint;
            /* uniform float a, b; is only a comment */
            uniform sampler2D _Noise;
            """, """
            // in vec3 fragNormal; is only a comment too
            vec4 shade(
                in vec2 uv)
            {
                return texture(_Noise, uv) * _Tint;
            }

            void main(void)
            {
                finalColor = shade(fragTexCoord);
            }
            """));

        var merged = Merge(fade, glow);

        var f = merged.EffectOf(fade)!;
        var g = merged.EffectOf(glow)!;
        // Effects are numbered from 1 in the order they joined; the same numbers appear in the
        // BatchEffect names and the dispatch below.
        Assert.Equal((1, 2), (f.Index, g.Index));
        Assert.Equal(["_Progress", "_Thin"], f.QuadNames);
        Assert.Empty(g.QuadNames);
        // Uniforms are listed in order of first appearance. _ScreenToWorld is missing from the
        // list although the source declares it, so no material value is tracked for it.
        Assert.Equal("_Extra:float _Tint:vec4 _Noise:sampler2D", string.Join(' ', merged.Uniforms.Select(u => $"{u.Name}:{u.Type}")));
        var fs = merged.FragmentSource;
        Assert.StartsWith("#version 330\n", fs, StringComparison.Ordinal);
        Assert.Equal(1, Count(fs, @"uniform vec4 _Tint;"));
        Assert.Equal(1, Count(fs, @"uniform vec4 _ScreenToWorld;"));
        Assert.Equal(1, Count(fs, @"uniform sampler2D texture0;"));
        Assert.Equal(1, Count(fs, @"out vec4 finalColor;"));
        // Word boundaries make this a search for whole names: each use has to be replaced by a
        // component of batchValues, x for the first float and y for the second.
        Assert.Equal(0, Count(fs, @"\b_Progress\b|\b_Thin\b"));
        Assert.Contains("(batchValues.x + batchValues.y + _Extra)", fs, StringComparison.Ordinal);
        Assert.Equal(1, Count(fs, @"void main\("));
        Assert.Contains("void BatchEffect1()", fs, StringComparison.Ordinal);
        Assert.Contains("void BatchEffect2(void)", fs, StringComparison.Ordinal);
        Assert.Contains("if (batchEffect == 1) BatchEffect1();", fs, StringComparison.Ordinal);
        Assert.Contains("else if (batchEffect == 2) BatchEffect2();", fs, StringComparison.Ordinal);
        // Adding a shader that is already in returns the same instance, so callers can compare
        // references to see whether the program changed.
        Assert.Same(merged, merged.With(fade, out _));
    }

    /// <summary>
    /// Each source breaks one rule, and the third value is a piece of the reason that must come
    /// back. A source holding nothing but comments counts as empty.
    /// </summary>
    [Theory]
    [InlineData("no version", "in vec2 fragTexCoord;\nvoid main() {}", "#version 330")]
    [InlineData("old version", "#version 100\nvoid main() {}", "#version 330")]
    [InlineData("extension", Head + "#extension GL_ARB_foo : enable\nvoid main() {}", "has to come first")]
    [InlineData("own input", Head + "in vec3 fragNormal;\nvoid main() {}", "not an input or output")]
    [InlineData("own output", Head + "out vec4 glow;\nvoid main() {}", "not an input or output")]
    [InlineData("layout", "#version 330\nlayout(location = 0) out vec4 finalColor;\nvoid main() {}", "not a plain declaration")]
    [InlineData("two at once", Head + "uniform float _A, _B;\nvoid main() {}", "not a plain declaration")]
    [InlineData("initialised", Head + "uniform float _A = 1.0;\nvoid main() {}", "not a plain declaration")]
    [InlineData("array", Head + "uniform vec4 _Points[4];\nvoid main() {}", "not a plain declaration")]
    [InlineData("built-in retyped", "#version 330\nuniform vec3 colDiffuse;\nvoid main() {}", "colDiffuse")]
    [InlineData("twice", Head + "uniform vec4 _A;\nuniform vec4 _A;\nvoid main() {}", "twice")]
    [InlineData("no main", Head + "uniform float _A;\nvoid shade() {}", "no main")]
    [InlineData("empty", "  \n// nothing\n", "empty")]
    public void A_shader_outside_the_plain_form_stays_out_with_the_reason(string what, string source, string reason)
    {
        var merged = new MergedShader();
        Assert.Null(merged.With(new Shader(what, source), out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_uniform_that_two_shaders_declare_as_different_types_keeps_the_second_out()
    {
        var first = new Shader("A", Source("uniform vec4 _Mask;"));
        var merged = Merge(first);
        Assert.Null(merged.With(new Shader("B", Source("uniform sampler2D _Mask;")), out var why));
        Assert.Contains("_Mask", why, StringComparison.Ordinal);
        // A refused shader leaves the merged one it was offered to unchanged.
        Assert.Single(merged.Effects);
    }

    private sealed class Sink : IUniformSink
    {
        public List<string> Set { get; } = [];

        /// <summary>
        /// Keeps each write as text, in order, so a test can tell which uniforms were sent and
        /// which were skipped. Only X and Y are noted, and scalars get the suffix " float".
        /// </summary>
        public void SetUniform(string name, Vector4 value, bool vector) => Set.Add($"{name}={value.X},{value.Y}{(vector ? "" : " float")}");
    }

    [Fact]
    public void Quads_need_a_uniform_change_only_when_their_uniform_values_differ_from_what_the_program_holds()
    {
        // _Radius and _Soft take the two per-quad places, which makes _Gain, the third float, an
        // ordinary uniform.
        var light = new Shader("Light", Source("uniform float _Radius;\nuniform float _Soft;\nuniform float _Gain;\nuniform vec4 _PlayerPos;"));
        var merged = Merge(light);
        var effect = merged.EffectOf(light)!;
        var sink = new Sink();

        var a = new Material(light);
        a.SetVector("_PlayerPos", new Vector4(1, 2, 0, 0));
        a.SetFloat("_Radius", 6f);
        a.SetFloat("_Gain", 2f);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Radius", 3f);

        // Per-quad floats: the block's over the material's, zero when neither has one.
        Assert.Equal(6f, effect.QuadValue(0, a, null));
        Assert.Equal(3f, effect.QuadValue(0, a, block));
        Assert.Equal(0f, effect.QuadValue(1, a, block));
        // Only places 0 and 1 exist per quad. Place 2 yields zero although the material sets
        // _Gain, the third float, to 2.
        Assert.Equal(0f, effect.QuadValue(2, a, block));

        Assert.False(merged.InSync(effect, a, null));
        merged.Apply(effect, a, null, sink);
        // _Radius is absent because it travels with the quad and is never sent as a uniform.
        Assert.Equal(["_Gain=2,0 float", "_PlayerPos=1,2"], sink.Set);
        Assert.True(merged.InSync(effect, a, null));
        // A different per-quad value is no reason for a new draw call.
        Assert.True(merged.InSync(effect, a, block));

        // Another material holding the same uniform values shares the call; other values do not.
        var b = new Material(a);
        b.SetFloat("_Radius", 9f);
        Assert.True(merged.InSync(effect, b, null));
        b.SetVector("_PlayerPos", new Vector4(5, 2, 0, 0));
        Assert.False(merged.InSync(effect, b, null));
        // Emptied so that the next assertion sees the writes of the second Apply alone.
        sink.Set.Clear();
        merged.Apply(effect, b, null, sink);
        // _Gain is still 2 in both the program and the material, so only the changed vector is
        // written.
        Assert.Equal(["_PlayerPos=5,2"], sink.Set);

        // The block overrides a uniform too, and a value nobody sets goes back to zero.
        block.SetVector("_PlayerPos", new Vector4(1, 2, 0, 0));
        var bare = new Material(light);
        sink.Set.Clear();
        merged.Apply(effect, bare, block, sink);
        // The bare material sets no _Gain, so the 2 left by earlier draws must be overwritten with
        // 0, or it would leak into this quad. _PlayerPos comes from the block.
        Assert.Equal(["_Gain=0,0 float", "_PlayerPos=1,2"], sink.Set);
    }
}

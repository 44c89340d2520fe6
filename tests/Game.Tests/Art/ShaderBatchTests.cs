using Engine.Rendering;

namespace Game.Tests.Art;

/// <summary>The game's shaders share the one program every quad draws through; a source that slips out costs draw calls.</summary>
public sealed class ShaderBatchTests
{
    [Fact]
    public void Both_shaders_join_with_the_fade_per_quad_and_the_player_position_a_uniform()
    {
        var merged = new MergedShader().With(GameShaders.BlockFade, out var why);
        Assert.True(merged is not null, why);
        merged = merged.With(GameShaders.PlayerLight, out why);
        Assert.True(merged is not null, why);

        Assert.Equal([GameShaders.Progress], merged.EffectOf(GameShaders.BlockFade)!.QuadNames);
        Assert.Equal(["_Radius"], merged.EffectOf(GameShaders.PlayerLight)!.QuadNames);
        Assert.Equal([new ShaderUniform(GameShaders.PlayerPos, "vec4")], merged.Uniforms);
    }
}

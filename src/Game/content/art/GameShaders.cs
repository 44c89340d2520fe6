using Engine.Rendering;

/// <summary>The game's two shaders and the materials built on them (the sources ship inside the assembly).</summary>
public static class GameShaders
{
    public const string Progress = "_Progress";
    public const string PlayerPos = "_PlayerPos";

    /// <summary>Block fill: whitens by "_Progress" (0 to 1).</summary>
    public static Shader BlockFade { get; } = new("BlockFade", Load("block_fade.fs"));

    /// <summary>Floor: brightens around "_PlayerPos" (a world point), within "_Radius" world units.</summary>
    public static Shader PlayerLight { get; } = new("PlayerLight", Load("player_light.fs"));

    /// <summary>The material every block fill shares; a cleared block fades through a property block.</summary>
    public static Material BlockMaterial { get; } = MakeBlockMaterial();

    /// <summary>The floor material; give each floor its own instance and feed it the player's position.</summary>
    public static Material FloorMaterial { get; } = MakeFloorMaterial();

    private static Material MakeBlockMaterial()
    {
        var m = new Material(BlockFade, "Block");
        m.SetFloat(Progress, 0f);
        return m;
    }

    private static Material MakeFloorMaterial()
    {
        var m = new Material(PlayerLight, "Floor");
        m.SetVector(PlayerPos, default);
        m.SetFloat("_Radius", 6f);
        return m;
    }

    internal static string Load(string file)
    {
        var name = "ColorBlocks.Shaders." + file;
        using var stream = typeof(GameShaders).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"shader {file} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

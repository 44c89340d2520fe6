namespace Engine;

/// <summary>A loaded scene: its definition and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
}

/// <summary>How a scene is made: its number, its name and the code that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action Build);

public static class SceneManager
{
    public static Scene ActiveScene => World.Current.ActiveScene;

    /// <summary>Takes effect at the start of the next frame; the last request of a frame wins.</summary>
    public static void LoadScene(int buildIndex) => World.Current.RequestScene(World.Current.Scenes.Get(buildIndex));

    public static void LoadScene(string name) => World.Current.RequestScene(World.Current.Scenes.Get(name));
}

/// <summary>The scenes the game knows, by number and by name.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> scenes = [];

    public void Add(SceneDefinition definition)
    {
        scenes.RemoveAll(s => s.BuildIndex == definition.BuildIndex || s.Name == definition.Name);
        scenes.Add(definition);
    }

    public void Add(int buildIndex, string name, Action build) => Add(new SceneDefinition(buildIndex, name, build));

    public SceneDefinition? Find(int buildIndex) => scenes.Find(s => s.BuildIndex == buildIndex);

    public SceneDefinition? Find(string name) => scenes.Find(s => s.Name == name);

    public SceneDefinition Get(int buildIndex) => Find(buildIndex) ?? throw new ArgumentException($"no scene with build number {buildIndex}");

    public SceneDefinition Get(string name) => Find(name) ?? throw new ArgumentException($"no scene named '{name}'");

    public IReadOnlyList<SceneDefinition> All => scenes;
}

/*
 * Checks how scenes are switched: when a request takes effect, what survives the switch and in
 * which order hooks run. The constructor registers two small scenes whose builders create labelled
 * recorders, and the tests compare the shared journal after loading. LoadSceneNow switches within
 * the call, while SceneManager.LoadScene waits for the next Tick.
 */
using Engine;

namespace Engine.Tests.Core;

[PersistentSingleton]
internal sealed class SoundBox : Component
{
    public static int Created;
    protected override void Awake() => Created++;
}

public class SceneTests : WorldTest
{
    public SceneTests()
    {
        // The counter is static and outlives a test, so each test has to start it from zero.
        SoundBox.Created = 0;
        world.Scenes.Add(0, "Menu", () =>
        {
            // The label is set before Awake runs; otherwise the journal would show "r.Awake".
            new GameObject("menu").AddComponent<Recorder>(r => r.label = "menu");
            new GameObject("sound").AddComponent<SoundBox>();
        });
        world.Scenes.Add(1, "Game", () => new GameObject("game").AddComponent<Recorder>(r => r.label = "game"));
    }

    [Fact]
    public void A_scene_request_applies_at_the_next_frame_and_the_last_request_wins()
    {
        world.LoadSceneNow(0);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        world.Tick(0.01f);
        // Drops the entries of the first load and frame, leaving only those of the switch.
        Recorder.Journal.Clear();

        SceneManager.LoadScene("Menu");
        SceneManager.LoadScene(1);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        world.Tick(0.01f);

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        // The old scene is torn down before the new one wakes, and the new scene gets a full frame
        // within the same tick.
        Assert.Equal(["menu.OnDisable", "menu.OnDestroy", "game.Awake", "game.OnEnable", "game.Start", "game.FixedUpdate", "game.Update", "game.LateUpdate"], Recorder.Journal);
        Assert.True(EngineObject.Alive(kept));
        Assert.NotNull(Component.FindObjectOfType<SoundBox>());
    }

    [Fact]
    public void Reloading_a_scene_does_not_duplicate_a_persistent_singleton()
    {
        world.LoadSceneNow(0);
        for (var i = 0; i < 3; i++)
        {
            SceneManager.LoadScene(1);
            world.Tick(0.01f);
            SceneManager.LoadScene(0);
            world.Tick(0.01f);
        }
        // The Menu builder runs four times here, once directly and three times by request, yet
        // only one SoundBox ever wakes.
        Assert.Equal(1, SoundBox.Created);
        Assert.Single(Component.FindObjectsOfType<SoundBox>());
    }

    [Fact]
    public void Scene_content_is_woken_after_the_whole_scene_exists_and_startup_hooks_run_once()
    {
        var hookRuns = 0;
        world.AfterFirstSceneLoad.Add(() => hookRuns++);
        world.LoadSceneNow(0);
        world.LoadSceneNow(1);
        Assert.Equal(1, hookRuns);
        // No Start entries appear because the world is never ticked.
        Assert.Equal(["menu.Awake", "menu.OnEnable", "menu.OnDisable", "menu.OnDestroy", "game.Awake", "game.OnEnable"], Recorder.Journal);
    }
}

/*
 * Runs the menu's bird spawner frame by frame and checks what it draws, when it spawns and which
 * birds it removes. Build places a spawner in the world, with the menu's own templates unless a
 * test passes others, and Birds finds the results by tag. Timing is counted in frames at sixty to
 * the second. The random source is scripted where exact values matter and seeded for the long run,
 * and it must be set before frames are run.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Ui;

namespace Game.Tests.UiMenu;

public sealed class MenuBirdSpawnTests : PanelTestBase
{
    private MenuBirdSpawn spawner = null!;

    private void Build(GameObject[]? templates = null)
    {
        var go = new GameObject("MenuBirdSpawn");
        go.Transform.Position = MenuScene.BirdSpawnPosition;
        var prefabs = templates ?? MenuBirds.CreateTemplates();
        // The templates are assigned in the callback, so the component has them from the start.
        spawner = go.AddComponent<MenuBirdSpawn>(s => s.birdPrefabs = prefabs);
    }

    private List<GameObject> Birds() => GameObject.FindGameObjectsWithTag(MenuBirdSpawn.BirdTag);

    /// <summary>
    /// A bird's kind is the position of its sprite in MenuBirds.Sprites; a sprite that is not
    /// listed gives -1.
    /// </summary>
    private static int KindOf(GameObject bird) => MenuBirds.Sprites.ToList().IndexOf(bird.GetComponent<SpriteRenderer>()!.Sprite!);

    // One value per draw: the template (0..6), vx (3..29), vy (-2..2), then the wait (1..4 s).
    [Theory]
    [InlineData(0.0, 0, 3, -2, 1.0)]
    [InlineData(0.5, 3, 16, 0, 2.5)]
    [InlineData(1.0, 6, 29, 2, 4.0)]
    public void Each_bird_is_drawn_from_the_first_seven_with_whole_number_speeds(double unit, int kind, int vx, int vy, double wait)
    {
        // One scripted value serves all the draws of a case. For 0.5 that means template 3, vx 3 +
        // 0.5 × 26 = 16, vy 0 and a wait of 1 + 0.5 × 3 = 2.5 seconds.
        Rng.Source = new ScriptedRandomSource(unit);
        Build();

        // The first bird is due after one second: none at frame 59, one by frame 61.
        Frames(59);
        Assert.Empty(Birds());
        Frames(2);

        var bird = Assert.Single(Birds());
        Assert.Equal(kind, KindOf(bird));
        Assert.True(bird.GetComponent<Rigidbody2D>()!.Velocity.ApproxEquals(new Vector2(vx, vy)));
        Assert.Equal(0f, bird.Transform.Rotation);
        Assert.Equal((1, 1), (spawner.birds.Count, spawner.birdIndex));
        Assert.Same(bird, spawner.birds[0]);

        // The next one comes after the drawn wait (the first may have flown off by then).
        Frames((int)(wait * 60) - 2);
        Assert.Same(bird, spawner.birds[^1]);
        Frames(4);
        Assert.NotSame(bird, spawner.birds[^1]);
        Assert.Equal(spawner.birds.Count, spawner.birdIndex);
    }

    [Fact]
    public void Over_a_long_seeded_run_every_speed_is_in_range_and_the_list_holds_only_living_birds()
    {
        Rng.Seed(20240611);
        Build();
        var seen = new HashSet<GameObject>();
        var kinds = new HashSet<int>();
        // 10,800 frames, or three minutes of play.
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            Frames(1);
            foreach (var bird in Birds())
            {
                // Add returns false for a bird already met, so its speed and kind are checked
                // once, in the frame it first appears.
                if (!seen.Add(bird)) continue;
                var v = bird.GetComponent<Rigidbody2D>()!.Velocity;
                Assert.True(v.X == MathF.Round(v.X) && v.X is >= 3 and <= 29, $"vx {v.X}");
                Assert.True(v.Y == MathF.Round(v.Y) && v.Y is >= -2 and <= 2, $"vy {v.Y}");
                kinds.Add(KindOf(bird));
            }
            Assert.True(spawner.birds.Count <= 15, $"{spawner.birds.Count} birds listed");
            Assert.Equal(spawner.birds.Count, spawner.birdIndex);
        }
        // Waits of 1 to 4 seconds average 2.5, which gives about 72 birds in 180 seconds. The
        // bound leaves room for an uneven draw.
        Assert.True(seen.Count > 60, $"{seen.Count} birds");
        Assert.Equal(7, kinds.Count);
        foreach (var bird in Birds()) Assert.True(bird.Transform.Position.X <= MenuBirdSpawn.RemoveBeyondX);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Birds_past_x_twenty_are_removed_and_one_exactly_at_twenty_stays()
    {
        // An empty template list keeps the spawner from adding birds, so only the objects placed
        // by hand are in play.
        Build([]);
        GameObject Tagged(string name, float x, string tag = MenuBirdSpawn.BirdTag)
        {
            var go = new GameObject(name) { Tag = tag };
            go.Transform.Position = new Vector3(x, 3, 0);
            return go;
        }
        // The limit is strict: 20 stays and 20.01 goes. The cloud at 25 stays because removal goes
        // by tag as well as by position.
        var atEdge = Tagged("AtEdge", 20f);
        var past = Tagged("Past", 20.01f);
        var farPast = Tagged("FarPast", 300f);
        var notABird = Tagged("Cloud", 25f, "Untagged");

        Frames(1);

        Assert.True(atEdge.IsAlive);
        Assert.False(past.IsAlive);
        Assert.False(farPast.IsAlive);
        Assert.True(notABird.IsAlive);
    }

    [Fact]
    public void At_time_scale_zero_no_bird_comes_and_flying_ones_stand_still()
    {
        // A draw of 0.0 gives the shortest wait, one second, so the 600 stopped frames would bring
        // more birds if the timer still ran.
        Rng.Source = new ScriptedRandomSource(0.0);
        Build();
        Frames(62);
        var bird = Assert.Single(Birds());
        var before = bird.Transform.Position;

        Time.TimeScale = 0f;
        Frames(600);

        Assert.Single(Birds());
        Assert.Equal(before, bird.Transform.Position);
        Time.TimeScale = 1f;
        Frames(30);
        Assert.True(bird.Transform.Position.X > before.X);
    }

    [Theory]
    [InlineData(2, 0.99, 1)]
    [InlineData(1, 0.99, 0)]
    [InlineData(9, 0.99, 6)]
    public void Fewer_or_more_templates_than_seven_draw_among_those_the_draw_can_reach(int count, double unit, int kind)
    {
        // The expected kinds match 0.99 times the smaller of the count and seven, rounded down:
        // 1.98 gives 1, 0.99 gives 0 and 6.93 gives 6. The eighth and ninth templates are out of
        // reach.
        Rng.Source = new ScriptedRandomSource(unit);
        var all = MenuBirds.CreateTemplates();
        var templates = new GameObject[count];
        // The remainder reuses templates when the count asked for is larger than the set.
        for (var i = 0; i < count; i++) templates[i] = all[i % all.Length];
        Build(templates);

        Frames(61);

        Assert.Equal(kind, KindOf(Assert.Single(Birds())));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Without_templates_the_spawner_makes_nothing_and_keeps_going()
    {
        Build([]);
        // Twenty seconds, long enough for several spawn times to pass with nothing to spawn.
        Frames(60 * 20);
        Assert.Empty(Birds());
        Assert.Empty(spawner.birds);
        Assert.Equal(0, world.ExceptionCount);
    }
}

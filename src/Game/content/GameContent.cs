using System.Numerics;
using Engine;
using Zelk;
using Zelk.Mode;
using Zelk.Pool;

/// <summary>The game's scenes, by number and name.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        world.AfterFirstSceneLoad.Add(Global.AutoInit);
        world.Scenes.Add(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        world.Scenes.Add(PanelsDemoScene.BuildIndex, PanelsDemoScene.Name, PanelsDemoScene.Build);
        world.Scenes.Add(1, "Game", BuildGame);
        world.Scenes.Add(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        world.Scenes.Add(EnemyDemoScene.BuildIndex, EnemyDemoScene.Name, EnemyDemoScene.Build);
        world.Scenes.Add(EquipTrialScene.BuildIndex, EquipTrialScene.Name, EquipTrialScene.Build);
        world.Scenes.Add(PlayerRangeScene.BuildIndex, PlayerRangeScene.Name, PlayerRangeScene.Build);
        world.Scenes.Add(MissileTrialScene.BuildIndex, MissileTrialScene.Name, MissileTrialScene.Build);
        GameFont.Install();
    }

    private static void BuildGame()
    {
        BuildDemo();
        // The scheduler runs the game scene's timers; strict pool checks only in development builds.
        new GameObject("TimeLineManager").AddComponent<TimeLineManager>();
        new GameObject("ReferenceModule").AddComponent<ReferenceModule>(m => m.m_EnableStrictCheck = ReferenceStrictCheckType.OnlyEnableWhenDevelopment);
    }

    private static void BuildDemo()
    {
        var camera = new GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Engine.Rendering.Camera>();
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject($"Orbiter{i}");
            go.Transform.Position = new Vector3(-5 + i * 2, 0, 0);
            go.AddComponent<Orbiter>(o => { o.radius = 0.5f + i * 0.3f; o.speed = 60 + i * 20; });
            go.AddComponent<Engine.Rendering.SpriteRenderer>(r => r.Sprite = GameArt.BlockSprites[i % 4]);
        }
    }
}

/*
 * Prepares a world for the game: it queues Global.AutoInit for after the first scene load,
 * registers each scene's build function under its number and name, and installs the game font.
 */
using Engine;

/// <summary>The game's scenes, by number and name.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        // Only added to a list here; it does not run during Register.
        world.AfterFirstSceneLoad.Add(Global.AutoInit);
        world.Scenes.Add(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        world.Scenes.Add(PanelsDemoScene.BuildIndex, PanelsDemoScene.Name, PanelsDemoScene.Build);
        world.Scenes.Add(GameScene.BuildIndex, GameScene.Name, GameScene.Build);
        world.Scenes.Add(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        world.Scenes.Add(EnemyDemoScene.BuildIndex, EnemyDemoScene.Name, EnemyDemoScene.Build);
        world.Scenes.Add(EquipTrialScene.BuildIndex, EquipTrialScene.Name, EquipTrialScene.Build);
        world.Scenes.Add(PlayerRangeScene.BuildIndex, PlayerRangeScene.Name, PlayerRangeScene.Build);
        // This scene does its own registration, so its number and name are not given here.
        HudDemoScene.Register(world);
        world.Scenes.Add(MissileTrialScene.BuildIndex, MissileTrialScene.Name, MissileTrialScene.Build);
        world.Scenes.Add(CrowdScene.BuildIndex, CrowdScene.Name, CrowdScene.Build);
        GameFont.Install();
    }
}

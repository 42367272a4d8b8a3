using Bastionfall.Content.Sounds;
using Bastionfall.Engine;

namespace Bastionfall.Content.Scenes;

/// <summary>Every scene of the game, registered in build order: the menu, the levels, then test scenes.</summary>
public static class SceneCatalog
{
    /// <summary>Where the game goes when a scene cannot be built (the main menu).</summary>
    public const string k_SafeScene = MainMenuScene.k_Name;

    /// <summary>Every level of the game in play order: its scene name and its file.</summary>
    public static readonly (string sceneName, string fileName)[] s_Levels =
    {
        (LevelScene.k_Level1, "level1.json"), ("Level 2", "level2.json"), ("Level 3", "level3.json"), ("Level 4", "level4.json"),
        ("Level 5", "level5.json"), ("Level 6", "level6.json"), ("Level 7", "level7.json"), ("Level 8", "level8.json"),
        ("Level 9", "level9.json"), ("VIP Level", "vip.json"),
    };

    public static void RegisterAll(World world)
    {
        GameAudio.Install(world);
        var scenes = world.scenes;
        scenes.Register(MainMenuScene.k_Name, MainMenuScene.Build);
        foreach (var (sceneName, fileName) in s_Levels)
            scenes.Register(sceneName, LevelScene.Builder(sceneName, LevelScene.ContentPath(fileName), k_SafeScene));
        scenes.Register(NavigationTestScene.k_Name, NavigationTestScene.Build);
        scenes.Register(ShowcaseScene.k_Name, ShowcaseScene.Build);
        scenes.Register(StressTestScene.k_Name, StressTestScene.Build);
    }
}

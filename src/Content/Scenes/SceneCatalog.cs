using Bastionfall.Content.Sounds;
using Bastionfall.Engine;

namespace Bastionfall.Content.Scenes;

/// <summary>Every scene of the game, registered in build order: the menu, the levels, then test scenes.</summary>
public static class SceneCatalog
{
    /// <summary>Where the game goes when a scene cannot be built (the main menu, once there is one).</summary>
    public const string k_SafeScene = ShowcaseScene.k_Name;

    public static void RegisterAll(World world)
    {
        GameAudio.Install(world);
        var scenes = world.scenes;
        scenes.Register(ShowcaseScene.k_Name, ShowcaseScene.Build);
        scenes.Register(LevelScene.k_Level1, LevelScene.Builder(LevelScene.k_Level1, LevelScene.ContentPath("level1.json"), k_SafeScene));
        scenes.Register(NavigationTestScene.k_Name, NavigationTestScene.Build);
    }
}

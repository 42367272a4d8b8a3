using Bastionfall.Engine;

namespace Bastionfall.Content.Scenes;

/// <summary>Every scene of the game, registered in build order.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(World world)
    {
        var scenes = world.scenes;
        scenes.Register(ShowcaseScene.k_Name, ShowcaseScene.Build);
        scenes.Register(NavigationTestScene.k_Name, NavigationTestScene.Build);
    }
}

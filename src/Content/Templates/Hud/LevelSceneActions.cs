using Bastionfall.Engine;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>Where the pause menu's confirmed buttons go: the same level again, or the main menu.</summary>
public static class LevelSceneActions
{
    public const string k_MenuScene = "MainMenu";

    public static void Restart() => World.current.scenes.LoadScene(World.current.scenes.activeSceneName);

    public static void ToMenu() => World.current.scenes.LoadScene(k_MenuScene);
}

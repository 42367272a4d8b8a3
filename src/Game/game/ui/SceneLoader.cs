using Bastionfall.Engine;

namespace TowerDefense.UI;

/// <summary>Loads a scene by name, or the active one again.</summary>
public class SceneLoader : Behaviour
{
    public string sceneToLoadName = "LevelSelect";

    public void LoadScene() => World.current.scenes.LoadScene(sceneToLoadName);

    public void RestartCurrentScene() => World.current.scenes.LoadScene(World.current.scenes.activeSceneName);
}

using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// A level's scene: read and checked from its file when the scene loads, then built. A file that
/// is refused builds nothing; the refusal is logged as an error naming the file, the place and
/// the fault, and the game goes back to the safe scene (the menu) at the end of the frame.
/// </summary>
public static class LevelScene
{
    public const string k_Level1 = "Level 1";

    /// <summary>The builder of the scene <paramref name="sceneName"/> from the level file at <paramref name="path"/>.</summary>
    public static Action<Scene> Builder(string sceneName, string path, string safeScene) =>
        scene => Build(scene, sceneName, path, safeScene);

    /// <summary>A level file shipped with the game, by its file name.</summary>
    public static string ContentPath(string fileName) => Path.Combine(LevelFileLoader.contentDirectory, fileName);

    static void Build(Scene scene, string sceneName, string path, string safeScene)
    {
        try
        {
            var level = LevelFileLoader.Load(path);
            if (level.name != sceneName)
                throw new LevelFileException(level.fileName, "name",
                    $"names the level {TextExcerpt.Quoted(level.name)}, but the file is the scene {TextExcerpt.Quoted(sceneName)}; the two must match.");
            LevelSceneBuilder.Build(level);
            // A level started on its own keeps its result as one started from the menu does.
            var market = ProgressObjects.AddTo();
            foreach (var root in scene.roots)
            {
                foreach (var end in root.GetComponentsInChildren<TowerDefense.UI.EndGameScreen>(true))
                    end.m = market;
            }
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
            LeaveFor(safeScene, sceneName);
        }
        catch (Exception e)
        {
            // A fault of the game rather than of the file; the player still gets back to safety.
            Log.Exception(e);
            LeaveFor(safeScene, sceneName);
        }
    }

    static void LeaveFor(string safeScene, string failed)
    {
        var scenes = World.current.scenes;
        if (safeScene is null || safeScene == failed || !scenes.Exists(safeScene))
            return;
        Log.Info($"The scene {TextExcerpt.Quoted(failed)} could not be built; going back to {TextExcerpt.Quoted(safeScene)}.");
        scenes.LoadScene(safeScene);
    }
}

/*
 * Runs the game's scenes in a GameTestWorld whose platform is built on one data folder, so a test
 * can load a scene, press keys and look up components. Load and Tap each end with a stepped frame,
 * so the caller sees the state after that frame. For a second start on the same data, pass the
 * first instance's dataDirectory to a new one.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Game.Tests.Screens;

/// <summary>The game's scenes over a data folder of its own (kept for a second start when asked).</summary>
public sealed class ScreensWorld : IDisposable
{
    readonly GameTestWorld m_Tw;
    /// <summary>
    /// True when the constructor made a temporary folder; a folder passed in is left on disk by
    /// Dispose.
    /// </summary>
    readonly bool m_OwnsFolder;

    public ScreensWorld(string dataDirectory = null)
    {
        m_OwnsFolder = dataDirectory is null;
        this.dataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("bastionfall-screens-").FullName;
        m_Tw = new GameTestWorld();
        // Uses the property because the parameter is null when a temporary folder was made.
        world.platform = QuietPlatform.Create(this.dataDirectory);
        SceneCatalog.RegisterAll(world);
    }

    public World world => m_Tw.world;
    public string dataDirectory { get; }
    public bool keepFolder { get; set; }

    public void Load(string scene)
    {
        world.scenes.LoadNow(scene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            world.input.NextFrame();
            m_Tw.Step();
        }
    }

    /// <summary>One frame in which the key goes down and up again.</summary>
    public void Tap(Key key)
    {
        world.input.NextFrame();
        // Both calls fall between NextFrame and Step, so a single frame sees the press and the
        // release.
        world.input.PressKey(key);
        world.input.ReleaseKey(key);
        m_Tw.Step();
    }

    /// <summary>
    /// Returns the first match in order of loaded scenes, then roots, or null when there is none.
    /// </summary>
    public T Find<T>() where T : Component
    {
        foreach (var scene in world.scenes.loadedScenes)
        {
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>(true);
                if (c is not null)
                    return c;
            }
        }
        return null;
    }

    public void Dispose()
    {
        m_Tw.Dispose();
        // Read only here, so keepFolder can be set at any time before disposal.
        if (m_OwnsFolder && !keepFolder)
            Directory.Delete(dataDirectory, recursive: true);
    }
}

/*
 * Checks what remains when a level cannot be built, along two paths. A bad or missing file goes
 * through LevelScene.Builder, which logs one error, leaves the scene empty and moves the game to
 * the safe scene on a later step. An exception inside LevelSceneBuilder instead reaches the
 * caller, after the partly built scene and its grid have been removed. Both paths must also leave
 * no level manager instance.
 */
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Nodes;
using Xunit;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>A level that cannot be built leaves nothing of itself behind, and the player ends up somewhere safe.</summary>
public sealed class LevelSceneRefusalTests : IDisposable
{
    const string k_Scene = "Broken level";

    readonly LevelSceneWorld m_W = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each row of refused files gets a
    /// folder of its own, removed in Dispose.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-levels-").FullName;

    public void Dispose()
    {
        m_W.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>
    /// Sets the name the scene expects before applying the change, so a file is refused for the
    /// change and not for a mismatched name. A null change gives a valid level under that name.
    /// </summary>
    static string Named(Action<System.Text.Json.Nodes.JsonObject> change = null) => With(r =>
    {
        r["name"] = k_Scene;
        change?.Invoke(r);
    });

    /// <summary>File name, its text (null: no file at all), and how the one error must begin.</summary>
    public static TheoryData<string, string, string> RefusedFiles => new()
    {
        { "broken.json", "{ \"name\": \"Broken level\", ", "Level file \"broken.json\": line 1, column 27: is not valid JSON: " },
        {
            "giant.json", Named(r => r["agentTypes"]![0]!["template"] = "GiantAgent"),
            "Level file \"giant.json\": agentTypes[0].template: names the agent template \"GiantAgent\", which the game does not have " +
            "(it has \"LightAgent\", \"HeavyAgent\", \"Raider\", \"Hornet\", \"Juggernaut\", \"Bulwark\", \"Mite\", \"Mender\", \"Warlord\")."
        },
        {
            "other.json", k_Valid,
            "Level file \"other.json\": name: names the level \"Fixture\", but the file is the scene \"Broken level\"; the two must match."
        },
        { "missing.json", null, "Level file \"missing.json\": there is no such file (" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_file_builds_nothing_logs_one_clear_error_and_the_game_returns_to_the_safe_scene(
        string fileName, string text, string error)
    {
        var path = Path.Combine(m_Dir, fileName);
        if (text is not null)
            File.WriteAllText(path, text);
        m_W.world.scenes.Register(k_Scene, LevelScene.Builder(k_Scene, path, SceneCatalog.k_SafeScene));
        // Starts from a running safe scene, so the refused load has to replace a live scene and
        // the later return is a real change of scene.
        m_W.world.scenes.LoadNow(SceneCatalog.k_SafeScene);
        m_W.Step();
        // Capture begins after the setup, so the single error counted below comes from loading the
        // broken level.
        using var log = Log.Capture();

        var scene = m_W.world.scenes.LoadNow(k_Scene);

        Assert.Equal(0, scene.rootCount);
        Assert.False(LevelManager.instanceExists);
        Assert.False(PoolManager.instanceExists);
        Assert.Null(NavigationWorld.Of(m_W.world).grid);
        var logged = Assert.Single(log.Messages(LogLevel.Error));
        // Matches the beginning only, because some messages go on with parser or path details. The
        // broken JSON is 26 characters long, so its error points at column 27, just past the end.
        Assert.StartsWith(error, logged, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', logged);

        // The refused scene is still there, empty, when LoadNow returns; the safe scene is active
        // after one more step.
        m_W.Step();
        Assert.Equal(SceneCatalog.k_SafeScene, m_W.world.scenes.activeSceneName);
        Assert.True(m_W.world.scenes.activeScene.rootCount > 0);
    }

    [Fact]
    public void A_build_that_fails_half_way_takes_down_what_it_made_and_drops_its_grid()
    {
        var file = LevelSceneWorld.WalkerLevelFile();
        var made = new List<string>();
        // Stands in for the template factory and records each name asked for, so the test can show
        // that building got as far as the heavy agent and asked for nothing after it.
        SceneObject Templates(string name)
        {
            made.Add(name);
            // The second agent type fails, after the ground, the grid and every node exist.
            return name == AgentTemplates.k_Heavy ? throw new InvalidOperationException("no heavy agents today") : AgentTemplates.Create(name);
        }

        var e = Assert.Throws<InvalidOperationException>(() => m_W.Load(file, Templates));

        Assert.Equal("no heavy agents today", e.Message);
        Assert.Equal(new[] { AgentTemplates.k_Light, AgentTemplates.k_Heavy }, made);
        Assert.Equal(0, m_W.world.scenes.activeScene.rootCount);
        Assert.Null(SceneObject.FindFirst<Node>());
        Assert.Null(NavigationWorld.Of(m_W.world).grid);
        Assert.False(LevelManager.instanceExists);

        // Nothing half-made comes back to life in the frames that follow, and the level can be built again.
        m_W.Step(3);
        Assert.Equal(0, m_W.world.scenes.activeScene.rootCount);
        // Uses the same world and the default templates, so anything left over from the failed
        // build would get in the way here. The 8 nodes are spawn, west, fork, north, south, join,
        // gate and keep.
        var built = m_W.Load(file);
        Assert.Equal(8, built.nodes.Count);
        Assert.NotNull(NavigationWorld.Of(m_W.world).grid);
    }
}

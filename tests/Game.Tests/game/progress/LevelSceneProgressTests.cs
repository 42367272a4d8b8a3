/*
 * Loads a real level scene from the catalog without going through the menu, then loads it again.
 * The first load must bring up a GameManager that writes the save; the second must keep that
 * manager while replacing the scene's Market, whose balances carry over.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using TowerDefense.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class LevelSceneProgressTests
{
    [Fact]
    public void A_level_started_on_its_own_has_the_game_manager_and_a_market_and_writes_the_saved_game_at_once()
    {
        using var w = new ProgressWorld();
        SceneCatalog.RegisterAll(w.world);
        w.world.scenes.LoadNow(LevelScene.k_Level1);
        w.Step();

        Assert.True(GameManager.instanceExists);
        Assert.True(File.Exists(w.savePath));
        var gm = GameManager.instance;
        Assert.Equal("level1", gm.GetLevelForCurrentScene().id);
        gm.CompleteLevel("level1", 3);
        Assert.Contains("{\"id\":\"level1\",\"numberOfStars\":3}", SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));

        var market = w.world.scenes.activeScene.roots.Single(r => r.name == "Market").GetComponent<Market>();
        market.towercash += 100f;
        market.energy += 5f;

        // Loading the level again keeps the one manager; the scene's new market has the reward.
        w.world.scenes.LoadScene(LevelScene.k_Level1);
        w.Step(2);
        Assert.Same(gm, GameManager.instance);
        var next = w.world.scenes.activeScene.roots.Single(r => r.name == "Market").GetComponent<Market>();
        Assert.NotSame(market, next);
        Assert.Equal((100f, 5f), (next.towercash, next.energy));
        // A second manager created by the scene may linger in the roots once destroyed, so only
        // living ones count.
        Assert.DoesNotContain(w.world.scenes.activeScene.roots, r => r.name == "Game Manager" && EngineObject.IsAlive(r));
    }
}

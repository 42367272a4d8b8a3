using BenchmarkDotNet.Attributes;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Core.Data;
using TowerDefense.Game;

namespace Bastionfall.Bench.Progress;

/// <summary>
/// The saved game's cost, key derivation and the flush to disk included: one save and one load of a
/// record with every level finished. Then a frame of a shop scene in which nothing changed: the
/// market writes its eleven values to the preferences store, which finds them unchanged.
/// </summary>
[MemoryDiagnoser]
public class ProgressBench
{
    string m_Dir;
    EncryptedJsonSaver<GameDataStore> m_Saver;
    GameDataStore m_Store;
    World m_World;

    [GlobalSetup]
    public void Setup()
    {
        m_Dir = Directory.CreateTempSubdirectory("bastionfall-bench-progress-").FullName;
        m_Saver = new EncryptedJsonSaver<GameDataStore>(m_Dir, "save", () => "bench-device-0123456789abcdef");
        m_Store = new GameDataStore { masterVolume = 0.8f, sfxVolume = 0.6f, musicVolume = 0.4f };
        for (var i = 1; i <= 10; i++)
            m_Store.CompleteLevel("level" + i, i % 4);
        m_Saver.Save(m_Store);

        m_World = new World(seed: 3);
        m_World.platform = QuietPlatform.Create(m_Dir);
        m_World.scenes.NewEmptyScene("Shop");
        var shop = new SceneObject("Market");
        var market = shop.AddComponent<Market>();
        market.towercash = 1250f;
        market.energy = 40f;
        for (var i = 0; i < 10; i++)
            m_World.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_World.Dispose();
        Directory.Delete(m_Dir, true);
    }

    [Benchmark(Description = "Save (key derivation, AES, atomic write and flush)")]
    public void Save() => m_Saver.Save(m_Store);

    [Benchmark(Description = "Load (key derivation, AES, parse)")]
    public GameDataStore Load()
    {
        GameDataStore store = null;
        m_Saver.Load(ref store);
        return store;
    }

    [Benchmark(Description = "Shop frame, nothing changed")]
    public void QuietFrame() => m_World.Frame(1f / 60f);
}

using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Game;
using TowerDefense.Game;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// What every scene that records progress or pays meta currency holds: the game manager (kept
/// across loads; a later one removes itself) and the scene's own `Market`, each on a root of its own.
/// </summary>
public static class ProgressObjects
{
    public const string k_LevelListFile = "level-list.json";
    public const string k_MasterVolume = GameAudio.k_MasterVolume;
    public const string k_SfxVolume = GameAudio.k_SfxVolume;
    public const string k_MusicVolume = GameAudio.k_MusicVolume;

    /// <summary>Prices in `towercash` of levels 2 to 9.</summary>
    public static readonly float[] k_LevelPrices = { 250f, 500f, 750f, 1000f, 1250f, 1500f, 2000f, 2500f };

    static LevelList s_LevelList;

    /// <summary>The shipped level list, read once.</summary>
    public static LevelList levelList => s_LevelList ??= ProgressJson.ReadLevelList(Path.Combine(LevelFileLoader.contentDirectory, k_LevelListFile));

    /// <summary>The game's mixer with its three volume parameters, the one every sound plays through.</summary>
    public static AudioMixer mixer => GameAudio.mixer;

    /// <summary>Adds the game manager and a `Market` to the active scene.</summary>
    public static Market AddTo()
    {
        AddGameManager();
        return AddMarket();
    }

    public static GameManager AddGameManager()
    {
        var root = new SceneObject("Game Manager");
        root.SetActive(false);
        var manager = root.AddComponent<GameManager>();
        manager.levelList = levelList;
        manager.gameMixer = mixer;
        manager.masterVolumeParameter = k_MasterVolume;
        manager.sfxVolumeParameter = k_SfxVolume;
        manager.musicVolumeParameter = k_MusicVolume;
        root.SetActive(true);
        return manager;
    }

    public static Market AddMarket()
    {
        var root = new SceneObject("Market");
        root.SetActive(false);
        GameAudio.AddSource(root, GameAudio.interfaceGroup);
        var market = root.AddComponent<Market>();
        market.fiyatlar = (float[])k_LevelPrices.Clone();
        market.cashSound = GameSounds.coins;
        root.SetActive(true);
        return market;
    }
}

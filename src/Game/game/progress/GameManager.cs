using Bastionfall.Engine;
using Core.Data;
using Core.Game;

namespace TowerDefense.Game;

/// <summary>The game's progress across levels: the level list, each level's best stars and the volumes.</summary>
public sealed class GameManager : GameManagerBase<GameManager, GameDataStore>
{
    public LevelList levelList;

    /// <summary>The recorded levels in recording order (read only: results go through `CompleteLevel`).</summary>
    public IReadOnlyList<LevelSaveData> completedLevels => m_DataStore.completedLevels;

    protected override void OnCreate() => base.OnCreate();

    /// <summary>The level the active scene plays, or null.</summary>
    public LevelItem GetLevelForCurrentScene() => levelList.GetLevelByScene(World.current.scenes.activeSceneName);

    public void CompleteLevel(string levelId, int starsEarned)
    {
        if (!levelList.ContainsKey(levelId))
        {
            Log.Warning($"[GAME] Cannot complete level with id = {levelId}. Not in level list");
            return;
        }
        m_DataStore.CompleteLevel(levelId, starsEarned);
        SaveData();
    }

    public bool IsLevelCompleted(string levelId)
    {
        if (!levelList.ContainsKey(levelId))
        {
            Log.Warning($"[GAME] Cannot check if level with id = {levelId} is completed. Not in level list");
            return false;
        }
        return m_DataStore.IsLevelCompleted(levelId);
    }

    public int GetStarsForLevel(string levelId)
    {
        if (!levelList.ContainsKey(levelId))
        {
            Log.Warning($"[GAME] Cannot check if level with id = {levelId} is completed. Not in level list");
            return 0;
        }
        return m_DataStore.GetNumberOfStarForLevel(levelId);
    }
}

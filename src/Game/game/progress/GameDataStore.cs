using Bastionfall.Engine;
using Core.Data;

namespace TowerDefense.Game;

/// <summary>The saved game: the volumes and each finished level once, in the order first finished.</summary>
public sealed class GameDataStore : GameDataStoreBase, ICheckedRecord
{
    public List<LevelSaveData> completedLevels = new();

    public override void PreSave() => Log.Info("[GAME] Saving Game");

    public override void PostLoad() => Log.Info("[GAME] Loaded Game");

    /// <summary>Records a result; a level already recorded keeps the better of its two star counts.</summary>
    public void CompleteLevel(string levelId, int starsEarned)
    {
        var entry = Find(levelId);
        if (entry is null)
            completedLevels.Add(new LevelSaveData(levelId, starsEarned));
        else
            entry.numberOfStars = Math.Max(entry.numberOfStars, starsEarned);
    }

    public bool IsLevelCompleted(string levelId) => Find(levelId) is not null;

    public int GetNumberOfStarForLevel(string levelId) => Find(levelId)?.numberOfStars ?? 0;

    LevelSaveData Find(string levelId)
    {
        foreach (var level in completedLevels)
        {
            if (string.Equals(level.id, levelId, StringComparison.Ordinal))
                return level;
        }
        return null;
    }

    public void Check()
    {
        if (completedLevels is null)
            throw new InvalidDataException("\"completedLevels\" is null");
        for (var i = 0; i < completedLevels.Count; i++)
        {
            if (completedLevels[i]?.id is null)
                throw new InvalidDataException($"completedLevels[{i}] has no id");
        }
    }
}

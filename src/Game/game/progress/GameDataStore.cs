using System.Text.Json;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;
using Core.Data;

namespace TowerDefense.Game;

/// <summary>The saved game: the volumes and each finished level once, in the order first finished.</summary>
public sealed class GameDataStore : GameDataStoreBase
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

    public override void ReadFields(JsonObjectReader r)
    {
        base.ReadFields(r);
        completedLevels = r.IfPresent("completedLevels", (p, e, at) => JsonObjectReader.List(p, e, at, ReadLevel), completedLevels);
    }

    // A result without an id cannot be matched to a level; its star count defaults like any missing key.
    static LevelSaveData ReadLevel(JsonObjectReader r, JsonElement e, string place)
    {
        var o = r.Object(e, place);
        return new LevelSaveData(o.Required("id", JsonObjectReader.Text), o.IfPresent("numberOfStars", JsonObjectReader.WholeNumber, 0));
    }
}

namespace TowerDefense.Game;

/// <summary>One finished level in the saved progress: its id and the best star count recorded.</summary>
public sealed class LevelSaveData
{
    public string id;
    public int numberOfStars;

    public LevelSaveData()
    {
    }

    public LevelSaveData(string levelId, int numberOfStarsEarned)
    {
        id = levelId;
        numberOfStars = numberOfStarsEarned;
    }
}

namespace Core.Game;

/// <summary>One level of the game: its key in the saved progress, its texts and the scene that plays it.</summary>
public sealed class LevelItem
{
    public string id;
    public string name;
    public string description;
    public string sceneName;
}

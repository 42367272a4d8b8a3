namespace Bastionfall.Content.LevelFiles;

/// <summary>Reads and checks level files; what it returns is safe to build a scene from.</summary>
public static class LevelFileLoader
{
    /// <summary>Where the game's level files are copied next to the program.</summary>
    public static string contentDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>A level file of the game by its name, e.g. "level1.json".</summary>
    public static LevelFile LoadContent(string fileName) => Load(Path.Combine(contentDirectory, fileName));

    public static LevelFile Load(string path)
    {
        var level = LevelFileReader.ReadFile(path);
        LevelFileValidator.Validate(level);
        return level;
    }

    public static LevelFile LoadText(string json, string fileName)
    {
        var level = LevelFileReader.Parse(json, fileName);
        LevelFileValidator.Validate(level);
        return level;
    }
}

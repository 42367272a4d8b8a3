namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// A level file that cannot be read or does not validate. The message names the file, the place
/// in it (a JSON path, or a line and column for broken JSON) and the fault, in one sentence.
/// </summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, string place, string fault, Exception inner = null)
        : base(Compose(fileName, place, fault), inner)
    {
        this.fileName = fileName;
        this.place = place ?? "";
        this.fault = fault;
    }

    /// <summary>The file's name, without its folder.</summary>
    public string fileName { get; }

    /// <summary>Where in the file: a JSON path such as <c>nodes[3].selector.linkedNodes[1]</c>, or "" for the whole file.</summary>
    public string place { get; }

    /// <summary>What is wrong, as a sentence.</summary>
    public string fault { get; }

    static string Compose(string fileName, string place, string fault) =>
        string.IsNullOrEmpty(place) ? $"Level file \"{fileName}\": {fault}" : $"Level file \"{fileName}\": {place}: {fault}";
}

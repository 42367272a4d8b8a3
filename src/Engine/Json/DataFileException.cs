namespace Bastionfall.Engine.Json;

/// <summary>
/// A file the game reads that cannot be read or does not make sense. The message names the kind
/// of file, the file, the place in it (a JSON path, or a line and column for broken JSON) and the
/// fault, in one line.
/// </summary>
public class DataFileException : Exception
{
    public DataFileException(string kind, string fileName, string place, string fault, Exception inner = null)
        : base(Compose(kind, fileName, place, fault), inner)
    {
        this.kind = kind;
        this.fileName = fileName ?? "";
        this.place = place ?? "";
        this.fault = fault;
    }

    /// <summary>What the file is, as the message starts: "Level file", "Build file".</summary>
    public string kind { get; }

    /// <summary>The file's name, without its folder.</summary>
    public string fileName { get; }

    /// <summary>Where in the file: a JSON path such as <c>nodes[3].selector.linkedNodes[1]</c>, a line and column, or "" for the whole file.</summary>
    public string place { get; }

    /// <summary>What is wrong, as a sentence.</summary>
    public string fault { get; }

    static string Compose(string kind, string fileName, string place, string fault)
    {
        var name = TextExcerpt.Quoted(fileName, 80);
        place = TextExcerpt.Of(place, 120);
        return string.IsNullOrEmpty(place) ? $"{kind} {name}: {fault}" : $"{kind} {name}: {place}: {fault}";
    }
}

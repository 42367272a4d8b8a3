namespace Bastionfall.Content.Builds;

/// <summary>
/// A build file that cannot be read or does not make sense. The message names the file, the place
/// in it and the fault, in one sentence.
/// </summary>
public sealed class BuildFileException : Exception
{
    public BuildFileException(string fileName, string place, string fault, Exception inner = null)
        : base(string.IsNullOrEmpty(place) ? $"Build file \"{fileName}\": {fault}" : $"Build file \"{fileName}\": {place}: {fault}",
            inner)
    {
        this.fileName = fileName;
        this.place = place ?? "";
        this.fault = fault;
    }

    public string fileName { get; }

    public string place { get; }

    public string fault { get; }
}

using Bastionfall.Engine.Json;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A level file that cannot be read or does not validate; see <see cref="DataFileException"/>.</summary>
public sealed class LevelFileException : DataFileException
{
    public const string k_Kind = "Level file";

    public LevelFileException(string fileName, string place, string fault, Exception inner = null)
        : base(k_Kind, fileName, place, fault, inner)
    {
    }

    /// <summary>How level files are read: at most 1 MiB, nested at most 32 deep.</summary>
    public static readonly JsonFileFormat format = new(k_Kind, (f, p, m, e) => new LevelFileException(f, p, m, e));
}

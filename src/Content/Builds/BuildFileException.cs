using Bastionfall.Engine.Json;

namespace Bastionfall.Content.Builds;

/// <summary>A build file that cannot be read or does not make sense; see <see cref="DataFileException"/>.</summary>
public sealed class BuildFileException : DataFileException
{
    public const string k_Kind = "Build file";

    public BuildFileException(string fileName, string place, string fault, Exception inner = null)
        : base(k_Kind, fileName, place, fault, inner)
    {
    }
}

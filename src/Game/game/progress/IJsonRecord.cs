using Bastionfall.Engine.Json;

namespace Core.Data;

/// <summary>A record read back field by field from the JSON object it was saved as.</summary>
public interface IJsonRecord
{
    /// <summary>
    /// Takes the values of the fields it knows from <paramref name="r"/>: an absent field keeps
    /// its default, other fields are ignored, and a value that cannot be right is a fault of
    /// <paramref name="r"/>'s file.
    /// </summary>
    void ReadFields(JsonObjectReader r);
}

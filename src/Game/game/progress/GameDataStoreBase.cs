using System.Text.Json.Serialization;

namespace Core.Data;

/// <summary>The three volumes, 0 to 1 as the options page stored them; the base of the saved game.</summary>
public abstract class GameDataStoreBase : IDataStore
{
    // The file lists these keys first, in this order.
    [JsonPropertyOrder(-3)] public float masterVolume = 1f;
    [JsonPropertyOrder(-2)] public float sfxVolume = 1f;
    [JsonPropertyOrder(-1)] public float musicVolume = 1f;

    public abstract void PreSave();
    public abstract void PostLoad();
}

using System.Text.Json.Serialization;
using Bastionfall.Engine.Json;

namespace Core.Data;

/// <summary>The three volumes, 0 to 1 as the options page stored them; the base of the saved game.</summary>
public abstract class GameDataStoreBase : IDataStore, IJsonRecord
{
    // The file lists these keys first, in this order.
    [JsonPropertyOrder(-3)] public float masterVolume = 1f;
    [JsonPropertyOrder(-2)] public float sfxVolume = 1f;
    [JsonPropertyOrder(-1)] public float musicVolume = 1f;

    public abstract void PreSave();
    public abstract void PostLoad();

    /// <summary>Reads the volumes; a subclass reads its own fields after calling this.</summary>
    public virtual void ReadFields(JsonObjectReader r)
    {
        masterVolume = r.IfPresent("masterVolume", JsonObjectReader.Float, masterVolume);
        sfxVolume = r.IfPresent("sfxVolume", JsonObjectReader.Float, sfxVolume);
        musicVolume = r.IfPresent("musicVolume", JsonObjectReader.Float, musicVolume);
    }
}

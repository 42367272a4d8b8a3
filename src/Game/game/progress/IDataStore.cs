namespace Core.Data;

/// <summary>A record the game keeps on disk, with hooks around saving and loading it.</summary>
public interface IDataStore
{
    void PreSave();
    void PostLoad();
}

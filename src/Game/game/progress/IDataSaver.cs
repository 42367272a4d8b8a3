namespace Core.Data;

public interface IDataSaver<T>
{
    void Save(T data);

    /// <summary>False (and data left as none) when there is no file; throws when the file cannot be read.</summary>
    bool Load(ref T data);

    void Delete();
}

/*
 * Turns a record into JSON text through `ProgressJson` and rebuilds it the same way, leaving file
 * access to the base class.
 */
namespace Core.Data;

/// <summary>Saves a data store as one compact JSON object.</summary>
public class JsonSaver<T> : FileSaver<T> where T : IDataStore, IJsonRecord, new()
{
    public JsonSaver(string filename) : base(filename)
    {
    }

    public JsonSaver(string directory, string filename) : base(directory, filename)
    {
    }

    public override void Save(T data) => WriteText(ProgressJson.WriteRecord(data));

    public override bool Load(ref T data)
    {
        if (!File.Exists(m_Filename))
        {
            data = default;
            return false;
        }
        // Assigned only once reading has succeeded, so a throw leaves the caller's record as it
        // was.
        data = ProgressJson.ReadRecord<T>(ReadText(), fileName);
        return true;
    }
}

using Bastionfall.Engine;
using Bastionfall.Engine.Json;

namespace Core.Data;

/// <summary>A saver of one whole file in the data folder.</summary>
public abstract class FileSaver<T> : IDataSaver<T> where T : IDataStore, new()
{
    protected readonly string m_Filename;

    /// <summary>A file named <paramref name="filename"/> in the current world's data folder.</summary>
    protected FileSaver(string filename) : this(World.current.platform.directories.data, filename)
    {
    }

    protected FileSaver(string directory, string filename) => m_Filename = GetFinalSaveFilename(directory, filename);

    public string path => m_Filename;

    /// <summary>The file's name, as its faults give it.</summary>
    public string fileName => Path.GetFileName(m_Filename);

    public static string GetFinalSaveFilename(string directory, string filename) => string.Format("{0}/{1}", directory, filename);

    public abstract void Save(T data);

    public abstract bool Load(ref T data);

    public virtual void Delete() => File.Delete(m_Filename);

    /// <summary>The bytes that go into the file for <paramref name="text"/>.</summary>
    protected virtual byte[] EncodeForFile(string text) => ProgressJson.k_Utf8.GetBytes(text);

    /// <summary>The text a file's bytes hold; a <see cref="DataFileException"/> when they cannot be read back.</summary>
    protected virtual string DecodeFromFile(byte[] bytes) => ProgressJson.savedGame.Decode(bytes, fileName);

    /// <summary>Writes the file so that a crash leaves the old one or the new one, never a torn one.</summary>
    protected void WriteText(string text) => SafeFile.WriteAll(m_Filename, EncodeForFile(text));

    /// <summary>The file's text; only a regular file within the cap is read.</summary>
    protected string ReadText() => DecodeFromFile(ProgressJson.savedGame.ReadBytes(m_Filename));
}

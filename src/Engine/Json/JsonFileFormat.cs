using System.Text;
using System.Text.Json;

namespace Bastionfall.Engine.Json;

/// <summary>
/// One kind of JSON file the game reads (level files, build files, saved games, preferences):
/// its name in messages, its size cap, its nesting limit and the exception its faults are. Reads
/// only regular files, never more than the cap plus one byte, refuses what is not UTF-8 or not
/// JSON, and refuses lone UTF-16 surrogates anywhere in the document, each with its own message.
/// A file that is not plain JSON on disk (enciphered, or under a header) is read as bytes with
/// <see cref="ReadBytes"/>, unwrapped by its owner, then goes through <see cref="Decode"/> and
/// <see cref="Parse"/> like any other.
/// </summary>
public sealed class JsonFileFormat
{
    public const long k_DefaultMaxBytes = 1 << 20;

    readonly Func<string, string, string, Exception, DataFileException> m_MakeFault;
    readonly JsonDocumentOptions m_Options;
    static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <param name="kind">How messages name the file, e.g. "Level file".</param>
    /// <param name="makeFault">Makes this kind's exception from (file name, place, fault, inner).</param>
    public JsonFileFormat(string kind, Func<string, string, string, Exception, DataFileException> makeFault,
        long maxBytes = k_DefaultMaxBytes, int maxDepth = 32)
    {
        this.kind = kind;
        m_MakeFault = makeFault;
        this.maxBytes = maxBytes;
        this.maxDepth = maxDepth;
        m_Options = new JsonDocumentOptions
        {
            AllowTrailingCommas = false,
            CommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = maxDepth,
        };
    }

    /// <summary>A format whose faults are plain <see cref="DataFileException"/>s.</summary>
    public JsonFileFormat(string kind, long maxBytes = k_DefaultMaxBytes, int maxDepth = 32)
        : this(kind, (f, p, m, e) => new DataFileException(kind, f, p, m, e), maxBytes, maxDepth)
    {
    }

    public string kind { get; }

    /// <summary>
    /// The file may hold secrets: its faults give the place but never quote its text (the
    /// parser's own words can echo a few characters of it).
    /// </summary>
    public bool secret { get; init; }

    /// <summary>Larger files are refused; a real one is a few kilobytes.</summary>
    public long maxBytes { get; }

    public int maxDepth { get; }

    public DataFileException Fault(string fileName, string place, string fault, Exception inner = null) =>
        m_MakeFault(fileName, place, fault, inner);

    /// <summary>The text of the file at <paramref name="path"/>; anything but a readable regular file within the cap is refused.</summary>
    public string ReadText(string path) => Decode(ReadBytes(path), Path.GetFileName(path ?? ""));

    /// <summary>The bytes of the file at <paramref name="path"/>, refused as <see cref="ReadText"/> refuses.</summary>
    public byte[] ReadBytes(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw Fault("", "", "no file was named (the path is empty).");
        var fileName = Path.GetFileName(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Fault(fileName, "", "is not a usable file path.", e);
        }
        var shown = TextExcerpt.Of(full, 120);
        switch (FileKinds.Of(full))
        {
            case FileKind.Missing:
                throw Fault(fileName, "", $"there is no such file ({shown}).");
            case FileKind.Directory:
                throw Fault(fileName, "", $"is a folder, not a file ({shown}).");
            case FileKind.Pipe:
                throw Fault(fileName, "", $"is a pipe, not a regular file; only regular files are read ({shown}).");
            case FileKind.Device:
                throw Fault(fileName, "", $"is a device, not a regular file; only regular files are read ({shown}).");
            case FileKind.Socket:
                throw Fault(fileName, "", $"is a socket, not a regular file; only regular files are read ({shown}).");
            case FileKind.Other:
                throw Fault(fileName, "", $"is not a regular file; only regular files are read ({shown}).");
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Never more than the cap plus one byte, whatever the file claims its length is.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            var count = 0;
            while (count <= maxBytes)
            {
                if (count == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                var read = stream.Read(buffer, count, buffer.Length - count);
                if (read == 0)
                    break;
                count += read;
            }
            if (count > maxBytes)
                throw Fault(fileName, "", $"is larger than {maxBytes} bytes, the most a {kind.ToLowerInvariant()} may be.");
            bytes = buffer.AsSpan(0, count).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault(fileName, "", $"cannot be read: {TextExcerpt.Of(e.Message, 120)}", e);
        }
        return bytes;
    }

    /// <summary>The UTF-8 text in <paramref name="bytes"/> (a byte-order mark is skipped); other bytes are refused with their place.</summary>
    public string Decode(ReadOnlySpan<byte> bytes, string fileName)
    {
        var start = bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try
        {
            return s_Utf8.GetString(bytes[start..]);
        }
        catch (DecoderFallbackException e)
        {
            throw Fault(fileName, e.Index >= 0 ? $"byte {e.Index + start + 1}" : "", "is not UTF-8 text.", e);
        }
    }

    /// <summary>Parses <paramref name="json"/>; the caller disposes the document.</summary>
    /// <param name="firstLine">The file's line on which <paramref name="json"/> starts, for the places in faults.</param>
    public JsonDocument Parse(string json, string fileName, int firstLine = 1)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw Fault(fileName, "", $"is empty; a {kind.ToLowerInvariant()} is a JSON object.");
        if (json.Length > maxBytes || Encoding.UTF8.GetByteCount(json) > maxBytes)
            throw Fault(fileName, "", $"is larger than {maxBytes} bytes, the most a {kind.ToLowerInvariant()} may be.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, m_Options);
        }
        catch (JsonException e)
        {
            throw SyntaxFault(fileName, e, firstLine);
        }
        try
        {
            RefuseLoneSurrogates(doc.RootElement, "", fileName);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>The document's top-level object, ready to be read field by field.</summary>
    public JsonObjectReader Root(JsonDocument doc, string fileName) => JsonObjectReader.Of(this, doc.RootElement, "", fileName);

    DataFileException SyntaxFault(string fileName, JsonException e, int firstLine)
    {
        var place = e.LineNumber is long line ? $"line {line + firstLine}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
        if (secret)
            return Fault(fileName, place, "is not valid JSON.", e);
        // The parser's own text ends with its position, which the place already says.
        var text = e.Message;
        var cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            text = text[..cut];
        // Advice meant for programmers, not for authors of files.
        text = text.Replace(" Change the reader options.", "", StringComparison.Ordinal).TrimEnd();
        text = TextExcerpt.Of(text, 160);
        if (!text.EndsWith('.'))
            text += ".";
        return Fault(fileName, place, "is not valid JSON: " + text, e);
    }

    // A "\ud800" escape is valid JSON but no text: reading it later would throw from deep inside a loader.
    void RefuseLoneSurrogates(JsonElement e, string path, string fileName)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    e.GetString();
                }
                catch (InvalidOperationException ex)
                {
                    var what = secret ? "a text" : $"the text {Raw(e)}";
                    throw Fault(fileName, path, $"{what} holds a lone UTF-16 surrogate, which is not a character.", ex);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var child in e.EnumerateArray())
                    RefuseLoneSurrogates(child, $"{path}[{i++}]", fileName);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException ex)
                    {
                        throw Fault(fileName, path, "a field name holds a lone UTF-16 surrogate, which is not a character.", ex);
                    }
                    RefuseLoneSurrogates(p.Value, path.Length == 0 ? name : path + "." + name, fileName);
                }
                break;
        }
    }

    static string Raw(JsonElement e) => TextExcerpt.Of(e.GetRawText(), 40);
}

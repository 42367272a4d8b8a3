/*
 * Checks how JsonFileFormat turns a path, raw bytes or text into JSON, and the exact message it
 * gives when it refuses. Tests write small files into a temporary folder of their own, or hand
 * bytes and text straight to Decode and Parse. Refusal runs the read and returns the message for
 * comparison. The shared format is capped at 64 bytes, so test inputs meant for other faults have
 * to stay within that size.
 */
using System.Diagnostics;
using Bastionfall.Engine.Json;
using Xunit;

namespace Bastionfall.Engine.Tests.Json;

public sealed class JsonFileFormatTests : IDisposable
{
    /// <summary>
    /// The low cap lets the size test work with tiny files. The delegate builds the exception to
    /// throw, and the tests rely on it being a DataFileException.
    /// </summary>
    static readonly JsonFileFormat s_Format = new("Test file", (f, p, m, e) => new DataFileException("Test file", f, p, m, e), maxBytes: 64);

    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-json-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(m_Dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Fails the test if nothing was thrown, since Record.Exception then gives null; subclasses of
    /// DataFileException are accepted.
    /// </summary>
    static string Refusal(Action read) => Assert.IsAssignableFrom<DataFileException>(Record.Exception(read)).Message;

    /// <summary>What may sit at a path that is not a readable file, and the start of the one message each gets.</summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "", "Test file \"\": no file was named (the path is empty)." },
        { "/dev/zero", "Test file \"zero\": is a device, not a regular file; only regular files are read (/dev/zero)." },
        { "/dev/urandom", "Test file \"urandom\": is a device, not a regular file; only regular files are read (/dev/urandom)." },
        { "/no/such/file.json", "Test file \"file.json\": there is no such file (/no/such/file.json)." },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Only_regular_files_are_read_and_each_other_thing_gets_its_own_message(string path, string message)
    {
        // The device rows need Unix paths, so on Windows they return early and count as passed;
        // the empty and missing paths are still checked there.
        if (OperatingSystem.IsWindows() && path.StartsWith("/dev/", StringComparison.Ordinal))
            return;
        Assert.Equal(message, Refusal(() => s_Format.ReadText(path)));
    }

    [Fact]
    public void A_folder_is_a_folder_not_a_missing_file()
    {
        var dir = Directory.CreateDirectory(Path.Combine(m_Dir, "levels")).FullName;
        Assert.Equal($"Test file \"levels\": is a folder, not a file ({dir}).", Refusal(() => s_Format.ReadText(dir)));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing. Nothing
    /// does here, so a reader that opened it first would hang instead of failing.
    /// </summary>
    [Fact]
    public void A_pipe_is_refused_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows())
            return;
        var fifo = Path.Combine(m_Dir, "build.json");
        using (var mk = Process.Start("mkfifo", fifo))
            mk!.WaitForExit();
        Assert.Equal($"Test file \"build.json\": is a pipe, not a regular file; only regular files are read ({fifo}).",
            Refusal(() => s_Format.ReadText(fifo)));
    }

    [Fact]
    public void A_file_at_the_cap_is_read_and_one_byte_more_is_refused()
    {
        // The wrapping text is 9 characters, 7 before the x's and 2 after, so 55 x's make 64. All
        // are ASCII, so characters and UTF-8 bytes agree.
        var body = "{\"a\": \"" + new string('x', 64 - 9) + "\"}";
        Assert.Equal(64, body.Length);
        Assert.Equal(body, s_Format.ReadText(Write("at-cap.json", System.Text.Encoding.UTF8.GetBytes(body))));

        // A trailing space keeps the JSON valid at 65 bytes, so size is the only reason to refuse
        // it. Parse must hold text that came from no file to the same cap.
        var over = Write("over.json", System.Text.Encoding.UTF8.GetBytes(body + " "));
        Assert.Equal("Test file \"over.json\": is larger than 64 bytes, the most a test file may be.", Refusal(() => s_Format.ReadText(over)));
        Assert.Equal("Test file \"text.json\": is larger than 64 bytes, the most a test file may be.",
            Refusal(() => s_Format.Parse(body + " ", "text.json")));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_with_their_place_and_a_byte_order_mark_is_not()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue it. The place counts from 1 and
        // names the byte where the bad sequence starts, the third.
        var bad = Write("bad.json", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        Assert.Equal("Test file \"bad.json\": byte 3: is not UTF-8 text.", Refusal(() => s_Format.ReadText(bad)));

        var bom = Write("bom.json", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", s_Format.ReadText(bom));
    }

    [Fact]
    public void Bytes_read_for_unwrapping_are_the_file_as_it_is_and_decode_like_read_text()
    {
        byte[] file = [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'];
        var path = Write("wrapped", file);
        // ReadBytes keeps the three mark bytes; Decode drops them, as ReadText does.
        Assert.Equal(file, s_Format.ReadBytes(path));
        Assert.Equal("{}", s_Format.Decode(file, "wrapped"));
        Assert.Equal("Test file \"wrapped\": byte 2: is not UTF-8 text.", Refusal(() => s_Format.Decode([(byte)'{', 0xFF], "wrapped")));
    }

    [Fact]
    public void Text_that_starts_below_a_header_gives_the_file_line_of_a_fault()
    {
        Assert.StartsWith("Test file \"t.json\": line 4, column 2: is not valid JSON: ",
            Refusal(() => s_Format.Parse("{\n}}", "t.json", firstLine: 3)), StringComparison.Ordinal);
    }

    /// <summary>Lone surrogate escapes are valid JSON but no text; wherever they are, one message says where.</summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { """{ "name": "a\ud800" }""", "Test file \"t.json\": name: the text \"a\\ud800\" holds a lone UTF-16 surrogate, which is not a character." },
        { """{ "list": [1, { "id": "\udc00x" }] }""", "Test file \"t.json\": list[1].id: the text \"\\udc00x\" holds a lone UTF-16 surrogate" },
        { """{ "ok": { "\ud800": 1 } }""", "Test file \"t.json\": ok: a field name holds a lone UTF-16 surrogate, which is not a character." },
    };

    /// <summary>
    /// The inputs are raw strings, so the escapes reach the parser undecoded. A bad value is placed
    /// by its own path, such as list[1].id, but a bad key by the object holding it. Only the start
    /// is compared, as one expected message is cut short.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_in_any_string_or_key_is_one_clear_refusal(string json, string message)
    {
        Assert.StartsWith(message, Refusal(() => s_Format.Parse(json, "t.json")), StringComparison.Ordinal);
        // A proper pair is a character like any other.
        using var doc = s_Format.Parse("""{ "name": "\ud83d\ude00" }""", "t.json");
        Assert.Equal("\U0001F600", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_parser_fault_is_one_line_with_the_line_and_column()
    {
        var message = Refusal(() => s_Format.Parse("{\n  \"a\": [1,\n  2,,\n]}", "t.json"));
        Assert.StartsWith("Test file \"t.json\": line 3, column 5: is not valid JSON: ", message);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void Nesting_past_the_limit_is_refused_as_broken_json()
    {
        // Forty levels where the 33rd bracket is refused, so 32 are allowed. At 80 characters the
        // text would break the shared format's 64-byte cap first, hence a separate format without
        // one.
        var deep = new string('[', 40) + new string(']', 40);
        var format = new JsonFileFormat("Test file", (f, p, m, e) => new DataFileException("Test file", f, p, m, e));
        Assert.StartsWith("Test file \"t.json\": line 1, column 33: is not valid JSON: ", Refusal(() => format.Parse(deep, "t.json")));
    }
}

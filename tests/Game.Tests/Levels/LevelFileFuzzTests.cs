/*
 * Damages a good level or build file in one to three random steps and feeds the text to the
 * matching reader. A refusal must be one short line; an accepted file is played in a
 * LevelSceneWorld, where an exception or an unexpected error log fails the case. Mutate picks the
 * damage: some mutations edit the raw text, others go through OnTree, which parses the text,
 * changes one random node and writes it back. One seeded Random runs through the whole loop, so a
 * case depends on the draws of the cases before it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;
using Xunit;
using Xunit.Abstractions;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>
/// Damaged and hostile level and build files, made from good ones by a seeded generator: each is
/// refused with one short message, or accepted and then builds and plays without an error. The
/// normal run tries a few hundred; BASTIONFALL_FUZZ_CASES asks for more.
/// </summary>
public sealed class LevelFileFuzzTests
{
    const string k_CasesVariable = "BASTIONFALL_FUZZ_CASES";
    const int k_DefaultCases = 300;
    /// <summary>
    /// At 60 frames a second this is 4 game seconds, longer than the largest time in k_Build, 1.5.
    /// </summary>
    const int k_FramesPlayed = 240;

    readonly ITestOutputHelper m_Out;

    public LevelFileFuzzTests(ITestOutputHelper output) => m_Out = output;

    // The fixture with a grid and a tower library, so that build files have something to buy.
    static readonly string s_Level = With(r =>
    {
        r["placementAreas"] = JsonNode.Parse("""[ { "id": "pad", "type": "grid", "position": [0, 0, -5], "dimensions": [4, 2] } ]""");
        r["towerLibrary"] = JsonNode.Parse("""["Cannon", "Laser Tower"]""");
        r["startingCurrency"] = 2000;
    });

    /// <summary>
    /// Fits the pad of s_Level: columns 0 and 2 of a grid of 4 by 2 cells. A mutation that alters
    /// the level name yields the build for another level that Play tolerates.
    /// </summary>
    const string k_Build = """
        { "level": "Fixture", "build": [
          { "tower": "Cannon", "placementArea": "pad", "cell": [0, 0], "time": 0 },
          { "tower": "Laser Tower", "placementArea": "pad", "cell": [2, 0], "time": 1.5 } ] }
        """;

    /// <summary>
    /// NumberStyles.None takes plain digits, with no sign or spaces. An absent, malformed, zero or
    /// too large value gives the default.
    /// </summary>
    static int CaseCount() =>
        int.TryParse(Environment.GetEnvironmentVariable(k_CasesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : k_DefaultCases;

    [Fact]
    public void Mutated_level_and_build_files_are_refused_clearly_or_build_and_play()
    {
        // The fixed seed makes a failing case number repeatable; asking for more cases extends the
        // same sequence and leaves the earlier cases as they were.
        var random = new Random(20261224);
        var cases = CaseCount();
        int accepted = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        var dir = Directory.CreateTempSubdirectory("bastionfall-fuzz-").FullName;
        try
        {
            for (var i = 0; i < cases; i++)
            {
                // Indices 2, 5, 8 and so on are build files: 100 of the default 300.
                var isBuild = i % 3 == 2;
                var text = Mutate(isBuild ? k_Build : s_Level, random);
                var ok = isBuild ? TryBuildFile(text, dir, i) : TryLevelFile(text, i);
                if (ok)
                    accepted++;
                else
                    refused++;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        m_Out.WriteLine($"fuzz: {cases} cases, {accepted} accepted, {refused} refused, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(refused > 0 && accepted > 0, $"{accepted} accepted, {refused} refused: the mutations no longer reach both outcomes.");
    }

    bool TryLevelFile(string text, int index)
    {
        LevelFile level;
        try
        {
            level = LevelFileLoader.LoadText(text, "fuzz.json");
        }
        catch (LevelFileException e)
        {
            AssertOneClearMessage(e, text, index);
            return false;
        }
        catch (Exception e)
        {
            // An exception of another type counts as a crash of the reader and fails the run, even
            // though the text was bad.
            throw Fault(index, text, e);
        }
        Play(level, text, index, null);
        return true;
    }

    bool TryBuildFile(string text, string dir, int index)
    {
        // The runner takes its build file as a path through a setting, so the text has to be on
        // disk; the index keeps the names apart.
        var path = Path.Combine(dir, $"build{index}.json");
        File.WriteAllText(path, text);
        try
        {
            BuildFileReader.ReadFile(path);
        }
        catch (BuildFileException e)
        {
            AssertOneClearMessage(e, text, index);
            return false;
        }
        catch (Exception e)
        {
            throw Fault(index, text, e);
        }
        // The level comes undamaged from s_Level, so an error during play points to the build
        // file.
        Play(LevelFileLoader.LoadText(s_Level, "fuzz.json"), text, index, path);
        return true;
    }

    static void Play(LevelFile level, string text, int index, string buildPath)
    {
        using var w = new LevelSceneWorld();
        if (buildPath is not null)
            w.world.settings[BuildRunner.k_Setting] = buildPath;
        using var log = Log.Capture();
        try
        {
            w.Load(level);
            w.Step(k_FramesPlayed);
        }
        catch (Exception e)
        {
            throw Fault(index, text, e);
        }
        var errors = log.Messages(LogLevel.Error).ToList();
        // A build for another level is refused when the level starts, with its one message.
        errors.RemoveAll(m => buildPath is not null && m.StartsWith("[BUILD] Build file ", StringComparison.Ordinal) && !m.Contains('\n'));
        Assert.True(errors.Count == 0, $"case {index}: accepted, then logged «{TextExcerpt.Of(string.Join(" | ", errors), 600)}» for «{TextExcerpt.Of(text, 300)}»");
    }

    static void AssertOneClearMessage(DataFileException e, string text, int index)
    {
        Assert.True(!e.Message.Contains('\n') && e.Message.Length < 400 && !e.Message.Any(char.IsControl),
            $"case {index}: the refusal «{TextExcerpt.Of(e.Message, 600)}» is not one short line, for «{TextExcerpt.Of(text, 300)}»");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// sees the path end there. The caught exception goes in as text, stack trace included, since
    /// it is not kept as an inner exception.
    /// </summary>
    static Exception Fault(int index, string text, Exception e) =>
        new Xunit.Sdk.XunitException($"case {index}: {e.GetType().Name}: {e.Message} for «{TextExcerpt.Of(text, 300)}»\n{e.StackTrace}");

    // Mutations.

    static string Mutate(string text, Random random)
    {
        // Each step works on the result of the one before. A cut can leave an empty text, which
        // later steps can take: Next(0) gives 0, and OnTree hands back what does not parse.
        var steps = 1 + random.Next(3);
        for (var i = 0; i < steps; i++)
        {
            text = random.Next(10) switch
            {
                0 => FlipBytes(text, random),
                1 => text[..random.Next(text.Length)],
                2 => OnTree(text, random, DeleteKey),
                3 => DuplicateKey(text, random),
                4 => OnTree(text, random, WrongType),
                5 => OnTree(text, random, HugeNumber),
                6 => OnTree(text, random, DeepNesting),
                7 => OnTree(text, random, LongString),
                8 => LoneSurrogate(text, random),
                _ => OnTree(text, random, NumberNudge),
            };
        }
        return text;
    }

    static string FlipBytes(string text, Random random)
    {
        // Works on bytes so that a flip can also break the encoding. GetString puts U+FFFD where
        // bytes are no longer valid UTF-8, for instance after the top bit of one byte in plain
        // ASCII text is flipped.
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0)
            return text;
        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++)
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    static string OnTree(string text, Random random, Action<JsonNode, Random> change)
    {
        // Text that is already no JSON tree (broken, a key twice, a lone surrogate) is left as it is.
        try
        {
            // A key given twice may surface only when the object's members are walked, so Collect
            // has to stay inside the try as well. The bare text null parses to a null root.
            var root = JsonNode.Parse(text);
            if (root is null)
                return text;
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            // The root is in the list too; a mutation that replaces its node does nothing there,
            // since the root has no parent.
            change(nodes[random.Next(nodes.Count)], random);
            return root.ToJsonString();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return text;
        }
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        // A JSON null is a null reference here, with no node to change, so the loops below pass it
        // over.
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
    }

    static void Replace(JsonNode node, JsonNode with)
    {
        // The new node must not have a parent yet, because a JsonNode can hang in one place only.
        // A null is allowed and is written as JSON null.
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }

    static void DeleteKey(JsonNode node, Random random)
    {
        // On an object one key goes, on an array one element; an empty container or a plain value
        // stays as it is.
        if (node is JsonObject o && o.Count > 0)
            o.Remove(o.ElementAt(random.Next(o.Count)).Key);
        else if (node is JsonArray a && a.Count > 0)
            a.RemoveAt(random.Next(a.Count));
    }

    /// <summary>
    /// Factories rather than ready nodes: a node already attached to one tree cannot be attached to
    /// another, so each use needs a fresh one.
    /// </summary>
    static readonly Func<Random, JsonNode>[] s_Values =
    [
        _ => JsonValue.Create("text"),
        _ => JsonValue.Create(7),
        _ => JsonValue.Create(-2.5),
        _ => JsonValue.Create(true),
        _ => null,
        _ => new JsonArray(),
        _ => new JsonObject(),
        _ => new JsonArray(1, 2),
        _ => new JsonArray(1, 2, 3),
        _ => JsonValue.Create(""),
    ];

    static void WrongType(JsonNode node, Random random) => Replace(node, s_Values[random.Next(s_Values.Length)](random));

    /// <summary>
    /// Several entries sit at type limits: 3.4e38 still fits a float and 1e39 does not, 46341
    /// squared is 2147488281, just over the largest int, and 2147483648 is one past it.
    /// </summary>
    static readonly double[] s_Huge = [1e39, -1e39, 3.4e38, 1e30, -1e30, 1e300, 46341, 2147483647, 2147483648, -2147483649, 4e9, 1e-45, 0, -0.0];

    static void HugeNumber(JsonNode node, Random random) => Replace(node, JsonValue.Create(s_Huge[random.Next(s_Huge.Length)]));

    static void NumberNudge(JsonNode node, Random random)
    {
        // Texts, booleans and containers are left alone. A 1.5 becomes -1.5, 1500, 2 or 0.
        if (node is JsonValue v && v.TryGetValue<double>(out var d))
            Replace(node, JsonValue.Create(random.Next(4) switch { 0 => -d, 1 => d * 1000, 2 => d + 0.5, _ => 0 }));
    }

    static void DeepNesting(JsonNode node, Random random)
    {
        // From 10 to 69 arrays around a 1, a range that spans the 64 levels System.Text.Json reads
        // by default.
        var depth = 10 + random.Next(60);
        JsonNode inner = JsonValue.Create(1);
        for (var i = 0; i < depth; i++)
            inner = new JsonArray(inner);
        Replace(node, inner);
    }

    /// <summary>
    /// One letter 1,000 to 200,999 times, then a line feed and a control character: a message that
    /// quoted it whole would fail AssertOneClearMessage.
    /// </summary>
    static void LongString(JsonNode node, Random random) =>
        Replace(node, JsonValue.Create(new string((char)('a' + random.Next(26)), 1000 + random.Next(200_000)) + "\n\u0001"));

    // Text-level changes the tree cannot hold: a key given twice, a lone surrogate escape, non-finite numbers.
    static string DuplicateKey(string text, Random random)
    {
        // Copies the text from a random quote through the next comma and puts the copy in front:
        // "a": 1, "b": 2 becomes "a": 1,"a": 1, "b": 2. A quote that closes a string or starts a
        // value repeats some other piece, which may leave broken JSON.
        var at = text.IndexOf('"', random.Next(Math.Max(1, text.Length)));
        if (at < 0)
            return text;
        var end = text.IndexOf(',', at);
        return end < 0 ? text : text.Insert(at, text[at..(end + 1)]);
    }

    /// <summary>
    /// Entries with a backslash are escapes spelled out in the file's text and go in after a quote;
    /// the others take the place of a number.
    /// </summary>
    static readonly string[] s_TextInserts = ["\\ud800", "\\udfff", "\\ud83d", "NaN", "Infinity", "1e400", "-1e400", "\\u0000"];

    static string LoneSurrogate(string text, Random random)
    {
        var quotes = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '"')
                quotes.Add(i);
        }
        var insert = s_TextInserts[random.Next(s_TextInserts.Length)];
        if (quotes.Count == 0)
            return text;
        // Inside a string (after an opening quote) or in place of a number.
        var q = quotes[random.Next(quotes.Count)];
        // The chosen quote may also be one that closes a string; the escape then lands outside it
        // and the text is no longer JSON.
        return insert.StartsWith('\\') ? text.Insert(q + 1, insert) : ReplaceANumber(text, random, insert);
    }

    static string ReplaceANumber(string text, Random random, string with)
    {
        // Starts at 1 because the character before is read. The digits of a negative number follow
        // a minus sign, so such a number is not picked.
        var starts = new List<int>();
        for (var i = 1; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]) && (text[i - 1] is ' ' or ':' or '[' or ','))
                starts.Add(i);
        }
        if (starts.Count == 0)
            return text;
        var s = starts[random.Next(starts.Count)];
        var e = s;
        // Takes in the fraction and exponent, so that "time": 1.5 turns into "time": NaN with no
        // digits left behind.
        while (e < text.Length && (char.IsAsciiDigit(text[e]) || text[e] is '.' or 'e' or 'E' or '-' or '+'))
            e++;
        return text[..s] + with + text[e..];
    }
}

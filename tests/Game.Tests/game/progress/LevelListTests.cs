/*
 * Tests LevelList, which is at once a list of levels, a dictionary by id and a lookup by scene
 * name, and which refuses every change tried here. The shipped list is checked through
 * ProgressObjects, while the behaviour tests build a two-item list with Small. The last tests
 * write faulty files and check that ProgressJson.ReadLevelList reports the file, the place and the
 * fault.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine.Json;
using Core.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class LevelListTests
{
    [Fact]
    public void The_shipped_list_holds_the_ten_levels_in_play_order_whether_or_not_their_files_exist()
    {
        var list = ProgressObjects.levelList;
        // The cast picks one of the list's two enumerations, as levels or as key and level pairs;
        // Select could not infer its type without it.
        Assert.Equal(
            new[] { "level1", "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "vip" },
            ((IEnumerable<LevelItem>)list).Select(l => l.id));
        Assert.Equal("Level 1", list["level1"].sceneName);
        Assert.Same(list[9], list.GetLevelByScene("VIP Level"));
        Assert.Null(list.GetLevelByScene("MainMenu"));
    }

    /// <summary>
    /// Both items share the scene "S", so a lookup by scene has to choose between them; the first
    /// in order wins.
    /// </summary>
    static readonly LevelItem s_A = new() { id = "a", sceneName = "S" };
    static readonly LevelItem s_B = new() { id = "b", sceneName = "S" };
    static LevelList Small() => new(new[] { s_A, s_B });

    /// <summary>
    /// Covers the list calls, the dictionary calls, the explicit pair interface and the Keys and
    /// Values views, since each is a separate way in.
    /// </summary>
    public static TheoryData<string, Action<LevelList>> Mutations() => new()
    {
        { "add", l => l.Add(new LevelItem { id = "c" }) },
        { "insert", l => l.Insert(0, new LevelItem { id = "c" }) },
        { "remove item", l => l.Remove(s_A) },
        { "remove at", l => l.RemoveAt(0) },
        { "clear", l => l.Clear() },
        { "set by position", l => l[0] = s_B },
        { "set by key", l => l["a"] = s_B },
        { "add by key", l => l.Add("c", new LevelItem { id = "c" }) },
        { "remove by key", l => l.Remove("a") },
        { "add pair", l => ((ICollection<KeyValuePair<string, LevelItem>>)l).Add(new("c", s_A)) },
        { "clear keys", l => l.Keys.Clear() },
        { "add to values", l => l.Values.Add(s_A) },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void Every_change_fails_saying_the_list_is_read_only(string what, Action<LevelList> change)
    {
        var list = Small();
        var e = Assert.Throws<NotSupportedException>(() => change(list));
        Assert.Equal("Level List is read only", e.Message);
        // The throw alone would not show that the list was left untouched.
        Assert.Equal(2, list.Count);
        Assert.True(list.IsReadOnly, what);
    }

    [Fact]
    public void Lookups_by_position_key_and_identity()
    {
        var list = Small();
        Assert.Same(s_B, list[1]);
        // The exception is that of an array, not the ArgumentOutOfRangeException a List would
        // throw.
        Assert.Throws<IndexOutOfRangeException>(() => list[2]);
        // Ids are case-sensitive: "a" exists, "A" does not.
        Assert.Throws<KeyNotFoundException>(() => list["A"]);
        Assert.True(list.TryGetValue("b", out var b) && ReferenceEquals(b, s_B));
        Assert.Equal(1, list.IndexOf(s_B));
        // The same id and scene in another object are not found: IndexOf goes by reference.
        Assert.Equal(-1, list.IndexOf(new LevelItem { id = "b", sceneName = "S" }));
        Assert.Same(s_A, list.GetLevelByScene("S"));
        Assert.Equal(new[] { "a", "b" }, ((IEnumerable<KeyValuePair<string, LevelItem>>)list).Select(p => p.Key));
    }

    [Fact]
    public void A_missing_element_or_a_repeated_id_is_refused()
    {
        Assert.Contains("levels[1] is missing", Assert.Throws<InvalidDataException>(() => new LevelList(new[] { s_A, null })).Message);
        Assert.Contains("repeats the id \"a\"", Assert.Throws<InvalidDataException>(() => new LevelList(new[] { s_A, s_A })).Message);
    }

    /// <summary>
    /// Places count from 0 for list elements and from 1 for lines and columns. In the last row the
    /// second line has its stray comma at column 21, and the fault is placed at the bracket after
    /// it, column 22.
    /// </summary>
    public static TheoryData<string, string> BadListFiles() => new()
    {
        {
            "{\"formatVersion\":1,\"levels\":[{\"id\":\"x\",\"name\":\"X\",\"description\":\"\",\"sceneName\":\"X\"},{\"id\":\"x\"}]}",
            "Level list \"level-list.json\": levels[1].id: repeats the id \"x\" of levels[0]."
        },
        { "{\"formatVersion\":1,\"levels\":[{\"id\":\"x\",\"scene\":\"X\"}]}", "Level list \"level-list.json\": levels[0]: unknown field \"scene\" in this object" },
        { "{\"formatVersion\":2,\"levels\":[]}", "Level list \"level-list.json\": formatVersion: this game reads format version 1, not 2." },
        { "{\"levels\":[]}", "Level list \"level-list.json\": formatVersion: required field is missing." },
        { "{\"formatVersion\":1,\"levels\":[null]}", "Level list \"level-list.json\": levels[0]: must be an object { ... }, not null." },
        { "{\"formatVersion\":1,\"levels\":[{\"name\":\"X\"}]}", "Level list \"level-list.json\": levels[0].id: required field is missing." },
        { "{\"formatVersion\":1,\n\"levels\":[{\"id\":\"x\"},]}", "Level list \"level-list.json\": line 2, column 22: is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadListFiles))]
    public void A_bad_list_file_is_refused_naming_the_file_the_place_and_the_fault(string json, string message)
    {
        // The name is fixed because the messages quote it; a folder of its own keeps the rows
        // apart.
        var path = Path.Combine(Directory.CreateTempSubdirectory("bastionfall-list-").FullName, "level-list.json");
        try
        {
            File.WriteAllText(path, json);
            var e = Assert.Throws<DataFileException>(() => ProgressJson.ReadLevelList(path));
            // Some rows give only the beginning of the message, so the rest may change freely.
            Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}

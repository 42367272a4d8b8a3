/*
 * Cuts the first JSON block out of docs/levels.md and loads it as a level, so that the documented
 * example keeps matching what LevelFileLoader accepts.
 */
using Bastionfall.Content.LevelFiles;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

public class LevelDocsTests
{
    [Fact]
    public void The_example_in_the_format_document_is_a_valid_level()
    {
        var doc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "levels.md"));
        var start = doc.IndexOf("```json\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/levels.md has no json example");
        start += "```json\n".Length;
        var end = doc.IndexOf("```", start, StringComparison.Ordinal);

        var level = LevelFileLoader.LoadText(doc[start..end], "levels.md");

        Assert.Equal("Example", level.name);
        Assert.Equal(WaveType.Timed, level.waves[0].type);
    }

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until a folder holds the solution file; above the root
        // Parent is null, which ends the loop and fails the assert.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bastionfall.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}

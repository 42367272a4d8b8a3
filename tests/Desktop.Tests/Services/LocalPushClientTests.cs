/*
 * Drives LocalPushClient against a temporary folder, which holds both its token file and its inbox
 * of dropped messages. The client raises its events from Tick, so each test subscribes first,
 * ticks, and then compares what was heard with what is left on disk. The log is captured around
 * the client, because what it must not write there matters as much as its warnings.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Desktop.Tests.Services;

public sealed class LocalPushClientTests
{
    /// <summary>
    /// Returns the live list, which keeps filling as later ticks raise the event.
    /// </summary>
    static List<string> Tokens(LocalPushClient client)
    {
        var heard = new List<string>();
        client.tokenReceived += (_, e) => heard.Add(e.token);
        return heard;
    }

    [Fact]
    public void The_token_is_told_once_per_listener_kept_across_runs_and_never_logged()
    {
        using var folder = new TemporaryFolder();
        using var log = Log.Capture();
        using var world = new World();
        var first = new LocalPushClient(world, folder.path);
        var heard = Tokens(first);
        // Subscribing alone tells nothing; the first Tick delivers the token and the second must
        // not repeat it.
        Assert.Empty(heard);
        first.Tick(0.016f);
        first.Tick(0.016f);
        var token = Assert.Single(heard);
        Assert.Matches("^[0-9a-f]{64}$", token);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder["push-token"]));

        // A second client on the same folder stands for the next run: it must read the saved token
        // instead of making another.
        var again = new LocalPushClient(world, folder.path);
        var heardAgain = Tokens(again);
        again.Tick(0.016f);
        Assert.Equal(new[] { token }, heardAgain);
        Assert.DoesNotContain(log.entries, e => e.message.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_token_file_is_replaced_by_a_new_token()
    {
        using var folder = new TemporaryFolder();
        // The bad file has to exist before the client is created, so that it is found whenever the
        // client reads it.
        File.WriteAllText(folder["push-token"], "not a token");
        using var world = new World();
        using var log = Log.Capture();
        var client = new LocalPushClient(world, folder.path);
        var heard = Tokens(client);
        client.Tick(0.016f);
        Assert.Matches("^[0-9a-f]{64}$", Assert.Single(heard));
        // The file holds the bare token, with no line break after it.
        Assert.Equal(heard[0], File.ReadAllText(folder["push-token"]));
        Assert.DoesNotContain(log.entries, e => e.message.Contains("not a token", StringComparison.Ordinal));
    }

    [Fact]
    public void Dropped_files_arrive_as_messages_and_a_bad_one_is_set_aside_not_lost()
    {
        using var folder = new TemporaryFolder();
        using var world = new World();
        using var log = Log.Capture();
        var client = new LocalPushClient(world, folder.path);
        var messages = new List<PushMessage>();
        client.messageReceived += (_, e) => messages.Add(e.message);
        Directory.CreateDirectory(client.inboxDirectory);
        File.WriteAllText(Path.Combine(client.inboxDirectory, "a.json"), """{ "from": "news@bastionfall", "title": "Level 10", "body": "Out now" }""");
        File.WriteAllText(Path.Combine(client.inboxDirectory, "b.txt"), "plain words");
        File.WriteAllText(Path.Combine(client.inboxDirectory, "c.json"), "{ broken");

        client.Tick(1f);

        Assert.Equal(2, messages.Count);
        Assert.Equal(("news@bastionfall", "Level 10", "Out now"), (messages[0].from, messages[0].title, messages[0].body));
        // Text that is not JSON becomes the whole body, with "local" as its sender.
        Assert.Equal(("local", "plain words"), (messages[1].from, messages[1].body));
        // Delivered files are gone and the broken one is renamed, which is why the second Tick
        // below finds nothing new.
        Assert.Equal(new[] { "c.json.rejected" }, Directory.GetFiles(client.inboxDirectory).Select(Path.GetFileName));
        Assert.Single(log.Messages(LogLevel.Warning));

        client.Tick(1f);
        Assert.Equal(2, messages.Count);
    }
}

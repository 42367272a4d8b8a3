/*
 * Checks what Bildirim logs for push events and that it stops listening when destroyed. A scripted
 * client, w.push, raises the events, and Log.Capture collects the lines they cause. Events must be
 * sent after Make, which steps a frame so that the component has attached its listeners.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Game.Tests.Services;

public sealed class BildirimTests
{
    const string k_Token = "f00dfeedcafe0123456789abcdef";

    static Bildirim Make(ServiceWorld w, bool logMessages)
    {
        var b = new SceneObject("Push").AddComponent<Bildirim>();
        b.settings = new ServiceSettings { logPushMessages = logMessages };
        w.Step();
        return b;
    }

    [Fact]
    public void The_token_event_logs_its_line_without_the_token()
    {
        using var w = new ServiceWorld();
        using var log = Log.Capture();
        Make(w, logMessages: true);
        Assert.True(w.push.hasTokenListener);
        w.push.SendToken(k_Token);
        Assert.True(log.Contains(LogLevel.Info, "Hazir olan mesajlar "));
        // Searches entries of every level, so the token may not slip out through a warning or
        // error either.
        Assert.DoesNotContain(log.entries, e => e.message.Contains(k_Token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_message_is_logged_by_its_sender_only_when_the_setting_says_so(bool logMessages, int lines)
    {
        using var w = new ServiceWorld();
        using var log = Log.Capture();
        Make(w, logMessages);
        w.push.SendMessage(new PushMessage("news@bastionfall", "New level", "Level 10 is out"));
        Assert.Equal(lines, log.Count(LogLevel.Info, "Bildirim Geldi: news@bastionfall"));
        // Holds for both rows: even with logging on, the sender is logged but the message body is
        // not.
        Assert.DoesNotContain(log.entries, e => e.message.Contains("Level 10 is out", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_component_stops_listening()
    {
        using var w = new ServiceWorld();
        var b = Make(w, logMessages: true);
        EngineObject.Destroy(b.sceneObject);
        // The listeners are checked after a frame has run, not straight after Destroy.
        w.Step();
        Assert.False(w.push.hasTokenListener);
        Assert.False(w.push.hasMessageListener);
    }
}

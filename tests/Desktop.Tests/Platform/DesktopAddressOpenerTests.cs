/*
 * Checks which addresses DesktopAddressOpener accepts and how it would launch the handler on each
 * system. Opener passes in a starter that records the ProcessStartInfo and reports success, so no
 * real process runs and the tests inspect m_Started instead. xUnit builds a new instance for every
 * case, so the list starts empty each time.
 */
using System.ComponentModel;
using System.Diagnostics;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Desktop.Tests.Platform;

public sealed class DesktopAddressOpenerTests
{
    readonly List<ProcessStartInfo> m_Started = new();

    DesktopAddressOpener Opener(DesktopSystem system) => new(system, info =>
    {
        m_Started.Add(info);
        return true;
    });

    /// <summary>
    /// The addresses hold spaces and shell characters such as $( ), backquotes, semicolons and
    /// pipes, which must reach the handler unchanged.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Unix, "xdg-open", "https://example.org/store")]
    [InlineData(DesktopSystem.Unix, "xdg-open", "https://example.org/?q=$(reboot)&x=`id`;ls|sh")]
    [InlineData(DesktopSystem.MacOS, "open", "mailto:makers@example.org?subject=Hello there")]
    [InlineData(DesktopSystem.Unix, "xdg-open", "http://example.org/a b")]
    public void The_handler_gets_the_address_as_its_one_argument_without_a_shell(DesktopSystem system, string handler, string address)
    {
        Assert.True(Opener(system).Open(address));

        var info = Assert.Single(m_Started);
        Assert.Equal(handler, info.FileName);
        Assert.False(info.UseShellExecute);
        // ArgumentList passes the address as one item, so a space does not split it; Arguments
        // must stay empty because it would be a second, parsed command line.
        Assert.Equal(new[] { address }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void On_windows_the_shell_handler_opens_the_address_itself()
    {
        Assert.True(Opener(DesktopSystem.Windows).Open("https://example.org/"));

        var info = Assert.Single(m_Started);
        // With UseShellExecute the file name is the address itself, and Windows picks the program
        // registered for it.
        Assert.Equal("https://example.org/", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    /// <summary>
    /// Covers blank input, other schemes, bare paths and program names, something shaped like an
    /// option, and a web address with a line break in it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("calc.exe")]
    [InlineData("--help")]
    [InlineData("ftp://example.org/file")]
    [InlineData("https://example.org/\nrm -rf /")]
    public void Anything_but_a_web_or_mail_address_is_refused_and_starts_nothing(string address)
    {
        using var log = Log.Capture();
        // The refusal must hold on every system, so the whole enum is walked, including values
        // added later.
        foreach (var system in Enum.GetValues<DesktopSystem>())
            Assert.False(Opener(system).Open(address));
        Assert.Empty(m_Started);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_file_address_opens_only_an_existing_folder()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder["shared img.png"], "");
        var opener = Opener(DesktopSystem.Unix);
        using var log = Log.Capture();
        // The image exists and is still refused, so existence alone is not enough; next come a
        // folder that is missing and the real folder given as a plain path instead of a file
        // address.
        Assert.False(opener.Open(new Uri(folder["shared img.png"]).AbsoluteUri));
        Assert.False(opener.Open(new Uri(folder["missing"] + "/").AbsoluteUri));
        Assert.False(opener.Open(folder.path));
        Assert.Empty(m_Started);
        var address = new Uri(folder.path + "/").AbsoluteUri;
        Assert.True(opener.Open(address));
        Assert.Equal(new[] { address }, Assert.Single(m_Started).ArgumentList);
    }

    [Fact]
    public void A_machine_without_the_handler_reports_false()
    {
        using var log = Log.Capture();
        // The starter throws as Process.Start does when the program is not found; the opener must
        // turn that into false and one warning that carries the reason.
        var opener = new DesktopAddressOpener(DesktopSystem.Unix, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.org/"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("No such file"));
    }
}

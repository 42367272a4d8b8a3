/*
 * Checks a hidden panel: repeated taps open a login, a login that matches the configured values
 * swaps it for the grants, and the grants add cash and energy to a Market. Make wires a GizliKod
 * to that market and to two bare scene objects, whose activeSelf tells which panel is open. The
 * tests tap, set the login fields directly and call DaxilOl, stepping a ProgressWorld in between
 * because the result of the taps is read after a frame. The last tests load HiddenPanelSettings
 * from a file and an environment lookup and watch what reaches the log.
 */
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class HiddenPanelTests
{
    /// <summary>
    /// One letter short of k_AccountOk, so it serves as a near miss in WrongLogins.
    /// </summary>
    const string k_Account = "Qarabagsahili";
    const string k_AccountOk = "Qarabagsahilim";
    const string k_Password = "4815162342001337";
    const string k_Date = "12-05-1994";

    /// <summary>
    /// The root stays inactive until the fields are set, so that the component comes to life with
    /// its market, panels and settings in place.
    /// </summary>
    static GizliKod Make(Market market, HiddenPanelSettings settings)
    {
        var root = new SceneObject("Hidden");
        root.SetActive(false);
        var g = root.AddComponent<GizliKod>();
        g.m = market;
        g.gizlipanel = new SceneObject("Login");
        g.gizlipanel2 = new SceneObject("Grants");
        g.settings = settings;
        root.SetActive(true);
        return g;
    }

    static void Tap(GizliKod g, int times)
    {
        for (var i = 0; i < times; i++)
            g.GizliPaneliAc();
    }

    [Fact]
    public void Twenty_taps_open_the_login_and_the_right_values_open_the_grants()
    {
        using var w = new ProgressWorld();
        var market = MarketTests.MakeMarket();
        var g = Make(market, HiddenPanelSettings.From(k_AccountOk, k_Password, k_Date));
        w.Step();
        Assert.False(g.gizlipanel.activeSelf);

        // One tap short: even the right values must do nothing while the login is closed.
        Tap(g, 19);
        (g.kullaniciadi, g.sifre, g.dogumtarixi) = (k_AccountOk, k_Password, k_Date);
        g.DaxilOl();
        w.Step();
        Assert.False(g.gizlipanel.activeSelf);
        Assert.False(g.gizlipanel2.activeSelf);

        // The early DaxilOl did not reset the count, so this single tap makes twenty.
        Tap(g, 1);
        w.Step();
        Assert.True(g.gizlipanel.activeSelf);
        g.GizliPaneldenCix();
        Assert.Equal(0, g.reqem);
        w.Step();
        Assert.False(g.gizlipanel.activeSelf);

        // Leaving the panel put the count back to 0, so a full twenty are needed again. The login
        // fields keep the values set above, which is why they are not entered a second time.
        Tap(g, 20);
        w.Step();
        g.DaxilOl();
        Assert.False(g.gizlipanel.activeSelf);
        Assert.True(g.gizlipanel2.activeSelf);
        Assert.Equal(0, g.reqem);

        // The market starts at zero, so the totals below are the sums of these four grants; they
        // do not show which grant gave what.
        g.TakeTop4();
        g.TakeTop1();
        g.TakeCoin3();
        g.TakeCoin();
        Assert.Equal((5100f, 1050f), (market.towercash, market.energy));
    }

    /// <summary>
    /// The first four rows each spoil one field: a letter dropped, the case changed, the last digit
    /// 8 instead of 7, a trailing space. They pass only if the comparison is exact, without
    /// trimming or case folding.
    /// </summary>
    public static TheoryData<string, string, string> WrongLogins() => new()
    {
        { k_Account, k_Password, k_Date },
        { k_AccountOk.ToLowerInvariant(), k_Password, k_Date },
        { k_AccountOk, "4815162342001338", k_Date },
        { k_AccountOk, k_Password, k_Date + " " },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(WrongLogins))]
    public void A_wrong_login_turns_the_fields_red_and_grants_nothing(string account, string password, string date)
    {
        using var w = new ProgressWorld();
        var market = MarketTests.MakeMarket();
        var g = Make(market, HiddenPanelSettings.From(k_AccountOk, k_Password, k_Date));
        w.Step();
        Tap(g, 20);
        w.Step();
        (g.kullaniciadi, g.sifre, g.dogumtarixi) = (account, password, date);
        g.DaxilOl();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), g.fieldTint);
        Assert.True(g.gizlipanel.activeSelf);
        Assert.False(g.gizlipanel2.activeSelf);
        // The grants are called directly although their panel is closed, so hiding the panel is
        // not enough: each call must itself give nothing without a login.
        g.TakeTop4();
        g.TakeCoin3();
        Assert.Equal((0f, 0f), (market.towercash, market.energy));
    }

    [Fact]
    public void Without_configured_values_the_panel_never_opens()
    {
        using var w = new ProgressWorld();
        // With null given, the component has to find settings itself; reading
        // g.settings.configured below would throw if the field were still null.
        var g = Make(MarketTests.MakeMarket(), null);
        w.Step();
        Tap(g, 20);
        w.Step(2);
        Assert.False(g.settings.configured);
        Assert.False(g.gizlipanel.activeSelf);
    }

    [Fact]
    public void Values_come_from_the_settings_file_with_the_environment_first_and_never_reach_the_log()
    {
        using var w = new ProgressWorld();
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"),
            $"{{\"hiddenPanelAccount\":\"{k_AccountOk}\",\"hiddenPanelPassword\":\"0000000000000000\",\"hiddenPanelDateCode\":\"{k_Date}\"}}");
        // Stands in for the process environment. Names it does not hold yield null, so the account
        // and the date code still come from the file.
        var env = new Dictionary<string, string> { ["BASTIONFALL_HIDDEN_PASSWORD"] = k_Password };

        var s = HiddenPanelSettings.Load(w.dataDirectory, n => env.GetValueOrDefault(n));
        Assert.True(s.configured);
        Assert.True(s.Matches(k_AccountOk, k_Password, k_Date));
        Assert.False(s.Matches(k_AccountOk, "0000000000000000", k_Date));

        using var log = Log.Capture();
        // An unusable environment value does not fall back to the password in the file: the
        // settings as a whole count as not configured.
        env["BASTIONFALL_HIDDEN_PASSWORD"] = "12345";
        Assert.False(HiddenPanelSettings.Load(w.dataDirectory, n => env.GetValueOrDefault(n)).configured);
        // The closing brace is left out, so this load fails on the JSON itself.
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"), $"{{\"hiddenPanelAccount\":\"{k_AccountOk}\"");
        Assert.False(HiddenPanelSettings.Load(w.dataDirectory, _ => null).configured);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
        Assert.DoesNotContain(log.entries, e => e.message.Contains(k_AccountOk) || e.message.Contains("12345") || e.message.Contains(k_Date));
    }

    /// <summary>Broken settings files whose faults would quote a value if the reader let them.</summary>
    public static TheoryData<string, string> BrokenSettings() => new()
    {
        { $"{{\"hiddenPanelPassword\":\"48151623\\ud800\"}}", "Settings file \"settings.json\": hiddenPanelPassword: a text holds a lone UTF-16 surrogate, which is not a character." },
        { $"{{\"hiddenPanelAccount\":tQarabagsahilim}}", "Settings file \"settings.json\": line 1, column 24: is not valid JSON." },
        { $"{{\"hiddenPanelAccount\":\"{k_AccountOk}\",\"hiddenPanelAccount\":\"x\"}}", "Settings file \"settings.json\": hiddenPanelAccount: the field is given twice." },
        { "[\"4815162342001337\"]", "Settings file \"settings.json\": must be an object { ... }, not a list." },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_broken_settings_file_is_reported_by_place_without_quoting_it_and_keeps_the_panel_closed(string json, string fault)
    {
        using var w = new ProgressWorld();
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"), json);
        using var log = Log.Capture();
        Assert.False(HiddenPanelSettings.Load(w.dataDirectory, _ => null).configured);
        // The whole text is compared and Assert.Single allows one warning, so nothing quoted from
        // the file can slip in. In the unquoted account row the t at column 23 could still begin
        // "true"; the fault is placed at column 24, where the next letter rules that out.
        Assert.Equal($"[GAME] The settings file could not be read ({fault}); the hidden panel stays closed.", Assert.Single(log.Messages(LogLevel.Warning)));
    }
}

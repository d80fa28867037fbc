/*
 * Covers the path from a menu link to a web browser. The menu tests swap a FakeBrowser into the
 * menu to see which addresses are asked for and what the player gets when opening fails. The rest
 * call DesktopBrowser directly: its address filter, its refusal message, and how it judges the
 * opener program it starts.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;

namespace LapRacer.Game.Tests.Menus;

public class BrowserTests
{
    /// <summary>
    /// Records each address even when works is false, and returns works as the outcome that the
    /// menu reacts to.
    /// </summary>
    sealed class FakeBrowser : IBrowser
    {
        public readonly List<string> opened = new();
        public bool works = true;
        public bool Open(string url)
        {
            opened.Add(url);
            return works;
        }
    }

    [Fact]
    public void Without_a_browser_a_link_shows_its_address_with_a_button_that_copies_it()
    {
        using var m = new MenuFixture();
        m.S.browser = new FakeBrowser { works = false };
        m.Click(MainMenuNames.MoreGamesButton);
        Assert.True(m.Shown(DialogNames.LinkDialog));
        Assert.Contains(m.S.moreGamesUrl, m.Text(DialogNames.DialogBody));
        m.Click(DialogNames.LinkCopyButton);
        Assert.Equal(m.S.moreGamesUrl, m.Ui.Clipboard.GetText());
        Assert.False(m.Shown(DialogNames.LinkDialog));
    }

    [Fact]
    public void Escape_closes_the_address_dialog_and_leaves_the_menu_where_it_was()
    {
        using var m = new MenuFixture();
        m.S.browser = new FakeBrowser { works = false };
        m.Click(MainMenuNames.MoreGamesButton);
        Assert.True(m.Shown(DialogNames.LinkDialog));
        // The press and the release each get a step of their own, so the menu sees the key go down
        // and come up.
        m.Host.Input.Press(Key.Escape);
        m.Host.Step(0.02f);
        m.Host.Input.Release(Key.Escape);
        m.Host.Step(0.02f);
        Assert.False(m.Shown(DialogNames.LinkDialog));
        Assert.True(m.Shown(MainMenuNames.MoreGamesButton), "the menu under it stays");
    }

    [Fact]
    public void The_privacy_and_more_games_buttons_open_their_pages_in_the_browser()
    {
        // A player who is not returning starts at the privacy pop-up, so the main menu is reached
        // only by accepting and then saving a name.
        using var m = new MenuFixture(returning: false);
        var browser = new FakeBrowser();
        m.S.browser = browser;
        m.Click(MenuPopUpNames.PrivacyVisitButton);
        // Visiting the policy must not count as accepting it.
        Assert.True(m.Shown(MenuPopUpNames.PrivacyPopUp));
        m.Click(MenuPopUpNames.PrivacyAcceptButton, MenuPopUpNames.SaveNameButton, MainMenuNames.MoreGamesButton);
        Assert.Equal([m.S.privacyPolicyUrl, m.S.moreGamesUrl], browser.opened);
        Assert.All(browser.opened, u => Assert.True(DesktopBrowser.IsWebAddress(u)));
    }

    /// <summary>
    /// The scheme's case does not matter and a space in the path is tolerated, but an address
    /// without a scheme or without a host is refused.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_http_and_https_addresses_count_as_web_addresses(string url, bool web)
        => Assert.Equal(web, DesktopBrowser.IsWebAddress(url));

    [Fact]
    public void Anything_else_is_refused_with_a_log_line()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.MessageLogged += Listen;
        // The log event is static, so the listener is removed even if Open throws; otherwise it
        // would go on collecting lines from other tests.
        try { new DesktopBrowser().Open("file:///etc/passwd"); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Contains(lines, l => l.Contains("only http and https"));
    }

    /// <summary>
    /// A status other than 0 within the wait means failure. The sleeping script outlives its 200 ms
    /// wait, and still running then counts as opened.
    /// </summary>
    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)] // xdg-open: no browser set up
    [InlineData("exit 4", false)] // xdg-open: the browser failed to start
    [InlineData("sleep 30", true)] // the opener stays running as the browser
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_opener_that_fails_at_once_counts_as_no_browser(string script, bool opened)
    {
        var dir = Directory.CreateTempSubdirectory("opener");
        try
        {
            var path = Path.Combine(dir.FullName, "opener");
            File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
            // The script is started as a program, so it needs the execute permission.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Openers that exit get all the time they need on a busy machine; the one that stays running is
            // given up on early.
            var browser = new DesktopBrowser(path, failureWaitMs: script.StartsWith("exit") ? 60_000 : 200);
            Assert.Equal(opened, browser.Open("https://example.com/more"));
        }
        finally { dir.Delete(true); }
    }
}

/*
 * Holds the desktop's link opener, clipboard sharing and reachability check to their contracts.
 * UrlOpener, ClipboardShare and NetworkReachability take delegates, so the tests pass lambdas that
 * record what would have been done and assert on the record. The exception is
 * UrlOpener.StartProcess, which is given real sh processes.
 */
using System.Diagnostics;
using Ludo.Desktop.Platform;

namespace Ludo.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("--help")]
    [InlineData("example.com")]
    public void Only_web_addresses_are_opened(string url)
    {
        var started = new List<ProcessStartInfo>();
        // The recording starter says yes to whatever it gets, so a false from Open comes from the
        // address check, and the empty list shows that no start was even tried.
        var opener = new UrlOpener(p => { started.Add(p); return true; });
        Assert.False(opener.Open(url));
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a?b=1&c=$(rm -rf ~)", "http://example.com/a?b=1&c=$(rm%20-rf%20~)")]
    [InlineData("https://example.com/\"; echo pwned", "https://example.com/%22;%20echo%20pwned")]
    [InlineData("  https://Example.COM/more games\n", "https://example.com/more%20games")]
    [InlineData("https://example.com/a\nb", "https://example.com/a%0Ab")]
    public void A_web_address_goes_to_the_opener_normalised_as_one_argument_without_a_shell(string given, string url)
    {
        ProcessStartInfo? seen = null;
        var opener = new UrlOpener(p => { seen = p; return true; });
        Assert.True(opener.Open(given));
        Assert.NotNull(seen);
        Assert.False(seen!.UseShellExecute);
        // The address travels as one ArgumentList entry, so its spaces, quotes and $( ) reach the
        // program without being split or interpreted; Arguments must stay empty beside it.
        Assert.Equal("", seen.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", seen.FileName);
            Assert.Equal(new[] { url }, seen.ArgumentList);
        }
        Assert.Equal(new[] { url }, opener.Opened);
    }

    [Fact]
    public void A_failing_browser_start_is_reported_not_thrown()
    {
        // Win32Exception is what Process.Start throws for a missing program; Open turns it into
        // false and keeps the address out of Opened.
        var opener = new UrlOpener(_ => throw new System.ComponentModel.Win32Exception("not found"));
        Assert.False(opener.Open("https://example.com"));
        Assert.Empty(opener.Opened);
    }

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)] // what xdg-open says when it finds no browser
    [InlineData("sleep 5", true)] // an opener that stays while the browser runs
    public void An_opener_that_exits_with_an_error_at_once_opened_nothing(string script, bool opened)
    {
        if (OperatingSystem.IsWindows()) return;
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        Assert.Equal(opened, UrlOpener.StartProcess(psi));
    }

    [Fact]
    public void Cmd_special_characters_are_escaped_for_start()
    {
        // A caret goes before the ampersand, both brackets and the percent sign, while ? and =
        // stay as they are.
        Assert.Equal("https://x.org/?a=1^&b=^(2^)^%", UrlOpener.CmdEscape("https://x.org/?a=1&b=(2)%"));
    }

    [Fact]
    public void Sharing_copies_the_text_and_tells_the_player()
    {
        string? clip = null, notice = null;
        var share = new ClipboardShare(t => clip = t, n => notice = n);
        share.Share("Play with me");
        Assert.Equal("Play with me", clip);
        Assert.Contains("clipboard", notice);
    }

    [Fact]
    public void Offline_forces_no_network()
    {
        // With the first argument true the answer is false, whatever network the machine has.
        Assert.False(new NetworkReachability(true, () => 0).IsReachable);
        // A real check answers without throwing, whatever this machine has.
        _ = new NetworkReachability(false, () => 0).IsReachable;
    }
}

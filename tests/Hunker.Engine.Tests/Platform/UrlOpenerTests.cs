/*
 * Checks which addresses may be opened in a browser, in what form they are passed on, and which
 * command each platform uses. TryOpen validates and normalises an address, then gives it to the
 * launcher; a refusal has to come back as false with a reason and leave the launcher uncalled. The
 * launcher here records instead of starting processes, apart from one check that runs the real one
 * on a program name meant not to exist.
 */
using System.Runtime.InteropServices;
using Hunker.Engine.Platform;

namespace Hunker.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/path?q=1&x=%20y#top", "http://example.com/path?q=1&x=%20y#top")]
    [InlineData("HTTPS://Example.COM/Privacy", "https://example.com/Privacy")]
    [InlineData("https://example.com/ä;$(reboot)", "https://example.com/%C3%A4;$(reboot)")]
    public void Web_addresses_are_passed_normalised_as_the_only_argument(string url, string expected)
    {
        var launcher = new RecordingLauncher();
        var opener = new UrlOpener(launcher, OSPlatform.Linux);

        var opened = opener.TryOpen(url, out var problem);

        Assert.True(opened, problem);
        var call = Assert.Single(launcher.Calls);
        Assert.Equal("xdg-open", call.FileName);
        Assert.Equal([expected], call.Arguments);
    }

    /// <summary>
    /// The reason matters as much as the refusal. File paths in either slash style count as not
    /// absolute rather than as a wrong scheme, a trailing tab is reported under spaces, and a
    /// leading dash is named as such because an opener could read it as an option.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "only http and https")]
    [InlineData("javascript:alert(1)", "only http and https")]
    [InlineData("ftp://example.com/", "only http and https")]
    [InlineData("mailto:someone@example.com", "only http and https")]
    [InlineData("/privacy.html", "not an absolute")]
    [InlineData("example.com", "not an absolute")]
    [InlineData("C:\\Windows\\notepad.exe", "not an absolute")]
    [InlineData("https:///nohost", "not an absolute")]
    [InlineData("https://exa mple.com", "spaces")]
    [InlineData("https://example.com/\n--help", "control characters")]
    [InlineData("https://example.com/\t", "spaces")]
    [InlineData("https://example.com/\u0000", "control characters")]
    [InlineData("-x", "starts with '-'")]
    [InlineData("--new-window=https://example.com", "starts with '-'")]
    public void Anything_else_is_refused_with_a_reason(string url, string reason)
    {
        var launcher = new RecordingLauncher();

        Assert.False(new UrlOpener(launcher, OSPlatform.Linux).TryOpen(url, out var problem));

        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Empty(launcher.Calls);
    }

    [Fact]
    public void Overlong_addresses_are_refused()
    {
        // The prefix adds 20 characters to MaxLength letters, so the address is over the limit by
        // 20.
        var url = "https://example.com/" + new string('a', UrlOpener.MaxLength);

        Assert.False(UrlOpener.TryValidate(url, out _, out var problem));
        Assert.Contains("longer than", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_platform_uses_its_own_opener()
    {
        var launcher = new RecordingLauncher();

        new UrlOpener(launcher, OSPlatform.OSX).TryOpen("https://example.com/a", out _);
        new UrlOpener(launcher, OSPlatform.Windows).TryOpen("https://example.com/b", out _);
        new UrlOpener(launcher, OSPlatform.FreeBSD).TryOpen("https://example.com/c", out _);

        // FreeBSD shares xdg-open with Linux. Windows needs two arguments, the library entry point
        // first and the address second.
        Assert.Equal(["open", "rundll32", "xdg-open"], launcher.Calls.Select(c => c.FileName));
        Assert.Equal(["https://example.com/a"], launcher.Calls[0].Arguments);
        Assert.Equal(["url.dll,FileProtocolHandler", "https://example.com/b"], launcher.Calls[1].Arguments);
        Assert.Equal(["https://example.com/c"], launcher.Calls[2].Arguments);
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        var launcher = new RecordingLauncher { Succeeds = false };

        Assert.False(new UrlOpener(launcher, OSPlatform.Linux).TryOpen("https://example.com/", out var problem));
        Assert.Contains("xdg-open", problem, StringComparison.Ordinal);

        // Uses the real launcher: a program that can't be found must give false, not an exception.
        Assert.False(new SystemProcessLauncher().Launch("hunker-no-such-program", ["https://example.com/"]));
    }
}

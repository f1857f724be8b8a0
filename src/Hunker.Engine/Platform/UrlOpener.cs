using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Hunker.Engine.Platform;

/// <summary>
/// Opens web pages in the user's browser through the platform's opener ("xdg-open" on Linux and other
/// Unix desktops, "open" on macOS, "rundll32 url.dll,FileProtocolHandler" on Windows). Only absolute
/// http and https addresses are accepted, and the address is passed to the opener as one argument,
/// never through a shell.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Longer addresses are refused; browsers and openers do not handle them reliably.</summary>
    public const int MaxLength = 2048;

    private readonly IProcessLauncher _launcher;
    private readonly string _openerFileName;
    private readonly string[] _arguments;

    /// <summary>Creates an opener for the platform this process runs on.</summary>
    public UrlOpener(IProcessLauncher launcher)
        : this(launcher, CurrentPlatform())
    {
    }

    /// <summary>Creates an opener that uses the opener of <paramref name="platform"/>.</summary>
    public UrlOpener(IProcessLauncher launcher, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        _launcher = launcher;
        if (platform == OSPlatform.Windows)
        {
            _openerFileName = "rundll32";
            _arguments = ["url.dll,FileProtocolHandler", ""];
        }
        else if (platform == OSPlatform.OSX)
        {
            _openerFileName = "open";
            _arguments = [""];
        }
        else
        {
            _openerFileName = "xdg-open";
            _arguments = [""];
        }
    }

    /// <summary>The program this opener starts.</summary>
    public string OpenerFileName => _openerFileName;

    /// <summary>
    /// Opens <paramref name="url"/> if it is an acceptable web address. Returns false with a reason in
    /// <paramref name="problem"/> when the address is refused or the opener could not be started.
    /// </summary>
    public bool TryOpen(string? url, [NotNullWhen(false)] out string? problem)
    {
        if (!TryValidate(url, out var uri, out problem))
        {
            return false;
        }

        _arguments[^1] = uri.AbsoluteUri;
        if (!_launcher.Launch(_openerFileName, _arguments))
        {
            problem = $"could not start '{_openerFileName}' to open it";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Checks that <paramref name="url"/> is an absolute http or https address with a host, free of white
    /// space and control characters and not starting with '-'. On success <paramref name="uri"/> holds
    /// the parsed address; otherwise <paramref name="problem"/> says what is wrong.
    /// </summary>
    public static bool TryValidate(string? url, [NotNullWhen(true)] out Uri? uri,
        [NotNullWhen(false)] out string? problem)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            problem = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            problem = $"the address is longer than {MaxLength} characters";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                problem = "the address contains spaces or control characters";
                return false;
            }
        }

        // An opener would read a leading '-' as one of its own options.
        if (url[0] == '-')
        {
            problem = "the address starts with '-'";
            return false;
        }

        // A rooted path such as "/privacy.html" parses as an implicit file address; that is not one written
        // with a scheme, so it is refused as not absolute.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || !url.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            problem = "the address is not an absolute web address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"only http and https addresses can be opened, not '{parsed.Scheme}:'";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            problem = "the address has no host";
            return false;
        }

        uri = parsed;
        problem = null;
        return true;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}

using System.Diagnostics;
using Tintaro.Engine;

namespace Tintaro.Game.Library;

/// <summary>
/// Opens links that come from the server (event addresses, banner targets) and mail links. Only absolute
/// http(s) addresses without spaces or control characters are opened, through the desktop's opener with
/// the address as its one argument, never through a shell; a mail link is built with every part escaped.
/// </summary>
public static class SafeLinks
{
    /// <summary>Where accepted web addresses go (the platform's opener; tests record them).</summary>
    public static Func<string, bool> WebOpener = static url => Application.OpenURL(url);

    /// <summary>Where accepted mail links go (tests record them).</summary>
    public static Func<string, bool> MailOpener = DefaultMailOpener;

    static SafeLinks() => Framework.FrameworkReset.Register(static () =>
    {
        WebOpener = static url => Application.OpenURL(url);
        MailOpener = DefaultMailOpener;
    });

    /// <summary>Whether the text is an absolute http or https address with a host and nothing unescaped in it.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
            if (c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Opens a web address from outside; anything else is refused with a warning. Whether it was handed on.</summary>
    public static bool OpenWeb(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("[links] refused a link that is not an http(s) address: " + Shorten(url));
            return false;
        }
        return WebOpener(url!);
    }

    /// <summary>A mail link to the address with the subject and body, each escaped; none for an address that is not plain.</summary>
    public static string? MailTo(string? address, string? subject, string? body = null)
    {
        if (string.IsNullOrWhiteSpace(address) || address.IndexOfAny(new[] { '?', '&', '#', '/', '\\', ' ', '\r', '\n' }) >= 0 || address.StartsWith('-'))
            return null;
        var at = address.IndexOf('@');
        if (at <= 0 || at == address.Length - 1) return null;
        var link = "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@", StringComparison.Ordinal);
        var query = new List<string>(2);
        if (!string.IsNullOrEmpty(subject)) query.Add("subject=" + Uri.EscapeDataString(subject));
        if (!string.IsNullOrEmpty(body)) query.Add("body=" + Uri.EscapeDataString(body));
        return query.Count == 0 ? link : link + "?" + string.Join("&", query);
    }

    /// <summary>Opens a mail link made by <see cref="MailTo"/>.</summary>
    public static bool OpenMail(string? address, string? subject, string? body = null)
    {
        var link = MailTo(address, subject, body);
        if (link is null)
        {
            Log.Warning("[links] refused a mail address: " + Shorten(address));
            return false;
        }
        return MailOpener(link);
    }

    private static bool DefaultMailOpener(string link)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(link);
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("[links] no mail opener: " + e.Message);
            return false;
        }
    }

    private static string Shorten(string? s) => s is null ? "(null)" : s.Length <= 120 ? s : s[..120] + "…";
}

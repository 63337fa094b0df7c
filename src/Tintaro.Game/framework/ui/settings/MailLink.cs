using System.Diagnostics;
using System.Net.Mail;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Opens a new mail in the system's mail program: a "mailto:" address with an escaped subject, handed to the
/// desktop opener as one argument (no shell). Only a plain address is accepted.
/// </summary>
public static class MailLink
{
    /// <summary>Starts a process and says whether it started; tests replace it to see what would run.</summary>
    public static Func<ProcessStartInfo, bool> Launch { get; set; } = DefaultLaunch;

    static MailLink() => FrameworkReset.Register(static () => Launch = DefaultLaunch);

    /// <summary>The mail link, or null when <paramref name="address"/> is not one plain mail address.</summary>
    public static string? Build(string? address, string subject)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 254) return null;
        foreach (var c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '?' or '&' or '#' or '%' or '"' or '<' or '>' or ',' or ';' or ':' or '/' or '\\')
                return null;
        if (address.StartsWith('-')) return null;
        try
        {
            if (new MailAddress(address).Address != address) return null;
        }
        catch (FormatException)
        {
            return null;
        }
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "");
    }

    /// <summary>Opens a new mail to <paramref name="address"/>; false when the address is refused or nothing opened.</summary>
    public static bool Open(string? address, string subject)
    {
        var link = Build(address, subject);
        if (link is null)
        {
            Log.Warning("[mail] refused a feedback address that is not a plain mail address");
            return false;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(link);
        try { return Launch(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("[mail] could not open the mail program: " + e.Message);
            return false;
        }
    }

    private static bool DefaultLaunch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }
}

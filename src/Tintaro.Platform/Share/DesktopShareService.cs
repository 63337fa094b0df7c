using System.Diagnostics;
using System.Globalization;
using Tintaro.Engine;

namespace Tintaro.Platform.Share;

/// <summary>The outcome of a share.</summary>
public readonly record struct ShareResult(bool Success, string? SharedFolder, string? Error)
{
    public static ShareResult Failed(string error) => new(false, null, error);
}

/// <summary>The system's share sheet: hands an image and a text to the player's apps.</summary>
public interface IShareService
{
    /// <summary>Shares the image file with the text; the result says whether it really went out.</summary>
    ShareResult Share(string imagePath, string text);
}

/// <summary>
/// The desktop's share sheet: the image and the text are written into a new folder under the share folder
/// ("Share" in the data folder), which is then opened with the desktop's opener (xdg-open). Any failure
/// (no image, a write error, no opener) is reported as a failure.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    public const string FolderName = "Share";
    public const string TextFileName = "share.txt";
    public const string Opener = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> _launcher;

    /// <param name="shareRoot">Where share folders are made; null: "Share" in the persistent data folder.</param>
    /// <param name="launcher">Starts the opener and answers whether it started; null starts a real process.</param>
    public DesktopShareService(string? shareRoot = null, Func<ProcessStartInfo, bool>? launcher = null)
    {
        _shareRoot = shareRoot;
        _launcher = launcher ?? StartProcess;
    }

    private readonly string? _shareRoot;

    public string ShareRoot => _shareRoot ?? Path.Combine(Application.PersistentDataPath, FolderName);

    public ShareResult Share(string imagePath, string text)
    {
        if (string.IsNullOrEmpty(imagePath) || !File.Exists(imagePath)) return ShareResult.Failed("the image to share does not exist");
        string folder;
        try
        {
            folder = Path.Combine(ShareRoot, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
            for (var n = 2; Directory.Exists(folder); n++) folder = folder.Split('~')[0] + "~" + n.ToString(CultureInfo.InvariantCulture);
            Directory.CreateDirectory(folder);
            File.Copy(imagePath, Path.Combine(folder, Path.GetFileName(imagePath)));
            File.WriteAllText(Path.Combine(folder, TextFileName), text ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ShareResult.Failed(e.Message);
        }

        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        // One argument, handed over as it is: no shell ever sees the path.
        info.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            return _launcher(info) ? new ShareResult(true, folder, null) : ShareResult.Failed("the opener did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return ShareResult.Failed("no opener: " + e.Message);
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}

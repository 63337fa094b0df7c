using System.Diagnostics;
using Tintaro.Engine;

namespace Tintaro.Platform.Gallery;

/// <summary>
/// The desktop's gallery: saving copies the image into the user's pictures folder (a "Tintaro" folder in
/// $XDG_PICTURES_DIR, else in ~/Pictures) on a worker thread and answers through the listener with the
/// real outcome; the wallpaper is the image opened with the desktop's opener (xdg-open), or unsupported
/// where there is none.
/// </summary>
public sealed class DesktopGalleryPlugin : INativeGalleryPlugin
{
    public const string FolderName = "Tintaro";
    public const string Opener = "xdg-open";

    private readonly object _gate = new();
    private IAsyncCallbackListener? _listener;

    /// <param name="picturesFolder">The folder images are copied into; null picks the user's pictures folder.</param>
    /// <param name="launcher">Starts the opener; null starts a real process. Returns whether it started.</param>
    public DesktopGalleryPlugin(string? picturesFolder = null, Func<ProcessStartInfo, bool>? launcher = null)
    {
        PicturesFolder = picturesFolder ?? DefaultPicturesFolder();
        _launcher = launcher ?? StartProcess;
    }

    private readonly Func<ProcessStartInfo, bool> _launcher;

    /// <summary>Where saved images go.</summary>
    public string PicturesFolder { get; }

    /// <summary>The user's pictures folder with our own folder in it.</summary>
    public static string DefaultPicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(root, FolderName);
    }

    public void SetMessageListener(IAsyncCallbackListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate) _listener = listener;
    }

    /// <summary>The copy runs on the thread pool; the answer says "1" only once the copy is complete on disk.</summary>
    public void AddPictureToGalleryAsync(string filePath)
    {
        IAsyncCallbackListener? listener;
        lock (_gate) listener = _listener;
        _ = Task.Run(() =>
        {
            string result, error = "";
            var code = 0;
            try
            {
                var saved = CopyIntoGallery(filePath);
                result = "1";
                Log.Info("picture saved to " + saved);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                result = "0";
                code = 1;
                error = e.Message;
            }
            var payload = JsonGraph.Serialize(new Dictionary<string, string> { ["filePath"] = filePath, ["result"] = result });
            listener?.onResult(GalleryActions.AddPictureToGallery, payload, code, error);
        });
    }

    /// <summary>Copies the image under a free name (an earlier save is never overwritten); returns the new file.</summary>
    private string CopyIntoGallery(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException("no image file given");
        if (!File.Exists(filePath)) throw new FileNotFoundException("the image to save does not exist", filePath);
        Directory.CreateDirectory(PicturesFolder);
        var name = Path.GetFileNameWithoutExtension(filePath);
        var ext = Path.GetExtension(filePath);
        var temp = Path.Combine(PicturesFolder, "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            File.Copy(filePath, temp);
            for (var n = 1; n <= 10000; n++)
            {
                var target = Path.Combine(PicturesFolder, n == 1 ? name + ext : $"{name} ({n}){ext}");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Someone took the name between the test and the move; try the next one.
                }
            }
            throw new IOException("no free file name for " + name + ext + " in " + PicturesFolder);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>Opens the image with the desktop's opener. False when the file is missing or nothing can open it.</summary>
    public bool StartWallPaperSetting(string imagePath)
    {
        if (string.IsNullOrEmpty(imagePath) || !File.Exists(imagePath)) return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        // One argument, passed as it is: no shell sees the path.
        info.ArgumentList.Add(Path.GetFullPath(imagePath));
        try { return _launcher(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("cannot open the image for the wallpaper: " + e.Message);
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}

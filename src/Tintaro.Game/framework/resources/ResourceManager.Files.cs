using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Framework;

/// <summary>The image folders of the persistent data folder that the disk clean-up prunes.</summary>
public enum ClearImgType
{
    FACEBOOK_ICON = 0,
    PREVIEW_IMAGE = 1,
    OTHER_PREVIEW_IMAGE = 2,
    PAINTED_PREVIEW_IMAGE = 3,
    PAINTED_PREVIEW_FREE_COLOR = 4,
}

/// <summary>Writing textures as image files.</summary>
public static class ImageSaveUtils
{
    /// <summary>Writes the texture as PNG to the path (creating its folder, replacing a file there).</summary>
    public static void SaveRenderTextureToPNG(Texture2D texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ResourceManager.StoreBytesToFile(path, texture.EncodeToPNG());
    }
}

public sealed partial class ResourceManager
{
    /// <summary>Fixed limits of the start-up clean-up: (prune above, keep).</summary>
    public const int FacebookIconLimit = 100, FacebookIconRemain = 80;
    public const int OtherPreviewLimit = 40, OtherPreviewRemain = 20;
    public const int FreeColorPreviewLimit = 120, FreeColorPreviewRemain = 100;

    // ---- gallery ------------------------------------------------------------------------------------

    /// <summary>
    /// Asks the platform to add the image file to the gallery. Completes when the platform reports success for
    /// this very file; any other answer (a failure, an answer about another file), a platform without a
    /// gallery, and cancelling end it as cancelled (<see cref="OperationCanceledException"/>).
    /// </summary>
    public Task AddPictureToGalleryAsync(string filepath, CancellationToken cancel = default)
    {
        var source = new TaskCompletionSource();
        if (cancel.CanBeCanceled)
        {
            var registration = cancel.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), source);
            source.Task.ContinueWith(static (_, r) => ((CancellationTokenRegistration)r!).Dispose(), registration,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        var bridge = PaintPluginManager.EnsureInstance();
        bool asked;
        try
        {
            asked = bridge is not null && bridge.addPictureToGalleryAsync(filepath, result =>
            {
                if (result.GetFilePath() == filepath && result.IsSuccess()) source.TrySetResult();
                else source.TrySetCanceled();
            });
        }
        catch
        {
            source.TrySetCanceled();
            throw;
        }
        // No gallery here: say so now rather than leave the caller waiting for an answer that never comes.
        if (!asked) source.TrySetCanceled();
        return source.Task;
    }

    /// <summary>Does nothing: the finish screens' stand-in for the gallery inside the editor.</summary>
    public void SaveJigsawImg(string filepath) { }

    /// <summary>Copies the origin over the target (the origin stays); nothing when the origin is missing or the paths are the same.</summary>
    public static void MoveFile(string originPath, string targetPath)
    {
        if (!File.Exists(originPath)) return;
        if (string.Equals(Path.GetFullPath(originPath), Path.GetFullPath(targetPath), StringComparison.Ordinal)) return;
        if (File.Exists(targetPath)) File.Delete(targetPath);
        var folder = Path.GetDirectoryName(Path.GetFullPath(targetPath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.Copy(originPath, targetPath);
    }

    /// <summary>Whether a plugin message is the gallery answer for this file: three values, "addPictureToGallery" and the path.</summary>
    public static bool IsAddPictureSDk(string[]? values, string filePath) =>
        values is { Length: 3 } && values[0] == "addPictureToGallery" && values[1] == filePath;

    // ---- clean-up -------------------------------------------------------------------------------------

    /// <summary>
    /// The whole clean-up of start-up and of the clear-cache button: deletes the screenshot, water-mark and
    /// free-preview folders, prunes the package folders, then the five image folders with their limits.
    /// Returns the bytes freed by the image folders. A package folder that cannot be deleted is logged and the
    /// image folders are still pruned.
    /// </summary>
    public float ClearDiskCaches()
    {
        foreach (var name in new[] { AppConst.SCREEN_SHOT_PATH, AppConst.WATERMARK_PATH, AppConst.FREE_PREVIEW_IMSGE_PATH })
        {
            var folder = Path.Combine(Application.PersistentDataPath, name);
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"cannot delete {name}: {e.Message}"); }
        }
        try { ClearBundle(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("package clean-up stopped: " + e.Message); }
        var freed = 0f;
        freed += ClearImgs(ClearImgType.FACEBOOK_ICON, FacebookIconLimit, FacebookIconRemain);
        freed += ClearImgs(ClearImgType.PREVIEW_IMAGE, GameConfig.preview_del_count, GameConfig.preview_del_remain);
        freed += ClearImgs(ClearImgType.OTHER_PREVIEW_IMAGE, OtherPreviewLimit, OtherPreviewRemain);
        freed += ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain);
        freed += ClearImgs(ClearImgType.PAINTED_PREVIEW_FREE_COLOR, FreeColorPreviewLimit, FreeColorPreviewRemain);
        return freed;
    }

    /// <summary>
    /// Prunes the package folders: from <c>bundle_del_count</c> folders on, the oldest (by creation time) are
    /// deleted until <c>bundle_del_remain</c> remain. A picture whose files are being fetched or unpacked right
    /// now is never deleted. A folder that cannot be deleted ends the pass with its error.
    /// </summary>
    public void ClearBundle()
    {
        var root = Path.Combine(Application.PersistentDataPath, AppConst.BUNDLE_DOWNLOAD_PATH);
        if (!Directory.Exists(root)) return;
        var folders = new DirectoryInfo(root).GetDirectories();
        if (folders.Length < GameConfig.bundle_del_count) return;
        Array.Sort(folders, static (a, b) =>
        {
            var c = a.CreationTimeUtc.CompareTo(b.CreationTimeUtc);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        var delete = folders.Length - Math.Clamp(GameConfig.bundle_del_remain, 0, folders.Length);
        for (var i = 0; i < delete; i++)
        {
            var folder = folders[i];
            if (int.TryParse(folder.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && IsLoadingBundle(id)) continue;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The folder of an image kind; null for a value that names none.</summary>
    public static string? FolderOf(ClearImgType type)
    {
        var name = type switch
        {
            ClearImgType.FACEBOOK_ICON => AppConst.FACEBOOK_ICON_IMAGE_PATH,
            ClearImgType.PREVIEW_IMAGE => AppConst.PREVIEW_IMAGE_PATH,
            ClearImgType.OTHER_PREVIEW_IMAGE => AppConst.OTHER_PREVIEW_IMAGE_PATH,
            ClearImgType.PAINTED_PREVIEW_IMAGE => AppConst.PAINTED_PREVIEW_IMAGE_PATH,
            ClearImgType.PAINTED_PREVIEW_FREE_COLOR => AppConst.PAINTED_PREVIEW_FREE_COLOR_PATH,
            _ => null,
        };
        return name is null ? null : Path.Combine(Application.PersistentDataPath, name);
    }

    /// <summary>
    /// Prunes one image folder: when it holds more than <paramref name="clearLimit"/> files, the oldest
    /// candidates (by creation time) are deleted until <paramref name="remain"/> are left. Painted previews are
    /// candidates only when their picture is finished in the player's synced record (a finished picture's
    /// preview can be fetched again; an unfinished one's cannot); files there whose name is not a picture id
    /// are left alone. Returns the size in bytes of what was deleted; never fails (a file that cannot be deleted
    /// ends the pass with the sum so far).
    /// </summary>
    public static float ClearImgs(ClearImgType type, int clearLimit, int remain)
    {
        var path = FolderOf(type);
        if (path is null || !Directory.Exists(path)) return 0f;
        long freed = 0;
        try
        {
            var files = new DirectoryInfo(path).GetFiles();
            if (files.Length <= clearLimit) return 0f;

            var candidates = new List<FileInfo>(files.Length);
            if (type == ClearImgType.PAINTED_PREVIEW_IMAGE)
            {
                var info = ServerPlayerPicInfoModel.Instance;
                foreach (var file in files)
                {
                    var stem = Path.GetFileNameWithoutExtension(file.Name);
                    if (int.TryParse(stem, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && info.IsFinishedById(id))
                        candidates.Add(file);
                }
            }
            else
            {
                candidates.AddRange(files);
            }

            if (candidates.Count <= remain) return 0f;
            candidates.Sort(static (a, b) =>
            {
                var c = a.CreationTimeUtc.CompareTo(b.CreationTimeUtc);
                return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
            });
            var delete = candidates.Count - Math.Max(remain, 0);
            for (var i = 0; i < delete; i++)
            {
                var file = candidates[i];
                var size = file.Length;
                file.Delete();
                freed += size;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"clean-up of {type} stopped: {e.Message}");
        }
        return freed;
    }

    // ---- PDF pages ------------------------------------------------------------------------------------

    /// <summary>
    /// Copies a stored PDF page (kept with the byte exchange) into "TempPdf/&lt;id&gt;/" as a plain file, a ".pf"
    /// name becoming ".pdf". Returns the folder path. A missing file fails with an
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public async Task<string> SaveTempPDF(string path, string id, string pdfName)
    {
        var bytes = await LoadBytsAsync(Util.Utils.GetUrl(path.TrimEnd('/') + "/" + pdfName));
        ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
        var folder = TempPdfFolder(id);
        StoreBytesToFile(folder + PdfName(pdfName), bytes);
        return folder;
    }

    /// <summary>Deletes "TempPdf/&lt;id&gt;/&lt;pdfName&gt;" (a ".pf" ending read as ".pdf").</summary>
    public static void RemoveTempPDF(string pdfName, string id)
    {
        var file = TempPdfFolder(id) + PdfName(pdfName);
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>Writes the texture as PNG with the byte exchange applied to path/name.pg.</summary>
    public static void SavePDFToPg(Texture2D texture, string path, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var bytes = texture.EncodeToPNG();
        ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
        StoreBytesToFile(Path.Combine(path, name + ".pg"), bytes);
    }

    /// <summary>In every sub-folder of the named folder, renames each ".pdf" file to the same name with ".osd".</summary>
    public static void ConvertDirsFiles(string folderName)
    {
        var root = Path.Combine(Application.PersistentDataPath, folderName);
        if (!Directory.Exists(root)) return;
        foreach (var folder in Directory.GetDirectories(root))
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                var name = Path.GetFileName(file);
                if (!name.EndsWith(".pdf", StringComparison.Ordinal)) continue;
                File.Move(file, Path.Combine(folder, name.Replace(".pdf", ".osd", StringComparison.Ordinal)), overwrite: true);
            }
        }
    }

    private static string TempPdfFolder(string id) => Application.PersistentDataPath + AppConst.TEMPPDF_PATH + "/" + id + "/";

    private static string PdfName(string pdfName) =>
        pdfName.EndsWith(".pf", StringComparison.Ordinal) ? pdfName[..^3] + ".pdf" : pdfName;
}

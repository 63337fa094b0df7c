using System.Globalization;
using System.IO.Compression;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Net;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Framework;

/// <summary>The download of a picture package failed: a connection error, an HTTP error status or a file that could not be written.</summary>
public sealed class PackageDownloadException : InvalidOperationException
{
    public PackageDownloadException(string url, WebResponse response)
        : base($"{WebRequest.RedactUrl(url)} HttpError {response.Error ?? response.Result.ToString()}")
    {
        Result = response.Result;
        StatusCode = response.StatusCode;
    }

    public WebResult Result { get; }

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }
}

/// <summary>A picture package that is not a readable archive (damaged, cut short, or not a package at all).</summary>
public sealed class CorruptPackageException : Exception
{
    public CorruptPackageException(int id, string reason, Exception? inner = null)
        : base($"picture package {id.ToString(CultureInfo.InvariantCulture)} cannot be read: {reason}", inner)
    {
        Id = id;
    }

    public int Id { get; }
}

/// <summary>
/// Picture packages, stored images and previews. Packages come from the content delivery network into
/// the picture's folder "Bundles/&lt;id&gt;/" and are unpacked into its four files; stored images are read
/// back with their byte exchange undone (<see cref="PictureBytes"/>). All operations start on the main
/// thread and resume there; the heavy parts (unpacking, decoding) run on the thread pool.
/// <para>
/// Failures keep three kinds apart: a failed download is an <see cref="InvalidOperationException"/>
/// (<see cref="PackageDownloadException"/>), a package without all four files a
/// <see cref="DownLoadPicException"/>, a package that cannot be read a <see cref="CorruptPackageException"/>;
/// cancellation and failed byte or image reads are <see cref="OperationCanceledException"/>s.
/// </para>
/// <para>
/// A package file only ever exists complete: the download writes "p_&lt;id&gt;.aba.part" and renames it when
/// the last byte is on disk, and unpacked files are likewise written under a temporary name and renamed.
/// So a file found under its final name is whole, and a cut-off transfer is never mistaken for a package.
/// </para>
/// </summary>
public sealed partial class ResourceManager : ComponentSingleton<ResourceManager>
{
    private const int CopyBufferSize = 81920;

    /// <summary>
    /// Package downloads: no overall limit (a big package on a slow line may take long), but a connection that
    /// sends nothing for this long is given up, so a stalled transfer ends instead of waiting for ever.
    /// </summary>
    private static readonly WebRequestOptions PackageRequest = new() { TimeoutSeconds = 30, MaxBytes = PicturePackage.MaxDownloadBytes };

    /// <summary>Loads of a picture's files in progress, so a second request for the same picture joins the first.</summary>
    private readonly Dictionary<int, Task> _bundleLoads = new();

    // ---- paths ------------------------------------------------------------------------------------

    /// <summary>".aba"; the package file suffix.</summary>
    public static string BundleSuffix() => PicturePackage.Suffix;

    /// <summary>The package URL of the record, used as it is.</summary>
    public static string BundleUrl(ResourcesItem dataInfo) => dataInfo.mask?.aba ?? "";

    /// <summary>"&lt;persistent data&gt;/Bundles/&lt;id&gt;/p_&lt;id&gt;.aba".</summary>
    public static string BundleFilePath(int id) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/p_{2}{3}", Application.PersistentDataPath, AppConst.BUNDLE_DOWNLOAD_PATH, id, PicturePackage.Suffix);

    /// <summary>"&lt;persistent data&gt;/Bundles/&lt;id&gt;": the picture's folder.</summary>
    public static string BundleFolderPath(int id) =>
        Application.PersistentDataPath + "/" + AppConst.BUNDLE_DOWNLOAD_PATH + "/" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether all four unpacked files of the picture are in its folder (judged by name).</summary>
    public static bool HasBundleFiles(int id)
    {
        var folder = BundleFolderPath(id);
        foreach (var name in PicturePackage.FileNames)
            if (!File.Exists(Path.Combine(folder, name))) return false;
        return true;
    }

    /// <summary>Deletes the picture's folder with everything in it; false when it could not be deleted.</summary>
    public static bool DeleteBundleFolder(int id)
    {
        var folder = BundleFolderPath(id);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot delete picture folder {id}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the picture's files are being fetched or unpacked now.</summary>
    public bool IsLoadingBundle(int id) => _bundleLoads.TryGetValue(id, out var t) && !t.IsCompleted;

    // ---- the picture loader's step ---------------------------------------------------------------

    /// <summary>
    /// Makes sure the picture's four files are in its folder: when one is missing, the package is downloaded
    /// (unless a complete one is already there) and unpacked. Any failure, cancellation included, deletes the
    /// picture's folder, so the next attempt starts clean; the failure keeps its kind. A second call for the
    /// same picture while one runs waits for the first.
    /// </summary>
    public Task PrepareBundleAsync(ResourcesItem dataInfo, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(dataInfo);
        return PrepareBundleAsync(dataInfo.id, BundleUrl(dataInfo), progress, cancel);
    }

    /// <inheritdoc cref="PrepareBundleAsync(ResourcesItem, IProgress{float}?, CancellationToken)"/>
    public Task PrepareBundleAsync(int id, string url, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        if (_bundleLoads.TryGetValue(id, out var running) && !running.IsCompleted) return running;
        var task = PrepareCore(id, url, progress, cancel);
        if (!task.IsCompleted) _bundleLoads[id] = task;
        return task;
    }

    private async Task PrepareCore(int id, string url, IProgress<float>? progress, CancellationToken cancel)
    {
        try
        {
            Directory.CreateDirectory(BundleFolderPath(id));
            if (HasBundleFiles(id))
            {
                progress?.Report(1f);
                return;
            }
            await DownloadBundleAsync(id, url, progress, cancel);
            await LoadBytesFromBundleAsync(id, cancel);
        }
        catch
        {
            DeleteBundleFolder(id);
            throw;
        }
        finally
        {
            _bundleLoads.Remove(id);
        }
    }

    // ---- download ---------------------------------------------------------------------------------

    /// <summary>
    /// Makes sure "p_&lt;id&gt;.aba" is on disk: a package already there is complete (it only ever appears
    /// whole) and is used as it is, with 1 reported; otherwise it is downloaded.
    /// </summary>
    public Task DownloadBundleAsync(ResourcesItem dataInfo, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(dataInfo);
        return DownloadBundleAsync(dataInfo.id, BundleUrl(dataInfo), progress, cancel);
    }

    /// <inheritdoc cref="DownloadBundleAsync(ResourcesItem, IProgress{float}?, CancellationToken)"/>
    public async Task DownloadBundleAsync(int id, string url, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var destination = BundleFilePath(id);
        if (File.Exists(destination))
        {
            await FakeProgress(progress);
            return;
        }
        await LoadPackageAsync(url, destination, progress, cancel);
    }

    /// <summary>Reports 1 to the sink (when there is one) and ends one frame later.</summary>
    public static async Task FakeProgress(IProgress<float>? progress)
    {
        progress?.Report(1f);
        await FrameTask.NextFrame();
    }

    /// <summary>
    /// One download of the URL into the file at <paramref name="destination"/>, written under a temporary name
    /// and renamed once complete (a failed or cancelled transfer leaves nothing under the final name). The
    /// progress goes to the sink once a frame on the main thread. A connection or HTTP error reports 0 and
    /// fails with a <see cref="PackageDownloadException"/>; cancelling fails with an
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public async Task LoadPackageAsync(string url, string destination, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var sample = new ProgressSample();
        var request = WebRequest.GetFile(url, destination, sample, PackageRequest, cancel);
        while (!request.IsCompleted)
        {
            progress?.Report(sample.Value);
            await FrameTask.NextFrame();
        }

        WebResponse response;
        try
        {
            response = await request;
        }
        catch (OperationCanceledException)
        {
            progress?.Report(0f);
            throw;
        }
        if (!response.IsSuccess)
        {
            progress?.Report(0f);
            throw new PackageDownloadException(url, response);
        }
        progress?.Report(1f);
    }

    /// <summary>The latest progress of a transfer, written on the pool and read on the main thread.</summary>
    private sealed class ProgressSample : IProgress<float>
    {
        private float _value;

        public float Value => Volatile.Read(ref _value);

        public void Report(float value) => Volatile.Write(ref _value, value);
    }

    // ---- unpacking --------------------------------------------------------------------------------

    /// <summary>
    /// Unpacks "p_&lt;id&gt;.aba" into the picture's folder: the entries "mark", "color", "mask" and "table"
    /// become "mark.pg", "color.pf", "mask.pf" and "table.json" (replacing older files; bytes as stored), any
    /// other entry is ignored. The package is then deleted. A package missing one of the four fails with
    /// <see cref="DownLoadPicException"/> (the files it did hold stay); a package that cannot be read fails with
    /// <see cref="CorruptPackageException"/> and is deleted too, since reading it again cannot succeed.
    /// Cancelling keeps the package for the next attempt.
    /// </summary>
    public async Task LoadBytesFromBundleAsync(int id, CancellationToken cancel = default)
    {
        var package = BundleFilePath(id);
        var folder = BundleFolderPath(id);
        int found;
        try
        {
            found = await Task.Run(() => Unpack(id, package, folder, cancel), cancel);
        }
        catch (CorruptPackageException)
        {
            TryDelete(package);
            throw;
        }

        TryDelete(package);
        if (found != 4)
            throw new DownLoadPicException($"picture package {id.ToString(CultureInfo.InvariantCulture)} holds {found} of its 4 files");
    }

    /// <summary>
    /// Thread pool: surveys the archive (entry count, the four files' declared sizes, alone and together),
    /// writes the known entries under temporary names, checks each image against the size its own header
    /// gives, and only then puts the files in place. Returns how many of the four different ones were found.
    /// A package that breaks a bound fails with <see cref="CorruptPackageException"/> and leaves nothing.
    /// </summary>
    private static int Unpack(int id, string package, string folder, CancellationToken cancel)
    {
        FileStream file;
        try
        {
            file = new FileStream(package, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferSize);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new CorruptPackageException(id, "there is no package file", e);
        }

        var written = new List<(string Temp, string Target)>();
        try
        {
            using (file)
            {
                ZipArchive zip;
                try
                {
                    zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
                }
                catch (InvalidDataException e)
                {
                    throw new CorruptPackageException(id, e.Message, e);
                }

                using (zip)
                {
                    var wanted = Survey(id, zip);
                    var seen = 0;
                    foreach (var entry in wanted)
                    {
                        cancel.ThrowIfCancellationRequested();
                        var name = PicturePackage.FileNameOf(entry.FullName)!;
                        var bit = 1 << IndexOf(name);
                        if ((seen & bit) != 0) continue; // a second entry of the same name: the first one counts
                        var target = Path.Combine(folder, name);
                        var temp = target + ".tmp";
                        written.Add((temp, target));
                        try
                        {
                            WriteEntry(entry, temp, cancel);
                        }
                        catch (InvalidDataException e)
                        {
                            throw new CorruptPackageException(id, $"entry '{entry.FullName}': {e.Message}", e);
                        }
                        catch (EndOfStreamException e)
                        {
                            throw new CorruptPackageException(id, $"entry '{entry.FullName}' is cut short", e);
                        }
                        if (name != PicturePackage.TableFile)
                        {
                            var problem = PicturePackage.CheckStoredImage(temp, AppConst.REVERSE_LENGTH);
                            if (problem is not null) throw new CorruptPackageException(id, $"entry '{entry.FullName}': {problem}");
                        }
                        seen |= bit;
                    }
                    foreach (var (temp, target) in written) File.Move(temp, target, overwrite: true);
                    written.Clear();
                    return System.Numerics.BitOperations.PopCount((uint)seen);
                }
            }
        }
        finally
        {
            foreach (var (temp, _) in written) TryDelete(temp);
        }
    }

    /// <summary>The four files' entries after the bounds of <see cref="PicturePackage"/> are checked on their declared sizes.</summary>
    private static List<ZipArchiveEntry> Survey(int id, ZipArchive zip)
    {
        var entries = zip.Entries;
        if (entries.Count > PicturePackage.MaxEntries)
            throw new CorruptPackageException(id, $"it holds {entries.Count} entries (at most {PicturePackage.MaxEntries})");
        var wanted = new List<ZipArchiveEntry>(4);
        long sum = 0;
        foreach (var entry in entries)
        {
            var name = PicturePackage.FileNameOf(entry.FullName);
            if (name is null) continue;
            var limit = name == PicturePackage.TableFile ? PicturePackage.MaxTableBytes : PicturePackage.MaxEntryBytes;
            if (entry.Length > limit || entry.Length < 0)
                throw new CorruptPackageException(id, $"entry '{entry.FullName}' claims {entry.Length} bytes (at most {limit})");
            sum += entry.Length;
            if (sum > PicturePackage.MaxPictureBytes)
                throw new CorruptPackageException(id, $"its files claim more than {PicturePackage.MaxPictureBytes} bytes together");
            wanted.Add(entry);
        }
        return wanted;
    }

    private static int IndexOf(string fileName)
    {
        var names = PicturePackage.FileNames;
        for (var i = 0; i < names.Count; i++)
            if (names[i] == fileName) return i;
        return -1;
    }

    // Copies an entry to the path; the entry must hold exactly what it declares (already within the bounds).
    private static void WriteEntry(ZipArchiveEntry entry, string path, CancellationToken cancel)
    {
        using var input = entry.Open();
        using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var buffer = new byte[CopyBufferSize];
        long total = 0;
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            total += n;
            if (total > entry.Length) throw new InvalidDataException($"the entry holds more than its {entry.Length} bytes");
            output.Write(buffer, 0, n);
        }
        if (total != entry.Length) throw new InvalidDataException($"the entry holds {total} of its {entry.Length} bytes");
    }

    /// <summary>
    /// Creates the file's folder (and its parents) and writes the bytes, replacing any file there. The bytes
    /// go to a temporary name first, so a reader never finds half a file under the real name.
    /// </summary>
    public static void StoreBytesToFile(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- stored bytes and images --------------------------------------------------------------------

    /// <summary>
    /// The body of a URL: HTTP(S) through the web layer, or a local file with a "file://" URL. Any failure
    /// (network, HTTP status, missing file) is an <see cref="OperationCanceledException"/> whose message holds
    /// the URL, "HttpError" and the reason.
    /// </summary>
    public static async Task<byte[]> LoadBytsAsync(string url, CancellationToken cancel = default)
    {
        if (TryLocalPath(url, out var path))
        {
            try
            {
                return await File.ReadAllBytesAsync(path, cancel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new OperationCanceledException($"{url} HttpError {e.Message}", e);
            }
        }

        var response = await WebRequest.GetBytes(url, null, cancel);
        if (!response.IsSuccess)
            throw new OperationCanceledException($"{WebRequest.RedactUrl(url)} HttpError {response.Error}");
        return response.Bytes ?? Array.Empty<byte>();
    }

    /// <summary>The file path of a "file://" URL (taken as written, without unescaping).</summary>
    internal static bool TryLocalPath(string url, out string path)
    {
        const string scheme = "file://";
        if (url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            path = url[scheme.Length..];
            return true;
        }
        path = "";
        return false;
    }

    // A picture image larger than any picture may be is refused before anything is decoded.
    private static void RefuseOversizedPicture(byte[] bytes)
    {
        if (ImageCodec.TryReadInfo(bytes, out var info) && (info.Width > PicturePackage.MaxImageSide || info.Height > PicturePackage.MaxImageSide))
            throw new InvalidDataException($"the image is {info.Width}×{info.Height}, more than a picture may be");
    }

    /// <summary>
    /// Reads a stored WebP file, undoes its byte exchange and decodes it, scaled down by
    /// <paramref name="scale"/> (0 or 1: full size). A read or decode failure is an
    /// <see cref="OperationCanceledException"/> ("Webp Load Error : " and the reason for a bad image).
    /// </summary>
    public async Task<Texture2D> Webp2TexAsync(string path, float scale, CancellationToken cancel = default)
    {
        var bytes = await LoadBytsAsync(Util.Utils.GetUrl(path), cancel);
        ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
        DecodedImage image;
        try
        {
            RefuseOversizedPicture(bytes);
            image = await ImageCodec.DecodeAsync(bytes, new DecodeOptions { Scale = scale }, cancel);
        }
        catch (InvalidDataException e)
        {
            throw new OperationCanceledException("Webp Load Error : " + e.Message, e);
        }
        cancel.ThrowIfCancellationRequested();
        var texture = image.ToTexture();
        texture.Name = Path.GetFileName(path);
        return texture;
    }

    /// <summary>
    /// Reads a local image file (PNG or JPEG) into a new texture of the given format; with
    /// <paramref name="isReverse"/> the byte exchange is undone first. The decoded image sets the size
    /// (<paramref name="width"/> and <paramref name="height"/> are the expected size, not enforced). A missing
    /// file, or bytes that are not an image, give null; only cancelling fails.
    /// </summary>
    public async Task<Texture2D?> LoadImageFromFolderAsync(string path, int width, int height, bool isReverse,
        CancellationToken cancel = default, TextureFormat format = TextureFormat.RGBA32)
    {
        byte[] bytes;
        try
        {
            bytes = await LoadBytsAsync(Util.Utils.GetUrl(path), cancel);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return null;
        }

        DecodedImage image;
        try
        {
            if (isReverse) ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
            RefuseOversizedPicture(bytes);
            image = await ImageCodec.DecodeAsync(bytes, new DecodeOptions { Format = format }, cancel);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"image {Path.GetFileName(path)} cannot be decoded: {e.Message}");
            return null;
        }
        finally
        {
            Array.Clear(bytes);
        }
        cancel.ThrowIfCancellationRequested();
        var texture = image.ToTexture();
        texture.Name = Path.GetFileName(path);
        return texture;
    }
}

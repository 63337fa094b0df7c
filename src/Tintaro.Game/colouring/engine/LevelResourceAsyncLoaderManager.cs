using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>A picture loader: brings the picture in hand into the colouring model.</summary>
public interface ILevelResourceLoader
{
    /// <summary>Loads <see cref="CurrentImage.resItem"/> into the colouring model; fails with the first error of any step.</summary>
    Task PrepareDataAsync(LoadingProgressModel? progressModel, CancellationToken cancel);

    /// <summary>The clean-up after a failed load.</summary>
    void ProcessData(Exception ex);
}

/// <summary>
/// The loader of downloaded pictures. Makes sure the picture's four files are in "Bundles/&lt;id&gt;" (download
/// and unpack through the resource manager when one is missing), decodes mark, mask and colour image, and
/// hands them with the colour table to <see cref="PaintModel"/>. Progress goes to slots 0 (download), 1 (mark),
/// 2 (mask) and 3 (colour) of the loading progress model.
/// </summary>
/// <remarks>
/// The three images are decoded on the thread pool at the same time and taken in the order mark, mask, colour,
/// so the first failing one in that order is the error; textures are made on the main thread. Any failure
/// leaves the model empty; the caller then calls <see cref="ProcessData"/>, which deletes the picture's folder.
/// A decoding or table failure also sends "EnterGameLoadPicError:" + id; a cancellation does not.
/// </remarks>
public sealed class LevelResourceAsyncLoaderManager : Behaviour, ILevelResourceLoader
{
    public const int DownloadSlot = 0;
    public const int MarkSlot = 1;
    public const int MaskSlot = 2;
    public const int ColorSlot = 3;

    /// <summary>The analytics event of a failed decode; the picture id follows.</summary>
    public const string LoadPicErrorEvent = "EnterGameLoadPicError:";

    /// <summary>The toast texts of the two failures the player is told about.</summary>
    public const string TimeOutToastKey = "LoadingView.TimeOut";
    public const string PicErrorToastKey = "LoadingView.PicError";

    /// <summary>The four files of a picture folder.</summary>
    public static readonly IReadOnlyList<string> PictureFiles = new[] { "color.pf", "mask.pf", "mark.pg", "table.json" };

    /// <summary>The pause before a load starts (lets the loading window open); it does not observe cancelling.</summary>
    public float startWaitSeconds = 0.5f;

    protected override void OnEnable() => EventManager.OnQuitGameWhenLoading += CompleteLoading;

    protected override void OnDisable() => EventManager.OnQuitGameWhenLoading -= CompleteLoading;

    /// <inheritdoc />
    public Task PrepareDataAsync(LoadingProgressModel? progressModel, CancellationToken cancel) =>
        LoadAsync(CurrentImage.resItem, progressModel is null ? null : progressModel.GetProgress, cancel);

    /// <summary>
    /// Loads the picture of <paramref name="dataInfo"/> into the colouring model, reporting to the sinks that
    /// <paramref name="slots"/> gives per slot (none: no reports).
    /// </summary>
    public async Task LoadAsync(ResourcesItem? dataInfo, Func<int, IProgress<float>?>? slots, CancellationToken cancel)
    {
        if (dataInfo is null) throw new ArgumentException("there is no picture record to load", nameof(dataInfo));
        var targetPath = ResourceManager.BundleFolderPath(dataInfo.id);
        if (startWaitSeconds > 0) await FrameTask.Delay(startWaitSeconds, ignoreTimeScale: true);
        cancel.ThrowIfCancellationRequested();

        Directory.CreateDirectory(targetPath);
        if (!HasDownLoad(targetPath))
        {
            var resources = ResourceManager.Instance ?? throw new OperationCanceledException("the app is quitting");
            await resources.PrepareBundleAsync(dataInfo, slots?.Invoke(DownloadSlot), cancel);
        }
        else
        {
            slots?.Invoke(DownloadSlot)?.Report(1f);
        }

        await DecodeIntoModelAsync(dataInfo, targetPath, slots, cancel);
    }

    /// <summary>
    /// The decoding block: mark, mask and colour into textures, then the model's textures and table. Errors
    /// other than cancelling send the analytics event before they are passed on.
    /// </summary>
    private async Task DecodeIntoModelAsync(ResourcesItem dataInfo, string targetPath, Func<int, IProgress<float>?>? slots, CancellationToken cancel)
    {
        var model = PaintModel.Instance;
        using var decoding = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var scale = model.halfPara;
        var markTask = LoadMarkTask(dataInfo, targetPath, slots?.Invoke(MarkSlot), decoding.Token);
        var maskTask = LoadWebpAsync(targetPath + "/mask.pf", slots?.Invoke(MaskSlot), scale, decoding.Token);
        var colorTask = LoadWebpAsync(targetPath + "/color.pf", slots?.Invoke(ColorSlot), scale, decoding.Token);
        // The table is read and checked on a worker beside the image decodes, never on the frame.
        var tableTask = Task.Run(() => ColorTable.ReadChecked(targetPath + "/table.json"), decoding.Token);
        var handedOver = false;
        try
        {
            var mark = await markTask;
            // The mark's decode buffer would stay with the process for the next picture; a picture holds enough.
            ImageCodec.ReleaseScratch();
            var mask = await maskTask;
            var colour = await colorTask;
            var table = await tableTask;
            model.InitTexture(colour, mask, mark);
            handedOver = true;
            model.InitSaveData(table, dataInfo.id);
            // Picture files of the finish screen shade on the pool; colour and line art are read again for them.
            model.materialData.ReloadPixels = () => DecodeAgain(targetPath, scale);
        }
        catch (Exception e)
        {
            decoding.Cancel();
            await ReleaseAll(handedOver, markTask, maskTask, colorTask);
            // The table's read may have failed too, unseen when an image failed first; its error is not this one.
            try { await tableTask; }
            catch (Exception) { }
            if (handedOver) model.ClearData();
            if (!(e is OperationCanceledException && cancel.IsCancellationRequested))
                StatisticManager.SendGAStatistic(LoadPicErrorEvent + CurrentImage.id, 0);
            throw;
        }
    }

    /// <summary>Decodes "mark.pg" (its leading bytes put back) as a 24-bit image, sampled nearest-neighbour with clamped edges.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is not an image.</exception>
    public async Task<Texture2D> LoadMarkTask(ResourcesItem dataInfo, string targetPath, IProgress<float>? progress, CancellationToken cancel)
    {
        var resources = ResourceManager.Instance ?? throw new OperationCanceledException("the app is quitting");
        var mark = await resources.LoadImageFromFolderAsync(targetPath + "/mark.pg", 2048, 2048, true, cancel, TextureFormat.RGB24)
            ?? throw new InvalidDataException($"the mark image of picture {dataInfo.id} cannot be read");
        mark.FilterMode = FilterMode.Point;
        mark.WrapMode = TextureWrapMode.Clamp;
        progress?.Report(1f);
        return mark;
    }

    /// <summary>Decodes a stored WebP image at <paramref name="scale"/> of its size.</summary>
    /// <exception cref="InvalidDataException">"Webp Load Error : " and the reason: the file cannot be read or decoded.</exception>
    public async Task<Texture2D> LoadWebpAsync(string path, IProgress<float>? progress, float scale, CancellationToken cancel)
    {
        var resources = ResourceManager.Instance ?? throw new OperationCanceledException("the app is quitting");
        Texture2D texture;
        try
        {
            texture = await resources.Webp2TexAsync(path, scale, cancel);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // The resource manager reports a bad file as a cancellation; it is a broken picture, not the player's choice.
            var text = e.Message.StartsWith("Webp Load Error : ", StringComparison.Ordinal) ? e.Message : "Webp Load Error : " + e.Message;
            throw new InvalidDataException(text, e);
        }
        progress?.Report(1f);
        return texture;
    }

    /// <summary>Colour and line art of a picture folder decoded again as the load decodes them, both at once (any thread).</summary>
    /// <exception cref="IOException">A file cannot be read.</exception>
    /// <exception cref="InvalidDataException">A file is not a usable image.</exception>
    public static (DecodedImage colour, DecodedImage mask) DecodeAgain(string folder, float scale)
    {
        DecodedImage Decode(string file)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, file));
            ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
            return ImageCodec.Decode(bytes, new DecodeOptions { Scale = scale });
        }
        var colour = Task.Run(() => Decode("color.pf"));
        DecodedImage mask;
        try { mask = Decode("mask.pf"); }
        catch (Exception)
        {
            // The line art's error is the one told; the colour's decode is let finish first.
            try { colour.Wait(); }
            catch (AggregateException) { }
            throw;
        }
        return (colour.GetAwaiter().GetResult(), mask);
    }

    /// <inheritdoc />
    public void ProcessData(Exception ex) => DeleteAllImage(CurrentImage.BundleDownloadPath());

    /// <summary>The player gave up the load: the picture's folder goes, so the next visit starts clean.</summary>
    public void CompleteLoading() => DeleteAllImage(CurrentImage.BundleDownloadPath());

    /// <summary>The folder holds "color.pf", "mask.pf", "mark.pg" and "table.json" (other files do not matter).</summary>
    public static bool HasDownLoad(string targetPath)
    {
        foreach (var name in PictureFiles)
            if (!File.Exists(Path.Combine(targetPath, name))) return false;
        return true;
    }

    /// <summary>Deletes the folder with everything in it, when it exists.</summary>
    public static void DeleteAllImage(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[EnterGame] cannot delete " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// The toast a failed load shows: "LoadingView.TimeOut" for a failed package download,
    /// "LoadingView.PicError" for a package that is incomplete or unreadable, none for any other failure.
    /// </summary>
    public static string? FailureToastKey(Exception ex) => ex switch
    {
        DownLoadPicException or CorruptPackageException or ColorTableTooLargeException => PicErrorToastKey,
        ObjectDisposedException => null,
        InvalidOperationException => TimeOutToastKey,
        _ => null,
    };

    /// <summary>After a failure: lets every decode end and destroys the textures the model did not take.</summary>
    private static async Task ReleaseAll(bool handedOver, params Task<Texture2D>[] tasks)
    {
        foreach (var task in tasks)
        {
            try
            {
                var texture = await task;
                if (!handedOver && !texture.IsDestroyed) EngineObject.Destroy(texture);
            }
            catch (Exception)
            {
                // This decode failed or was stopped; nothing of it to release.
            }
        }
    }
}

using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Net;
using Tintaro.Engine.Reactive;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Framework;

/// <summary>
/// An image address and the texture loaded for it (null when loading failed). Results of the preview
/// streams arrive in the order loads finish, so a receiver compares <see cref="url"/> with the address it
/// shows now and drops results for one it no longer shows.
/// </summary>
public readonly record struct UrlTexture(string url, Texture2D? tex);

/// <summary>A finished image download: the texture and the bytes it was decoded from.</summary>
public readonly record struct TextureDownload(Texture2D texture, byte[] bytes);

public sealed partial class ResourceManager
{
    /// <summary>The quiet time of the preview streams: a value passes once no newer one came for this long.</summary>
    public static readonly TimeSpan PreviewQuietTime = TimeSpan.FromSeconds(0.3);

    /// <summary>Built-in previews live under this resource folder, named like their stored file without its extension.</summary>
    public const string BuiltInPreviewFolder = "PreviewPic/";

    // ---- addresses and store paths ---------------------------------------------------------------

    /// <summary>The preview address of the picture in the current preview size; empty when the catalogue has no such picture.</summary>
    public static string GetItemPrewViewUrl(int id)
    {
        var item = SODataManager.Instance?.GetItemData(id);
        return item is null ? "" : Util.Utils.GetCompressedImage(item.preview);
    }

    /// <summary>Whether the player should see a painted preview: started and unfinished, or finished according to the synced record.</summary>
    public static bool IsPaintedPreview(int id) =>
        TotalSaveData.Instance.IsImageDirty(id) || ServerPlayerPicInfoModel.Instance.IsFinishedById(id);

    /// <summary>Where the social profile picture of an account is kept.</summary>
    public static string FbStorePath(string fbid) =>
        Path.Combine(Application.PersistentDataPath, AppConst.FACEBOOK_ICON_IMAGE_PATH, fbid + ".png");

    /// <summary>Previews, covers and banners are decoded to at most this many pixels a side (the largest they are shown at).</summary>
    public const int PreviewDecodeSize = 1024;

    /// <summary>
    /// The most pixels a preview may hold when its codec cannot shrink it while decoding (PNG): larger ones
    /// are refused like a broken image rather than decoded whole. Our previews are at most 512 × 910.
    /// </summary>
    public const long MaxFullPreviewPixels = 1536L * 1536L;

    /// <summary>A stored or downloaded preview longer than this is not read: no preview of ours comes near it.</summary>
    public const long MaxPreviewBytes = 16L * 1024 * 1024;

    private static readonly WebRequestOptions PreviewRequest = new() { TimeoutSeconds = 30, MaxBytes = MaxPreviewBytes };

    /// <summary>
    /// Whether a store name taken from catalogue data is a plain file name: not empty, at most 128 characters,
    /// only letters, digits, '.', '_' and '-', and no "..". No separators, drive marks or control characters
    /// can pass, so the name never leads out of its folder.
    /// </summary>
    public static bool IsSafeStoreName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>A store name made from an address whose own name is not safe: "u" and 16 hex digits of its hash.</summary>
    public static string DerivedStoreName(string address)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(address ?? ""));
        return "u" + Convert.ToHexStringLower(hash, 0, 8) + ".img";
    }

    /// <summary>
    /// Where a picture's catalogue preview is stored: under the address's file name when that is a safe name
    /// (see <see cref="IsSafeStoreName"/>), else under a name made from the picture id.
    /// </summary>
    public static string PreviewStorePath(string address, int id)
    {
        var name = address[(address.LastIndexOf('/') + 1)..];
        if (IsSafeStoreName(name)) return Util.Utils.GetPreviewPath(address);
        return Path.Combine(Application.PersistentDataPath, AppConst.PREVIEW_IMAGE_PATH, "pic_" + id.ToString(CultureInfo.InvariantCulture) + "_480.img");
    }

    /// <summary>Whether catalogue data may send us to fetch this address: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The built-in resource name of a store path: the file name without its extension.</summary>
    public static string GetResourecStoreString(string storePath)
    {
        var name = storePath[(storePath.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    // ---- three levels: built in, disk, network ---------------------------------------------------

    /// <summary>
    /// The image of an address: the built-in preview of its store name, else the stored file, else the
    /// download (of <paramref name="convertUrl"/>(address)), which is then stored. Null when all fail. Every
    /// call gives a new texture that the caller owns (or hands to the texture cache).
    /// </summary>
    public async Task<Texture2D?> LoadTexFrom2LvAsync(string address, Func<string, string> convertUrl, Func<string, string> convertStorePath)
    {
        if (string.IsNullOrEmpty(address)) return null;
        var storePath = convertStorePath(address);
        var builtIn = await LoadBuiltInPreviewAsync(storePath);
        if (builtIn is not null) return builtIn;
        var stored = await LoadImageFromFolderAsync(storePath);
        if (stored is not null) return stored;
        return await LoadImageFromWebAndStoreAsync(convertUrl(address), storePath);
    }

    /// <summary>As <see cref="LoadTexFrom2LvAsync"/> by picture id, without the built-in level.</summary>
    public async Task<Texture2D?> LoadTexFromId2LvAsync(int id, Func<int, string> convertUrl, Func<int, string> convertStorePath)
    {
        var storePath = convertStorePath(id);
        var stored = await LoadImageFromFolderAsync(storePath);
        if (stored is not null) return stored;
        var url = convertUrl(id);
        return string.IsNullOrEmpty(url) ? null : await LoadImageFromWebAndStoreAsync(url, storePath);
    }

    public async Task<UrlTexture> LoadFrom2LvAsync(string address, Func<string, string> convertUrl, Func<string, string> convertStorePath) =>
        new(address, await LoadTexFrom2LvAsync(address, convertUrl, convertStorePath));

    /// <summary>The plain catalogue preview of the picture (never a painted one); null without a catalogue record.</summary>
    public async Task<Texture2D?> LoadFrom2LvAsyncById(int id)
    {
        if (SODataManager.Instance?.GetItemData(id) is null) return null;
        return (await LoadFrom2LvAsync(GetItemPrewViewUrl(id), Same, a => PreviewStorePath(a, id))).tex;
    }

    public Task<UrlTexture> LoadPreviewFrom2LvAsync(IdAndType idt) => LoadPreviewFrom2LvAsync(idt.id);

    /// <summary>
    /// The preview as the player should see it, always answered with the catalogue preview address: a started
    /// picture's painted preview (else the catalogue preview, stored under the painted name); a picture the
    /// synced record marks finished: its painted preview, else the network's finished preview stored as the
    /// painted one (and the picture is flagged as recovered); otherwise the catalogue preview.
    /// </summary>
    public async Task<UrlTexture> LoadPreviewFrom2LvAsync(int id)
    {
        var address = GetItemPrewViewUrl(id);
        if (address.Length == 0) return new UrlTexture(address, null);
        Texture2D? texture;
        if (TotalSaveData.Instance.IsImageDirty(id))
        {
            texture = await LoadTexFromId2LvAsync(id, GetItemPrewViewUrl, Util.Utils.GetPaintedPreviewPath);
        }
        else if (ServerPlayerPicInfoModel.Instance.IsFinishedById(id))
        {
            texture = await LoadTexFromId2LvAsync(id, Util.Utils.GetCompletePreviewUrl, Util.Utils.GetPaintedPreviewPath);
            CatalogueLookup.Current.dataStore.SetState(id, StateFlag.isRecoverPicInfo, true);
        }
        else
        {
            texture = await LoadTexFrom2LvAsync(address, Same, a => PreviewStorePath(a, id));
        }
        return new UrlTexture(address, texture);
    }

    // ---- streams -----------------------------------------------------------------------------------

    /// <summary>
    /// Previews for a stream of pictures: ids of 0 or below are dropped, a value passes once no newer one came
    /// for 0.3 s, and the results of the loads merge into the output as they finish (a load already started is
    /// never cancelled by a newer value).
    /// </summary>
    public Observable<UrlTexture> IDTextureObservable(Observable<IdAndType> ids) =>
        ids.Where(static v => v.id > 0)
            .Debounce(PreviewQuietTime, EngineTime.Unscaled)
            .SelectAwait(LoadPreview, AwaitOperation.Parallel);

    /// <summary>As <see cref="IDTextureObservable(Observable{IdAndType})"/> without the quiet time.</summary>
    public Observable<UrlTexture> IDTextureObservableNoThrottle(Observable<IdAndType> ids) =>
        ids.Where(static v => v.id > 0)
            .SelectAwait(LoadPreview, AwaitOperation.Parallel);

    /// <inheritdoc cref="IDTextureObservable(Observable{IdAndType})"/>
    public Observable<UrlTexture> IDTextureObservable(Observable<int> ids) =>
        ids.Where(static id => id > 0)
            .Debounce(PreviewQuietTime, EngineTime.Unscaled)
            .SelectAwait((id, _) => new ValueTask<UrlTexture>(SafeLoadPreview(id)), AwaitOperation.Parallel);

    /// <summary>Images for a stream of addresses (each its own download address), stored by <paramref name="convertStorePath"/>.</summary>
    public Observable<UrlTexture> UrlTextureObservable(Observable<string> addresses, Func<string, string> convertStorePath) =>
        addresses.Where(static a => !string.IsNullOrEmpty(a))
            .Debounce(PreviewQuietTime, EngineTime.Unscaled)
            .SelectAwait((address, _) => new ValueTask<UrlTexture>(SafeLoad(address, convertStorePath)), AwaitOperation.Parallel);

    /// <summary>One texture: the address's image through the three levels, stored with the other previews.</summary>
    public Observable<Texture2D?> LoadImageFromUrlAndCache(string address) =>
        Observable.FromAsync(_ => new ValueTask<Texture2D?>(LoadTexFrom2LvAsync(address, Same, Util.Utils.GetOtherPreviewPath)));

    private ValueTask<UrlTexture> LoadPreview(IdAndType value, CancellationToken _) => new(SafeLoadPreview(value.id));

    private static int _previewLoads;

    /// <summary>Preview loads the picture cells' streams started since launch (the library benchmark reports it per pass).</summary>
    public static int PreviewLoads => Volatile.Read(ref _previewLoads);

    // The levels never fail, but a stream must outlive anything unexpected: one bad load must not end it.
    private async Task<UrlTexture> SafeLoadPreview(int id)
    {
        Interlocked.Increment(ref _previewLoads);
        try { return await LoadPreviewFrom2LvAsync(id); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"preview of picture {id.ToString(CultureInfo.InvariantCulture)} failed: {e.Message}");
            return new UrlTexture(GetItemPrewViewUrl(id), null);
        }
    }

    private async Task<UrlTexture> SafeLoad(string address, Func<string, string> convertStorePath)
    {
        try { return await LoadFrom2LvAsync(address, Same, convertStorePath); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"image {WebRequest.RedactUrl(address)} failed: {e.Message}");
            return new UrlTexture(address, null);
        }
    }

    private static string Same(string address) => address;

    // ---- the levels ----------------------------------------------------------------------------------

    /// <summary>The built-in preview of a store path, decoded into a texture of its own; null when there is none.</summary>
    private static async Task<Texture2D?> LoadBuiltInPreviewAsync(string storePath)
    {
        var name = GetResourecStoreString(storePath);
        if (name.Length == 0) return null;
        // Read the bytes rather than the shared resource texture: the texture cache destroys what it is
        // given, and a shared texture would die for every later user.
        var bytes = Resources.LoadBytes(BuiltInPreviewFolder + name, ".png", ".jpg", ".jpeg", ".webp");
        if (bytes is null) return null;
        try
        {
            var image = await ImageCodec.DecodeAsync(bytes);
            var texture = image.ToTexture();
            texture.Name = name;
            return texture;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"built-in preview {name} cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>The disk level: the stored image, or null for a missing or unreadable file (and for cancelling).</summary>
    public async Task<Texture2D?> LoadImageFromFolderAsync(string storePath, CancellationToken cancel = default)
    {
        try
        {
            return (await LoadImageAsync(Util.Utils.GetUrl(storePath), cancel)).texture;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>
    /// The network level: downloads the image, stores its bytes at <paramref name="storePath"/> (replacing an
    /// older file) and returns its texture. A failed download, or a body that is not an image, gives null and
    /// stores nothing. When storing fails the texture is still returned (the image is fine, only the disk copy
    /// is missing; it is fetched again next time).
    /// </summary>
    public async Task<Texture2D?> LoadImageFromWebAndStoreAsync(string address, string storePath)
    {
        if (!IsWebAddress(address))
        {
            // Catalogue data names the address: only the web is asked, never a local file or another scheme.
            Log.Warning($"image address refused (not http or https): {WebRequest.RedactUrl(address)}");
            return null;
        }
        TextureDownload download;
        try
        {
            download = await LoadImageAsync(address);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        try
        {
            StoreBytesToFile(storePath, download.bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"cannot store {Path.GetFileName(storePath)}: {e.Message}");
        }
        return download.texture;
    }

    /// <summary>
    /// GET of an image (or a local "file://" read) decoded into a readable texture, with its raw bytes. A
    /// network, HTTP or file error, and bytes that are not an image, fail with an
    /// <see cref="OperationCanceledException"/> ("HttpError" and the reason).
    /// </summary>
    public async Task<TextureDownload> LoadImageAsync(string address, CancellationToken cancel = default)
    {
        var bytes = await LoadPreviewBytesAsync(address, cancel);
        DecodedImage image;
        try
        {
            image = await ImageCodec.DecodeAsync(bytes, new DecodeOptions { MaxSize = PreviewDecodeSize, MaxFullDecodePixels = MaxFullPreviewPixels }, cancel);
        }
        catch (InvalidDataException e)
        {
            throw new OperationCanceledException($"{WebRequest.RedactUrl(address)} HttpError {e.Message}", e);
        }
        cancel.ThrowIfCancellationRequested();
        var texture = image.ToTexture();
        texture.Name = address[(address.LastIndexOf('/') + 1)..];
        return new TextureDownload(texture, bytes);
    }

    // The bytes of a preview, bounded by MaxPreviewBytes on disk and on the wire.
    private static async Task<byte[]> LoadPreviewBytesAsync(string address, CancellationToken cancel)
    {
        if (TryLocalPath(address, out var path))
        {
            // Opening and reading the file is no work for the frame (nor its buffers garbage of the main thread).
            return await Task.Run(() => ReadPreviewFile(address, path), cancel);
        }
        var response = await WebRequest.GetBytes(address, PreviewRequest, cancel);
        if (!response.IsSuccess)
            throw new OperationCanceledException($"{WebRequest.RedactUrl(address)} HttpError {response.Error}");
        return response.Bytes ?? Array.Empty<byte>();
    }

    // The disk level's read, off the main thread: a missing or unreadable file fails as LoadBytsAsync does.
    private static byte[] ReadPreviewFile(string address, string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxPreviewBytes)
                throw new OperationCanceledException($"{Path.GetFileName(path)} HttpError the file is too large for a preview ({info.Length} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OperationCanceledException($"{address} HttpError {e.Message}", e);
        }
    }

    // ---- into the texture cache --------------------------------------------------------------------

    /// <summary>
    /// The texture cache entry of (key, kind), made from <paramref name="texture"/> when there is none, retained
    /// once for the caller and handed to <paramref name="onFinish"/>. When an entry already held a texture the
    /// given one is not used and stays with the caller.
    /// </summary>
    public void DoLoadPicture(string picId, PicTextureType type, Texture2D? texture, Action<TextureCache?>? onFinish)
    {
        var cache = RetainPicture(picId, type, texture);
        onFinish?.Invoke(cache);
    }

    /// <summary>As <see cref="DoLoadPicture"/>, answering with the retained cache (or null) instead of a callback.</summary>
    public TextureCache? RetainPicture(string picId, PicTextureType type, Texture2D? texture)
    {
        var manager = DataCacheManager.Instance;
        var cache = manager?.GetTextureCache(picId, type);
        if (cache is null || !cache.HasTexture)
            cache = manager?.CacheTexture(picId, type, texture, replaceIfExistAndDifferent: false);
        cache?.Retain();
        return cache;
    }
}

using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>The finish screen's actions on the picture: like, the picture file, gallery, share, wallpaper, water mark.</summary>
public sealed partial class VictoryView
{
    /// <summary>How a save, share or wallpaper request ended.</summary>
    public enum ActionResult
    {
        Done,
        /// <summary>No picture file could be made.</summary>
        NoPicture,
        /// <summary>The platform said no (or has no such service).</summary>
        Failed,
    }

    private static string IdText(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static void ShowToast(string key) => Toast.Show(LocalizationManager.Localize(key), E_toastType.top, ToastSeconds);

    // ---- like ---------------------------------------------------------------------------------------

    private static bool IsFavourite(int id) => CatalogueLookup.Current.dataStore.GetState(id, StateFlag.isFavorited);

    /// <summary>What a like applies to: for a picture-set picture (category 14) of more than one record the set's next-to-last record, else the picture.</summary>
    public static ResourcesItem? LikeTarget(ResourcesItem? current)
    {
        if (current is null) return null;
        if (current.category == 14 && SODataManager.Instance?.GetJigsawUnit(current.id) is { Count: > 1 } set) return set[^2];
        return current;
    }

    /// <summary>Likes the picture (its whole set for a set picture); a picture already liked stays as it is. True when it liked.</summary>
    public bool OnChangeLike()
    {
        var target = LikeTarget(CurrentImage.resItem);
        if (target is null || IsFavourite(target.id)) return false;
        var records = new List<ResourcesItem>();
        if (target.jigsawIndex >= 0 && SODataManager.Instance?.GetJigsawUnit(target.id) is { Count: > 0 } set) records.AddRange(set);
        else records.Add(target);
        var ids = new List<int>(records.Count);
        foreach (var r in records)
        {
            ids.Add(r.id);
            PicFavoriteModel.Instance.SetPicFavoriteTime(r.id);
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.love_total, 1);
        }
        CatalogueLookup.Current.dataStore.SetState(ids, StateFlag.isFavorited, true);
        if (heartImg is not null)
        {
            heartImg.GameObject.SetActive(true);
            var t = heartImg.Transform;
            t.LocalScale = new Vector3(0, 0, 1);
            var grow = t.DOScale(1.8f, 0.3f).SetEase(Ease.InOutQuad);
            grow.OnComplete(() => { if (!t.IsDestroyed) t.DOScale(1f, 0.2f).SetEase(Ease.InOutQuad); });
        }
        StatisticManager.SendTAStatistic("favorite", "item_id", target.id);
        ServerPlayerPicInfoModel.Instance.AddTag(target.tag);
        return true;
    }

    // ---- the picture file ---------------------------------------------------------------------------

    /// <summary>Threads of the pool a picture file is shaded on: a quarter of the machine, so the frame and the graphics driver keep theirs.</summary>
    public static int PictureFileThreads => Math.Max(1, Environment.ProcessorCount / 4);

    private readonly Dictionary<string, Task<bool>> _writing = new();

    /// <summary>
    /// The file that is saved, shared or set as wallpaper: the water-marked picture when the mark applies
    /// (baked first when missing), otherwise the screenshot — written when missing, and always written anew in
    /// free colour. Null when no file could be made. The picture is shaded, marked and encoded on the thread
    /// pool while the screen goes on; a tap while a file is being written waits for that same file.
    /// </summary>
    public async Task<string?> PreparePictureFileAsync()
    {
        var free = EventManager.chooseModeType == ChooseModeType.colorByFree;
        if (WaterMarkState.Applies(WaterMarkState.CurrentImageId))
        {
            var marked = CurrentImage.CurrentWaterMarkPath();
            if (_writing.TryGetValue(marked, out var pending)) await pending;
            else if (!File.Exists(marked) || free) await Write(marked, PrepareMarked());
            return File.Exists(marked) ? marked : null;
        }
        var shot = CurrentImage.CurrentScreenShotPath();
        if (_writing.TryGetValue(shot, out var inFlight))
        {
            await inFlight;
            return File.Exists(shot) ? shot : null;
        }
        try
        {
            if (free && File.Exists(shot)) File.Delete(shot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the old free-colour screenshot cannot be replaced: " + e.Message);
        }
        if (!File.Exists(shot))
        {
            var written = free
                ? ModeWindows.SaveFreeColorScreenShot?.Invoke(shot) ?? false
                : await Write(shot, PrepareScreenShot());
            if (!written) Log.Warning("[victory] no screenshot of picture " + IdText(CurrentImage.id) + " could be written");
        }
        return File.Exists(shot) ? shot : null;
    }

    /// <summary>The screenshot's PNG as work for the pool: the painted picture at the colour image's size.</summary>
    private static Func<byte[]>? PrepareScreenShot()
    {
        var model = PaintModel.Instance;
        if (model.colorTex is not { IsDestroyed: false } colour) return null;
        var (w, h) = (colour.Width, colour.Height);
        var render = model.materialData.PreparePainted(w, h, PictureFileThreads);
        return render is null ? null : () => ImageCodec.Encode(render(), w, h, TextureFormat.RGBA32, ImageEncodeOptions.Png);
    }

    /// <summary>The water-marked PNG as work for the pool (the free-colour result in free colour).</summary>
    private Func<byte[]>? PrepareMarked()
    {
        var model = PaintModel.Instance;
        var (qw, qh) = model.quadSize.Value;
        var scale = WaterMarkImage.MarkScale(qw, qh);
        if (EventManager.chooseModeType == ChooseModeType.colorByFree)
        {
            if (_freeTex is not { IsDestroyed: false, IsReadable: true } free) return null;
            var (fw, fh) = (free.Width, free.Height);
            var pixels = new byte[fw * fh * 4];
            free.GetPixels32(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan()));
            return () => WaterMarkImage.ComposePng(pixels, fw, fh, scale);
        }
        if (model.colorTex is not { IsDestroyed: false } colour) return null;
        var (w, h) = (colour.Width, colour.Height);
        var render = model.materialData.PreparePainted(w, h, PictureFileThreads);
        return render is null ? null : () => WaterMarkImage.ComposePng(render(), w, h, scale);
    }

    /// <summary>Runs the work on the pool and writes its bytes to the path; false (logged) when nothing was written.</summary>
    private Task<bool> Write(string path, Func<byte[]>? work)
    {
        if (work is null) return Task.FromResult(false);
        var task = Task.Run(() =>
        {
            try
            {
                ResourceManager.StoreBytesToFile(path, work());
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"[victory] picture file not written to {path}: {e.Message}");
                return false;
            }
        });
        _writing[path] = task;
        return Forget(path, task);
    }

    private async Task<bool> Forget(string path, Task<bool> task)
    {
        try { return await task; }
        finally { _writing.Remove(path); }
    }

    /// <summary>
    /// Writes the water-marked picture to the path when the water mark applies: the finished picture (the
    /// free-colour result in free colour) at the colour image's size, with the mark at the scale of the
    /// picture's shape. False when nothing was written.
    /// </summary>
    public bool SaveWaterMarkImageBuffer(string path)
    {
        if (!WaterMarkState.Applies(WaterMarkState.CurrentImageId)) return false;
        var model = PaintModel.Instance;
        var (qw, qh) = model.quadSize.Value;
        var scale = WaterMarkImage.MarkScale(qw, qh);
        if (EventManager.chooseModeType == ChooseModeType.colorByFree)
            return _freeTex is { IsDestroyed: false } free && WaterMarkImage.Bake(free, scale, path);
        if (model.colorTex is not { IsDestroyed: false } colour) return false;
        var pixels = model.materialData.RenderPainted(colour.Width, colour.Height);
        if (pixels is null) return false;
        var painted = new Texture2D(colour.Width, colour.Height, TextureFormat.RGBA32);
        try
        {
            painted.LoadRawData(pixels);
            return WaterMarkImage.Bake(painted, scale, path);
        }
        finally
        {
            DestroyImmediate(painted);
        }
    }

    // ---- gallery ------------------------------------------------------------------------------------

    /// <summary>
    /// Saves the picture file to the phone's gallery and tells the player how it went: "VictoryView.Save" only
    /// once the gallery has confirmed this very file, "VictoryView.SaveFailed" for anything else.
    /// </summary>
    public async Task<ActionResult> OnClickDownload()
    {
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("PicDownload:" + IdText(id), 0);
        StatisticManager.SendFireBaseStatistic("PicDownload", IdText(id));
        StatisticManager.SendTAStatistic("user_action", "download", id);
        var tag = CurrentImage.resItem?.tag;
        var path = await PreparePictureFileAsync();
        // The tag record is written once the picture file is ready, not in the frame of the tap.
        ServerPlayerPicInfoModel.Instance.AddTag(tag);
        var result = ActionResult.NoPicture;
        if (path is not null)
        {
            result = ActionResult.Failed;
            try
            {
                var resources = ResourceManager.Instance;
                if (resources is not null)
                {
                    await resources.AddPictureToGalleryAsync(path);
                    result = ActionResult.Done;
                }
            }
            catch (OperationCanceledException)
            {
                // The gallery said no, or there is none.
            }
            catch (Exception e)
            {
                Log.Exception(e, "gallery save");
            }
        }
        if (result == ActionResult.Done)
        {
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.save_total, 1);
            Log.Info("[victory] saved " + path);
            ShowToast("VictoryView.Save");
        }
        else
        {
            Log.Warning("[victory] save failed (" + result + ")");
            ShowToast("VictoryView.SaveFailed");
        }
        return result;
    }

    // ---- post card ----------------------------------------------------------------------------------

    /// <summary>The post-card offer with the finished picture.</summary>
    public void OpenPostCard() =>
        UIManager.Instance?.ShowWindow<Progression.PostCards.Panel_UnlockPostCard>()?.SetPicTexture(m_resultImg?.Texture);

    // ---- share --------------------------------------------------------------------------------------

    /// <summary>
    /// Hands the picture file to the share sheet; a toast says whether it went out. The share is reported on
    /// every tap; the image-change event and the day's share task count only a share that went out.
    /// </summary>
    public async Task<ActionResult> OnClickShare()
    {
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("Pichare:" + IdText(id), 0);
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.share_total, 1);
        StatisticManager.SendTAStatistic("user_action", "share", id);
        sharePicDic.Clear();
        sharePicDic["content_type"] = "image";
        sharePicDic["item_id"] = IdText(id);
        StatisticManager.SendFireBaseStatisticForDic("share", sharePicDic);
        var path = await PreparePictureFileAsync();
        var result = ActionResult.NoPicture;
        if (path is not null)
        {
            bool ok;
            try { ok = FinishShare.Share(path, LocalizationManager.Localize("VictoryView.ShareText")); }
            catch (Exception e)
            {
                Log.Exception(e, "share");
                ok = false;
            }
            result = ok ? ActionResult.Done : ActionResult.Failed;
        }
        if (result != ActionResult.Done)
        {
            Log.Warning("[victory] share failed (" + result + ")");
            ShowToast("VictoryView.ShareFailed");
            return result;
        }
        EventManager.OnImageChange.Invoke(1, EChangeType.Share);
        SeasonDailyModel.Instance.AddShareCount(1);
        Log.Info("[victory] shared " + path);
        ShowToast("VictoryView.Shared");
        return result;
    }

    // ---- wallpaper ----------------------------------------------------------------------------------

    /// <summary>Opens the system's wallpaper setting with the picture file; a toast says whether that worked.</summary>
    public async Task<ActionResult> OnClickWallPaper()
    {
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("PicWallpaper:" + IdText(id), 0);
        StatisticManager.SendFireBaseStatistic("PicWallpaper", IdText(id));
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.wallpapaer_total, 1);
        var path = await PreparePictureFileAsync();
        var result = ActionResult.NoPicture;
        if (path is not null)
        {
            var bridge = PaintPluginManager.EnsureInstance();
            bool ok;
            try { ok = bridge is not null && bridge.StartWallPaperSetting(path); }
            catch (Exception e)
            {
                Log.Exception(e, "wallpaper");
                ok = false;
            }
            result = ok ? ActionResult.Done : ActionResult.Failed;
        }
        if (result == ActionResult.Done) Log.Info("[victory] wallpaper " + path);
        else Log.Warning("[victory] wallpaper failed (" + result + ")");
        ShowToast(result == ActionResult.Done ? "VictoryView.Wallpaper" : "VictoryView.WallpaperFailed");
        return result;
    }

    // ---- water mark ---------------------------------------------------------------------------------

    /// <summary>Opens the water-mark window; when it closes with the mark removed (or the perk held) the button goes.</summary>
    public void OnClickWaterMark()
    {
        StatisticManager.SendGAStatistic("PicWaterMark:" + IdText(CurrentImage.id), 0);
        var window = UIManager.Instance?.ShowWindow<WaterMarkPopupView>();
        if (window is null) return;
        window.closeViewEvent = OnWaterMarkWindowClosed;
    }

    private void OnWaterMarkWindowClosed()
    {
        if (IsDestroyed || WaterMarkState.Applies(WaterMarkState.CurrentImageId)) return;
        StatisticManager.SendGAStatistic("RV_watermark", 0);
        StatisticManager.SendFireBaseStatistic("RV_watermark", "a");
        warterMarkBtn?.GameObject.SetActive(false);
        ArrangeIconRow();
    }
}

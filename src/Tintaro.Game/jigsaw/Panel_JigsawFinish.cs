using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine.Tasks;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// A finished picture set: its parts side by side as one picture, with save to the gallery, share, wallpaper, like
/// and the water mark. The joined picture is written to "Jigsaw/&lt;first part id&gt;.png" in the data folder, the
/// water mark (unless removed) on the last part; a marked file is kept once written, an unmarked one is written anew
/// every time. Joining, marking and encoding run on the thread pool.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_JigsawFinish : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/Panel_JigsawFinish";
    public const string FolderName = "Jigsaw";
    public const float CellSide = 350f, SixCellSide = 300f;
    public const float ToastSeconds = 1f;

    public RectTransform? bg;
    public Button? wallPaperBtn, likeBtn, downloadBtn, shareBtn, warterMarkBtn, closeBtn, btn1;
    public SetPartsGrid? grid;
    public Image? heartImg;
    public int itemCount = 4;
    public int jigsawPicId;
    public bool isShowWaterMark = true;

    /// <summary>The set's pictures, set after the window is loaded and before it is shown.</summary>
    public List<ResourcesItem> rItemList = new();
    /// <summary>The parts' pictures being joined, in part order.</summary>
    public readonly List<Texture2D> texList = new();

    private readonly CompositeDisposable _forLife = new();
    private Task<string?>? _writing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = 0.6f;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnClose()).AddTo(_forLife);
        btn1?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnClose()).AddTo(_forLife);
        likeBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnChangeLike()).AddTo(_forLife);
        downloadBtn?.OnClickDelayAsObservable(1f).Subscribe(this, static (_, w) => w.OnClickDownload().Forget()).AddTo(_forLife);
        shareBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnClickShare().Forget()).AddTo(_forLife);
        wallPaperBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnClickWallPaper().Forget()).AddTo(_forLife);
        warterMarkBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnWaterMarkClick()).AddTo(_forLife);
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        isShowWaterMark = true;
        jigsawPicId = rItemList.Count >= 2 ? rItemList[^2].id : rItemList.Count == 1 ? rItemList[0].id : 0;
        itemCount = rItemList.Count;
        heartImg?.GameObject.SetActive(IsFavourite(jigsawPicId));
        var side = SetPartsGrid.FitSide(itemCount == 6 ? SixCellSide : CellSide, itemCount, 470f);
        var allFinished = true;
        foreach (var r in rItemList)
            if (!ServerPlayerPicInfoModel.Instance.IsFinishedById(r.id)) { allFinished = false; break; }
        var flag = allFinished ? GridComponentFlag.jigsawCornalRaduis | GridComponentFlag.isJigsawOver : GridComponentFlag.jigsawCornalRaduis;
        grid?.Fill(rItemList, itemCount, side, flag);
        if (bg is not null)
        {
            var size = SetPartsGrid.SizeFor(itemCount, side);
            bg.SizeDelta = new Vector2(Math.Max(size.X + 80, 700), size.Y + 470);
        }
        CurrentImage.id = jigsawPicId;
        foreach (var r in rItemList)
            if (!IsShowWaterMark(r.id)) { isShowWaterMark = false; break; }
        warterMarkBtn?.GameObject.SetActive(isShowWaterMark);
        ArrangeSecondRow();
        Log.Info($"[jigsaw] set finish window: {itemCount} parts, first {FirstId}");
    }

    /// <summary>Like, the water mark (while it applies) and continue, centred in their row.</summary>
    private void ArrangeSecondRow()
    {
        var row = new List<Button>();
        foreach (var b in new[] { likeBtn, warterMarkBtn, btn1 })
            if (b is not null && b.GameObject.ActiveSelf) row.Add(b);
        for (var k = 0; k < row.Count; k++)
            row[k].RectTransform.AnchoredPosition = new Vector2((k - (row.Count - 1) / 2f) * 230f, 136);
    }

    private int FirstId => rItemList.Count > 0 ? rItemList[0].id : 0;

    private static bool IsFavourite(int id) => CatalogueLookup.Current.dataStore.GetState(id, StateFlag.isFavorited);

    /// <summary>The water mark is drawn: the perks not held and the picture's mark not removed.</summary>
    public static bool IsShowWaterMark(int id) =>
        !VIPManager.IsVip && !CatalogueLookup.Current.dataStore.GetState(id, StateFlag.isRmWaterMark);

    /// <summary>Where the joined picture is written: "Jigsaw/&lt;first part id&gt;.png" in the data folder.</summary>
    public string GetPicPath() => PicPath(FirstId);

    public static string PicPath(int firstPartId) =>
        System.IO.Path.Combine(Application.PersistentDataPath, FolderName, firstPartId.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The parts' pictures as their cells show them; false ("not have complete tex") when one is not loaded.</summary>
    public bool SetJigsawTexture()
    {
        texList.Clear();
        if (grid?.Textures(itemCount) is not { } textures)
        {
            Log.Error("not have complete tex");
            return false;
        }
        texList.AddRange(textures);
        return true;
    }

    /// <summary>
    /// Writes the joined picture (marked on the last part unless the mark is removed) and answers its path; a marked
    /// file already there is kept. Null when nothing could be written: a set of a size other than 2, 4 or 6, a part
    /// not loaded, or a failed write. A request while a file is being written waits for that file.
    /// </summary>
    public Task<string?> SaveJigsawTexture()
    {
        if (_writing is { IsCompleted: false } pending) return pending;
        _writing = WriteJigsawTexture();
        return _writing;
    }

    private async Task<string?> WriteJigsawTexture()
    {
        var path = GetPicPath();
        if (itemCount is not (2 or 4 or 6))
        {
            Log.Warning($"[jigsaw] a set of {itemCount} parts has no joined picture");
            return null;
        }
        if (!SetJigsawTexture()) return null;
        var parts = await LoadParts();
        if (parts is null || !this) return null;
        try
        {
            await SaveJoined(parts, IsShowWaterMark(jigsawPicId), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("[jigsaw] the joined picture was not written: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The parts' pixels at their full preview size as the player sees them, painted (the cells show smaller copies); a
    /// part whose preview cannot be had is taken as its cell shows it. None when neither is there.
    /// </summary>
    private async Task<List<PixelImage>?> LoadParts()
    {
        var parts = new List<PixelImage>(texList.Count);
        for (var k = 0; k < texList.Count && k < rItemList.Count; k++)
        {
            Texture2D? full = null;
            try
            {
                // The player's own picture (the painted preview, else the finished one), else the catalogue's preview.
                if (ResourceManager.Instance is { } resources)
                    full = (await resources.LoadPreviewFrom2LvAsync(rItemList[k].id)).tex ?? await resources.LoadFrom2LvAsyncById(rItemList[k].id);
                var source = full is { IsDestroyed: false, IsReadable: true } ? full : texList[k];
                if (source.IsDestroyed || !source.IsReadable)
                {
                    Log.Error("not have complete tex");
                    return null;
                }
                parts.Add(PixelImage.Of(source));
            }
            finally
            {
                if (full is { IsDestroyed: false }) DestroyImmediate(full);
            }
        }
        return parts;
    }

    /// <summary>
    /// The joined picture at the path: a marked file already there is kept as it is; otherwise the parts are marked
    /// (when asked), joined and written on the thread pool.
    /// </summary>
    public static async Task SaveJoined(List<PixelImage> parts, bool mark, string path)
    {
        if (mark && File.Exists(path)) return;
        await Task.Run(() => WriteJoined(parts, mark, path));
    }

    /// <summary>Marks the last part when asked, joins the parts and writes the PNG; runs on any thread.</summary>
    public static void WriteJoined(List<PixelImage> parts, bool mark, string path)
    {
        if (mark && parts.Count > 0)
        {
            var last = parts[^1];
            var marked = (Color32[])last.Pixels.Clone();
            WaterMarkImage.DrawMark(marked, last.Width, last.Height, WaterMarkImage.MarkScale(last.Width, last.Height));
            parts[^1] = last with { Pixels = marked };
        }
        var joined = CombineTextureHelper.Combine(parts) ?? throw new InvalidOperationException($"{parts.Count} parts cannot be joined");
        var bytes = new byte[joined.Pixels.Length * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(joined.Pixels.AsSpan()).CopyTo(bytes);
        ResourceManager.StoreBytesToFile(path, ImageCodec.Encode(bytes, joined.Width, joined.Height, TextureFormat.RGBA32, ImageEncodeOptions.Png));
        Log.Info($"[jigsaw] joined picture {joined.Width}x{joined.Height} written to {path}{(mark ? " with the water mark" : "")}");
    }

    // ---- buttons ------------------------------------------------------------------------------------

    private static void ShowToast(string key) => Toast.Show(LocalizationManager.Localize(key), E_toastType.top, ToastSeconds);

    /// <summary>Saves the joined picture to the gallery and says how it went once the gallery has answered.</summary>
    public async Task<VictoryView.ActionResult> OnClickDownload()
    {
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("PicDownload:" + id.ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendFireBaseStatistic("PicDownload", id.ToString(CultureInfo.InvariantCulture));
        StatisticManager.SendTAStatistic("user_action", "download", id);
        var path = await SaveJigsawTexture();
        return await SavePicAsync(path);
    }

    /// <summary>Adds the file to the gallery and waits for its answer: "VictoryView.Save" on success, "VictoryView.SaveFailed" otherwise.</summary>
    public static async Task<VictoryView.ActionResult> SavePicAsync(string? path)
    {
        var result = VictoryView.ActionResult.NoPicture;
        if (path is not null)
        {
            result = VictoryView.ActionResult.Failed;
            try
            {
                if (ResourceManager.Instance is { } resources)
                {
                    await resources.AddPictureToGalleryAsync(path);
                    result = VictoryView.ActionResult.Done;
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
        if (result == VictoryView.ActionResult.Done)
        {
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.save_total, 1);
            Log.Info("[jigsaw] joined picture saved to the gallery: " + path);
            ShowToast("VictoryView.Save");
        }
        else
        {
            Log.Warning("[jigsaw] joined picture not saved (" + result + ")");
            ShowToast("VictoryView.SaveFailed");
        }
        return result;
    }

    public async Task<VictoryView.ActionResult> OnClickShare()
    {
        var path = await SaveJigsawTexture();
        var ok = false;
        if (path is not null)
        {
            try { ok = FinishShare.Share(path, LocalizationManager.Localize("VictoryView.ShareText")); }
            catch (Exception e) { Log.Exception(e, "share"); }
        }
        if (!ok)
        {
            ShowToast("VictoryView.ShareFailed");
            return path is null ? VictoryView.ActionResult.NoPicture : VictoryView.ActionResult.Failed;
        }
        EventManager.OnImageChange.Invoke(1, EChangeType.Share);
        StatisticManager.SendGAStatistic("PicShare:" + CurrentImage.id.ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendTAStatistic("user_action", "share", CurrentImage.id);
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.share_total, 1);
        ShowToast("VictoryView.Shared");
        return VictoryView.ActionResult.Done;
    }

    public async Task<VictoryView.ActionResult> OnClickWallPaper()
    {
        var path = await SaveJigsawTexture();
        var id = CurrentImage.id.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("PicWallpaper:" + id, 0);
        StatisticManager.SendFireBaseStatistic("PicWallpaper", id);
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.wallpapaer_total, 1);
        var ok = false;
        if (path is not null)
        {
            try { ok = PaintPluginManager.EnsureInstance()?.StartWallPaperSetting(path) ?? false; }
            catch (Exception e) { Log.Exception(e, "wallpaper"); }
        }
        ShowToast(ok ? "VictoryView.Wallpaper" : "VictoryView.WallpaperFailed");
        return ok ? VictoryView.ActionResult.Done : path is null ? VictoryView.ActionResult.NoPicture : VictoryView.ActionResult.Failed;
    }

    /// <summary>Likes the whole set; a set already liked stays as it is. True when it liked.</summary>
    public bool OnChangeLike()
    {
        var id = rItemList.Count >= 2 ? rItemList[^2].id : jigsawPicId;
        if (IsFavourite(id)) return false;
        var ids = new List<int>(rItemList.Count);
        foreach (var r in rItemList) ids.Add(r.id);
        CatalogueLookup.Current.dataStore.SetStates(ids, StateFlag.isFavorited, true);
        PicFavoriteModel.Instance.SetPicFavoriteTime(id);
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.love_total, 1);
        StatisticManager.SendTAStatistic("user_action", "favourite", id);
        if (heartImg is not null)
        {
            heartImg.GameObject.SetActive(true);
            var t = heartImg.Transform;
            t.LocalScale = new Vector3(0, 0, 1);
            t.DOScale(1.8f, 0.3f).SetEase(Ease.InOutQuad).OnComplete(() => { if (!t.IsDestroyed) t.DOScale(1f, 0.2f).SetEase(Ease.InOutQuad); });
        }
        return true;
    }

    public void OnWaterMarkClick()
    {
        StatisticManager.SendGAStatistic("PicWaterMark:" + CurrentImage.id.ToString(CultureInfo.InvariantCulture), 0);
        CurrentImage.id = jigsawPicId;
        var window = UIManager.Instance?.ShowWindow<WaterMarkPopupView>();
        if (window is not null) window.closeViewEvent = OnWaterMarkClosed;
    }

    private void OnWaterMarkClosed()
    {
        if (IsDestroyed || IsShowWaterMark(jigsawPicId)) return;
        StatisticManager.SendGAStatistic("RV_watermark", 0);
        StatisticManager.SendFireBaseStatistic("RV_watermark", "a");
        warterMarkBtn?.GameObject.SetActive(false);
        ArrangeSecondRow();
        SaveJigsawTexture().Forget();
    }

    public void OnClose()
    {
        FlowHooks.ShowMainMenu();
        Close(true);
    }

    protected override void OnAndroidBackDown() => OnClose();

    protected override void OnDestroyWindow() => _forLife.Dispose();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_JigsawFinish", 780, 1100);
        var w = root.GameObject.AddComponent<Panel_JigsawFinish>();
        w.bg = panel;
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.SetDone"), -64);
        w.grid = new SetPartsGrid(panel, "Parts");
        w.grid.root.AnchoredPosition = new Vector2(0, -120);
        var heart = UIStyle.CreateText(panel, "Heart", "♥", 96, UIStyle.Accent).RectTransform;
        heart.WithAnchor(AnchorPreset.MiddleCenter).WithSize(120, 120);
        var heartImage = UIBuilder.CreateImage(heart, "Glow", Color.White.WithAlpha(0f));
        heartImage.RaycastTarget = false;
        w.heartImg = heartImage;
        heartImage.Transform.SetParent(panel, false);
        heart.SetParent(heartImage.Transform, false);
        heartImage.GameObject.SetActive(false);

        Button Action(string name, string label, float x, float y)
        {
            var b = UIStyle.CreateButton(panel, name, label, UIStyle.Background, UIStyle.TextPrimary, 210, 80);
            b.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(x, y);
            return b;
        }
        w.downloadBtn = Action("Download", LocalizationManager.Localize("VictoryView.SaveBtn"), -230, 236);
        w.shareBtn = Action("Share", LocalizationManager.Localize("VictoryView.ShareBtn"), 0, 236);
        w.wallPaperBtn = Action("Wallpaper", LocalizationManager.Localize("VictoryView.WallpaperBtn"), 230, 236);
        w.likeBtn = Action("Like", "♥", -240, 136);
        w.warterMarkBtn = Action("WaterMark", LocalizationManager.Localize("VictoryView.WaterMarkBtn"), 0, 136);
        w.btn1 = Action("Done", LocalizationManager.Localize("VictoryView.Continue"), 240, 136);
        var close = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-52, -52);
        w.closeBtn = close;
        return PopupWindows.Finish(root);
    }
}

using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The top of the Daily tab: the time left until the next local midnight beside a gift. While the time runs
/// the gift rests; once the time is up it moves to the middle, grows and shakes. A tap on the gift gives
/// today's picture when it is still to be claimed (the picture flies out of the gift into the list),
/// otherwise a toast says when the next one comes, or that today has none yet.
/// </summary>
public sealed class DailyTopContent : Behaviour
{
    public const float Height = 200f;

    public Text? timeText, desText;
    public Button? iconBtn;
    public UIShakeTool? shake;
    public RectTransform? shadowRect;
    public Vector2 iconBtnOriginPos, shadowOriginPos;
    public readonly List<GameObject> sideImage = new();
    /// <summary>The pictures the gift holds for its fly-out (today's preview, when it shows in the list).</summary>
    public readonly DailyShowImages dailyShowImagesController = new();
    /// <summary>The list under the top (its top row is where a gift's picture lands).</summary>
    public DailyList? list;
    /// <summary>The time is up: the gift waits to be tapped.</summary>
    public bool isReady;
    private IDisposable? _click;
    private float _tick;
    private bool _counting;
    private DateTime _midnight;

    public static DailyTopContent Create(RectTransform parent)
    {
        var top = UIBuilder.CreateImage(parent, "Top", UIStyle.Panel);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        top.RectTransform.SizeDelta = new Vector2(0, Height);
        var c = top.GameObject.AddComponent<DailyTopContent>();
        var title = LibraryLook.Label(top.RectTransform, "Title", LocalizationManager.Localize("MainMenu.Daily"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -28).WithSize(500, 60);
        c.desText = LibraryLook.Label(top.RectTransform, "Description", LocalizationManager.Localize("DailyPage.NextIn"), UIStyle.BodySize, UIStyle.TextSecondary, null, TextAnchor.MiddleLeft);
        c.desText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -104).WithSize(300, 44);
        c.timeText = LibraryLook.Label(top.RectTransform, "Time", "", UIStyle.HeadingSize, UIStyle.AccentDark, UIStyle.Bold, TextAnchor.MiddleLeft);
        c.timeText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -146).WithSize(260, 44);

        // The gift stands at the right with its shadow under it and two sparkles beside it.
        var home = new Vector2(-UIStyle.Margin - 80, -12);
        var shadow = UIBuilder.CreateImage(top.RectTransform, "Shadow", new Color(0, 0, 0, 0.12f), UISprites.Circle());
        shadow.RaycastTarget = false;
        shadow.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(104, 18).WithPosition(home.X, home.Y - 62);
        c.shadowRect = shadow.RectTransform;
        foreach (var (dx, dy, size) in new[] { (-92f, 40f, 22f), (70f, -30f, 16f) })
        {
            var spark = UIBuilder.CreateImage(top.RectTransform, "Side", UIStyle.Gold.WithAlpha(0.8f), LibraryIcons.Diamond(size));
            spark.RaycastTarget = false;
            spark.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(size, size).WithPosition(home.X + dx, home.Y + dy);
            c.sideImage.Add(spark.GameObject);
        }
        var gift = UIBuilder.CreateImage(top.RectTransform, "Gift", UIStyle.Accent, GiftIcons.Box());
        gift.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(120, 120).WithPosition(home.X, home.Y);
        var ribbon = UIBuilder.CreateImage(gift.RectTransform, "Ribbon", UIStyle.Gold, GiftIcons.Ribbon());
        ribbon.RectTransform.Stretch();
        ribbon.RaycastTarget = false;
        var button = gift.GameObject.AddComponent<Button>();
        button.TargetGraphic = gift;
        button.Transition = SelectableTransition.None;
        c.iconBtn = button;
        var s = gift.GameObject.AddComponent<UIShakeTool>();
        s.rectTrans = gift.RectTransform;
        s.shakeStrenth = new Vector3(0, 0, 12);
        s.Enabled = false;
        c.shake = s;
        c.iconBtnOriginPos = gift.RectTransform.AnchoredPosition;
        c.shadowOriginPos = shadow.RectTransform.AnchoredPosition;
        if (Util.Utils.IsPad()) foreach (var side in c.sideImage) side.SetActive(false);
        return c;
    }

    protected override void Awake() => _click = iconBtn?.OnClickDelayAsObservable().Subscribe(_ => OnGiftClick());

    protected override void OnDestroy() => _click?.Dispose();

    protected override void OnDisable() => _counting = false;

    /// <summary>Starts the countdown to the coming local midnight in the waiting look.</summary>
    public void StartCountdown()
    {
        WaitingLook();
        var clock = DateManager.Clock;
        _midnight = TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.TimeZone).Date.AddDays(1);
        _counting = true;
        _tick = 0;
    }

    /// <summary>The gift at rest: in its place, still, the description and the time shown.</summary>
    public void WaitingLook()
    {
        isReady = false;
        if (iconBtn is { } b)
        {
            var rt = b.RectTransform;
            if (shake is not null) shake.Enabled = false;
            Tweens.Kill(rt.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture));
            rt.LocalEulerAngles = Vector3.Zero;
            rt.AnchoredPosition = iconBtnOriginPos;
            rt.LocalScale = Vector3.One;
            if (b.TargetGraphic is { } g) g.Color = UIStyle.Accent;
        }
        desText?.GameObject.SetActive(true);
        timeText?.GameObject.SetActive(true);
        if (shadowRect is not null)
        {
            shadowRect.GameObject.SetActive(true);
            shadowRect.AnchoredPosition = shadowOriginPos;
        }
    }

    /// <summary>The time is up: the time and the description go, the gift moves to the middle, grows and shakes.</summary>
    public void ReadyLook()
    {
        isReady = true;
        desText?.GameObject.SetActive(false);
        timeText?.GameObject.SetActive(false);
        var width = ((RectTransform)Transform).Rect.Width;
        if (iconBtn is { } b)
        {
            var rt = b.RectTransform;
            rt.AnchoredPosition = new Vector2(-width / 2, iconBtnOriginPos.Y);
            rt.LocalScale = new Vector3(1.2f, 1.2f, 1);
            if (shake is not null) shake.Enabled = true;
        }
        if (shadowRect is not null) shadowRect.AnchoredPosition = new Vector2(-width / 2, shadowOriginPos.Y - 12);
    }

    protected override void Update()
    {
        if (!_counting) return;
        _tick -= Time.UnscaledDeltaTime;
        if (_tick > 0) return;
        _tick = 1f;
        var left = UntilMidnight(DateManager.Clock.UtcNow, DateManager.Clock.TimeZone, _midnight);
        if (left is null)
        {
            _counting = false;
            ReadyLook();
            return;
        }
        if (timeText is not null) timeText.Value = left;
    }

    /// <summary>The time from now to the given local midnight (the next one without) as hh:mm:ss; none once it has passed.</summary>
    public static string? UntilMidnight(DateTime utcNow, TimeZoneInfo zone, DateTime? midnight = null)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(utcNow, zone);
        var ts = (midnight ?? local.Date.AddDays(1)) - local;
        if (ts < TimeSpan.Zero) return null;
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", (int)ts.TotalHours, ts.Minutes, ts.Seconds);
    }

    /// <summary>What a tap on the gift gives; the page shows it.</summary>
    public enum GiftOutcome { Claimed, Waiting, NoPicture }

    /// <summary>
    /// A tap on the gift: the daily list is read afresh (a new day may have begun); today's picture is
    /// claimed when it is still to be, else a toast tells when the next comes (or that today has none).
    /// A gift that was ready goes back to counting.
    /// </summary>
    public GiftOutcome OnGiftClick()
    {
        var controller = DailyController.Instance;
        controller?.UpdateData();
        var entries = DailyModel.Instance.datas;
        var today = entries.Count > 0 && entries[0].isFirst ? entries[0] : null;
        GiftOutcome outcome;
        if (today is { isGet: false })
        {
            dailyShowImagesController.Take(list);
            controller?.GetCurDayPic();
            list?.UpdateData();
            list?.UpdateView();
            FlyOut();
            Toast.Show(LocalizationManager.Localize("DailyPage.GiftGot"));
            outcome = GiftOutcome.Claimed;
        }
        else if (today is not null)
        {
            var left = Math.Max(0, controller?.dailyCDTime ?? 0);
            Toast.Show(LocalizationManager.Localize("DailyPage.GiftWaiting",
                string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left / 3600, left / 60 % 60, left % 60)));
            outcome = GiftOutcome.Waiting;
        }
        else
        {
            Toast.Show(LocalizationManager.Localize("DailyPage.GiftEmpty"));
            outcome = GiftOutcome.NoPicture;
        }
        Log.Info("[library] daily gift: " + outcome);
        if (isReady) StartCountdown();
        return outcome;
    }

    /// <summary>The gift's pictures fly from the gift towards the top of the list, growing and fading out.</summary>
    private void FlyOut()
    {
        var textures = dailyShowImagesController.TakeAll();
        if (textures.Count == 0 || iconBtn is null) return;
        var start = iconBtn.RectTransform.AnchoredPosition;
        var end = new Vector2(-((RectTransform)Transform).Rect.Width / 2, -Height);
        foreach (var texture in textures)
        {
            var fly = UIBuilder.CreateRawImage(Transform, "GiftPicture", texture);
            fly.RaycastTarget = false;
            fly.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(160, 160).WithPosition(start.X, start.Y);
            fly.RectTransform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var go = fly.GameObject;
            Tween.Sequence()
                .Append(fly.RectTransform.DOAnchorPos(end, 0.6f).SetEase(Ease.OutQuad))
                .Join(fly.RectTransform.DOScale(1.4f, 0.6f))
                .Append(fly.DOFade(0f, 0.25f))
                .OnComplete(() => { if (go) Destroy(go); });
        }
    }
}

/// <summary>The pictures a gift holds until it gives them: taken from today's row of the list.</summary>
public sealed class DailyShowImages
{
    private readonly List<Texture> _textures = new();

    public int Count => _textures.Count;

    /// <summary>Holds today's preview when the list's top row shows it.</summary>
    public void Take(DailyList? list)
    {
        _textures.Clear();
        var today = list?.GetComponentsInChildren<DailyTodayCell>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.hasPicture);
        if (today?.cell?.GetData() is { } texture) _textures.Add(texture);
    }

    public List<Texture> TakeAll()
    {
        var all = new List<Texture>(_textures);
        _textures.Clear();
        return all;
    }
}

/// <summary>The gift drawn in two parts: the box with its lid, and the ribbon with its bow (tinted apart).</summary>
public static class GiftIcons
{
    private static float Box(float x, float y, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x) - (hw - r);
        var qy = MathF.Abs(y) - (hh - r);
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static ImageSource Box(float size = 120f) => LibraryIcons.Shape("gift-box", size, static (x, y) =>
        MathF.Min(Box(x, y + 0.17f, 0.34f, 0.23f, 0.04f), Box(x, y - 0.16f, 0.40f, 0.07f, 0.03f)));

    public static ImageSource Ribbon(float size = 120f) => LibraryIcons.Shape("gift-ribbon", size, static (x, y) =>
    {
        var band = Box(x, y + 0.085f, 0.055f, 0.315f, 0f);
        var loop = MathF.Abs(new Vector2(MathF.Abs(x) - 0.12f, y - 0.31f).Length() - 0.075f) - 0.03f;
        return MathF.Min(band, loop);
    });
}

using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Kinds of banner cards (how a card gets its picture); what a tap does is the theme's business.</summary>
public enum E_BannerType { VIP = 0, Album = 1, Resource = 2, Facebook = 4, Daily = 5, ShopRv = 7 }

/// <summary>Banner events: a card was tapped (its theme).</summary>
public static class BannerViewEvent
{
    public static GameEvent<string> OnClickBannerViewButton = new();

    static BannerViewEvent() => FrameworkReset.Register(static () => OnClickBannerViewButton = new GameEvent<string>());
}

/// <summary>
/// The carousel's mechanics: cards side by side one slot (the canvas width) apart, the one on show and the
/// neighbour brought in; the cards follow a sideways drag and settle on a card when the finger lifts (past
/// an eighth of the width or after a quick flick it moves on, else it springs back); every
/// <see cref="autoMoveTime"/> seconds without a drag or a slide it slides to the next card. A drag that is
/// more up and down than sideways goes to the page's scrolling.
/// </summary>
public class BaseTopBanner : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<GameObject> bannerCellsList = new();
    public GameObject? middleCell, otherCell;
    public int totalCount = 4;
    public int index, lastIndex;
    public float padding = 768f;
    public float autoMoveTime = 5f;
    public float moveTime;
    public bool isPlayTween;
    private Sequence? m_MoveTween;
    private float m_DragDis;
    private float m_DragDelta;
    private bool m_IsDragExisted;
    private Vector2 _pressLocal;

    /// <summary>A drag is being followed.</summary>
    public bool IsDragging => m_IsDragExisted;

    public void InitTopBanner()
    {
        totalCount = bannerCellsList.Count;
        if (totalCount == 0) return;
        padding = FeedLook.CanvasWidth();
        for (var i = 0; i < totalCount; i++)
        {
            var rt = (RectTransform)bannerCellsList[i].Transform;
            rt.AnchoredPosition = new Vector2(i * padding, rt.AnchoredPosition.Y);
        }
        middleCell = bannerCellsList[0];
        otherCell = totalCount >= 2 ? bannerCellsList[1] : null;
    }

    public virtual void SetPageRootIndex(int index, int lastIndex) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Position - eventData.PressPosition;
        if (MathF.Abs(d.Y) > MathF.Abs(d.X) && ExecuteEvents.ForwardDragToParent(GameObject, eventData)) return;
        if (isPlayTween || totalCount < 2) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)Transform, eventData.PressPosition, out _pressLocal)) return;
        m_IsDragExisted = true;
        m_DragDis = 0;
        m_DragDelta = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_IsDragExisted || isPlayTween) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)Transform, eventData.Position, out var local)) return;
        moveTime = 0;
        m_DragDelta = eventData.Delta.X;
        m_DragDis = Math.Clamp(local.X - _pressLocal.X, -padding, padding);
        if (m_DragDis == 0) m_DragDis = -0.001f;
        var d = MathF.Abs(m_DragDis);
        if (m_DragDis < 0)
        {
            Bring((index + 1) % totalCount);
            SetX(otherCell, padding - d);
            SetX(middleCell, -d);
        }
        else
        {
            Bring(index == 0 ? totalCount - 1 : index - 1);
            SetX(otherCell, d - padding);
            SetX(middleCell, d);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!m_IsDragExisted) return;
        m_IsDragExisted = false;
        moveTime = 0;
        if (m_DragDis == 0 || otherCell is null || middleCell is null) return;
        var dis = MathF.Abs(((RectTransform)middleCell.Transform).AnchoredPosition.X) - MathF.Abs(((RectTransform)otherCell.Transform).AnchoredPosition.X);
        EndMove(dis);
    }

    /// <summary>The neighbour the drag brings in; a card it replaces goes back out of sight.</summary>
    private void Bring(int i)
    {
        var card = bannerCellsList[i];
        if (!ReferenceEquals(card, otherCell) && otherCell is not null && !ReferenceEquals(otherCell, middleCell)) SetX(otherCell, padding * 2);
        otherCell = card;
        card.SetActive(true);
    }

    protected override void Update()
    {
        if (isPlayTween || m_IsDragExisted || totalCount < 2) return;
        moveTime += Time.DeltaTime;
        if (moveTime < autoMoveTime) return;
        moveTime = 0;
        AutoMove();
    }

    private static void SetX(GameObject? go, float x)
    {
        if (go is null) return;
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    private void AutoMove()
    {
        otherCell = bannerCellsList[(index + 1) % totalCount];
        otherCell.SetActive(true);
        SetX(otherCell, padding);
        m_DragDis = -10f;
        EndMove(-0.5f * padding);
    }

    /// <summary>Finishes a gesture: commits to the neighbour past an eighth of the width (or on a fast flick), else springs back.</summary>
    private void EndMove(float dis)
    {
        var a = -0.75f * padding;
        var middle = middleCell;
        var other = otherCell;
        if (m_DragDis >= 0)
        {
            if (dis > a || MathF.Abs(m_DragDelta) >= 15)
            {
                ItemMove(middle, other, padding, 0);
                lastIndex = index;
                index = index - 1 < 0 ? totalCount - 1 : index - 1;
                (middleCell, otherCell) = (otherCell, middleCell);
            }
            else ItemMove(middle, other, 0, -padding);
        }
        else
        {
            if (dis >= a || MathF.Abs(m_DragDelta) >= 15)
            {
                ItemMove(middle, other, -padding, 0);
                lastIndex = index;
                index = index + 1 >= totalCount ? 0 : index + 1;
                (middleCell, otherCell) = (otherCell, middleCell);
            }
            else ItemMove(middle, other, 0, padding);
        }
        m_DragDelta = 0;
        SetPageRootIndex(index, lastIndex);
    }

    private void ItemMove(GameObject? middle, GameObject? other, float to1, float to2)
    {
        m_MoveTween?.Kill();
        isPlayTween = true;
        var seq = Tween.Sequence();
        if (middle is not null) seq.Append(((RectTransform)middle.Transform).DOAnchorPosX(to1, 0.5f).SetEase(Ease.OutQuad));
        if (other is not null) seq.Join(((RectTransform)other.Transform).DOAnchorPosX(to2, 0.5f).SetEase(Ease.OutQuad));
        m_MoveTween = seq.OnComplete(() =>
        {
            m_DragDis = 0;
            isPlayTween = false;
        });
    }
}

/// <summary>
/// The banner carousel at the top of the Books tab: a card for each banner of the catalogue (a "VIP" banner
/// only gives the shop card its picture), the shop card, the daily card last, and a row of page dots.
/// </summary>
public sealed class BannerView : BaseTopBanner
{
    public const float Aspect = 400f / 1024f;

    public RectTransform? imageContent, pageNumsContent;
    public readonly List<GameObject> _gos = new();
    public readonly List<Image> progressIndexList = new();
    public string shopRvImageUrl = "";
    public float cardWidth = 738f;
    private bool _built;

    public static BannerView Create(RectTransform parent)
    {
        var width = FeedLook.CanvasWidth();
        var cardW = width - 30;
        var rt = FeedLook.TopRow(parent, "Banner", cardW * Aspect + 40);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<BannerView>();
        view.cardWidth = cardW;
        var clip = UIBuilder.CreateImage(rt, "Clip", new Color(0, 0, 0, 0));
        clip.RectTransform.Stretch(0, 40, 0, 0);
        clip.GameObject.AddComponent<RectMask2D>();
        var cards = UIBuilder.CreateRect(clip.RectTransform, "Cards");
        cards.AnchorMin = new Vector2(0, 0);
        cards.AnchorMax = new Vector2(0, 1);
        cards.Pivot = new Vector2(0, 0.5f);
        cards.SizeDelta = new Vector2(width, 0);
        view.imageContent = cards;
        var dots = UIBuilder.CreateRect(rt, "Dots");
        dots.AnchorMin = new Vector2(0, 0);
        dots.AnchorMax = new Vector2(1, 0);
        dots.Pivot = new Vector2(0.5f, 0);
        dots.SizeDelta = new Vector2(0, 32);
        view.pageNumsContent = dots;
        rt.GameObject.SetActive(true);
        return view;
    }

    protected override void Start() => Build(SODataManager.HasInstance ? SODataManager.Instance?.bannerModel : null, ShopVersion);

    /// <summary>The shop's layout version; the shop card shows only with version 4.</summary>
    public static int ShopVersion => Ads.ShopSettingsModel.Instance.ShopVersion;

    /// <summary>Builds the cards once from the banner catalogue.</summary>
    public void Build(BannerModel? banners, int shopVersion)
    {
        if (_built) return;
        _built = true;
        foreach (var b in banners?.data ?? Array.Empty<BannerItem>())
        {
            if (b is null) continue;
            if (b.theme == "VIP")
            {
                shopRvImageUrl = b.imgUrl;
                continue;
            }
            if (b.action > 8) continue;
            AddCard(b.imgUrl, b.action, b.target, b.theme);
        }
        if (shopVersion == 4 && !string.IsNullOrEmpty(shopRvImageUrl)) AddCard(shopRvImageUrl, (int)E_BannerType.ShopRv, "", "ShopRvBundle");
        AddCard("", (int)E_BannerType.Daily, "", "Daily");
        bannerCellsList = new List<GameObject>(_gos);
        InitTopBanner();
        LayoutDots();
        SetDot(0, true);
    }

    private void AddCard(string imgUrl, int action, string target, string theme)
    {
        var card = BannerImageBtnCell.Create(imageContent!, cardWidth, cardWidth * Aspect);
        card.Init(imgUrl, action, target, theme);
        _gos.Add(card.GameObject);
        var dot = UIBuilder.CreateImage(pageNumsContent!, "Dot", UIStyle.Divider, UISprites.Circle());
        dot.RectTransform.WithSize(14, 14);
        dot.RaycastTarget = false;
        progressIndexList.Add(dot);
    }

    private void LayoutDots()
    {
        var n = progressIndexList.Count;
        for (var i = 0; i < n; i++)
            progressIndexList[i].RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition((i - (n - 1) / 2f) * 28, 0);
    }

    private void SetDot(int i, bool on)
    {
        if (i < 0 || i >= progressIndexList.Count) return;
        progressIndexList[i].Color = on ? UIStyle.Accent : UIStyle.Divider;
        progressIndexList[i].RectTransform.WithSize(on ? 28 : 14, 14);
    }

    public override void SetPageRootIndex(int index, int lastIndex)
    {
        if (index < 0 || index >= totalCount || lastIndex < 0 || lastIndex >= totalCount) return;
        SetDot(lastIndex, false);
        SetDot(index, true);
        Log.Info("[library] banner page " + index);
    }

    /// <summary>The index of the dot that is on.</summary>
    public int DotOn => progressIndexList.FindIndex(d => d.Color == UIStyle.Accent);
}

/// <summary>One banner card: its picture (or the daily card's own face) and what a tap does.</summary>
public sealed class BannerImageBtnCell : Behaviour
{
    public UrlImage? bannerImage;
    public Button? bannerBtn;
    public GameObject? dailyFace;
    public E_BannerType bannerType;
    public string m_url = "", target = "", theme = "";
    public bool isInitOver;
    private IDisposable? _click;

    public static BannerImageBtnCell Create(RectTransform parent, float width, float height)
    {
        var slot = UIBuilder.CreateRect(parent, "BannerCard");
        slot.AnchorMin = new Vector2(0, 0);
        slot.AnchorMax = new Vector2(0, 1);
        slot.Pivot = new Vector2(0, 0.5f);
        slot.SizeDelta = new Vector2(width + 30, 0);
        slot.GameObject.SetActive(false);
        var cell = slot.GameObject.AddComponent<BannerImageBtnCell>();
        var card = UIBuilder.CreatePanel(slot, "Card", Color.White, LibraryLook.CellRadius);
        card.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(width, height);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Interactable = false;
        cell.bannerBtn = button;
        cell.bannerImage = UrlImage.Create(card.RectTransform, "Image");
        cell.bannerImage.OnShown = _ => cell.bannerBtn!.Interactable = true;
        var face = UIBuilder.CreatePanel(card.RectTransform, "DailyFace", UIStyle.Accent, LibraryLook.CellRadius);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var t1 = LibraryLook.Label(face.RectTransform, "Title", LocalizationManager.Localize("Banner.DailyTitle"), UIStyle.TitleSize, Color.White, UIStyle.Bold);
        t1.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 34).WithSize(width - 60, 64);
        var t2 = LibraryLook.Label(face.RectTransform, "Body", LocalizationManager.Localize("Banner.DailyBody"), UIStyle.BodySize, Color.White, UIStyle.SemiBold);
        t2.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -30).WithSize(width - 60, 44);
        face.GameObject.SetActive(false);
        cell.dailyFace = face.GameObject;
        slot.GameObject.SetActive(true);
        return cell;
    }

    protected override void Awake() => _click = bannerBtn?.OnClickDelayAsObservable().Subscribe(_ => OnTap());

    protected override void OnDestroy() => _click?.Dispose();

    /// <summary>A card shown again repeats its kind's check (the carousel hides the cards out of sight).</summary>
    protected override void OnEnable()
    {
        if (!isInitOver) return;
        Activate();
        if (bannerType == E_BannerType.ShopRv && bannerImage is { HasTexture: false } img && m_url.Length > 0) img.Load(m_url);
    }

    /// <summary>
    /// What a kind checks when its card shows: the daily card reads today's claim; the shop card tells
    /// whether the shop's free gift is ready again (its waiting time is over).
    /// </summary>
    private void Activate()
    {
        if (bannerType == E_BannerType.Daily) DailyController.Instance?.IsGetTodayImage();
        else if (bannerType == E_BannerType.ShopRv) EventManager.OnShopRvStateChange.Invoke(ShopGiftReady());
    }

    /// <summary>The shop's free gift can be taken: now is at or after the end of its waiting time.</summary>
    public static bool ShopGiftReady() => DateManager.GetCurrentLoginDate() >= DateManager.GetNextRvShopEndDate();

    public void Init(string imgUrl, int action, string target, string theme)
    {
        m_url = imgUrl ?? "";
        bannerType = (E_BannerType)action;
        this.target = target ?? "";
        this.theme = theme ?? "";
        if (bannerType == E_BannerType.Daily)
        {
            // The daily card has a face of its own; reading the claim keeps the daily list fresh.
            dailyFace?.SetActive(true);
            if (bannerBtn is not null) bannerBtn.Interactable = true;
        }
        else bannerImage?.Load(m_url);
        Activate();
        isInitOver = true;
    }

    /// <summary>What the theme says, then the tap event and the page click.</summary>
    public void OnTap()
    {
        if (bannerBtn is { Interactable: false }) return;
        RunTheme(theme, target);
        BannerViewEvent.OnClickBannerViewButton.Invoke(theme);
        var kind = Enum.IsDefined(bannerType) ? bannerType.ToString() : ((int)bannerType).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AlbumOpeners.PageClick("banner_" + kind);
    }

    /// <summary>A theme's action: open an album, enter a picture, open a web link, the daily pictures, or the shop.</summary>
    public static void RunTheme(string theme, string target)
    {
        switch (theme)
        {
            case "Album":
                var album = SODataManager.HasInstance ? SODataManager.Instance?.GetAlbumItemByName(target) : null;
                if (album is not null) AlbumOpeners.OpenAlbum(album.id);
                break;
            case "Resource":
                if (PictureOf(target) is { } id) EnterGameManager.Instance?.EnterGameById(id);
                break;
            case "Facebook":
                StatisticManager.SendGAStatistic("click_banner_facebook", 0);
                SafeLinks.OpenWeb(target);
                break;
            case "Daily":
                EventManager.MyPageLetsColorBtnClickCallBack.Invoke(FootMenuType.Books);
                UIManager.Instance?.ShowWindow<DailyView>();
                break;
            case "ShopRvBundle":
                Ads.Shop4View.Open();
                break;
        }
    }

    /// <summary>The shop window's class, found by its name once: the shop ships on its own.</summary>

    /// <summary>A window class of the game by its name, or none.</summary>
    public static Type? FindWindow(string name) =>
        typeof(BannerImageBtnCell).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract);

    /// <summary>Opens the shop window.</summary>
    public static void OpenShop() => Ads.Shop4View.Open();

    /// <summary>The id of a picture record given as JSON text, or none when it does not parse.</summary>
    public static int? PictureOf(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var item = EngineJson.FromJson<ResourcesItem>(json);
            return item is { id: > 0 } ? item.id : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[banner] the picture of a banner does not read: " + e.Message);
            return null;
        }
    }
}

using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Ads;

/// <summary>Whether a view's window is the top window.</summary>
public enum WindowState { None = 0, Cover = 1, Top = 2 }

/// <summary>
/// A native-ad view laid out by the game: fills one ad into its texts, images and button, registers them with
/// the ad service, and shows its placeholder while no ad is shown or while its window is covered. A view shows
/// one ad until <see cref="Dispose"/>; a second <see cref="ShowAd"/> is ignored.
/// </summary>
public sealed class AdmobNativeAd : Behaviour
{
    public GameObject? content;
    public GameObject? noFillContent;
    public Text? advertiserName;
    public Text? body;
    public GameObject? mediaView;
    public GameObject? iconImage;
    public GameObject? adChoiceImg;
    public Button? callToActionButton;
    public bool isShowed;
    public RectTransform? portailMediaPos;
    public AdsPlacementType adsType;
    public Vector2 orginMediaViewSize;
    public RectTransform? mediaViewRect;
    public NativeAd? _nativeAd;

    /// <summary>A view that was disposed and not filled since.</summary>
    public bool IsDisposed { get; private set; }

    protected override void Awake()
    {
        ViewManagerEvent.OnViewHierarchyChange += ViewHierachyChange;
        Bind();
    }

    protected override void OnDestroy()
    {
        ViewManagerEvent.OnViewHierarchyChange -= ViewHierachyChange;
        isShowed = false;
    }

    /// <summary>Wires the view's parts after a template was built in code (Awake ran before they existed).</summary>
    public void Bind()
    {
        if (mediaView) InitMediaViewRect();
        if (callToActionButton is null || ReferenceEquals(_boundButton, callToActionButton)) return;
        _boundButton?.OnClick.RemoveListener(OnAdClicked);
        callToActionButton.OnClick.AddListener(OnAdClicked);
        _boundButton = callToActionButton;
    }

    private Button? _boundButton;

    private void InitMediaViewRect()
    {
        if (mediaViewRect is not null || mediaView is null) return;
        mediaViewRect = mediaView.GetComponent<RectTransform>();
        if (mediaViewRect is not null) orginMediaViewSize = mediaViewRect.SizeDelta;
    }

    /// <summary>Fills the view with the ad; nothing when it already shows one. Without an ad only the placeholder logic runs.</summary>
    public void ShowAd(AdsPlacementType placement, NativeAd? nativeAd)
    {
        if (isShowed) return;
        adsType = placement;
        if (nativeAd is not null) Fill(nativeAd);
        ViewHierachyChange();
    }

    private void Fill(NativeAd nativeAd)
    {
        _nativeAd = nativeAd;
        IsDisposed = false;
        var portrait = false;
        var images = nativeAd.GetImageTextures();
        if (images.Count > 0 && mediaView)
        {
            InitMediaViewRect();
            var texture = images[images.Count == 1 ? 0 : Random.Shared.Next(images.Count)];
            var size = MatchFitSize(orginMediaViewSize, new Vector2(texture.Width, texture.Height));
            if (mediaViewRect is not null) mediaViewRect.SizeDelta = size;
            if (mediaView!.GetComponent<RawImage>() is { } raw)
            {
                raw.Texture = texture;
                raw.UvRect = CropToFrame(size, new Vector2(texture.Width, texture.Height));
            }
            nativeAd.RegisterImageGameObject(mediaView);
            portrait = texture.Width < texture.Height;
        }
        if (portrait && iconImage && nativeAd.GetIconTexture() is { } icon)
        {
            iconImage!.SetActive(true);
            if (iconImage.GetComponent<RawImage>() is { } raw) raw.Texture = icon;
            nativeAd.RegisterIconImageGameObject(iconImage);
            if (portailMediaPos is not null && mediaViewRect is not null) mediaViewRect.AnchoredPosition = portailMediaPos.AnchoredPosition;
        }
        if (adChoiceImg)
        {
            adChoiceImg!.SetActive(true);
            if (adChoiceImg.GetComponent<RawImage>() is { } raw)
            {
                raw.Texture = nativeAd.GetAdChoicesLogoTexture();
                SizeToParent(raw, 0);
            }
            nativeAd.RegisterAdChoicesLogoGameObject(adChoiceImg);
        }
        if (advertiserName)
        {
            Utils.TruncateText(advertiserName!, nativeAd.GetHeadlineText()).Forget();
            nativeAd.RegisterHeadlineTextGameObject(advertiserName!.GameObject);
        }
        if (body)
        {
            Utils.TruncateText(body!, nativeAd.GetBodyText()).Forget();
            nativeAd.RegisterBodyTextGameObject(body!.GameObject);
        }
        if (callToActionButton)
        {
            if (callToActionButton!.GameObject.GetComponentInChildren<Text>(true) is { } label) label.Value = nativeAd.GetCallToActionText();
            nativeAd.RegisterCallToActionGameObject(callToActionButton.GameObject);
        }
        isShowed = true;
        Log.Info("[ads] native ad shown: " + nativeAd.GetHeadlineText() + " (" + adsType + ")");
        StatisticManager.SendGAStatistic("Native:" + GameObject.Name + ":show", 0);
    }

    /// <summary>Shows the ad's content (true) or the placeholder (false).</summary>
    public void SetShowNativeStatus(bool show)
    {
        content?.SetActive(show);
        noFillContent?.SetActive(!show);
    }

    /// <summary>The next <see cref="ShowAd"/> fills the view again; what is shown stays until then.</summary>
    public void Dispose()
    {
        isShowed = false;
        IsDisposed = true;
    }

    public void DisPoseNotDestory() => Dispose();

    /// <summary>The media frame for an image: it keeps its height and takes the image's shape when the image is narrower.</summary>
    public static Vector2 MatchFitSize(Vector2 orginSize, Vector2 textureSize)
    {
        if (orginSize.Y <= 0 || textureSize.Y <= 0) return orginSize;
        var a = textureSize.X / textureSize.Y;
        var b = orginSize.X / orginSize.Y;
        return a <= b ? new Vector2(orginSize.Y * a, orginSize.Y) : orginSize;
    }

    /// <summary>The part of the image a frame shows without stretching it: the middle, cut to the frame's shape.</summary>
    public static Rect CropToFrame(Vector2 frame, Vector2 textureSize)
    {
        if (frame.X <= 0 || frame.Y <= 0 || textureSize.X <= 0 || textureSize.Y <= 0) return new Rect(0, 0, 1, 1);
        var ratio = frame.X / frame.Y / (textureSize.X / textureSize.Y);
        return ratio < 1 ? new Rect((1 - ratio) / 2, 0, ratio, 1) : new Rect(0, (1 - 1 / ratio) / 2, 1, 1 / ratio);
    }

    /// <summary>Fits the image into its parent's rect less a margin, keeping the texture's shape.</summary>
    public static Vector2 SizeToParent(RawImage image, float margin)
    {
        var rect = image.RectTransform;
        if (image.Texture is not { } tex || tex.Height <= 0)
        {
            rect.SizeDelta = Vector2.Zero;
            return Vector2.Zero;
        }
        if (rect.Parent is not RectTransform parent) return rect.SizeDelta;
        var area = parent.Rect.Size;
        var rot = (int)MathF.Round(rect.LocalEulerAngles.Z);
        if (((rot % 180) + 180) % 180 == 90) area = new Vector2(area.Y, area.X);
        var f = 1 - margin;
        var ratio = (float)tex.Width / tex.Height;
        var h = f * area.Y;
        var w = h * ratio;
        if (w > f * area.X)
        {
            w = f * area.X;
            h = w / ratio;
        }
        rect.SizeDelta = new Vector2(w, h);
        return rect.SizeDelta;
    }

    /// <summary>Top: the content when an ad was filled, else the placeholder. Covered: the placeholder.</summary>
    public void ViewHierachyChange()
    {
        if (!this) return;
        if (CurrentState() == WindowState.Top)
        {
            content?.SetActive(isShowed);
            noFillContent?.SetActive(!isShowed);
        }
        else
        {
            content?.SetActive(false);
            noFillContent?.SetActive(true);
        }
    }

    private WindowState CurrentState()
    {
        if (UIManager.InstanceNotAutoCreate is not { } ui) return WindowState.Top;
        var top = ui.GetCurrentTopWindow();
        if (top is null) return WindowState.Top;
        var mine = GameObject.GetComponentInParent<BaseWindow>(true);
        return ReferenceEquals(mine, top) ? WindowState.Top : WindowState.Cover;
    }

    private void OnAdClicked()
    {
        if (_nativeAd is not { } ad) return;
        ad.PerformClick();
        // Our own house ads lead to our albums, which live in the Books tab.
        if (ad.Content.Advertiser == HouseAdvertiser) Toast.Show("Find " + ad.GetHeadlineText() + " in the Books tab");
    }

    /// <summary>The advertiser of our own house ads.</summary>
    public const string HouseAdvertiser = "Tintaro";
}

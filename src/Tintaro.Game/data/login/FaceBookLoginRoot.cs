using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The player's profile header: the avatar, the editable display name, the level with its bar, the number of
/// finished pictures, and the login or log-out button with its notice. It refreshes whenever it becomes
/// active and after each close of the login or log-out window it opened.
/// </summary>
public sealed class FaceBookLoginRoot : Behaviour
{
    public const float Height = 128f;
    public const string GeneratedNamePrefix = "PaintArtist";

    public RawImage? headImg;
    public Texture? defaultIcon;
    public InputField? nameField;
    public Text? nameText;
    public Text? lvText;
    public Image? lvProgress;
    public Text? finishPicCountText;
    public Button? fbLoginBtn;
    public Text? fbNoticeText;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _initialised;

    /// <summary>The latest avatar load (tests wait on it).</summary>
    public Task? IconLoad { get; private set; }

    /// <summary>Builds the header as a row across the parent, <see cref="Height"/> high.</summary>
    public static FaceBookLoginRoot Build(RectTransform parent)
    {
        var row = UIBuilder.CreateRect(parent, "FaceBookLoginRoot");
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, Height);
        var root = row.GameObject.AddComponent<FaceBookLoginRoot>();

        var frame = UIBuilder.CreateImage(row, "AvatarFrame", UIStyle.Divider, UISprites.Circle());
        frame.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(96, 96).WithPosition(UIStyle.Margin, 0);
        frame.RaycastTarget = false;
        root.headImg = UIBuilder.CreateRawImage(frame.RectTransform, "HeadImg", null);
        root.headImg.RectTransform.Stretch(6);
        root.headImg.RaycastTarget = false;

        const float textLeft = UIStyle.Margin + 96 + 20;
        var nameBg = UIBuilder.CreateRect(row, "NameField");
        nameBg.AnchorMin = nameBg.AnchorMax = new Vector2(0, 0.5f);
        nameBg.Pivot = new Vector2(0, 0);
        nameBg.SizeDelta = new Vector2(300, 48);
        nameBg.AnchoredPosition = new Vector2(textLeft, 4);
        var name = UIStyle.CreateText(nameBg, "NameText", "", UIStyle.HeadingSize - 4, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        name.RichText = false;
        name.Ellipsis = true;
        name.RectTransform.Stretch();
        var caret = UIBuilder.CreateImage(nameBg, "Caret", UIStyle.Accent);
        caret.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(3, 36);
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var hit = UIBuilder.CreateImage(nameBg, "Hit", new Color(0, 0, 0, 0));
        hit.RectTransform.Stretch();
        hit.RectTransform.SetSiblingIndex(0);
        var field = nameBg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = hit;
        field.TextComponent = name;
        field.CaretGraphic = caret;
        field.CharacterLimit = 24;
        root.nameField = field;
        root.nameText = name;

        root.lvText = UIStyle.CreateText(row, "LvText", "Lv1", UIStyle.CaptionSize + 2, UIStyle.Accent, UIStyle.Bold, TextAnchor.MiddleLeft);
        Place(root.lvText.RectTransform, textLeft, -28, 64, 32);
        var track = UIBuilder.CreatePill(row, "LvTrack", UIStyle.Divider);
        Place(track.RectTransform, textLeft + 68, -22, 150, 14);
        track.RaycastTarget = false;
        var fill = UIBuilder.CreatePill(track.RectTransform, "LvProgress", UIStyle.Accent);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        root.lvProgress = fill;
        root.finishPicCountText = UIStyle.CreateText(row, "FinishPicCount", "0", UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        Place(root.finishPicCountText.RectTransform, textLeft + 236, -28, 200, 32);

        root.fbLoginBtn = UIStyle.CreateButton(row, "FbLoginBtn", "", UIStyle.Accent, Color.White, 220, 64);
        root.fbLoginBtn.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-UIStyle.Margin, 0);
        root.fbNoticeText = root.fbLoginBtn.GetComponentInChildren<Text>(includeInactive: true);
        if (root.fbNoticeText is not null) root.fbNoticeText.FontSize = UIStyle.CaptionSize + 2;
        return root;
    }

    private static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    protected override void Start()
    {
        InitFaceBookLoginRoot();
        lvText?.SetValue("Lv" + TotalSaveData.Instance.currentLevels.ToString(CultureInfo.InvariantCulture));
        if (GamingLogic.Instance is { } session)
        {
            session.PlayerLevelUp.Subscribe(this, static (_, h) =>
                h.lvText?.SetValue("Lv" + TotalSaveData.Instance.currentLevels.ToString(CultureInfo.InvariantCulture))).AddTo(_subscriptions);
            session.GetExperence.Subscribe(this, static (_, h) => h.RefreshProgress()).AddTo(_subscriptions);
        }
    }

    protected override void OnEnable()
    {
        RefreshFaceBookLoginRoot();
        RefreshProgress();
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    public void InitFaceBookLoginRoot()
    {
        if (_initialised) return;
        _initialised = true;
        fbLoginBtn?.OnClick.AddListener(OnFbLoginBtnClick);
        SetFinishedCount();
        nameField?.OnEndEdit.AddListener(OnNameEdited);
        StartIconLoad();
    }

    public void RefreshFaceBookLoginRoot()
    {
        RereshLoginBtnStatus(LoginHelper.CheckFBLoginStatus());
        SetFinishedCount();
        var name = LoginHelper.GetFBLoginName();
        if (string.IsNullOrEmpty(name))
        {
            name = GenerateName();
            Prefs.SetString(AppConst.USERFACEBOOKORGINALNAMEOFFICIAL, name);
            Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, name);
            Prefs.Save();
            StatisticManager.SendTAUserEvent(0, "nickname", name);
        }
        nameField?.SetTextWithoutNotify(name);
        nameText?.SetValue(name);
        StartIconLoad();
    }

    public void RefreshProgress()
    {
        if (lvProgress is not null) lvProgress.FillAmount = Math.Clamp(TotalSaveData.Instance.GetPercentOfLevel(), 0f, 1f);
    }

    public void RereshLoginBtnStatus(bool success)
    {
        if (!success)
        {
            if (headImg is not null)
            {
                headImg.Texture = defaultIcon;
                headImg.Enabled = defaultIcon is not null;
            }
            fbNoticeText?.SetValue(LocalizationManager.Localize("Login to sync"));
        }
        else
        {
            fbNoticeText?.SetValue(LocalizationManager.Localize("PanelLoginConfirm.LoginOut"));
        }
    }

    public void OnFbLoginBtnClick()
    {
        var loggedIn = LoginHelper.CheckFBLoginStatus();
        Log.Info("[login] profile header, logged in: " + loggedIn);
        OpenLoginWindows(() =>
        {
            RereshLoginBtnStatus(LoginHelper.CheckFBLoginStatus());
            RefreshFaceBookLoginRoot();
        });
    }

    /// <summary>
    /// The log-out question when logged in, else the login offer; <paramref name="refresh"/> runs when the
    /// question closes or the login ends, whatever its result.
    /// </summary>
    public static void OpenLoginWindows(Action refresh)
    {
        var ui = UIManager.Instance;
        if (ui is null) return;
        if (LoginHelper.CheckFBLoginStatus())
        {
            var confirm = ui.ShowWindow<Panel_LoginConfirm>();
            if (confirm is not null) confirm.CloseEvent = refresh;
        }
        else
        {
            var view = ui.ShowWindow<Panel_LoginView>();
            if (view is not null) view.OnLoginCallBack = _ => refresh();
        }
    }

    /// <summary>
    /// The end of editing the name: stored, reported and shown; a logged-in player's name also goes to the
    /// player server (its failure is dropped). A player who is not logged in binds nothing.
    /// </summary>
    public void OnNameEdited(string text)
    {
        var name = (text ?? "").Trim();
        if (name.Length == 0)
        {
            nameField?.SetTextWithoutNotify(LoginHelper.GetFBLoginName());
            return;
        }
        Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, name);
        Prefs.Save();
        StatisticManager.SendTAUserEvent(0, "nickname", name);
        nameText?.SetValue(name);
        var id = LoginHelper.GetFBLoginID();
        if (LoginHelper.CheckFBLoginStatus() && LoginHelper.IsAccountId(id)) Bind(id, name).Forget();
    }

    private static async Task Bind(string id, string name)
    {
        try { await LoginSeverManager.BindUserAccount(id, name); }
        catch (Exception e) { Log.Warning("[login] the rename's bind failed: " + e.Message); }
    }

    private void SetFinishedCount() =>
        finishPicCountText?.SetValue(ServerPlayerPicInfoModel.Instance.GetFinishPicCount().ToString(CultureInfo.InvariantCulture)
                                     + " " + LocalizationManager.Localize("Profile.Finished"));

    /// <summary>"PaintArtist" and five digits, each 0 to 8.</summary>
    public static string GenerateName()
    {
        var chars = new char[5];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)('0' + RandomNumberGenerator.GetInt32(0, 9));
        return GeneratedNamePrefix + new string(chars);
    }

    private void StartIconLoad()
    {
        var load = LoadIcon();
        IconLoad = load;
        Watch(load).Forget();
    }

    private static async Task Watch(Task load)
    {
        try { await load; }
        catch (Exception e) { Log.Error("Load FB icon fail: " + e.Message); }
    }

    /// <summary>The avatar of the stored account: the stored file, else the download (then stored).</summary>
    public async Task LoadIcon()
    {
        var id = LoginHelper.GetFBLoginID();
        if (!LoginHelper.IsAccountId(id)) return;
        var loader = ResourceManager.Instance;
        if (loader is null) return;
        var texture = await loader.LoadTexFrom2LvAsync(id, AppConst.FBLargeIconUrl, ResourceManager.FbStorePath);
        if (IsDestroyed || headImg is null || !headImg)
        {
            if (texture is not null) DestroyImmediate(texture);
            return;
        }
        if (texture is null) return;
        headImg.LoadPictureSmart("IconFB_" + id, texture, -2);
        headImg.Enabled = true;
    }
}

internal static class HeaderTextExtensions
{
    public static void SetValue(this Text text, string value) => text.Value = value;
}

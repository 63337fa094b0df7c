/*
 * Builds and drives one tappable picture on a card. Build creates the frame, placeholder, preview,
 * name and button and hands them to the cell; Init then binds a record and starts a load, which
 * ends by swapping the placeholder for the texture and enabling the button. A tap copies the
 * record into shared static state and enters the picture, but only once the preview is on show.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Guide;

/// <summary>
/// One starter picture on the tutorial's welcome card: its preview (a soft placeholder while it loads) and
/// its name; a tap enters the picture in colour by number.
/// </summary>
public sealed class GuidePhotoBtnCell : Behaviour
{
    public RawImage? m_mainImage;
    public Button? m_btn;
    public Image? m_LoadingImage;
    public Text? m_name;
    public string m_url = "";
    public int m_id;
    public ResourcesItem? m_item;
    /// <summary>
    /// Number of the newest load. Load compares it after its await, so if Init or OnEnable starts
    /// another load meanwhile, the older result is dropped.
    /// </summary>
    private int _request;

    public static GuidePhotoBtnCell Build(RectTransform card, int index, float x, float y)
    {
        var frame = UIBuilder.CreatePanel(card, "Starter" + index, UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(192, 192).WithPosition(x, y);
        var cell = frame.GameObject.AddComponent<GuidePhotoBtnCell>();
        var loading = UIBuilder.CreatePanel(frame.RectTransform, "Loading", UIStyle.Divider, 20);
        loading.RectTransform.Stretch();
        loading.RaycastTarget = false;
        var image = UIBuilder.CreateRawImage(frame.RectTransform, "Preview", null);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        var name = UIStyle.CreateText(card, "Name" + index, "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        name.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(200, 32).WithPosition(x, y - 124);
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        cell.m_mainImage = image;
        cell.m_LoadingImage = loading;
        cell.m_btn = button;
        cell.m_name = name;
        return cell;
    }

    protected override void Start() => m_btn?.OnClickDelayAsObservable().Subscribe(_ => OnClick());

    protected override void OnEnable()
    {
        if (m_btn is not null) m_btn.Interactable = m_mainImage?.Texture is not null;
        // A cell with a record but no texture asks again, so a preview that failed to arrive is
        // retried when the cell is next enabled.
        if (m_item is not null && m_mainImage?.Texture is null) Request();
    }

    /// <summary>Shows the record: the placeholder until its preview arrives.</summary>
    public void Init(ResourcesItem record)
    {
        m_LoadingImage?.GameObject.SetActive(true);
        // Hiding the image is not enough: OnEnable and OnClick take a non-null texture as the sign
        // that the preview has arrived.
        if (m_mainImage is not null) { m_mainImage.GameObject.SetActive(false); m_mainImage.Texture = null; }
        m_item = record;
        m_id = record.id;
        m_url = ResourceManager.GetItemPrewViewUrl(record.id);
        if (m_name is not null) m_name.Value = string.IsNullOrEmpty(record.name) ? "" : record.name;
        Request();
    }

    private void Request()
    {
        if (ResourceManager.Instance is not { } rm) return;
        var request = ++_request;
        var id = m_id;
        FlowTasks.Ignore(Load(rm, id, request), "starter preview " + id);
    }

    private async Task Load(ResourceManager rm, int id, int request)
    {
        var result = await rm.LoadPreviewFrom2LvAsync(id);
        // The cell may have been destroyed, or given another record, during the await. The URL
        // must also match the current record's; on any mismatch or a null texture the placeholder
        // stays.
        if (IsDestroyed || request != _request || m_mainImage is null || result.tex is null || result.url != m_url) return;
        m_mainImage.Texture = result.tex;
        m_mainImage.GameObject.SetActive(true);
        m_LoadingImage?.GameObject.SetActive(false);
        if (m_btn is not null) m_btn.Interactable = true;
    }

    /// <summary>Enters the starter picture; before its preview is shown, a toast asks to wait.</summary>
    public void OnClick()
    {
        // Set before the checks, so a tap that stops early leaves MainView; GuideView replaces it
        // only once the picture is really entered.
        EventManager.gridViewType = GridViewType.MainView;
        if (m_item is not { } record) return;
        Log.Info("[tutorial] starter picture " + m_id + " tapped");
        CurrentImage.resItem = record;
        CurrentImage.id = m_id;
        if (m_mainImage is not { Texture: not null } || !m_mainImage.GameObject.ActiveSelf)
        {
            Toast.Show(LocalizationManager.Localize("AdImagePopupView.LoadingPicture"), E_toastType.top, 1f);
            return;
        }
        EventManager.gridViewType = GridViewType.GuideView;
        GuideController.Instance.GuidePicId = m_id;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        EnterGameManager.Instance?.EnterGameById(m_id);
        // GuideView listens to this event while it is shown and passes the id to its controller's
        // EnterGame.
        EventManager.GuideEntergame.Invoke(m_id);
        ServerPlayerPicInfoModel.Instance.AddTag(record.tag);
        Prefs.SetInt(AppConst.GuideRecommondTagFinish, 1);
        Prefs.Save();
        GameConfig.PageRefreshType = PageRefreshType.Enter;
    }
}

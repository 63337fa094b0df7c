/*
 * Turns the event model's list into a recycled column of cards and writes taps back to that model.
 * Build wires the page, whose scroll view asks Provide for a card per index; Provide takes one
 * from the template and binds it to the model's entry. The page keeps a count but no copy of the
 * list, so each bind reads the model's current data. Start takes the first count, and later
 * showings either take a new one or rebind the cards.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Makes the Event tab's page.</summary>
public sealed class EventPageController : ComponentSingleton<EventPageController>
{
    /// <summary>
    /// Asks the view manager first; when there is no manager or it returns null, the page is loaded
    /// by its path under the same parent.
    /// </summary>
    public GameObject OpenEventPageView(Transform parent) =>
        ViewManager.Instance?.OpenViewMainMenuPage(E_mainMenuPageType.EventPageNew, parent)
        ?? ResourceManager.LoadSceneObject(ViewManager.MainMenuPagesFolder + E_mainMenuPageType.EventPageNew, parent);
}

/// <summary>
/// The Event tab: the server's events as cards (picture, title, text, a NEW badge until opened). The number
/// of cards is taken when the page starts; a tap opens the event's link and clears its badge.
/// </summary>
public sealed class EventPageNewView : Behaviour
{
    /// <summary>
    /// RegisterTemplate and GetItem must use this same key, or Provide has no template to take a
    /// card from.
    /// </summary>
    public const string CellLayout = "EventPageCell";

    public RecyclingScrollView? loopGridView;
    public GameObject? emptyPanel;
    /// <summary>
    /// The length last given to the scroll view, not the model's live length; OnEnable compares the
    /// two to notice a changed list.
    /// </summary>
    public int totalCount;
    private bool _started;

    /// <summary>
    /// The root is inactive while it is put together, so the page's callbacks cannot run before
    /// loopGridView and emptyPanel are set. It is returned still inactive, and showing it is left
    /// to the caller.
    /// </summary>
    public static EventPageNewView Build()
    {
        var root = new GameObject("EventPageNew", typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        root.SetActive(false);
        var page = root.AddComponent<EventPageNewView>();
        var listRoot = UIBuilder.CreateRect(rt, "List");
        listRoot.Stretch(0, 0, 0, LibraryLook.TopBarHeight);
        var list = AlbumClassifyViewNew.ListUnder(listRoot, out _);
        // The side paddings of 30 and 30 are the 60 that Side subtracts from the canvas width;
        // change them together or the picture is no longer square.
        list.Padding = new RectOffset(30, 30, 10, LibraryLook.TabBarHeight + 130);
        list.Spacing = 30;
        list.ControlCrossSize = true;
        // Cards are not measured: their height is the ItemSize that TakeCount sets.
        list.MeasureItems = false;
        list.RegisterTemplate(CellLayout, () => EventPageCell.Create(list.ScrollRect!.Content!).GameObject);
        list.ItemProvider = page.Provide;
        page.loopGridView = list;
        var top = UIBuilder.CreateImage(rt, "Top", UIStyle.Panel);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        top.RectTransform.SizeDelta = new Vector2(0, LibraryLook.TopBarHeight);
        var title = LibraryLook.Label(top.RectTransform, "Title", LocalizationManager.Localize("MainMenu.Events"), UIStyle.TitleSize, UIStyle.TextPrimary,
            UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.Stretch(UIStyle.Margin, 0, UIStyle.Margin, 0);
        var empty = LibraryLook.Label(rt, "Empty", LocalizationManager.Localize("EventPage.None"), UIStyle.BodySize, UIStyle.TextSecondary);
        empty.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(680, 40);
        empty.GameObject.SetActive(false);
        page.emptyPanel = empty.GameObject;
        return page;
    }

    /// <summary>The card's size: the square of side W − 60 for the picture, and the text band under it.</summary>
    public static float Side => FeedLook.CanvasWidth() - 60;

    /// <summary>
    /// Part of the card height and also the picture's bottom inset, so the picture keeps a height
    /// of Side. With a canvas 1080 wide, Side is 1020 and a card is 1190 high.
    /// </summary>
    public const float TextBand = 170f;

    protected override void Start()
    {
        _started = true;
        TakeCount();
    }

    /// <summary>
    /// Each showing refreshes the cards; a list that arrived (or changed length) since the page last looked is
    /// taken, so a tab opened before the events came in shows them the next time.
    /// </summary>
    protected override void OnEnable()
    {
        // The first enabling comes before Start, which takes the count itself.
        if (!_started) return;
        // Only lengths are compared. A replaced list of equal length goes through Refresh, which
        // binds the new entries and keeps the scroll position, while TakeCount returns to the top.
        if (EventPageModel.Instance.data.Count != totalCount) TakeCount();
        else loopGridView?.Refresh();
    }

    private void TakeCount()
    {
        totalCount = EventPageModel.Instance.data.Count;
        emptyPanel?.SetActive(totalCount == 0);
        if (loopGridView is null) return;
        loopGridView.ItemSize = Side + TextBand;
        loopGridView.SetListItemCount(totalCount, resetPos: true);
    }

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        var list = EventPageModel.Instance.data;
        // The model's list can be replaced after the count was taken. With totalCount 5 and a new
        // list of 3, index 4 gets no card instead of reading past the end.
        if (index < 0 || index >= totalCount || index >= list.Count) return null;
        var r = view.GetItem(CellLayout);
        r.GetComponent<EventPageCell>()!.Bind(list[index]);
        return r;
    }
}

/// <summary>One event card.</summary>
public sealed class EventPageCell : Behaviour
{
    public UrlImage? _iconImage;
    public Button? _btn;
    public Text? _titleText, _contentText;
    public GameObject? _newGo;
    /// <summary>
    /// The model's own entry, not a copy; a later fetch replaces the model's list, and this then
    /// points at the earlier object until the next Bind.
    /// </summary>
    public EventPageListItem? _eventPageListItem;
    private IDisposable? _click;

    public static EventPageCell Create(Transform parent)
    {
        var card = UIBuilder.CreatePanel(parent, "EventPageCell", Color.White, LibraryLook.CellRadius);
        // Kept inactive until the fields are filled, because Awake subscribes to _btn and would
        // find it null.
        card.GameObject.SetActive(false);
        var cell = card.GameObject.AddComponent<EventPageCell>();
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        cell._btn = button;
        var pic = UIBuilder.CreateRect(card.RectTransform, "Picture");
        pic.Stretch(0, EventPageNewView.TextBand, 0, 0);
        cell._iconImage = UrlImage.Create(pic, "Image");
        // The value -2 makes UrlImage look in the event icon cache instead of the album one, so it
        // has to be set before Bind calls Load.
        cell._iconImage.cacheKind = -2;
        cell._titleText = LibraryLook.Label(card.RectTransform, "Title", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        cell._titleText.RectTransform.AnchorMin = new Vector2(0, 0);
        cell._titleText.RectTransform.AnchorMax = new Vector2(1, 0);
        cell._titleText.RectTransform.Pivot = new Vector2(0.5f, 0);
        // Measured up from the card's bottom edge: the title takes 100 to 150 and the text 16 to
        // 96, both inside the 170 of TextBand.
        cell._titleText.RectTransform.OffsetMin = new Vector2(28, 100);
        cell._titleText.RectTransform.OffsetMax = new Vector2(-28, 150);
        cell._contentText = UIStyle.CreateText(card.RectTransform, "Text", "", UIStyle.CaptionSize + 2, UIStyle.TextSecondary, null, TextAnchor.UpperLeft);
        cell._contentText.RectTransform.AnchorMin = new Vector2(0, 0);
        cell._contentText.RectTransform.AnchorMax = new Vector2(1, 0);
        cell._contentText.RectTransform.Pivot = new Vector2(0.5f, 0);
        cell._contentText.RectTransform.OffsetMin = new Vector2(28, 16);
        cell._contentText.RectTransform.OffsetMax = new Vector2(-28, 96);
        var badge = LibraryLook.Badge(card.RectTransform, "New", "NEW", UIStyle.Accent, Color.White, 96);
        badge.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-20, -20);
        cell._newGo = badge.GameObject;
        card.GameObject.SetActive(true);
        return cell;
    }

    /// <summary>
    /// Subscribed once per card, not per event: the handler reads the bound entry at the time of
    /// the tap, so a recycled card acts for the event it shows now.
    /// </summary>
    protected override void Awake() => _click = _btn?.OnClickDelayAsObservable().Subscribe(_ => OnClick());

    protected override void OnDestroy() => _click?.Dispose();

    /// <summary>
    /// Every part is set, even to an empty string, because a recycled card still carries the
    /// previous event's values. Load also blanks the old picture before asking for the new one.
    /// </summary>
    public void Bind(EventPageListItem e)
    {
        _eventPageListItem = e;
        if (_titleText is not null) _titleText.Value = e.title ?? "";
        if (_contentText is not null) _contentText.Value = e.content ?? "";
        _newGo?.SetActive(e.isNew);
        _iconImage?.Load(e.preview);
    }

    /// <summary>A tap: the badge goes, the link opens (only a web address), the new mark is kept off, today's event clicks grow.</summary>
    public void OnClick()
    {
        var e = _eventPageListItem;
        if (e is null) return;
        e.isNew = false;
        _newGo?.SetActive(false);
        SafeLinks.OpenWeb(e.address);
        // Looks the event up by id in the model's current list, saves the mark and raises the
        // red-dot update. If the id is gone after a fetch it only logs, while the card's own entry
        // was already changed above.
        EventPageModel.Instance.UpdateItemNewState(e.id, false);
        // Today's event clicks count for the daily task that asks for them.
        Progression.Tasks.SeasonDailyModel.Instance.AddFbeventCount(1);
        StatisticManager.SendTAPageEvent(TAPageEventType.page_click, "event_" + e.id.ToString(CultureInfo.InvariantCulture));
    }
}

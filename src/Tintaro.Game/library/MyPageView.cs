/*
 * Builds the pages behind the main menu's tabs, above all the one that lists the player's own
 * pictures. LibraryPages turns a tab into a page type and registers the templates that Open loads
 * by the same path. MyPageView.Build assembles its page in code, and its two toggle groups then
 * choose a list and a mode. Both choices end in SwitchViewWithType, which has Gather and
 * ExpandSets make the picture list and passes it to the list adapter, or shows the empty panel
 * instead. MyListHolder supplies the recycling list that the adapter fills.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The mode the my-works lists are for.</summary>
public enum MyViewMode { colorByNumber = 0, puzzle = 1 }

/// <summary>The pages of the main menu's tabs: their templates and how a tab's page is made.</summary>
public static class LibraryPages
{
    /// <summary>
    /// A tab without a case of its own gets the event page, so a new FootMenuType value needs an
    /// arm here before it can show anything else.
    /// </summary>
    public static E_mainMenuPageType PageOf(FootMenuType tab) => tab switch
    {
        FootMenuType.Gallery => E_mainMenuPageType.HomePageList,
        FootMenuType.Books => E_mainMenuPageType.DiscoverView,
        FootMenuType.Daily => E_mainMenuPageType.DailyPage,
        FootMenuType.My => E_mainMenuPageType.MyPage,
        _ => E_mainMenuPageType.EventPageNew,
    };

    /// <summary>
    /// Covers the page types PageOf can return except HomePageList, which gets no template here.
    /// </summary>
    internal static void Register()
    {
        Add(E_mainMenuPageType.MyPage, () => MyPageView.Build().GameObject);
        Add(E_mainMenuPageType.DiscoverView, () => DiscoverView.Build().GameObject);
        Add(E_mainMenuPageType.DailyPage, () => DailyPageViewNew.Build().GameObject);
        Add(E_mainMenuPageType.EventPageNew, () => EventPageNewView.Build().GameObject);
    }

    /// <summary>
    /// The first registration of a path wins, so calling Register again changes nothing. The path
    /// is the folder plus the enum value's name, and the fallback in Open builds the same string:
    /// change both together or neither finds the template.
    /// </summary>
    private static void Add(E_mainMenuPageType type, Func<GameObject> build)
    {
        var path = ViewManager.MainMenuPagesFolder + type;
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>Makes a tab's page under the container.</summary>
    public static GameObject Open(FootMenuType tab, Transform container) =>
        ViewManager.Instance?.OpenViewMainMenuPage(PageOf(tab), container)
        ?? ResourceManager.LoadSceneObject(ViewManager.MainMenuPagesFolder + PageOf(tab), container);

    /// <summary>A page whose content comes later: a title and one line in the middle.</summary>
    public static GameObject EmptyPage(string name, string title, string body)
    {
        var root = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        var heading = LibraryLook.Label(rt, "Title", title, UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        heading.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 60).WithSize(680, 60);
        var line = LibraryLook.Label(rt, "Body", body, UIStyle.BodySize, UIStyle.TextSecondary);
        line.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -4).WithSize(680, 40);
        return root;
    }
}

/// <summary>
/// The My tab: the player's pictures in progress, finished and favourite, for colour by number or the
/// jigsaw; the pictures of one picture set always together, sorted by their tags. An empty list shows a
/// panel whose button leads to the gallery.
/// </summary>
public sealed class MyPageView : Behaviour
{
    public NativeAdMypageListHandler? mLoopListView;
    public Toggle[] toggles = Array.Empty<Toggle>();
    public Toggle[] modeToggles = Array.Empty<Toggle>();
    /// <summary>
    /// List chosen by the upper toggles: 0 in progress, 1 finished, 2 favourites. The number serves
    /// both as an index into toggles and as the case that Gather switches on, so the order of the
    /// segments in Build must match those cases.
    /// </summary>
    public int m_currentType;
    public GameObject? firstColoring;
    public GameObject? myPhoto;
    public Button? gotoHomePage;
    /// <summary>
    /// False until the first list with pictures in it is shown; it decides between setting the list
    /// view up and updating it.
    /// </summary>
    public bool _isInit;
    /// <summary>The profile header under the title.</summary>
    public FaceBookLoginRoot? profile;
    public MyViewMode myViewMode = MyViewMode.colorByNumber;
    /// <summary>
    /// The list shown last, kept so that a change of mode can gather the same list again.
    /// </summary>
    public int currentViewWithType;
    /// <summary>
    /// Guards Start, since a second run would add every toggle listener twice and gather twice per
    /// tap.
    /// </summary>
    private bool _started;
    private IDisposable? _subs;

    /// <summary>The pictures shown last, in order.</summary>
    public List<ResourcesItem> Shown { get; private set; } = new();

    /// <summary>
    /// The root stays inactive until the last step because Awake reads gotoHomePage and OnEnable
    /// reads the toggles and the list. Activating it earlier would leave the button without its
    /// subscription.
    /// </summary>
    public static MyPageView Build()
    {
        var root = new GameObject("MyPage", typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        root.SetActive(false);
        var page = root.AddComponent<MyPageView>();

        var listRoot = UIBuilder.CreateRect(rt, "MyPhoto");
        listRoot.Stretch();
        var holder = listRoot.GameObject.AddComponent<MyListHolder>();
        var list = holder.Build(listRoot);
        // The adapter wraps this handler, which draws the rows. The grid type and the list have to
        // be in place before the first InitListView call comes through the adapter.
        var inner = listRoot.GameObject.AddComponent<NativeAdNewListHandler>();
        inner.gridViewType = GridViewType.MyView;
        inner.Setup(list);
        var adapter = listRoot.GameObject.AddComponent<NativeAdMypageListHandler>();
        adapter.inner = inner;
        page.mLoopListView = adapter;
        page.myPhoto = listRoot.GameObject;

        var top = UIBuilder.CreateImage(rt, "Top", UIStyle.Panel);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The panel holds the title bar, the profile header and the segments, so its height is the
        // sum of the three. MyListHolder pads the list by the same sum plus 24, which starts the
        // first row just below the panel; a change of height here has to be made there too.
        top.RectTransform.SizeDelta = new Vector2(0, LibraryLook.TopBarHeight + FaceBookLoginRoot.Height + LibraryLook.TagBarHeight);
        page.profile = FaceBookLoginRoot.Build(top.RectTransform);
        ((RectTransform)page.profile.Transform).AnchoredPosition = new Vector2(0, -LibraryLook.TopBarHeight + 12);
        var title = LibraryLook.Label(top.RectTransform, "Title", "My works", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.OffsetMin = new Vector2(UIStyle.Margin, -LibraryLook.TopBarHeight + 8);
        title.RectTransform.OffsetMax = new Vector2(-UIStyle.Margin, -16);

        var listGroup = top.GameObject.AddComponent<ToggleGroup>();
        page.toggles = new[]
        {
            Segment(top.RectTransform, "In progress", 0, 3, listGroup),
            Segment(top.RectTransform, "Finished", 1, 3, listGroup),
            Segment(top.RectTransform, "Favourites", 2, 3, listGroup),
        };
        var modeHolder = UIBuilder.CreateRect(top.RectTransform, "Modes");
        modeHolder.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -30).WithSize(260, 60);
        // Placed left of the mode toggles: the margin, their width of 260 and a gap of 20.
        // Widening modeHolder means changing the 260 here as well.
        Progression.Achievements.AchievementEntryButton.Build(top.RectTransform, new Vector2(-UIStyle.Margin - 260 - 20, -30));
        var modeGroup = modeHolder.GameObject.AddComponent<ToggleGroup>();
        page.modeToggles = new[]
        {
            ModeToggle(modeHolder, "Colour", 0, modeGroup),
            ModeToggle(modeHolder, "Jigsaw", 1, modeGroup),
        };

        var empty = UIBuilder.CreateRect(rt, "FirstColoring");
        empty.Stretch();
        var heading = LibraryLook.Label(empty, "Title", "Nothing here yet", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        heading.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 80).WithSize(680, 48);
        var body = LibraryLook.Label(empty, "Body", "Pick a picture in the gallery to start colouring.", UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 24).WithSize(680, 40);
        var go = UIStyle.CreateButton(empty, "GoToGallery", "Let's colour", UIStyle.Accent, Color.White, 360);
        go.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -72);
        page.gotoHomePage = go;
        page.firstColoring = empty.GameObject;
        empty.GameObject.SetActive(false);
        root.SetActive(true);
        return page;
    }

    private static Toggle Segment(RectTransform parent, string label, int i, int count, ToggleGroup group)
    {
        const float width = 220, gap = 12;
        // Segments stand 232 apart (220 wide plus a gap of 12), so the third one, i = 2, starts at
        // the margin plus 464.
        var x = UIStyle.Margin + i * (width + gap);
        var bg = UIBuilder.CreatePill(parent, label, LibraryLook.Placeholder);
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0, 0);
        bg.RectTransform.Pivot = new Vector2(0, 0);
        bg.RectTransform.SizeDelta = new Vector2(width, 64);
        bg.RectTransform.AnchoredPosition = new Vector2(x, 16);
        var on = UIBuilder.CreatePill(bg.RectTransform, "On", UIStyle.Accent);
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        var text = LibraryLook.Label(bg.RectTransform, "Label", label, UIStyle.CaptionSize + 2, UIStyle.TextPrimary, UIStyle.SemiBold);
        text.RectTransform.Stretch();
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = on;
        toggle.Group = group;
        // Selecting the first segment without notifying raises no event, which is why the label's
        // colour is also set by hand below instead of by the listener.
        toggle.SetIsOnWithoutNotify(i == 0);
        toggle.OnValueChanged.AddListener(v => text.Color = v ? Color.White : UIStyle.TextPrimary);
        text.Color = i == 0 ? Color.White : UIStyle.TextPrimary;
        return toggle;
    }

    private static Toggle ModeToggle(RectTransform parent, string label, int i, ToggleGroup group)
    {
        var bg = UIBuilder.CreatePill(parent, label, Color.White);
        // Each toggle takes half of the holder: i = 1 spans 0.5 to 1. With a holder 260 wide that
        // is 130, less the 4 taken off at either side, so 122.
        bg.RectTransform.AnchorMin = new Vector2(i * 0.5f, 0);
        bg.RectTransform.AnchorMax = new Vector2((i + 1) * 0.5f, 1);
        bg.RectTransform.OffsetMin = new Vector2(4, 0);
        bg.RectTransform.OffsetMax = new Vector2(-4, 0);
        var on = UIBuilder.CreatePill(bg.RectTransform, "On", UIStyle.TextPrimary);
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        var text = LibraryLook.Label(bg.RectTransform, "Label", label, UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        text.RectTransform.Stretch();
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = on;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(i == 0);
        toggle.OnValueChanged.AddListener(v => text.Color = v ? Color.White : UIStyle.TextSecondary);
        text.Color = i == 0 ? Color.White : UIStyle.TextSecondary;
        return toggle;
    }

    protected override void Awake()
    {
        // EventManager's event holds a reference to this page, so OnDestroy has to remove the same
        // handler; otherwise a destroyed page would go on being updated.
        EventManager.OnRecoverPlayerPicInfo += UpdateView;
        _subs = gotoHomePage?.OnClickDelayAsObservable().Subscribe(_ => EventManager.MyPageLetsColorBtnClickCallBack.Invoke(FootMenuType.Gallery));
    }

    protected override void OnDestroy()
    {
        EventManager.OnRecoverPlayerPicInfo -= UpdateView;
        _subs?.Dispose();
    }

    /// <summary>
    /// Gathers again whenever the page comes back, so pictures started, finished or liked in the
    /// meantime show up without an event.
    /// </summary>
    protected override void OnEnable() => UpdateView();

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        for (var i = 0; i < toggles.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, which would equal
            // toggles.Length by the time of a tap.
            var k = i;
            // A change of selection also notifies the toggle that goes off, and the test for on
            // keeps that one from switching the list.
            toggles[i].OnValueChanged.AddListener(on => { if (on) { m_currentType = k; SwitchViewWithType(k); } });
        }
        for (var i = 0; i < modeToggles.Length; i++)
        {
            var k = i;
            // Changes the mode only and gathers the current list again, so a player looking at the
            // finished pictures stays there.
            modeToggles[i].OnValueChanged.AddListener(on => { if (on) { myViewMode = (MyViewMode)k; SwitchViewWithType(currentViewWithType); } });
        }
    }

    public void UpdateView()
    {
        // The cast checks both ends at once: −1 becomes 4294967295 and fails the test like any
        // index that is too large. Such a type still goes to SwitchViewWithType, where Gather
        // returns an empty list and the empty panel shows.
        if ((uint)m_currentType < (uint)toggles.Length) toggles[m_currentType].SetIsOnWithoutNotify(true);
        SwitchViewWithType(m_currentType);
    }

    /// <summary>Opens the login offer, or the log-out question when logged in; the page and its header refresh after.</summary>
    public void FbLogin()
    {
        Log.Info("fbLogin=======" + LoginHelper.CheckFBLoginStatus());
        FaceBookLoginRoot.OpenLoginWindows(() =>
        {
            profile?.RefreshFaceBookLoginRoot();
            UpdateView();
        });
    }

    /// <summary>The pictures of list t in mode m, in the order shown.</summary>
    public static List<ResourcesItem> Gather(int t, MyViewMode mode)
    {
        var save = TotalSaveData.Instance;
        var server = ServerPlayerPicInfoModel.Instance;
        var owner = SODataManager.Instance;
        List<ResourcesItem> list;
        var reverse = true;
        switch (t)
        {
            case 0:
                // The copy keeps the Add below and the Reverse at the end from changing the list
                // that the save data handed out.
                list = new List<ResourcesItem>(mode == MyViewMode.colorByNumber ? save.GetUnfinishImages() : save.GetUnFinishedPuzzleImage());
                // A picture set counts as in progress as a whole, so finished members of a
                // half-done set belong here too. With A and B finished, C started and D untouched,
                // A and B are added, and ExpandSets later merges them into one block. This runs in
                // both modes; the mode decides only the list it starts from.
                foreach (var item in server.GetFinishedImages())
                {
                    var set = owner?.GetJigsawUnit(item.id);
                    // A null set means that no set was found for the picture, and a finished
                    // picture on its own has no place in this list.
                    if (set is null || list.Contains(item)) continue;
                    var anyStarted = false;
                    var allFinished = true;
                    foreach (var part in set)
                    {
                        if (save.IsImageDirty(part.id)) anyStarted = true;
                        if (!server.IsFinishedById(part.id)) allFinished = false;
                    }
                    if (anyStarted && !allFinished) list.Add(item);
                }
                break;
            case 1:
                if (mode == MyViewMode.colorByNumber)
                {
                    list = new List<ResourcesItem>();
                    var met = new HashSet<int>();
                    foreach (var item in server.GetFinishedImages())
                    {
                        // A jigsawId of −1 marks a picture outside any set, which needs no look at
                        // other pieces.
                        if (item.jigsawId == -1) { list.Add(item); continue; }
                        if (met.Contains(item.jigsawId)) { list.Add(item); continue; }
                        met.Add(item.jigsawId);
                        // For the first member met, a set that can't be looked up counts as
                        // incomplete, and so does one with a single piece not yet completed.
                        var set = owner?.GetJigsawUnit(item.id);
                        var complete = set is not null;
                        if (set is not null)
                            foreach (var part in set)
                                if (!save.IsImageCompleted(part.id)) { complete = false; break; }
                        if (complete) list.Add(item);
                    }
                }
                else
                {
                    list = new List<ResourcesItem>(save.GetFinishedPuzzleImage());
                }
                break;
            case 2:
                // Favourites are the same in both modes.
                list = owner?.GetFavoriteResourcesItems() ?? new List<ResourcesItem>();
                break;
            default:
                list = new List<ResourcesItem>();
                reverse = false;
                break;
        }
        // Reversing comes before expanding, so a set takes the place of its last member in the
        // source order. P, S1, Q, S2 becomes S2, Q, S1, P and then S1, S2, Q, P. The other way
        // round, the pieces inside a set would end up backwards.
        if (reverse) list.Reverse();
        return ExpandSets(list);
    }

    /// <summary>Each picture set in full at the place of its first member, its pictures sorted by their tags.</summary>
    public static List<ResourcesItem> ExpandSets(List<ResourcesItem> pictures)
    {
        var result = new List<ResourcesItem>(pictures.Count);
        var seen = new HashSet<int>();
        foreach (var item in pictures)
        {
            if (item.jigsawId == -1) { result.Add(item); continue; }
            // Add returns false for a set already handled, so its later members are dropped: they
            // are in the result already.
            if (!seen.Add(item.jigsawId)) continue;
            var set = SODataManager.Instance?.GetJigsawUnit(item.id);
            // Without a set to show, the picture is left out, and so are its fellow members, since
            // their jigsawId is already in seen.
            if (set is null) continue;
            // Sorting a copy leaves the order of the catalogue's own set alone.
            var sorted = new List<ResourcesItem>(set);
            // Tags compare by character code and not as numbers, so "10" comes before "2".
            sorted.Sort(static (a, b) => string.CompareOrdinal(a.tag, b.tag));
            result.AddRange(sorted);
        }
        return result;
    }

    public void SwitchViewWithType(int t)
    {
        currentViewWithType = t;
        Shown = Gather(t, myViewMode);
        // With nothing to show, the list view is only hidden and keeps its old rows. That does no
        // harm, because the next list with pictures replaces them before anything else happens.
        if (Shown.Count == 0)
        {
            firstColoring?.SetActive(true);
            myPhoto?.SetActive(false);
            return;
        }
        firstColoring?.SetActive(false);
        myPhoto?.SetActive(true);
        if (!_isInit)
        {
            mLoopListView?.InitListView(Shown);
            _isInit = true;
        }
        else
        {
            mLoopListView?.UpdateListView(Shown);
            mLoopListView?.RefreshAllShownItem();
            // Goes back to the top, since the old scroll position belonged to another list.
            mLoopListView?.MovePanelToItemIndex(0, 0);
        }
    }
}

/// <summary>Holds the my-works recycling list (a page view that is never part of the gallery pager).</summary>
public sealed class MyListHolder : BaseScrollView
{
    public RecyclingScrollView Build(RectTransform root)
    {
        var padding = VerticalListPageView.ListPadding;
        // One row per line with a spacing of 20. The gallery's padding is reused and enlarged at
        // the top by the profile header, which the gallery pages don't have.
        return BuildList(root, 1, 20, new RectOffset(padding.Left, padding.Right, padding.Top + FaceBookLoginRoot.Height, padding.Bottom));
    }
}

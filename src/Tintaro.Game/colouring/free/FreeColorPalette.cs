using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Free;

/// <summary>Sizes of the free-colour palette, in canvas units.</summary>
public static class FreePaletteLayout
{
    public const float TabHeight = 104f;
    public const float TabWidth = 112f;
    public const float TabDisc = 44f;
    public const float RowHeight = 112f;
    public const float Cell = 92f;
    public const float CellSpacing = 20f;
    public const float Height = TabHeight + 2 * RowHeight + 40f;
}

/// <summary>
/// One colour of the palette: a disc in its colour (with a pale highlight when it stands for a gradient) and a
/// selection ring. A click grows it a little, shrinks the one chosen before, and hands its colour to the row.
/// </summary>
public sealed class ColorCell : Behaviour
{
    public Button? button;
    public Image? image;
    /// <summary>The highlight that marks a gradient colour.</summary>
    public Image? gradientImg;
    public GameObject? selectImg;
    public Color color;
    /// <summary>Told the colour on a click.</summary>
    public Action<Color>? OnColorCellClickCallBack;

    private bool _wired;

    public void Init(Color c, bool gradient)
    {
        if (button is not null && !_wired)
        {
            _wired = true;
            button.OnClick.AddListener(OnClick);
        }
        selectImg?.SetActive(false);
        Recolour(c, gradient);
    }

    public void Recolour(Color c, bool gradient)
    {
        color = c;
        if (image is not null) image.Color = c.WithAlpha(1f);
        if (gradientImg is not null)
        {
            gradientImg.GameObject.SetActive(gradient);
            gradientImg.Color = Color.Lerp(c, Color.White, FreeFillShading.GradientPale).WithAlpha(1f);
        }
    }

    /// <summary>Chooses this cell (as a tap does).</summary>
    public void OnClick()
    {
        var controller = FreeGameController.Instance;
        var last = controller?.lastChooseCell;
        if (!ReferenceEquals(last, this))
        {
            Transform.DOScale(1.1f, 0.1f).SetEase(Ease.InBack);
            if (last is { IsDestroyed: false })
            {
                last.Transform.DOScale(1f, 0.1f).SetEase(Ease.InBack);
                last.selectImg?.SetActive(false);
            }
        }
        OnColorCellClickCallBack?.Invoke(color);
        selectImg?.SetActive(true);
        if (controller is not null) controller.lastChooseCell = this;
    }
}

/// <summary>One row of a page: its cells, each reporting its colour; a chosen colour becomes the model's selected colour.</summary>
public sealed class UpColor : Behaviour
{
    public List<ColorCell> cellList = new();
    /// <summary>Told a chosen colour, when set.</summary>
    public Action<Color>? colorCellClick;

    /// <summary>Makes <paramref name="count"/> cells in a row.</summary>
    public void Create(int count, IReadOnlyList<Color> colours, int firstIndex = 0)
    {
        var rt = (RectTransform)Transform;
        var width = count * FreePaletteLayout.Cell + (count - 1) * FreePaletteLayout.CellSpacing;
        for (var i = 0; i < count; i++)
        {
            var cell = FreeColorTemplates.BuildCell(rt, "Colour" + (firstIndex + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            ((RectTransform)cell.Transform).WithAnchor(AnchorPreset.MiddleCenter)
                .WithPosition(-width / 2f + FreePaletteLayout.Cell / 2f + i * (FreePaletteLayout.Cell + FreePaletteLayout.CellSpacing), 0);
            cell.Init(i < colours.Count ? colours[i] : Color.White, false);
            cell.OnColorCellClickCallBack = OnCellClick;
            cellList.Add(cell);
        }
    }

    /// <summary>Gives cell i colour i; a count that does not fit is logged.</summary>
    public void Recolour(IReadOnlyList<Color> colours, bool gradient)
    {
        if (colours.Count != cellList.Count) Log.Warning("Data Not Equle");
        for (var i = 0; i < cellList.Count && i < colours.Count; i++) cellList[i].Recolour(colours[i], gradient);
    }

    private void OnCellClick(Color c)
    {
        colorCellClick?.Invoke(c);
        PaintModel.Instance.selectColor = c;
    }
}

/// <summary>One page of 11 colours: 5 above, 6 below.</summary>
public sealed class FreeColorSelector : Behaviour
{
    public UpColor? upColor, downColor;
    public bool isInit;

    public void Build(IReadOnlyList<Color> colours, bool gradient)
    {
        if (!isInit && upColor is not null && downColor is not null)
        {
            isInit = true;
            upColor.Create(FreePalette.UpperRow, Slice(colours, 0, FreePalette.UpperRow));
            downColor.Create(FreePalette.PageColours - FreePalette.UpperRow, Slice(colours, FreePalette.UpperRow, FreePalette.PageColours), FreePalette.UpperRow);
        }
        Recolour(colours, gradient);
    }

    public void Recolour(IReadOnlyList<Color> colours, bool gradient)
    {
        upColor?.Recolour(Slice(colours, 0, FreePalette.UpperRow), gradient);
        downColor?.Recolour(Slice(colours, FreePalette.UpperRow, FreePalette.PageColours), gradient);
    }

    /// <summary>Chooses the first colour of the upper row.</summary>
    public void ChooseDefault()
    {
        if (upColor is { cellList.Count: > 0 } row) row.cellList[0].OnClick();
    }

    private static List<Color> Slice(IReadOnlyList<Color> colours, int from, int to)
    {
        var list = new List<Color>(to - from);
        for (var i = from; i < to && i < colours.Count; i++) list.Add(colours[i]);
        return list;
    }
}

/// <summary>
/// The pages of the palette, one per colour group (solid or gradient groups by the colour mode). The page of the
/// group chosen on the tab bar is shown, and a sideways swipe turns to the next or previous group (the tab bar
/// follows); choosing a group chooses its first colour.
/// </summary>
public sealed class FreeColorSelectorRoot : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A swipe this far (canvas units) turns the page.</summary>
    public const float SwipeDistance = 60f;
    public const float SettleSeconds = 0.2f;

    public FreeColorSelector? page;
    public int totalCount;
    public bool isGradient;
    public int lastIndex = -1;
    public int curIndex;

    private Action<int>? _onTab;
    private Action<ColorChoice>? _onMode;
    private Vector2 _dragStart;
    private bool _dragging;

    /// <summary>A swipe is following the finger.</summary>
    public bool IsDragging => _dragging;

    // ---- swiping: the page follows the finger; far enough, it turns to the next or previous group ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _dragStart = Local(eventData.Position);
        if (PageRect is { } rt) Tweens.Kill(rt);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || PageRect is not { } rt) return;
        var dx = Local(eventData.Position).X - _dragStart.X;
        // Past the first or the last group the page only gives a little.
        var edge = (dx > 0 && curIndex == 0) || (dx < 0 && curIndex >= totalCount - 1);
        rt.AnchoredPosition = new Vector2(edge ? dx * 0.25f : dx, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        Swipe(Local(eventData.Position).X - _dragStart.X);
    }

    /// <summary>Ends a swipe of <paramref name="dx"/> canvas units: far enough, the next group (left) or the previous one (right).</summary>
    public void Swipe(float dx)
    {
        var target = curIndex;
        if (dx <= -SwipeDistance) target = Math.Min(curIndex + 1, totalCount - 1);
        else if (dx >= SwipeDistance) target = Math.Max(curIndex - 1, 0);
        if (target != curIndex)
        {
            ShowPage(target, choose: true);
            if (PageRect is { } turned) turned.AnchoredPosition = new Vector2(dx < 0 ? SwipeDistance : -SwipeDistance, 0);
        }
        if (PageRect is not { } rt) return;
        Tweens.Kill(rt);
        Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, 0), 0f, SettleSeconds)
            .SetEase(Ease.OutCubic).SetTarget(rt);
    }

    private RectTransform? PageRect => page is { } p ? (RectTransform)p.Transform : null;

    private Vector2 Local(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)Transform, screen, out var local);
        return local;
    }

    protected override void OnEnable()
    {
        _onTab ??= OnTabChosen;
        _onMode ??= OnModeChosen;
        EventManager.ColorSelectorClickCallBack += _onTab;
        EventManager.OnChooseColorMode += _onMode;
    }

    protected override void OnDisable()
    {
        EventManager.ColorSelectorClickCallBack -= _onTab;
        EventManager.OnChooseColorMode -= _onMode;
    }

    /// <summary>Counts the groups of the mode and shows the first page with its first colour chosen.</summary>
    public void Init()
    {
        isGradient = EventManager.colorChoice == ColorChoice.gradient;
        Count();
        ShowPage(0, choose: true);
    }

    /// <summary>The colours of page k in the current mode.</summary>
    public IReadOnlyList<Color> PageColours(int k)
    {
        var config = FreeGameController.Instance?.colorConfig ?? FreePalette.Default();
        if (isGradient) return k < config.gradientColorGrops.Count ? config.gradientColorGrops[k].GetGradientColor2() : Array.Empty<Color>();
        return k < config.colorGroups.Count ? config.colorGroups[k].colors : Array.Empty<Color>();
    }

    private void Count()
    {
        var config = FreeGameController.Instance?.colorConfig ?? FreePalette.Default();
        totalCount = isGradient ? config.gradientColorGrops.Count : config.colorGroups.Count;
    }

    private void ShowPage(int k, bool choose)
    {
        if (page is null || k < 0 || k >= totalCount) return;
        curIndex = k;
        page.Build(PageColours(k), isGradient);
        if (choose) page.ChooseDefault();
        if (lastIndex != k)
        {
            lastIndex = k;
            EventManager.OnColorSelectorChanged.Invoke(k);
        }
    }

    private void OnTabChosen(int k) => ShowPage(k, choose: true);

    private void OnModeChosen(ColorChoice c)
    {
        if (c != ColorChoice.solid && c != ColorChoice.gradient) return;
        isGradient = c == ColorChoice.gradient;
        EventManager.colorChoice = c;
        Count();
        // The colour in hand follows the page's new look: the same cell, in the new mode's colour.
        ShowPage(Math.Min(curIndex, Math.Max(0, totalCount - 1)), choose: false);
        if (FreeGameController.Instance?.lastChooseCell is { IsDestroyed: false } cell) PaintModel.Instance.selectColor = cell.color;
    }
}

/// <summary>The tab bar of colour groups: one tab per group with its fifth colour and its title; the chosen tab is marked.</summary>
public sealed class ColorSelector : Behaviour
{
    public RectTransform? content;
    public List<ColorSelectorCell> colorSelectorCellsList = new();
    public int totolCount;
    public int nowIndex;
    public int lastIndex = -1;

    private Action<int>? _onPage;

    /// <summary>Makes the tabs from the palette's titles and solid groups.</summary>
    public void Fill(ColorConfig config)
    {
        _onPage ??= OnPageChanged;
        EventManager.OnColorSelectorChanged -= _onPage;
        EventManager.OnColorSelectorChanged += _onPage;
        var titles = config.GetColorTitle();
        totolCount = titles.Count;
        if (content is null) return;
        var width = totolCount * FreePaletteLayout.TabWidth;
        for (var i = 0; i < totolCount; i++)
        {
            var tab = FreeColorTemplates.BuildTab(content, "Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            tab.rectTransform!.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(-width / 2f + FreePaletteLayout.TabWidth * (i + 0.5f), 0);
            tab.index = i;
            tab.OnColoSelectorCellClickCallback = OnTabClick;
            var group = i < config.colorGroups.Count ? config.colorGroups[i] : null;
            var colour = group is { colors.Count: > 4 } ? group.colors[4] : group is { colors.Count: > 0 } ? group.colors[0] : Color.White;
            tab.InitColorSelectorCell(colour, titles[i]);
            colorSelectorCellsList.Add(tab);
        }
        Mark();
    }

    protected override void OnDestroy()
    {
        if (_onPage is not null) EventManager.OnColorSelectorChanged -= _onPage;
    }

    private void OnTabClick(int i)
    {
        if (i == nowIndex) return;
        lastIndex = nowIndex;
        nowIndex = i;
        Mark();
        EventManager.ColorSelectorClickCallBack.Invoke(i);
    }

    private void OnPageChanged(int page)
    {
        if (nowIndex == page) return;
        lastIndex = nowIndex;
        nowIndex = page;
        Mark();
    }

    private void Mark()
    {
        for (var i = 0; i < colorSelectorCellsList.Count; i++)
            if (colorSelectorCellsList[i].title is { } t) t.Color = i == nowIndex ? UIStyle.Accent : UIStyle.TextSecondary;
    }
}

/// <summary>The built-in pieces of the palette.</summary>
public static class FreeColorTemplates
{
    public static ColorCell BuildCell(RectTransform parent, string name)
    {
        var holder = UIBuilder.CreateRect(parent, "ColorCell");
        holder.WithSize(FreePaletteLayout.Cell, FreePaletteLayout.Cell);
        var cell = holder.GameObject.AddComponent<ColorCell>();
        var select = UIBuilder.CreateImage(holder, "Select", UIStyle.Accent, UISprites.Ring(FreePaletteLayout.Cell, 5));
        select.RectTransform.Stretch();
        select.RaycastTarget = false;
        cell.selectImg = select.GameObject;
        var disc = UIBuilder.CreateImage(holder, name, Color.White, UISprites.Circle());
        disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(FreePaletteLayout.Cell - 18, FreePaletteLayout.Cell - 18);
        var edge = UIBuilder.CreateImage(disc.RectTransform, "Edge", UIStyle.Divider, UISprites.Ring(FreePaletteLayout.Cell - 18, 2));
        edge.RectTransform.Stretch();
        edge.RaycastTarget = false;
        var shine = UIBuilder.CreateImage(disc.RectTransform, "Gradient", Color.White, UISprites.Circle());
        shine.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(34, 34).WithPosition(-12, 12);
        shine.RaycastTarget = false;
        shine.GameObject.SetActive(false);
        var button = disc.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        cell.button = button;
        cell.image = disc;
        cell.gradientImg = shine;
        return cell;
    }

    public static ColorSelectorCell BuildTab(RectTransform parent, string name)
    {
        var holder = UIBuilder.CreateRect(parent, name);
        holder.WithSize(FreePaletteLayout.TabWidth, FreePaletteLayout.TabHeight);
        var tab = holder.GameObject.AddComponent<ColorSelectorCell>();
        tab.rectTransform = holder;
        var hit = UIBuilder.CreateImage(holder, "Hit", Color.White.WithAlpha(0f));
        hit.RectTransform.Stretch();
        var disc = UIBuilder.CreateImage(holder, "Colour", Color.White, UISprites.Circle());
        disc.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(FreePaletteLayout.TabDisc, FreePaletteLayout.TabDisc).WithPosition(0, -14);
        disc.RaycastTarget = false;
        var title = UIStyle.CreateText(holder, "Title", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        title.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(FreePaletteLayout.TabWidth, 32).WithPosition(0, 16);
        title.RaycastTarget = false;
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        tab.button = button;
        tab.colorImg = disc;
        tab.title = title;
        return tab;
    }
}

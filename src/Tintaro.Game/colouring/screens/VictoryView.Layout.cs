using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The compact layout of the finish screen when the strip of recommendations shows: a smaller picture frame
/// and the buttons moved up to make room for the strip above the continue button. Positions are from the
/// top of the screen (y down negative), in canvas units.
/// </summary>
public sealed class VictoryViewPositions : Behaviour
{
    public RectTransform? frameParent;
    public Vector2 framePosition = new(0, -132);
    public Vector2 frameWallPaperSize = new(270, 480);
    public Vector2 frameParentSize = new(480, 480);
    public RectTransform? buttonGroup;
    public Vector2 buttonGroupPos = new(0, -668);
    public RectTransform? continueBtn;
    public Vector2 continuePos = new(0, 56);
    public RectTransform? dailyTaskRoot;
    public Vector2 dailyTaskPos = new(0, -790);
    public GameObject? recommendRoot;
    public Vector2 recommendPos = new(0, 196);
    public readonly List<GameObject> hideTexts = new();
    /// <summary>The layout is in force.</summary>
    public bool applied;

    /// <summary>Moves everything into the compact layout for a picture of this colour image.</summary>
    public void Apply(Texture? colour)
    {
        applied = true;
        if (frameParent is not null)
        {
            frameParent.AnchoredPosition = framePosition;
            if (colour is not null) frameParent.SizeDelta = colour.Width == colour.Height ? frameParentSize : frameWallPaperSize;
        }
        if (buttonGroup is not null) buttonGroup.AnchoredPosition = buttonGroupPos;
        if (continueBtn is not null) continueBtn.AnchoredPosition = continuePos;
        if (dailyTaskRoot is not null) dailyTaskRoot.AnchoredPosition = dailyTaskPos;
        if (recommendRoot?.Transform is RectTransform strip) strip.AnchoredPosition = recommendPos;
        foreach (var go in hideTexts) go.SetActive(false);
    }
}

public sealed partial class VictoryView
{
    public const float IconButtonSide = 104f, IconButtonPitch = 132f, IconSide = 44f;
    public const float FramePadding = 16f;

    /// <summary>The icon buttons' row.</summary>
    public RectTransform? iconRow;

    /// <summary>Spreads the shown icon buttons evenly across their row (hidden ones leave no gap).</summary>
    public void ArrangeIconRow()
    {
        if (iconRow is null) return;
        var shown = 0;
        for (var i = 0; i < iconRow.ChildCount; i++)
            if (iconRow.GetChild(i).GameObject.ActiveSelf) shown++;
        // Six buttons (the water mark's with the post card's) stand a little closer to keep within the screen.
        var pitch = shown > 5 ? IconButtonPitch - 10f : IconButtonPitch;
        var x = -(shown - 1) * pitch / 2f;
        for (var i = 0; i < iconRow.ChildCount; i++)
        {
            if (iconRow.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            child.AnchoredPosition = new Vector2(x, child.AnchoredPosition.Y);
            x += pitch;
        }
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
    }

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("VictoryView");
        root.GameObject.SetActive(false);
        // No mask from the manager: the screen brings its own page, which also takes the taps.
        UIBuilder.CreateOverlay(root, "Page", UIStyle.Background);

        var content = UIBuilder.CreateRect(root, "Content");
        content.Stretch();
        var group = content.GameObject.AddComponent<CanvasGroup>();

        // Colouring result.
        var colour = UIBuilder.CreateRect(content, "ColorRoot");
        colour.Stretch();
        var title = UIStyle.CreateText(colour, "Title", LocalizationManager.Localize("VictoryView.Title"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-240, 64).WithPosition(0, -64);

        var like = IconButton(colour, "Like", VictoryIcons.Heart(false), null, UIStyle.Accent);
        like.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(88, 88).WithPosition(-32, -52);
        var heart = UIBuilder.CreateImage(like.RectTransform, "Liked", UIStyle.Accent, VictoryIcons.Heart(true));
        heart.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(IconSide, IconSide);
        heart.RaycastTarget = false;
        heart.GameObject.SetActive(false);

        var frame = UIBuilder.CreateRect(colour, "Frame");
        frame.WithAnchor(AnchorPreset.TopCenter).WithSize(SquareFrame.X, SquareFrame.Y).WithPosition(0, -164);
        var card = UIBuilder.CreateRect(frame, "Card");
        card.Stretch(-FramePadding);
        UIBuilder.CreateShadow(card, "Shadow");
        UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, UIStyle.PanelRadius).RectTransform.Stretch();
        var result = UIBuilder.CreateRawImage(frame, "Replay", null);
        result.RectTransform.Stretch();
        result.RaycastTarget = false;
        var freeImg = UIBuilder.CreateRawImage(frame, "FreeResult", null);
        freeImg.RectTransform.Stretch();
        freeImg.RaycastTarget = false;
        freeImg.GameObject.SetActive(false);

        var row = UIBuilder.CreateRect(colour, "Buttons");
        row.WithAnchor(AnchorPreset.TopCenter).WithSize(0, 150).WithPosition(0, -812);
        var save = LabelledIcon(row, "Save", VictoryIcons.Download(), "VictoryView.SaveBtn", true);
        var share = LabelledIcon(row, "Share", VictoryIcons.Share(), "VictoryView.ShareBtn", false);
        var wall = LabelledIcon(row, "Wallpaper", VictoryIcons.Picture(), "VictoryView.WallpaperBtn", false);
        var replay = LabelledIcon(row, "Replay", VictoryIcons.Replay(), "VictoryView.ReplayBtn", false);
        var mark = LabelledIcon(row, "WaterMark", VictoryIcons.Drop(), "VictoryView.WaterMarkBtn", false);
        var postCard = LabelledIcon(row, "PostCard", VictoryIcons.Envelope(), "VictoryView.PostCardBtn", false);

        var modes = UIBuilder.CreateRect(colour, "Modes");
        modes.WithAnchor(AnchorPreset.TopCenter).WithSize(0, 88).WithPosition(0, -1000);
        var freeBtn = UIStyle.CreateButton(modes, "FreeColor", LocalizationManager.Localize("VictoryView.FreeColor"), UIStyle.Panel, UIStyle.TextPrimary, 312, 84);
        freeBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(-164, 0);
        UIStyle.AddShadow(freeBtn.RectTransform, 42);
        var jigsawBtn = UIStyle.CreateButton(modes, "Jigsaw", LocalizationManager.Localize("VictoryView.Jigsaw"), UIStyle.Panel, UIStyle.TextPrimary, 312, 84);
        jigsawBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(164, 0);
        UIStyle.AddShadow(jigsawBtn.RectTransform, 42);

        var more = UIBuilder.CreateRect(colour, "Mode1");
        more.WithAnchor(AnchorPreset.TopCenter).WithSize(360, 64).WithPosition(0, -1104);
        var moreBtn = UIStyle.CreateButton(more, "More", LocalizationManager.Localize("VictoryView.More"), UIStyle.Divider, UIStyle.TextPrimary, 360, 64);
        moreBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        moreBtn.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UIStyle.CaptionSize + 4;

        var daily = UIBuilder.CreateRect(colour, "DailyTask");
        // The day's chest bar sits in the gap above "Continue" (over "More" while a chest is left to claim).
        daily.WithAnchor(AnchorPreset.TopCenter).WithSize(600, 0).WithPosition(0, -1142);

        var strip = RecommendRoot.Create(colour);
        strip.RectTransform().WithAnchor(AnchorPreset.BottomCenter);
        strip.GameObject.SetActive(false);

        // Jigsaw result.
        var puzzle = UIBuilder.CreateRect(content, "PuzzleRoot");
        puzzle.Stretch();
        var puzzleTitle = UIStyle.CreateText(puzzle, "Title", LocalizationManager.Localize("VictoryView.PuzzleTitle"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        puzzleTitle.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -64);
        var puzzleFrame = UIBuilder.CreateRect(puzzle, "Frame");
        puzzleFrame.WithAnchor(AnchorPreset.TopCenter).WithSize(SquareFrame.X, SquareFrame.Y).WithPosition(0, -164);
        var puzzleCard = UIBuilder.CreateRect(puzzleFrame, "Card");
        puzzleCard.Stretch(-FramePadding);
        UIBuilder.CreateShadow(puzzleCard, "Shadow");
        UIBuilder.CreatePanel(puzzleCard, "Panel", UIStyle.Panel, UIStyle.PanelRadius).RectTransform.Stretch();
        var puzzleImg = UIBuilder.CreateRawImage(puzzleFrame, "Picture", null);
        puzzleImg.RectTransform.Stretch();
        puzzleImg.RaycastTarget = false;
        var replayRoot = UIBuilder.CreateRect(puzzleFrame, "Replay");
        replayRoot.Stretch();
        var jigsawReplay = replayRoot.GameObject.AddComponent<Jigsaw.JigsawReplay>();
        var replayAgain = UIStyle.CreateButton(puzzleFrame, "ReplayBtn", "↻", UIStyle.Panel, UIStyle.TextPrimary, 80, 80);
        replayAgain.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-8, 48);
        UIStyle.AddShadow(replayAgain.RectTransform, 40);
        jigsawReplay.replayBtn = replayAgain;
        var puzzleFree = UIStyle.CreateButton(puzzle, "FreeColor", LocalizationManager.Localize("VictoryView.FreeColor"), UIStyle.Panel, UIStyle.TextPrimary, 420, 88);
        puzzleFree.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -860);
        UIStyle.AddShadow(puzzleFree.RectTransform, 44);
        puzzle.GameObject.SetActive(false);

        var go = UIStyle.CreateButton(content, "Continue", LocalizationManager.Localize("VictoryView.Continue"), UIStyle.Accent, Color.White, 560, 100);
        go.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 72);

        var w = root.GameObject.AddComponent<VictoryView>();
        w.content = content;
        w.contentGroup = group;
        w.colorRoot = colour.GameObject;
        w.puzzleRoot = puzzle.GameObject;
        w.likeBtn = like;
        w.heartImg = heart;
        w.containerParentRect = frame;
        w.m_resultImg = result;
        w.m_freeImg = freeImg;
        w.m_puzzleImg = puzzleImg;
        w.jigsawReplay = jigsawReplay;
        w.iconRow = row;
        w.modeRow = modes;
        w.downloadBtn = save;
        w.shareBtn = share;
        w.wallPaperBtn = wall;
        w.replayBtn = replay;
        w.warterMarkBtn = mark;
        w.postCardBtn = postCard;
        w.freeColorBtn = freeBtn;
        w.puzzleBtn = jigsawBtn;
        w.puzzle1Btn = puzzleFree;
        w.recommandBtn = moreBtn;
        w.mode1Go = more.GameObject;
        w.dialyTaskRootRect = daily;
        w.continueBtn = go;
        w.recommendRoot = strip;
        var positions = root.GameObject.AddComponent<VictoryViewPositions>();
        positions.frameParent = frame;
        positions.buttonGroup = row;
        positions.continueBtn = go.RectTransform;
        positions.dailyTaskRoot = daily;
        positions.recommendRoot = strip.GameObject;
        positions.hideTexts.Add(modes.GameObject);
        positions.hideTexts.Add(more.GameObject);
        w.recommendPos = positions;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>A round button with a line icon: the button's own rect holds its shadow, the disc and the icon.</summary>
    private static Button IconButton(RectTransform parent, string name, IImageSource icon, Color? fill, Color ink)
    {
        var holder = UIBuilder.CreateRect(parent, name);
        UIBuilder.CreateShadow(holder, "Shadow", IconButtonSide / 2f);
        var circle = UIBuilder.CreateImage(holder, "Disc", fill ?? UIStyle.Panel, UISprites.Circle());
        circle.RectTransform.Stretch();
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = circle;
        var glyph = UIBuilder.CreateImage(holder, "Icon", ink, icon);
        glyph.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(IconSide, IconSide);
        glyph.RaycastTarget = false;
        return button;
    }

    /// <summary>An icon button of the row with its caption under it (hidden with it).</summary>
    private static Button LabelledIcon(RectTransform row, string name, IImageSource icon, string captionKey, bool primary)
    {
        var button = IconButton(row, name, icon, primary ? UIStyle.Accent : null, primary ? Color.White : UIStyle.TextPrimary);
        var rect = (RectTransform)button.Transform;
        rect.WithAnchor(AnchorPreset.TopCenter).WithSize(IconButtonSide, IconButtonSide).WithPosition(0, 0);
        var caption = UIStyle.CreateText(rect, "Caption", LocalizationManager.Localize(captionKey), UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        caption.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(IconButtonPitch, 32).WithPosition(0, -44);
        return button;
    }
}

internal static class RecommendRootExtensions
{
    public static RectTransform RectTransform(this RecommendRoot root) => (RectTransform)root.Transform;
}

/// <summary>
/// The finish screen's line icons, drawn once with rounded strokes on a 24-unit grid (twice the canvas
/// resolution), white, tinted by the image colour.
/// </summary>
public static class VictoryIcons
{

    public static ImageSource Download() => Draw("download", static (c, p) =>
    {
        c.DrawLine(12, 3.5f, 12, 15, p);
        Polyline(c, p, (7, 10.5f), (12, 15.5f), (17, 10.5f));
        Polyline(c, p, (4, 15.5f), (4, 19.5f), (20, 19.5f), (20, 15.5f));
    });

    public static ImageSource Share() => Draw("share", static (c, p) =>
    {
        c.DrawLine(12, 3.5f, 12, 14.5f, p);
        Polyline(c, p, (7.5f, 8), (12, 3.5f), (16.5f, 8));
        Polyline(c, p, (8.5f, 11), (5, 11), (5, 20.5f), (19, 20.5f), (19, 11), (15.5f, 11));
    });

    public static ImageSource Picture() => Draw("picture", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(3.5f, 4.5f, 20.5f, 19.5f), 2.5f, 2.5f, p);
        c.DrawCircle(9, 9.5f, 1.6f, p);
        Polyline(c, p, (4, 17.5f), (9.5f, 12.5f), (13, 15.5f), (15.5f, 13.5f), (20, 17.5f));
    });

    public static ImageSource Replay() => Draw("replay", static (c, p) =>
    {
        using var path = new SKPath();
        path.AddArc(new SKRect(4, 4, 20, 20), 200, 290);
        c.DrawPath(path, p);
        Polyline(c, p, (3.6f, 4.8f), (4.4f, 9.4f), (9, 8.6f));
    });

    public static ImageSource Drop() => Draw("drop", static (c, p) =>
    {
        using var path = new SKPath();
        path.MoveTo(12, 3.5f);
        path.CubicTo(12, 3.5f, 5.5f, 10.5f, 5.5f, 14.5f);
        path.CubicTo(5.5f, 18.2f, 8.4f, 20.5f, 12, 20.5f);
        path.CubicTo(15.6f, 20.5f, 18.5f, 18.2f, 18.5f, 14.5f);
        path.CubicTo(18.5f, 10.5f, 12, 3.5f, 12, 3.5f);
        path.Close();
        c.DrawPath(path, p);
        c.DrawLine(4, 4, 20, 20, p);
    });

    public static ImageSource Envelope() => Draw("envelope", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(3.5f, 5.5f, 20.5f, 18.5f), 2f, 2f, p);
        Polyline(c, p, (4, 6.5f), (12, 12.5f), (20, 6.5f));
    });

    public static ImageSource Heart(bool filled) => Draw(filled ? "heart-filled" : "heart", (c, p) =>
    {
        if (filled) p.Style = SKPaintStyle.StrokeAndFill;
        using var path = new SKPath();
        path.MoveTo(12, 20);
        path.CubicTo(12, 20, 3.5f, 14.8f, 3.5f, 9.2f);
        path.CubicTo(3.5f, 6.3f, 5.8f, 4, 8.5f, 4);
        path.CubicTo(10.2f, 4, 11.4f, 4.9f, 12, 6.2f);
        path.CubicTo(12.6f, 4.9f, 13.8f, 4, 15.5f, 4);
        path.CubicTo(18.2f, 4, 20.5f, 6.3f, 20.5f, 9.2f);
        path.CubicTo(20.5f, 14.8f, 12, 20, 12, 20);
        path.Close();
        c.DrawPath(path, p);
    });

    private static void Polyline(SKCanvas c, SKPaint p, params (float x, float y)[] points) => LineIcons.Polyline(c, p, points);

    private static ImageSource Draw(string name, Action<SKCanvas, SKPaint> draw) => LineIcons.Draw("victory-" + name, draw);
}

/*
 * Builds one picture cell as a stack of layers and hands the finished GridPhotoBtnCell to the
 * caller. Create goes from back to front, from the card and its button through the preview and the
 * corner frame to the lock, badges, like button and progress bars, and stores what the cell needs
 * later in its fields. The add-on components come last and are collected in the cell's
 * _gridComponents. The parts that depend on a picture's state start hidden, and Corner places the
 * badges.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Builds the picture cell's layout in code: a white card, the preview with rounded corners, badges and add-ons.</summary>
public static class PictureCellTemplate
{
    /// <summary>
    /// The side a cell is created with. Rows read CurSizeDelta after Init, so layout code should
    /// not count on this number.
    /// </summary>
    public const float DefaultSide = 339f;

    public static GridPhotoBtnCell Create(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "GridPhotoBtnCell");
        // Inactive until all fields and add-ons are wired, so no component starts up with half of
        // its references missing.
        root.GameObject.SetActive(false);
        root.WithSize(DefaultSide, DefaultSide);
        var cell = root.GameObject.AddComponent<GridPhotoBtnCell>();

        var card = UIBuilder.CreatePanel(root, "Card", Color.White, LibraryLook.CellRadius);
        card.RectTransform.Stretch();
        // The card is the tap area for the whole cell. The layers stretched over it switch
        // RaycastTarget off, and a new one has to do the same or it will swallow the taps.
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        cell.m_btn = button;

        var loading = UIBuilder.CreatePanel(root, "Loading", LibraryLook.Placeholder, LibraryLook.CellRadius);
        loading.RectTransform.Stretch();
        loading.RaycastTarget = false;
        cell.m_LoadingImage = loading;

        var preview = UIBuilder.CreateRawImage(root, "Preview", null);
        preview.RectTransform.Stretch();
        preview.RaycastTarget = false;
        // Without a texture the preview stays disabled, which leaves the loading panel beneath it
        // visible.
        preview.Enabled = false;
        cell.m_mainImage = preview;

        var corners = UIBuilder.CreateImage(root, "Corners", UIStyle.Background, RoundCorners.Frame(LibraryLook.CellRadius));
        // Only the frame is drawn, in the page's background colour, over the square corners of the
        // preview; that makes the picture look rounded. Slicing keeps the radius the same at any
        // cell size. On a background of another colour the corners would show.
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        cell.cornerFrame = corners;

        // Level lock: a dark veil with a padlock and the level.
        var veil = UIBuilder.CreatePanel(root, "LevelLock", LibraryLook.LockMask, LibraryLook.CellRadius);
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        var padlock = UIBuilder.CreateImage(veil.RectTransform, "Padlock", Color.White, LibraryIcons.Lock(64));
        padlock.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 26).WithSize(64, 64);
        padlock.RaycastTarget = false;
        cell.levelText = LibraryLook.Label(veil.RectTransform, "Level", "", UIStyle.HeadingSize, Color.White, UIStyle.Bold);
        cell.levelText.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -36).WithSize(200, 44);
        veil.GameObject.SetActive(false);
        cell.lockImage = veil;

        // Badges: label at the top left, locks at the top right, bonus at the bottom left.
        var label = LibraryLook.Badge(root, "Label", "", UIStyle.Accent, Color.White, 80);
        Corner(label.RectTransform, 0, 1, new Vector2(16, -16));
        cell.labelIcon = label;
        // Relies on Badge making its text the first child; if another child came first,
        // GetComponent would look for the text on the wrong object.
        cell.labelText = label.Transform.GetChild(0).GameObject.GetComponent<Text>();
        label.GameObject.SetActive(false);

        var ad = LibraryLook.Badge(root, "AdLock", "AD", UIStyle.Gold, UIStyle.TextPrimary, 64);
        // The advert and the diamond lock share this corner and offset, so they would cover each
        // other if both were active.
        Corner(ad.RectTransform, 1, 1, new Vector2(-16, -16));
        ad.GameObject.SetActive(false);
        cell.iconAdVideo = ad.RectTransform;

        var diamond = UIBuilder.CreatePill(root, "DiamondLock", UIStyle.Gold);
        diamond.RaycastTarget = false;
        diamond.RectTransform.WithSize(64, LibraryLook.BadgeHeight);
        Corner(diamond.RectTransform, 1, 1, new Vector2(-16, -16));
        var gem = UIBuilder.CreateImage(diamond.RectTransform, "Gem", Color.White, LibraryIcons.Diamond(26));
        gem.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(26, 26);
        gem.RaycastTarget = false;
        diamond.GameObject.SetActive(false);
        cell.iconDiamond = diamond.RectTransform;

        var bonus = LibraryLook.Badge(root, "Bonus", "Bonus", UIStyle.Success, Color.White, 96);
        // The Done badge further down takes the same place, so these two would overlap as well.
        Corner(bonus.RectTransform, 0, 0, new Vector2(16, 16));
        bonus.GameObject.SetActive(false);
        cell.iconFaceBook = bonus.RectTransform;

        // Like: a white round button with a grey heart; the liked mark is a coral heart over it.
        var like = UIBuilder.CreateImage(root, "Like", Color.White, UISprites.Circle());
        like.RectTransform.WithSize(60, 60);
        Corner(like.RectTransform, 1, 0, new Vector2(-12, 12));
        var likeButton = like.GameObject.AddComponent<Button>();
        // This image keeps its RaycastTarget, so a tap here reaches the like button and not the
        // card. The hearts on top switch theirs off for the same reason.
        likeButton.TargetGraphic = like;
        var heart = UIBuilder.CreateImage(like.RectTransform, "Heart", LibraryLook.Placeholder, LibraryIcons.Heart(32));
        heart.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(32, 32);
        heart.RaycastTarget = false;
        var liked = UIBuilder.CreateImage(like.RectTransform, "Liked", UIStyle.Accent, LibraryIcons.Heart(32));
        liked.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(32, 32);
        liked.RaycastTarget = false;
        liked.GameObject.SetActive(false);
        cell.likeItBtn = likeButton;
        // Despite its name, the field holds the mark of a liked picture, which covers the grey
        // heart when active.
        cell.dontLikeIt = liked.RectTransform;

        // Jigsaw progress: a thin bar with the placed count, along the bottom.
        var progress = UIBuilder.CreateRect(root, "PuzzleProgress");
        progress.AnchorMin = new Vector2(0, 0);
        progress.AnchorMax = new Vector2(1, 0);
        progress.Pivot = new Vector2(0.5f, 0);
        // The offsets 84 and 96 make a bar 12 high, inset by 20 at either side. It clears the like
        // button, which ends at 72 (12 up plus 60 high).
        progress.OffsetMin = new Vector2(20, 84);
        progress.OffsetMax = new Vector2(-20, 96);
        var track = UIBuilder.CreatePill(progress, "Track", LibraryLook.Placeholder);
        track.RectTransform.Stretch();
        track.RaycastTarget = false;
        var fill = UIBuilder.CreateImage(progress, "Fill", UIStyle.Accent);
        fill.RectTransform.Stretch();
        // Stretched over the whole track and drawn in part by its fill amount, unlike the percent
        // bar below, which changes its width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        cell.puzzleProgress = fill;
        cell.puzzleProgressText = LibraryLook.Label(progress, "Count", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        cell.puzzleProgressText.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 30).WithSize(120, 28);
        progress.GameObject.SetActive(false);

        cell.recommondText = LibraryLook.Label(root, "Recommend", "", UIStyle.CaptionSize, UIStyle.TextSecondary);
        cell.idText = LibraryLook.Label(root, "Id", "", UIStyle.CaptionSize, UIStyle.TextSecondary);

        // Add-ons.
        var percent = root.GameObject.AddComponent<GridPercentComponent>();
        var percentGo = UIBuilder.CreateRect(root, "Percent");
        percentGo.AnchorMin = new Vector2(0, 0);
        percentGo.AnchorMax = new Vector2(1, 0);
        percentGo.OffsetMin = new Vector2(20, 20);
        percentGo.OffsetMax = new Vector2(-20, 32);
        var bar = UIBuilder.CreatePill(percentGo, "Bar", LibraryLook.Placeholder);
        bar.RectTransform.Stretch();
        bar.RaycastTarget = false;
        var barFill = UIBuilder.CreatePill(bar.RectTransform, "Fill", UIStyle.Accent);
        // Both x anchors are 0, so the width comes from SizeDelta.X alone and starts at nothing,
        // while the y anchors keep the full height of the bar. The pivot on the left edge makes
        // the bar grow to the right.
        barFill.RectTransform.AnchorMin = new Vector2(0, 0);
        barFill.RectTransform.AnchorMax = new Vector2(0, 1);
        barFill.RectTransform.Pivot = new Vector2(0, 0.5f);
        barFill.RectTransform.SizeDelta = Vector2.Zero;
        barFill.RaycastTarget = false;
        var percentText = LibraryLook.Label(percentGo, "Text", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        percentText.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 28).WithSize(120, 28);
        var done = LibraryLook.Badge(root, "Done", "Done", UIStyle.Success, Color.White, 88);
        Corner(done.RectTransform, 0, 0, new Vector2(16, 16));
        percent._percentGo = percentGo.GameObject;
        // The two names are close: this one is the track, whose width stands for the whole, and
        // the next one is the coloured part inside it.
        percent._percentFillRect = bar.RectTransform;
        percent._percentFillColorRect = barFill.RectTransform;
        percent._percentFillText = percentText;
        percent._percentOverGo = done.GameObject;
        percentGo.GameObject.SetActive(false);
        done.GameObject.SetActive(false);

        var date = root.GameObject.AddComponent<GridDateComponent>();
        var dateBadge = LibraryLook.Badge(root, "Date", "", Color.White, UIStyle.TextPrimary, 64);
        // Same corner and offset as the Label badge, so a cell showing both would have one on top
        // of the other.
        Corner(dateBadge.RectTransform, 0, 1, new Vector2(16, -16));
        date.dateGo = dateBadge.GameObject;
        date.dateText = dateBadge.Transform.GetChild(0).GameObject.GetComponent<Text>();
        dateBadge.GameObject.SetActive(false);

        var jigsaw = root.GameObject.AddComponent<GridJigsawComponent>();
        var jigsawOver = root.GameObject.AddComponent<GridJigsawOverComponent>();
        var corner = root.GameObject.AddComponent<GridCornorRadiusJigSawCompent>();
        // The same image as cell.cornerFrame, so whatever either side changes on it shows for
        // both.
        corner.changeCornerRadis = corners;
        // The cell knows its add-ons through this array; a new component has to be listed here as
        // well as added to the root.
        cell._gridComponents = new GridComponent[] { percent, date, jigsaw, jigsawOver, corner };

        root.GameObject.SetActive(true);
        return cell;
    }

    /// <summary>Anchors and pivots a badge at a corner of its cell (x, y: 0 left/bottom, 1 right/top).</summary>
    private static void Corner(RectTransform rt, float x, float y, Vector2 offset)
    {
        // Anchor and pivot sit on the same corner, so the offset is the distance between the two
        // corners whatever the size of the badge. It has to point inwards: at (1, 1) an offset of
        // (−16, −16) puts the badge 16 left of and 16 below the cell's top right corner.
        rt.AnchorMin = rt.AnchorMax = new Vector2(x, y);
        rt.Pivot = new Vector2(x, y);
        rt.AnchoredPosition = offset;
    }
}

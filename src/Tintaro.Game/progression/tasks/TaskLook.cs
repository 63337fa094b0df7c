/*
 * Supplies the task screens with vector icons, shared widgets and count texts. Reward and Task
 * choose an icon by enum value and fall back to a general one, while the icon methods hand a
 * stroke routine to LineIcons through the private Draw, apart from two borrowed from VictoryIcons.
 * TaskLook.Bar builds a track with a fill inside it and returns the TaskBar that drives them. From
 * then on the fill's length changes through TaskBar.Value, set directly or step by step by the
 * tween from DOValue.
 */
using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The line icons of the task screens (white strokes on a 24-unit grid, tinted by the image that shows
/// them), one per reward kind and task kind, and a few marks.
/// </summary>
public static class TaskIcons
{

    /// <summary>The icon of a reward kind.</summary>
    public static ImageSource Reward(DailyProgressType kind) => kind switch
    {
        DailyProgressType.hint => Hint(),
        DailyProgressType.paint => Bucket(),
        DailyProgressType.key => Key(),
        DailyProgressType.diamond => Diamond(),
        DailyProgressType.palette => Palette(),
        _ => Picture(),
    };

    /// <summary>The icon of a task kind.</summary>
    public static ImageSource Task(DailyItemType kind) => kind switch
    {
        DailyItemType.finishpic => Picture(),
        DailyItemType.share => Share(),
        DailyItemType.hint => Hint(),
        DailyItemType.paint => Bucket(),
        DailyItemType.weeklyjigsawpiece => Calendar(),
        DailyItemType.diamondUnlockAlbum => Diamond(),
        _ => Star(),
    };

    public static ImageSource Hint() => Draw("hint", static (c, p) =>
    {
        using var path = new SKPath();
        path.MoveTo(9, 17);
        path.CubicTo(9, 14.5f, 5.5f, 13, 5.5f, 9.5f);
        path.CubicTo(5.5f, 5.9f, 8.4f, 3, 12, 3);
        path.CubicTo(15.6f, 3, 18.5f, 5.9f, 18.5f, 9.5f);
        path.CubicTo(18.5f, 13, 15, 14.5f, 15, 17);
        // Closing joins (15, 17) back to (9, 17), which draws the flat base of the bulb; the
        // separate stroke below it is the cap.
        path.Close();
        c.DrawPath(path, p);
        c.DrawLine(9.5f, 20.5f, 14.5f, 20.5f, p);
    });

    public static ImageSource Bucket() => Draw("bucket", static (c, p) =>
    {
        using var path = new SKPath();
        path.MoveTo(4, 9);
        path.LineTo(6, 20.5f);
        path.LineTo(16, 20.5f);
        path.LineTo(18, 9);
        path.Close();
        c.DrawPath(path, p);
        // The oval's centre line is y = 9, so its ends meet the body's top corners at (4, 9) and
        // (18, 9). Move the rim and the body together.
        c.DrawOval(new SKRect(4, 7, 18, 11), p);
        using var drip = new SKPath();
        drip.MoveTo(18, 9);
        drip.CubicTo(21, 10, 21, 13, 20.5f, 15);
        c.DrawPath(drip, p);
    });

    public static ImageSource Key() => Draw("key", static (c, p) =>
    {
        // Centre 7.5 plus radius 4 puts the ring's right edge at 11.5, where the shaft starts, so
        // the two touch without overlapping.
        c.DrawCircle(7.5f, 12, 4, p);
        c.DrawLine(11.5f, 12, 21, 12, p);
        c.DrawLine(18, 12, 18, 15.5f, p);
        c.DrawLine(21, 12, 21, 15, p);
    });

    public static ImageSource Diamond() => Draw("diamond", static (c, p) =>
    {
        using var path = new SKPath();
        path.MoveTo(7, 4);
        path.LineTo(17, 4);
        path.LineTo(21, 9);
        path.LineTo(12, 20.5f);
        path.LineTo(3, 9);
        path.Close();
        c.DrawPath(path, p);
        c.DrawLine(3, 9, 21, 9, p);
        // One open stroke runs from the top edge through the girdle at y = 9 to the tip and back
        // up, so both facet lines meet the outline's lowest point (12, 20.5).
        Polyline(c, p, (9.5f, 4), (8.5f, 9), (12, 20.5f), (15.5f, 9), (14.5f, 4));
    });

    public static ImageSource Palette() => Draw("palette", static (c, p) =>
    {
        using var path = new SKPath();
        path.MoveTo(12, 3.5f);
        path.CubicTo(6.8f, 3.5f, 3.5f, 7.3f, 3.5f, 12);
        path.CubicTo(3.5f, 16.7f, 7.3f, 20.5f, 12, 20.5f);
        path.CubicTo(13.4f, 20.5f, 13.8f, 19.4f, 13, 18.3f);
        path.CubicTo(12.2f, 17.2f, 12.8f, 15.5f, 14.4f, 15.5f);
        path.LineTo(16.5f, 15.5f);
        path.CubicTo(18.7f, 15.5f, 20.5f, 13.7f, 20.5f, 11.5f);
        // This curve ends on the starting point (12, 3.5), so Close adds no visible edge, only a
        // proper join.
        path.CubicTo(20.5f, 7, 16.7f, 3.5f, 12, 3.5f);
        path.Close();
        c.DrawPath(path, p);
        c.DrawCircle(8, 11, 1.2f, p);
        c.DrawCircle(11, 7.5f, 1.2f, p);
        c.DrawCircle(15.5f, 8.5f, 1.2f, p);
    });

    /// <summary>
    /// Comes from the victory screen's set and bypasses Draw, so it carries no "task-" name; a
    /// change to that icon shows here too.
    /// </summary>
    public static ImageSource Picture() => Colouring.Screens.VictoryIcons.Picture();

    public static ImageSource Share() => Colouring.Screens.VictoryIcons.Share();

    public static ImageSource Calendar() => Draw("calendar", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(3.5f, 5, 20.5f, 20.5f), 2.5f, 2.5f, p);
        c.DrawLine(3.5f, 10, 20.5f, 10, p);
        // The two rings run from y = 3 to 7 and so cross the sheet's top edge at y = 5.
        c.DrawLine(8, 3, 8, 7, p);
        c.DrawLine(16, 3, 16, 7, p);
    });

    public static ImageSource Star() => Draw("star", static (c, p) =>
    {
        using var path = new SKPath();
        // Ten corners, 36 degrees apart, alternate between the outer radius 9 and the inner radius
        // 4, which gives five points.
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 9f : 4f;
            // Y grows downwards, so starting at -90 degrees puts the first point on top: i = 0
            // gives (12, 3.5), and i = 1 gives about (14.35, 9.26) on the inner radius.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var x = 12 + r * MathF.Cos(a);
            var y = 12.5f + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        c.DrawPath(path, p);
    });

    public static ImageSource Gift() => Draw("gift", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(4, 10, 20, 20.5f), 1.5f, 1.5f, p);
        c.DrawRoundRect(new SKRect(3, 7, 21, 10), 1f, 1f, p);
        c.DrawLine(12, 7, 12, 20.5f, p);
        using var bow = new SKPath();
        bow.MoveTo(12, 7);
        bow.CubicTo(10, 2.5f, 6, 4, 8, 7);
        // A second MoveTo starts a new contour at the knot, so the right loop is not joined to the
        // left loop's end at (8, 7).
        bow.MoveTo(12, 7);
        bow.CubicTo(14, 2.5f, 18, 4, 16, 7);
        c.DrawPath(bow, p);
    });

    public static ImageSource Check() => Draw("check", static (c, p) => Polyline(c, p, (5, 12.5f), (10, 17.5f), (19, 7)));

    public static ImageSource Lock() => Draw("lock", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(5, 11, 19, 20.5f), 2, 2, p);
        using var arc = new SKPath();
        arc.MoveTo(8, 11);
        // The shackle starts and ends at y = 11, the top edge of the body, and stays open because
        // the body already draws that edge.
        arc.LineTo(8, 8);
        arc.CubicTo(8, 5.5f, 9.8f, 3.5f, 12, 3.5f);
        arc.CubicTo(14.2f, 3.5f, 16, 5.5f, 16, 8);
        arc.LineTo(16, 11);
        c.DrawPath(arc, p);
    });

    public static ImageSource Close() => Draw("close", static (c, p) =>
    {
        c.DrawLine(6, 6, 18, 18, p);
        c.DrawLine(18, 6, 6, 18, p);
    });

    private static void Polyline(SKCanvas c, SKPaint p, params (float x, float y)[] points) => LineIcons.Polyline(c, p, points);

    /// <summary>
    /// The prefix keeps these names apart from unprefixed ones given to LineIcons elsewhere: "hint"
    /// becomes "task-hint".
    /// </summary>
    private static ImageSource Draw(string name, Action<SKCanvas, SKPaint> draw) => LineIcons.Draw("task-" + name, draw);
}

/// <summary>Building blocks the task screens share: progress bars, icon badges and text.</summary>
public static class TaskLook
{
    public const float BarHeight = 16f;

    /// <summary>A rounded progress bar: the divider-coloured track and the accent fill.</summary>
    public static TaskBar Bar(Transform parent, string name, float width, float height = BarHeight, Color? fill = null)
    {
        var track = UIBuilder.CreatePill(parent, name, UIStyle.Divider);
        track.RectTransform.WithSize(width, height);
        track.RaycastTarget = false;
        var bar = UIBuilder.CreatePill(track.RectTransform, "Fill", fill ?? UIStyle.Accent);
        // The anchors pin the fill to the track's left edge and stretch it over the track's
        // height. SizeDelta.X is therefore the fill's length, a SizeDelta.Y of 0 means full
        // height, and the left pivot makes it grow to the right.
        bar.RectTransform.AnchorMin = new Vector2(0, 0);
        bar.RectTransform.AnchorMax = new Vector2(0, 1);
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.RectTransform.SizeDelta = new Vector2(0, 0);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        bar.RaycastTarget = false;
        var view = track.GameObject.AddComponent<TaskBar>();
        view.fill = bar.RectTransform;
        // The fill's length is computed from these stored numbers and not from the track's
        // rectangle, so code that resizes the track must update them as well and set Value again.
        view.width = width;
        view.height = height;
        // Must come after the three fields above, since the setter reads them; it also hides the
        // fill until there is progress.
        view.Value = 0;
        return view;
    }

    /// <summary>A round badge of the colour with a white icon in it.</summary>
    public static (Image circle, Image icon) Badge(Transform parent, string name, float side, Color fill, ImageSource icon, float iconScale = 0.6f)
    {
        var circle = UIBuilder.CreatePill(parent, name, fill);
        circle.RectTransform.WithSize(side, side);
        var image = UIBuilder.CreateImage(circle.RectTransform, "Icon", Color.White, icon);
        // The icon's side is a share of the badge's: a side of 80 with the default scale gives an
        // icon of 48.
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side * iconScale, side * iconScale);
        image.RaycastTarget = false;
        return (circle, image);
    }

    /// <summary>A localised pattern filled with the arguments (also before the tables are loaded).</summary>
    public static string Format(string key, params object[] args)
    {
        // The pattern is fetched without arguments and filled here, so a pattern that does not fit
        // them, such as "{0}/{1}" with one argument, comes back unfilled instead of throwing.
        var pattern = LocalizationManager.Localize(key);
        try { return string.Format(System.Globalization.CultureInfo.CurrentCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }

    /// <summary>A task text with its count; a count of one takes the key's ".one" form where the table has one.</summary>
    public static string CountText(string key, int count)
    {
        if (count == 1)
        {
            // A result equal to the requested key is taken as a missing entry, and the general
            // form below is used. Zero and every count other than one go straight to that form.
            var one = LocalizationManager.Localize(key + ".one", count);
            if (one != key + ".one") return one;
        }
        return LocalizationManager.Localize(key, count);
    }

    /// <summary>
    /// A null font means SemiBold, which cannot be the default itself because a default value must
    /// be a compile-time constant. The label is taken out of raycasts, so it does not catch taps
    /// meant for the control beneath it.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, Font? font = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = UIStyle.CreateText(parent, name, value, size, color, font ?? UIStyle.SemiBold, anchor);
        text.RaycastTarget = false;
        return text;
    }
}

/// <summary>
/// A progress bar whose fill grows in length (a pill, never squeezed): empty at 0, at least round at any
/// value above 0, full at 1.
/// </summary>
public sealed class TaskBar : Behaviour
{
    /// <summary>
    /// While this is null, Value is stored but nothing is drawn, and assigning the fill later does
    /// not apply the stored value until Value is set again.
    /// </summary>
    public RectTransform? fill;
    public float width, height;
    private float _value;

    /// <summary>
    /// DOValue writes through this setter on each step, so animated values are clamped and drawn by
    /// the same rules as direct ones.
    /// </summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (fill is null) return;
            fill.GameObject.SetActive(_value > 0f);
            // The height is the shortest visible length, as a shorter pill would lose its round
            // ends. With width 300 and height 16, a value of 0.02 gives 6 and is raised to 16, 0.5
            // gives 150 and 1 gives 300; values up to about 0.053 therefore look alike.
            fill.SizeDelta = new Vector2(_value <= 0f ? 0f : Math.Max(height, _value * width), 0f);
        }
    }

    /// <summary>Runs the bar to a value.</summary>
    public Tweener<float> DOValue(float end, float duration) => Tween.To(() => Value, v => Value = v, end, duration).SetTarget(this);
}

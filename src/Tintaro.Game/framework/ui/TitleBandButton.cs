using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The buttons on a title band (settings, tasks, weekly sign-in, shop): one line icon in the text colour on a
/// clear round tap area, all of one size and weight, with an optional red dot at the icon's corner.
/// </summary>
public static class TitleBandButton
{
    /// <summary>The side of every title band button, in canvas units; the icon takes <see cref="IconShare"/> of it.</summary>
    public const float Side = 80f;
    public const float IconShare = 0.6f;
    /// <summary>From one button's right edge to the next one's.</summary>
    public const float Step = 86f;

    public static Button Create(Transform parent, string name, ImageSource icon, float side = Side)
    {
        var holder = UIBuilder.CreateImage(parent, name, new Color(0, 0, 0, 0), UISprites.Circle());
        holder.RectTransform.WithSize(side, side);
        var image = UIBuilder.CreateImage(holder.RectTransform, "Icon", UIStyle.TextPrimary, icon);
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side * IconShare, side * IconShare);
        image.RaycastTarget = false;
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A red dot over the icon's upper right corner, hidden until its owner shows it.</summary>
    public static GameObject AddDot(Button button, string name = "Dot")
    {
        var rt = button.RectTransform;
        var side = rt.SizeDelta.X;
        var inset = side * (1 - IconShare) / 2;
        var dot = UIBuilder.CreatePill(rt, name, UIStyle.Accent);
        dot.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(side * 0.25f, side * 0.25f).WithPosition(-inset + side * 0.09f, -inset + side * 0.09f);
        dot.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A gear: eight flat teeth around a ring, and the hub.</summary>
    public static ImageSource GearIcon() => LineIcons.Draw("gear", static (c, p) =>
    {
        using var path = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            var mid = i * MathF.PI / 4;
            Point(path, mid - 0.36f, 7.2f, i == 0);
            Point(path, mid - 0.2f, 9.6f, false);
            Point(path, mid + 0.2f, 9.6f, false);
            Point(path, mid + 0.36f, 7.2f, false);
        }
        path.Close();
        c.DrawPath(path, p);
        c.DrawCircle(12, 12, 3f, p);
    });

    /// <summary>A calendar page: the frame, its header line and two rings.</summary>
    public static ImageSource CalendarIcon() => LineIcons.Draw("calendar", static (c, p) =>
    {
        c.DrawRoundRect(new SKRect(3.5f, 5, 20.5f, 20.5f), 2.5f, 2.5f, p);
        c.DrawLine(3.5f, 10, 20.5f, 10, p);
        c.DrawLine(8, 3, 8, 7, p);
        c.DrawLine(16, 3, 16, 7, p);
    });

    /// <summary>A shopping bag with its handle.</summary>
    public static ImageSource BagIcon() => LineIcons.Draw("bag", static (c, p) =>
    {
        using var bag = new SKPath();
        bag.MoveTo(5, 8);
        bag.LineTo(19, 8);
        bag.LineTo(18, 20.5f);
        bag.LineTo(6, 20.5f);
        bag.Close();
        c.DrawPath(bag, p);
        using var handle = new SKPath();
        handle.MoveTo(9, 10.5f);
        handle.LineTo(9, 6.5f);
        handle.CubicTo(9, 4.5f, 10.3f, 3.5f, 12, 3.5f);
        handle.CubicTo(13.7f, 3.5f, 15, 4.5f, 15, 6.5f);
        handle.LineTo(15, 10.5f);
        c.DrawPath(handle, p);
    });

    private static void Point(SKPath path, float angle, float radius, bool first)
    {
        var x = 12 + radius * MathF.Cos(angle);
        var y = 12 + radius * MathF.Sin(angle);
        if (first) path.MoveTo(x, y); else path.LineTo(x, y);
    }
}

using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UITweenTests
{
    [Fact]
    public void Rect_shortcuts_move_and_size_the_rect_halfway_and_to_the_end()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var a = UIBuilder.CreateRect(canvas.Transform, "A").WithPosition(10, 20).WithSize(100, 50);
        var b = UIBuilder.CreateRect(canvas.Transform, "B").WithPosition(10, 20);
        a.DOAnchorPos(new Vector2(110, 220), 1).SetEase(Ease.Linear);
        a.DOSizeDelta(new Vector2(300, 150), 1).SetEase(Ease.Linear);
        b.DOAnchorPosX(-90, 1).SetEase(Ease.Linear);
        b.DOAnchorPosY(70, 1).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Step(2, 0.25f);
        Near(new Vector2(60, 120), a.AnchoredPosition, 1e-3f, "halfway");
        Near(new Vector2(200, 100), a.Rect.Size, 1e-3f, "size halfway");
        Near(new Vector2(-40, 20), b.AnchoredPosition, 1e-3f, "y waits for its delay");
        host.Step(3, 0.25f);
        Assert.Equal(new Vector2(110, 220), a.AnchoredPosition);
        Assert.Equal(new Vector2(300, 150), a.Rect.Size);
        Near(new Vector2(-90, 57.5f), b.AnchoredPosition, 1e-3f, "the delayed one is three quarters there");
        Assert.True(Tweens.IsTweening(b));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, b.DOKill());
    }

    [Fact]
    public void Fades_colours_and_fills_end_exactly_and_target_their_object()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = UIBuilder.CreateRect(canvas.Transform, "Group").GameObject.AddComponent<CanvasGroup>();
        var image = UIBuilder.CreateImage(canvas.Transform, "Image", new Color(1, 0, 0, 1));
        var other = UIBuilder.CreateImage(canvas.Transform, "Other", new Color(0, 0, 1, 1));
        image.Type = ImageType.Filled;
        image.FillAmount = 0;

        group.DOFade(0.2f, 0.5f);
        image.DOFade(0.5f, 0.5f);
        image.DOFillAmount(2f, 0.5f); // clamped to a whole fill
        other.DOColor(new Color(0, 1, 0, 0.25f), 0.5f);
        Assert.True(Tweens.IsTweening(group) && Tweens.IsTweening(image) && Tweens.IsTweening(other));

        host.Step(1, 0.25f);
        Assert.InRange(group.Alpha, 0.21f, 0.99f);
        Assert.Equal((1f, 0f, 0f), (image.Color.R, image.Color.G, image.Color.B)); // a fade leaves the colour alone
        host.Step(1, 0.25f);
        Assert.Equal(0.2f, group.Alpha, 5);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Color(0, 1, 0, 0.25f), other.Color);
        Assert.Equal(0, Tweens.Kill(image));
    }

    [Fact]
    public void DOText_types_the_characters_out_in_order_and_shows_them_all_at_the_end()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var text = UIBuilder.CreateRect(canvas.Transform, "Text").WithSize(400, 100).GameObject.AddComponent<Text>();
        text.DOText("Hello <b>there</b>", 1f);
        Assert.Equal(0, text.VisibleCharacterCount);
        Assert.Equal(0, text.GetQuads().Length);

        host.Step(2, 0.25f);
        Assert.Equal(5, text.VisibleCharacterCount); // 11 characters, half of them, rounded down
        Assert.Equal(5, text.GetQuads().Length);
        host.Step(2, 0.25f);
        Assert.Equal(-1, text.VisibleCharacterCount);
        Assert.Equal(10, text.GetQuads().Length);
    }
}

/*
 * Checks the motion of the paint bucket's drops and of hint and bucket badges flying to their
 * button. The curve functions are tested directly with points and times. The drop and the badges
 * are tested in a painting host by stepping frames past each stage and looking at position,
 * visibility and lifetime. Badge animations are started through EventManager, as a delivery during
 * play would be.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The bucket's flying drops and the animations of hints and buckets arriving.</summary>
public sealed class BucketFlightTests
{
    [Fact]
    public void The_curve_starts_at_the_bucket_passes_its_turned_middle_and_ends_on_the_region()
    {
        // The middle point lies on the curve at 0.5. Used as the control point of a quadratic
        // curve, (40, 80) would give (45, 40) there instead.
        Vector3 a = new(0, 0, 0), b = new(40, 80, 0), c = new(100, 0, 0);
        Assert.Equal(a, PaintBucketFlyItem.PointAt(a, b, c, 0f));
        Assert.True(Vector3.Distance(b, PaintBucketFlyItem.PointAt(a, b, c, 0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(c, PaintBucketFlyItem.PointAt(a, b, c, 1f)) < 1e-4f);
        // Out of range clamps to the ends; the ease speeds the drop up.
        Assert.Equal(a, PaintBucketFlyItem.PointAt(a, b, c, -1f));
        Assert.True(PaintBucketFlyItem.EaseIn(0.25f) < 0.25f);
        var turned = PaintBucketFlyItem.Turn(new Vector3(10, 0, 0), MathF.PI / 2f);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), turned) < 1e-4f);
    }

    [Fact]
    public void A_drop_flies_in_its_time_in_the_paint_colour_and_leaves_after_its_splash()
    {
        using var host = PaintingTestHost.Create();
        // The generator is a static member, so it is seeded before the drop is made to keep its
        // random turn and size repeatable.
        PaintBucketFlyItem.Random = new Random(7);
        var parent = UIBuilder.CreateRect(null!, "Drops");
        var go = Resources.Instantiate(PaintBucketFlyItem.TemplatePath, parent);
        var drop = go.GetComponent<PaintBucketFlyItem>()!;
        var paint = Color.Hex("#3FA7D6");
        // The target comes first and the start second, followed by the flight time in seconds.
        drop.Init(new Vector3(300, -200, 0), new Vector3(20, 40, 0), 0.75f, paint);

        Assert.All(drop.image, i => Assert.Equal(paint.R, i.Color.R, 3));
        var scale = go.Transform.LocalScale.X;
        Assert.InRange(scale, 0f, 1f + drop.rangeArea);
        Assert.True(Vector3.Distance(new Vector3(20, 40, 0), go.Transform.LocalPosition) < 1f);
        // The middle of the path is half-way to the end, turned by at most 45 degrees.
        var half = new Vector3(140, -120, 0);
        // Half of the way from (20, 40) to (300, -200) is (140, -120). Measured from the start,
        // the path's middle is that vector turned, so its length must stay the same and its cosine
        // at least 0.707.
        var mid = drop.path[0] - new Vector3(20, 40, 0);
        var cos = Vector3.Dot(Vector3.Normalize(mid), Vector3.Normalize(half));
        Assert.True(cos >= MathF.Cos(MathF.PI / 4f) - 1e-4f, $"turned too far: {cos}");
        Assert.Equal(half.Length(), mid.Length(), 2);

        // 0.5 s is short of the 0.75 s flight, and 0.8 s is past it.
        host.StepSeconds(0.5f);
        Assert.False(drop.Landed);
        host.StepSeconds(0.3f);
        Assert.True(drop.Landed);
        Assert.True(Vector3.Distance(new Vector3(300, -200, 0), go.Transform.LocalPosition) < 1f);
        Assert.True(drop.splash!.GameObject.ActiveSelf);
        host.StepSeconds(PaintBucketFlyItem.SplashSeconds + 0.1f);
        // A destroyed object converts to false, so this checks that the drop removed itself.
        Assert.False(go);
    }

    /// <summary>
    /// The number is the amount sent with the hint event, with -1 for unlimited; 0 picks the bucket
    /// animation here.
    /// </summary>
    [Theory]
    [InlineData("two hints", 2)]
    [InlineData("unlimited hints", -1)]
    [InlineData("two buckets", 0)]
    public void Stock_that_arrives_pops_up_and_flies_to_its_button(string what, int hints)
    {
        using var host = PaintingTestHost.Create();
        var screen = UIBuilder.CreateRect(null!, "Screen");
        screen.WithSize(768, 1368);
        var button = UIBuilder.CreateRect(screen, "Button");
        button.WithAnchor(AnchorPreset.MiddleCenter).WithSize(88, 88).WithPosition(300, -400);
        RectTransform Badge(string name)
        {
            var b = UIBuilder.CreateRect(screen, name);
            b.WithAnchor(AnchorPreset.MiddleCenter).WithSize(100, 100).WithPosition(0, 120);
            b.GameObject.SetActive(false);
            return b;
        }
        RectTransform image;
        if (hints == 0)
        {
            image = Badge("Buckets");
            var ani = screen.GameObject.AddComponent<GetPaintBucketAni>();
            ani.showingImage = image;
            ani.targetPosition = button;
            // The new component gets a frame to start before the event is raised, since an event
            // without a listener would be lost.
            host.Step(1);
            EventManager.GetPaintBucketInGameByAni.Invoke();
        }
        else
        {
            var two = Badge("Two");
            var unlimited = Badge("Unlimited");
            image = hints == -1 ? unlimited : two;
            var ani = screen.GameObject.AddComponent<GetHintAni>();
            ani.showingImage = two;
            ani.showingImageInfnite = unlimited;
            ani.targetPosition = button;
            host.Step(1);
            EventManager.GetHintInGameByAni.Invoke(hints);
            Assert.False((hints == -1 ? two : unlimited).GameObject.ActiveSelf, what);
        }
        host.Step(1);
        Assert.True(image.GameObject.ActiveSelf, what);
        host.StepSeconds(2f);
        Assert.False(image.GameObject.ActiveSelf, what);
        // The hidden badge stays where its flight ended, which has to be the button.
        Assert.True(Vector3.Distance(button.LocalPosition, image.LocalPosition) < 1f, what);
    }
}

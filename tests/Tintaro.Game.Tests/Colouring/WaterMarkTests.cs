/*
 * Covers the water mark from its geometry and pixels to the window that removes it. The image
 * tests work out where the mark sits, draw it over plain textures and bake it to a PNG file. The
 * window tests open the popup in a headless host and end it by an advert or by VIP status. They
 * then read the removal flag from the catalogue's data store and count the close callbacks,
 * because a window that merely closes must not set that flag.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Library;

namespace Tintaro.Game.Tests.Colouring;

public class WaterMarkImageTests : FrameworkTest
{
    /// <summary>
    /// The rows fit one rule: width is 0.75 × picture width / scale, height is 0.28 of that, and
    /// the margin to the right and bottom is 3 percent of the picture width. For 400 this gives
    /// 111, 31 and 12, so x is 400 - 111 - 12 = 277 and y is 400 - 31 - 12 = 357.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 2.7f, 1418, 1828, 569, 159)]  // square: 569 = 0.75 × 2048 / 2.7 wide, margin 61
    [InlineData(1152, 2048, 2.0f, 685, 1892, 432, 121)]   // tall quad: the larger mark, margin 35
    [InlineData(400, 400, 2.7f, 277, 357, 111, 31)]
    public void TheMarkSitsInTheBottomRightCornerAtItsScale(int w, int h, float scale, int x, int y, int mw, int mh) =>
        Assert.Equal((x, y, mw, mh), WaterMarkImage.MarkRect(w, h, scale));

    /// <summary>
    /// The scale is a divisor, so the smaller 2.0 gives the larger mark: 0.375 of the picture width
    /// against about 0.278. A square counts as wide.
    /// </summary>
    [Theory]
    [InlineData(5f, 7f, 2.0f)]
    [InlineData(7f, 7f, 2.7f)]
    [InlineData(9.8f, 7f, 2.7f)]
    public void ATallerThanWideQuadTakesTheSmallerScale(float qw, float qh, float expected) =>
        Assert.Equal(expected, WaterMarkImage.MarkScale(qw, qh));

    private static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        t.Fill(c);
        return t;
    }

    [Fact]
    public void ComposingDarkensOnlyThePillAndLeavesThePictureElsewhere()
    {
        using var host = new HeadlessHost();
        var red = new Color32(230, 40, 40, 255);
        var source = Solid(400, 400, red);
        var marked = WaterMarkImage.Compose(source, WaterMarkImage.WideMarkScale);
        var (x, y, w, h) = WaterMarkImage.MarkRect(400, 400, WaterMarkImage.WideMarkScale);

        Assert.Equal(400, marked.Width);
        Assert.Equal(400, marked.Height);
        // Texture rows run bottom first: the mark's top-left pixel row y is texture row 399 - y.
        Color32 At(int px, int pyFromTop) => marked.GetPixel32(px, 399 - pyFromTop);
        var centre = At(x + w / 2, y + h / 2);
        // The middle may fall on a letter or on the pill between letters, so either a red value
        // under 170 or a green value above 150 is accepted.
        Assert.True(centre.R < red.R - 60 || centre.G > 150, $"the pill's middle is marked ({centre.R},{centre.G},{centre.B})");
        // A pixel between two letters on the pill's left end: dark, not red.
        var leftEnd = At(x + h / 2, y + h / 2);
        Assert.True(leftEnd.R < 150, $"pill ({leftEnd.R},{leftEnd.G},{leftEnd.B})");
        // The rounded corners of the box stay the picture.
        Assert.Equal(red, At(x, y));
        Assert.Equal(red, At(x + w - 1, y + h - 1));
        // Outside the box nothing changes.
        Assert.Equal(red, At(10, 10));
        Assert.Equal(red, At(x - 2, y + h / 2));
        Assert.Equal(red, At(x + w + 1, y + h / 2));
        Assert.Equal(red, At(x + w / 2, y + h + 1));
        // The source is untouched.
        Assert.Equal(red, source.GetPixel32(x + w / 2, 399 - (y + h / 2)));
    }

    [Fact]
    public void BakingWritesAPngOfThePicturesSizeIntoNewFoldersAndReportsAFailedWrite()
    {
        using var host = new HeadlessHost();
        // A nearly white picture makes the dark pill easy to detect: 250 where it is untouched,
        // under 200 on the mark.
        var source = Solid(360, 640, new Color32(250, 250, 250, 255));
        // Neither "WaterMark" nor "deep" is created here, so Bake has to make the folders itself.
        var path = Path.Combine(DataFolder, "WaterMark", "deep", "5.png");
        Assert.True(WaterMarkImage.Bake(source, WaterMarkImage.TallMarkScale, path));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((360, 640), (back.Width, back.Height));
        var (x, y, w, h) = WaterMarkImage.MarkRect(360, 640, WaterMarkImage.TallMarkScale);
        Assert.True(back.GetPixel32(x + h / 2, 639 - (y + h / 2)).R < 200);
        // Texture row 619 is row 20 from the top, far above the mark, and keeps its value of 250.
        Assert.Equal(250, back.GetPixel32(x + w / 2, 639 - 20).R);

        // A folder in the way of the file: false, no throw.
        var blocked = Path.Combine(DataFolder, "WaterMark", "6.png");
        Directory.CreateDirectory(blocked);
        Assert.False(WaterMarkImage.Bake(source, WaterMarkImage.TallMarkScale, blocked));
    }
}

public class WaterMarkWindowTests : FrameworkTest
{
    public WaterMarkWindowTests()
    {
        VIPManager.Instance.SetFlags(VipFlag.None); // a player without perks
    }

    private static bool Removed(int imageId) => CatalogueLookup.Current.dataStore.GetState(imageId, StateFlag.isRmWaterMark);

    /// <summary>
    /// Free colouring keeps its flag under the image id plus 100000, so removing the mark from
    /// picture 5 flags 100005 there and 5 in the other two modes. Each row also checks that the
    /// other id stays unflagged.
    /// </summary>
    [Theory]
    [InlineData(ChooseModeType.colorByNumber, 5, 100005)]
    [InlineData(ChooseModeType.jigsaw, 5, 100005)]
    [InlineData(ChooseModeType.colorByFree, 100005, 5)]
    public void RemovingFlagsTheImageIdOfTheModeOnly(ChooseModeType mode, int flagged, int untouched)
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(RecommendFixture.Pic(5, "cat"));
        WaterMarkState.Remove(5, mode);
        Assert.True(Removed(flagged));
        Assert.False(Removed(untouched));
        Assert.False(WaterMarkState.Applies(flagged));
        Assert.True(WaterMarkState.Applies(untouched));
        // VIP status turns the mark off even for the image that was not flagged.
        VIPManager.Instance.SetFlags(VipFlag.isLv1);
        Assert.False(WaterMarkState.Applies(untouched));
    }

    /// <summary>
    /// The callback is attached before the frames are stepped, so a window that closes itself
    /// during those 30 frames, as it does for a VIP, is still counted.
    /// </summary>
    private static WaterMarkPopupView Open(HeadlessHost host, List<string> closes)
    {
        var w = UIManager.Instance!.ShowWindow<WaterMarkPopupView>()!;
        w.closeViewEvent = () => closes.Add("closed");
        host.Step(30);
        return w;
    }

    [Fact]
    public void APaidAdRemovesTheMarkAndACancelledOneOnlyCloses()
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(RecommendFixture.Pic(5, "cat"), RecommendFixture.Pic(6, "dog"));
        CurrentImage.id = 5;
        // Skip plays an advert that is broken off. The window closes and reports it once, but the
        // picture keeps its mark.
        NoAds.Mode = NoAds.StubMode.Skip;
        var closes = new List<string>();

        var w = Open(host, closes);
        Assert.True(w.IsShown);
        w.watchVideoBtn!.adsBtn!.Press();
        host.StepSeconds(1.5f);
        Assert.False(w.IsShown);
        Assert.Equal(new[] { "closed" }, closes);
        Assert.False(Removed(5));

        NoAds.Mode = NoAds.StubMode.Normal;
        host.StepSeconds(1.2f);
        w = Open(host, closes);
        Assert.True(w.IsShown);
        // The same press with a completed advert sets the flag, and the second close brings the
        // callback count to 2.
        w.watchVideoBtn!.adsBtn!.Press();
        host.StepSeconds(1.5f);
        Assert.True(Removed(5));
        Assert.False(w.IsShown);
        Assert.Equal(2, closes.Count);
    }

    [Fact]
    public void BecomingVipWhileOpenOrOpeningAsVipRemovesTheMarkAndCloses()
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(RecommendFixture.Pic(5, "cat"), RecommendFixture.Pic(7, "cat"));
        var closes = new List<string>();
        CurrentImage.id = 5;
        var w = Open(host, closes);
        Assert.True(w.IsShown);
        // The status changes while the popup is open, and the popup reacts without a press.
        VIPManager.Instance.SetFlags(VipFlag.isLv1);
        host.Step(30);
        Assert.True(Removed(5));
        Assert.False(w.IsShown);
        Assert.Single(closes);

        // Picture 7 has no flag of its own yet and the VIP status is still set, so this opening
        // has to remove the mark and close by itself.
        CurrentImage.id = 7;
        w = Open(host, closes);
        host.Step(30);
        Assert.True(Removed(7));
        Assert.False(w.IsShown);
        Assert.Equal(2, closes.Count);
    }
}

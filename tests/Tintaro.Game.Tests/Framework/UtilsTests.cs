/*
 * Checks the static helpers that the game shares for preview names and paths, random and weighted
 * picks, colours, dates, JSON, daily event counts, tweens and textures. Tests that need engine
 * objects, saved values or the resource manager create a HeadlessHost first and dispose it when
 * they end. The tween tests advance time through host.Step at 0.05 s a step, so a number of steps
 * stands for a moment in the animation. Some helpers also read shared state, such as
 * picPreviewLength and Utils.Rng, which a test must set before the call that depends on it.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Tests.Framework;

public class UtilsTests : FrameworkTest
{
    /// <summary>
    /// Only a last suffix equal to the current preview length becomes 480: with 256 set, p_12_512
    /// keeps its name, while p_256_256 changes its second 256 and not the id before it. The folder
    /// part of the URL is dropped and the extension, if there is one, is kept.
    /// </summary>
    [Theory]
    [InlineData(512, "http://cdn/preview/p_12_512.png", "p_12_480.png")]
    [InlineData(256, "http://cdn/preview/p_12_512.png", "p_12_512.png")]
    [InlineData(256, "http://cdn/preview/p_12_256.png", "p_12_480.png")]
    [InlineData(256, "http://cdn/preview/p_256_256.png", "p_256_480.png")]
    [InlineData(512, "http://cdn/p_512_512.webp", "p_512_480.webp")]
    [InlineData(256, "p_7.png", "p_7.png")]
    [InlineData(256, "http://cdn/cover", "cover")]
    public void PreviewNamesTurnTheSizeSuffixInto480(int previewLength, string url, string expected)
    {
        using var host = new HeadlessHost();
        GameInitResourceManager.Instance!.picPreviewLength = previewLength;
        Assert.Equal(expected, Utils.GetPreviewPicName(url));
    }

    /// <summary>
    /// The length goes between the name and the extension. Null and empty input both give an empty
    /// string, so callers need no null check on the result.
    /// </summary>
    [Theory]
    [InlineData(256, "http://cdn/preview/p_7.png", "http://cdn/preview/p_7_256.png")]
    [InlineData(512, "http://cdn/preview/p_7.png", "http://cdn/preview/p_7_512.png")]
    [InlineData(256, "", "")]
    [InlineData(256, null, "")]
    public void CompressedPreviewUrlsCarryThePreviewLength(int previewLength, string? url, string expected)
    {
        using var host = new HeadlessHost();
        GameInitResourceManager.Instance!.picPreviewLength = previewLength;
        Assert.Equal(expected, Utils.GetCompressedImage(url));
    }

    [Fact]
    public void ADownloadedPreviewIsStoredUnderOneNameForBothLengths()
    {
        using var host = new HeadlessHost();
        var names = new List<string>();
        foreach (var length in new[] { 256, 512 })
        {
            GameInitResourceManager.Instance!.picPreviewLength = length;
            // With 256 the name goes p_256.png, p_256_256.png, p_256_480.png; with 512 it goes
            // p_256.png, p_256_512.png, p_256_480.png. The length must be set before both calls,
            // because the second one recognises only the suffix that the first one added under the
            // same length.
            names.Add(Utils.GetPreviewPicName(Utils.GetCompressedImage("http://cdn/preview/p_256.png")));
        }
        Assert.Equal(new[] { "p_256_480.png", "p_256_480.png" }, names);
    }

    /// <summary>
    /// The second row passes a path that already has the header, so calling the helper twice does
    /// no harm.
    /// </summary>
    [Theory]
    [InlineData("/data/x.png", "file:///data/x.png")]
    [InlineData("file:///data/x.png", "file:///data/x.png")]
    public void LocalUrlsGetTheirHeaderOnce(string path, string expected) => Assert.Equal(expected, Utils.GetUrl(path));

    /// <summary>
    /// The first range also takes negative ids down to -499, and both -500 and 4500 fall outside
    /// the table and give an empty label. From 3000 up the label is not the 500-wide range around
    /// the id (3000 gives 3500_4000), so it can't be worked out by rounding.
    /// </summary>
    [Theory]
    [InlineData(42, "1_500:42")]
    [InlineData(-1, "1_500:-1")]
    [InlineData(-499, "1_500:-499")]
    [InlineData(499, "1_500:499")]
    [InlineData(500, "500_1000:500")]
    [InlineData(2999, "2500_3000:2999")]
    [InlineData(3000, "3500_4000:3000")]
    [InlineData(3999, "4000_4500:3999")]
    [InlineData(4499, "5000_5500:4499")]
    [InlineData(4500, "")]
    [InlineData(-500, "")]
    public void PictureRangeLabels(int id, string expected) => Assert.Equal(expected, Utils.ReMapPicId(id));

    [Fact]
    public void RandomListReturnsTheListWhenTooShortAndDistinctPicksOtherwise()
    {
        var list = new List<string> { "a", "b", "c" };
        // Asking for more than the list holds returns the caller's own instance, not a copy, so
        // changing the result would change the source too.
        Assert.Same(list, Utils.RandomList(list, 5));

        // Asking for exactly the list's size already takes the picking path and yields a new list.
        // Its order is random, hence the sorting on both sides before comparing.
        var all = Utils.RandomList(list, 3, new Random(1));
        Assert.NotSame(list, all);
        Assert.Equal(list.OrderBy(x => x), all.OrderBy(x => x));
        Assert.Empty(Utils.RandomList(list, 0));
        Assert.Equal(2, Utils.RandomList(list, 2, new Random(9)).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.RandomList(list, -1));
    }

    [Fact]
    public void RandomOneHandlesEmptyAndSingleLists()
    {
        // An empty list gives the type's default instead of throwing: 0 for int, null for string.
        // For ints the caller therefore can't tell an empty list from a picked 0.
        Assert.Equal(0, Utils.RandomOne(new List<int>()));
        Assert.Null(Utils.RandomOne(new List<string>()));
        Assert.Equal("only", Utils.RandomOne(new List<string> { "only" }));
    }

    [Fact]
    public void WeightedPicksFollowTheWeightsAndSkipZeroWeights()
    {
        // With weights 0, 1 and 3, 4000 draws should give about 1000 rare and 3000 common, a ratio
        // near 3. The band of 2.6 to 3.4 leaves room for chance, and the fixed seed keeps the
        // counts repeatable.
        var items = new[] { ("never", 0f), ("rare", 1f), ("common", 3f) };
        var rng = new Random(12345);
        var counts = new Dictionary<string, int> { ["never"] = 0, ["rare"] = 0, ["common"] = 0 };
        for (var i = 0; i < 4000; i++) counts[Utils.RandomOneByWeight(items, x => x.Item2, rng).Item1]++;

        Assert.Equal(0, counts["never"]);
        Assert.InRange(counts["common"] / (double)counts["rare"], 2.6, 3.4);
        // With nothing to draw from, be it an empty source or a total weight of zero, the result
        // is the default tuple and not the zero-weight item.
        Assert.Equal(default, Utils.RandomOneByWeight(Array.Empty<(string, float)>(), x => x.Item2));
        Assert.Equal(default, Utils.RandomOneByWeight(new[] { ("zero", 0f) }, x => x.Item2));
    }

    [Fact]
    public void ASeededGeneratorRepeatsItsWeightedPicks()
    {
        var items = Enumerable.Range(1, 10).ToList();
        var first = Enumerable.Range(0, 20).Select(_ => 0).ToList();
        // Two generators with one seed are needed, since each draw advances its generator; sharing
        // a single one would give the second run different numbers.
        var rngA = new Random(77);
        var rngB = new Random(77);
        var a = items.Select(_ => Utils.RandomOneByWeight(items, x => x, rngA)).ToList();
        var b = items.Select(_ => Utils.RandomOneByWeight(items, x => x, rngB)).ToList();
        Assert.Equal(a, b);

        // Without a generator argument the picks come from the static Utils.Rng. It is seeded
        // again before the second call because the first call has already used up part of its
        // sequence.
        Utils.Rng = new Random(5);
        var c = Utils.RandomByWeight(items, x => x, 4);
        Utils.Rng = new Random(5);
        Assert.Equal(c, Utils.RandomByWeight(items, x => x, 4));
        // An item that has been picked is not offered again, so four picks out of ten are four
        // different items.
        Assert.Equal(4, c.Distinct().Count());
    }

    [Fact]
    public void RandomByWeightStopsWhenTooFewItemsCanBePicked()
    {
        var items = new List<string> { "a", "b", "c" };
        // Three are asked for, but once a and b are taken only c with weight 0 is left, so the
        // result is shorter than the count. Callers can't rely on getting the full number.
        var picks = Utils.RandomByWeight(items, x => x == "c" ? 0f : 1f, 3, new Random(2));
        Assert.Equal(new[] { "a", "b" }, picks.OrderBy(x => x));
    }

    [Fact]
    public void SortByWeightLeavesShortListsAloneAndCutsLongerOnes()
    {
        var list = new List<int> { 2, 9, 4, 7 };
        // When the count reaches or exceeds the length there is nothing to cut, so the same
        // instance comes back unsorted. A caller that needs descending order must sort such a list
        // itself.
        Assert.Same(list, Utils.SortByWeight(list, x => x, 10));
        Assert.Equal(new[] { 2, 9, 4, 7 }, list);

        // A longer List is sorted by descending weight in place and the top entries are returned,
        // so the caller's own list is reordered as a side effect.
        var top = Utils.SortByWeight(list, x => x, 2);
        Assert.Equal(new[] { 9, 7 }, top);
        Assert.Equal(new[] { 9, 7, 4, 2 }, list);

        // An array source is left untouched, unlike the List above. Asking for all 4 returns the
        // elements in their first order, again without sorting.
        var array = new[] { 2, 9, 4, 7 };
        Assert.Equal(new[] { 9, 7, 4 }, Utils.SortByWeight(array, x => x, 3));
        Assert.Equal(new[] { 2, 9, 4, 7 }, array);
        Assert.Equal(new[] { 2, 9, 4, 7 }, Utils.SortByWeight(array, x => x, 4));
    }

    /// <summary>
    /// In these rows the answer is true when exactly one channel is 255 or exactly one is 0. So
    /// 255,255,0 passes through its single 0, while 255,255,10 has two channels at 255 and none at
    /// 0 and fails.
    /// </summary>
    [Theory]
    [InlineData(255, 10, 10, true)]
    [InlineData(0, 10, 10, true)]
    [InlineData(255, 255, 0, true)]
    [InlineData(255, 255, 10, false)]
    [InlineData(10, 10, 10, false)]
    [InlineData(255, 255, 255, false)]
    [InlineData(0, 0, 255, true)]
    public void OneMaxColour(byte r, byte g, byte b, bool expected) =>
        Assert.Equal(expected, Utils.IsContainOneMaxColor(new Color32(r, g, b, 255)));

    [Fact]
    public void ColourTests()
    {
        Assert.True(Utils.CheckBlack(new Color32(2, 2, 2, 0), 999));
        Assert.False(Utils.CheckBlack(new Color32(40, 40, 40, 255), 999));
        // Each channel must be strictly below the limit: 9,9,9 passes with 10, but a single
        // channel at 10 is enough to fail.
        Assert.True(Utils.checkBlackWithRGB(new Color32(9, 9, 9, 255), 10));
        Assert.False(Utils.checkBlackWithRGB(new Color32(9, 10, 9, 255), 10));
        Assert.True(Utils.CheckBlackOrWhite(new Color32(254, 254, 254, 255), 1));
        Assert.True(Utils.CheckBlackOrWhite(new Color32(30, 30, 30, 255), 20));
        Assert.False(Utils.CheckBlackOrWhite(new Color32(128, 30, 30, 255), 20));
        Assert.True(Utils.IsSimilarColor(new Color32(200, 100, 50, 255), new Color32(201, 100, 50, 0), 2));
        Assert.False(Utils.IsSimilarColor(new Color32(200, 100, 50, 255), new Color32(100, 200, 50, 255), 20));
        // Channels are compared one by one with a strict limit, and alpha is ignored. The
        // differences 2, 2 and 1 are all under 3 although they add up to 5; a single difference of
        // 3 fails.
        Assert.True(Utils.IsSameColor(new Color32(10, 20, 30, 0), new Color32(12, 18, 31, 255), 3));
        Assert.False(Utils.IsSameColor(new Color32(10, 20, 30, 0), new Color32(13, 20, 30, 255), 3));
    }

    [Theory]
    [InlineData("a", "A")]
    [InlineData("hello", "Hello")]
    [InlineData("", "")]
    [InlineData("élan", "Élan")]
    public void FirstLetterToUpper(string text, string expected) => Assert.Equal(expected, Utils.FirstLetterToUpper(text));

    [Fact]
    public void UnixTimesAreCalendarDatesWithoutZoneConversion()
    {
        // The stamp is noon UTC on a leap day. The expected date is fixed, so a conversion to the
        // machine's local time would fail wherever the zone differs from UTC.
        Assert.Equal(new DateTime(2024, 2, 29, 12, 0, 0), Utils.UnixToDate(1709208000));
        Assert.Equal((29, 2, 2024), (Utils.GetDateDay(1709208000), Utils.GetDateMonth(1709208000), Utils.GetDateYear(1709208000)));
        Assert.Equal(new DateTime(2024, 2, 29, 12, 0, 0), Utils.StampToDateTime("1709208000"));
        Assert.Throws<FormatException>(() => Utils.StampToDateTime("17.5"));
    }

    [Fact]
    public void CellSizeLeavesPaddingAtBothEdgesAndBetweenCells()
    {
        // Two cells need three gaps of 30, one at each edge and one between: (768 - 90) / 2 = 339.
        // Cells are square.
        var size = Utils.GetCurCanvasPhotoCellSize(768, 30, 2);
        Assert.Equal(339f, size.X);
        Assert.Equal(size.X, size.Y);
    }

    [Fact]
    public void ObjectGraphJsonRoundTripsAndBadTextGivesTheDefault()
    {
        var data = new Dictionary<string, List<int>> { ["a"] = new() { 1, 2 } };
        var text = Utils.Serialize(data);
        Assert.Equal("{\"a\":[1,2]}", text);
        Assert.Equal(Tools.Utils.Serialize(data), text);
        Assert.Equal(new[] { 1, 2 }, Utils.Deserialize<Dictionary<string, List<int>>>(text)!["a"]);
        // Unreadable text and a value of the wrong type both end in the default instead of an
        // exception: null for a reference type, 0 for int.
        Assert.Null(Utils.Deserialize<Dictionary<string, int>>("{not json"));
        Assert.Equal(0, Utils.Deserialize<int>("\"x\""));
    }

    [Fact]
    public void RemoveListComponentsDestroysAndEmpties()
    {
        using var host = new HeadlessHost();
        var objects = new List<GameObject> { new("a"), null!, new("b") };
        // The helper empties the list it is given, so the objects are remembered here beforehand
        // to check them afterwards. The null entry shows that gaps in the list are tolerated.
        var kept = objects.Where(o => o is not null).ToList();
        Utils.RemoveListComponents(objects);
        host.Step();
        Assert.Empty(objects);
        Assert.All(kept, o => Assert.True(o.IsDestroyed));
    }
}

public class UtilsSettingsTests : FrameworkTest
{
    [Fact]
    public void PreviewPathsLiveInTheirFoldersOfTheDataFolder()
    {
        using var host = new HeadlessHost();
        GameInitResourceManager.Instance!.picPreviewLength = 512;
        // The preview path goes through the same renaming as GetPreviewPicName, so the 512 suffix
        // is stored as 480. The other folder keeps the plain name, and painted pictures are named
        // by id alone.
        Assert.Equal(Path.Combine(DataFolder, "PreviewImage", "p_9_480.png"), Utils.GetPreviewPath("http://cdn/p/p_9_512.png"));
        Assert.Equal(Path.Combine(DataFolder, "PreviewImageOther", "cover.png"), Utils.GetOtherPreviewPath("http://cdn/a/cover.png"));
        Assert.Equal(Path.Combine(DataFolder, "PreviewImagePainted", "9.png"), Utils.GetPaintedPreviewPath(9));
        Assert.Equal(Path.Combine(DataFolder, "PreviewFreeColorPainted", "100009.png"), Utils.GetPaintedFreeColorPreviewPath(100009));
        Assert.Equal(Tintaro.Game.Framework.AppConst.COMPLETE_PREVIEW_URL + "9.png", Utils.GetCompletePreviewUrl(9));
        // DataFolder is a directory: it is found with false and not with true, so the flag decides
        // which kind of entry counts.
        Assert.True(Utils.IsFileExist(DataFolder, false));
        Assert.False(Utils.IsFileExist(DataFolder, true));
    }

    [Fact]
    public void DailyMilestoneCountsUpReportsOnceAndThenOnlyCounts()
    {
        using var host = new HeadlessHost();
        // The goal is 3. Calls one and two store 1 and 2, the third reports and sets FIN without
        // storing a count, and the last two store 3 and 4. FIN is what keeps later calls from
        // reporting again.
        for (var i = 0; i < 5; i++) Utils.HandleDailyAFEvent("CNT", "FIN", 3, "af_daily_inter", 0);

        var sent = Tintaro.Game.Analytics.StatisticManager.Sent;
        Assert.Equal(2, sent.Count);
        // One milestone goes to both services, but the value sits under a different key in each:
        // "count" for one, the event's own name for the other.
        Assert.Equal(("appsflyer", "af_daily_inter", "3"), (sent[0].Service, sent[0].Name, sent[0].Parameters["count"]));
        Assert.Equal(("firebase", "af_daily_inter", "3"), (sent[1].Service, sent[1].Name, sent[1].Parameters["af_daily_inter"]));
        Assert.Equal(1, Prefs.GetInt("FIN"));
        Assert.Equal(4, Prefs.GetInt("CNT")); // 1, 2, (reported), 3, 4

        // Passing 6 against a goal of 5 reports on the first call, and CNT2 stays 0 because a
        // reporting call stores no count. The total of 4 works because sent is the live list.
        Utils.HandleDailyAFEvent("CNT2", "FIN2", 5, "af_daily_TaskComplete", 6);
        Assert.Equal(4, sent.Count);
        Assert.Equal(1, Prefs.GetInt("FIN2"));
        Assert.Equal(0, Prefs.GetInt("CNT2"));
    }

    [Fact]
    public void TheStatisticsFormHoldsOneRecordInOrderAndSkipsHiddenCategories()
    {
        using var host = new HeadlessHost();
        // Categories 13 and 14 produce no form, so a caller must expect null and skip the upload.
        Assert.Null(Utils.MakePostStatisticForm(1, "US", 13, 0, 0, 0));
        Assert.Null(Utils.MakePostStatisticForm(1, "US", 14, 1, 0, 0));

        var form = Utils.MakePostStatisticForm(42, "FR", 3, 1, 55, 1_700_000_000)!;
        Assert.Equal("1700000000", form["timestamp"]);
        // The text is compared whole, so field order and quoting matter. Album comes before type
        // here, although type comes first in the arguments.
        Assert.Equal("[{\"resource_id\":42,\"country\":\"FR\",\"category\":3,\"album\":55,\"type\":1,\"userId\":\""
            + Application.DeviceId + "\",\"package\":\"" + Tintaro.Game.Framework.AppConst.APP_Package + "\"}]", form["data"]);
    }
}

public class UtilsAnimationTests : FrameworkTest
{
    private static float Z(Transform t)
    {
        // Brings the angle into -180 to 180, so that a swing to the negative side reads as -10
        // even if the engine reports it as 350.
        var z = t.LocalEulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }

    [Fact]
    public void AShakeSwingsBothWaysThenRests()
    {
        using var host = new HeadlessHost(0.05f);
        var button = new GameObject("bucket").Transform;
        var seq = Utils.DoShakeAnimation(button, "shake", 1f, 10f, Tintaro.Engine.Ease.Linear, false, 0f);

        // Five steps are 0.25 s, the positive peak; five more reach the negative peak at 0.5 s.
        // The last fifteen end at 1.25 s, past the end of the swing.
        host.Step(5);
        Assert.Equal(10f, Z(button), 2);
        host.Step(5);
        Assert.Equal(-10f, Z(button), 2);
        host.Step(15);
        Assert.Equal(0f, Z(button), 2);
        Assert.False(Tweens.IsTweening("shake"));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void ALoopingShakePausesBetweenRoundsUntilKilledById()
    {
        using var host = new HeadlessHost(0.05f);
        var button = new GameObject("bucket").Transform;
        Utils.DoShakeAnimation(button, "shake", 1f, 10f, Tintaro.Engine.Ease.Linear, true, 0.5f);

        // The checks fit a round of 1.2 s plus the 0.5 s pause: the second round starts at 1.7 s,
        // after 34 steps, and peaks 0.25 s later at step 39.
        host.Step(24); // 1.2 s: one round done
        Assert.Equal(0f, Z(button), 2);
        host.Step(10); // in the pause
        Assert.Equal(0f, Z(button), 2);
        host.Step(5);  // 0.25 s into the second round
        Assert.Equal(10f, Z(button), 2);

        Assert.Equal(1, Tweens.Kill("shake"));
        host.Step(10);
        // Killing by id freezes the button where it is, here at 10 degrees. Code that stops a
        // shake must set the rotation back itself.
        Assert.Equal(10f, Z(button), 2);
    }

    [Fact]
    public void AGainedItemPopsThenFliesToItsButton()
    {
        using var host = new HeadlessHost(0.05f);
        var icon = new GameObject("hint icon").AddComponent<Tintaro.Engine.UI.RectTransform>();
        // An odd starting scale proves that the animation resets it to 1 instead of popping from
        // whatever the icon had.
        icon.LocalScale = new System.Numerics.Vector3(3, 3, 3);
        var done = 0;
        Utils.ScaleMoveAnimation("fly", icon, new System.Numerics.Vector2(10, 20), new System.Numerics.Vector3(300, -400, 0), () => done++);

        Assert.Equal(new System.Numerics.Vector2(10, 20), icon.AnchoredPosition);
        Assert.Equal(1f, icon.LocalScale.X);
        host.Step(6); // 0.3 s: at the top of the pop
        Assert.Equal(1.5f, icon.LocalScale.X, 3);
        host.Step(10); // 0.8 s: resting before the flight
        Assert.Equal(1f, icon.LocalScale.X, 3);
        Assert.Equal(0, done);
        host.Step(12); // 1.4 s: arrived
        // The start is given as an anchored position but the target as a local position, so the
        // two arguments are not in the same coordinates.
        Assert.Equal(new System.Numerics.Vector3(300, -400, 0), icon.LocalPosition);
        Assert.Equal(0.5f, icon.LocalScale.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void GraphicAndRectSettersKeepTheOtherComponents()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("img").AddComponent<Tintaro.Engine.UI.Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetAlpha(2f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        image.SetAlpha(0.25f);
        Assert.Equal(0.25f, image.GetAlpha());
        // GetAlpha is an extension method, so it can be called on null and answers 0 instead of
        // throwing.
        Assert.Equal(0f, ((Tintaro.Engine.UI.Graphic?)null).GetAlpha());

        var rect = image.GameObject.GetComponent<Tintaro.Engine.UI.RectTransform>()!;
        rect.AnchoredPosition = new System.Numerics.Vector2(5, 6);
        // The setters run one after the other to show that each keeps the other axis: (5, 6)
        // becomes (5, 9), then (1, 9).
        Tintaro.Game.Framework.MethodExtensions.SetAnchoredPositionY(rect, 9);
        Tintaro.Game.Framework.MethodExtensions.SetAnchoredPositionX(rect, 1);
        Assert.Equal(new System.Numerics.Vector2(1, 9), rect.AnchoredPosition);
    }

    [Fact]
    public void TextureHelpersKeepThePixelsAndDropAlpha()
    {
        using var host = new HeadlessHost();
        var tex = new Tintaro.Engine.Graphics.Texture2D(2, 1);
        // The first pixel is fully transparent yet coloured, which shows that dropping alpha
        // doesn't lose or darken the colour beneath.
        tex.SetPixels32(new[] { new Color32(10, 20, 30, 0), new Color32(40, 50, 60, 128) });

        var rgb = Utils.ChangeFormat(tex, Tintaro.Engine.Graphics.TextureFormat.RGB24);
        Assert.Equal((2, 1, Tintaro.Engine.Graphics.TextureFormat.RGB24), (rgb.Width, rgb.Height, rgb.Format));
        Assert.Equal(new Color32(40, 50, 60, 255), rgb.GetPixel32(1, 0));

        // ChangeFormat hands back its result, whereas this call rewrites the texture it is given:
        // alpha becomes 255 and the colours stay.
        Utils.DisableAlphaChannel(tex);
        Assert.Equal(new[] { new Color32(10, 20, 30, 255), new Color32(40, 50, 60, 255) }, tex.GetPixels32());
    }
}

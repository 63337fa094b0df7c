using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Util;

/// <summary>
/// Helpers every subsystem reaches: object-graph JSON, preview names and paths, colour tests,
/// unix-time and calendar helpers, random and weighted choices, small list and texture chores.
/// Main thread only.
/// </summary>
public static partial class Utils
{
    private static Random _rng = new();

    /// <summary>The generator behind the random helpers; tests seed their own.</summary>
    public static Random Rng
    {
        get => _rng;
        set => _rng = value ?? new Random();
    }

    internal static void ResetForTests() => _rng = new Random();

    // ---- JSON ---------------------------------------------------------------------------------

    /// <summary>The object written by the object-graph JSON writer with default settings (compact).</summary>
    public static string Serialize(object? value) => JsonGraph.Serialize(value);

    /// <summary>The text read as a T; any reading error gives the type's default.</summary>
    public static T? Deserialize<T>(string? text)
    {
        if (text is null) return default;
        try { return JsonGraph.Deserialize<T>(text); }
        catch (Exception) { return default; }
    }

    // ---- preview names --------------------------------------------------------------------------

    /// <summary>The preview length that names the size variant of previews (256 or 512).</summary>
    public static int PreviewLength => GameInitResourceManager.Instance?.picPreviewLength ?? 256;

    public static string GetLocalPathHeader() => "file://";

    public static string GetUrl(string path) => path.Contains("file://", StringComparison.Ordinal) ? path : "file://" + path;

    /// <summary>The size variant of a preview URL: "_" + preview length before the last "."; empty for no URL.</summary>
    public static string GetCompressedImage(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var length = PreviewLength;
        // Remembered per address: list cells ask again each time they are rebound while scrolling.
        lock (CompressedNames)
        {
            if (length != _compressedLength)
            {
                CompressedNames.Clear();
                _compressedLength = length;
            }
            if (CompressedNames.TryGetValue(url, out var known)) return known;
            var dot = url.LastIndexOf('.');
            var suffix = "_" + length.ToString(CultureInfo.InvariantCulture);
            var name = dot < 0 ? url + suffix : url.Insert(dot, suffix);
            if (CompressedNames.Count >= MaxCompressedNames) CompressedNames.Clear();
            CompressedNames[url] = name;
            return name;
        }
    }

    private const int MaxCompressedNames = 8192;
    private static readonly Dictionary<string, string> CompressedNames = new(StringComparer.Ordinal);
    private static int _compressedLength = -1;

    /// <summary>
    /// The stored file name of a preview: the URL's last path part with the size suffix that
    /// <see cref="GetCompressedImage"/> adds turned into "_480", so one file serves both preview lengths.
    /// Only the suffix right before the extension is changed: the picture's own id may hold the same digits.
    /// </summary>
    public static string GetPreviewPicName(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        // The name comes from catalogue data: one that could leave the folder or is no plain file name is
        // replaced by one made from the whole address.
        if (!Framework.ResourceManager.IsSafeStoreName(name)) return Framework.ResourceManager.DerivedStoreName(url);
        var suffix = "_" + PreviewLength.ToString(CultureInfo.InvariantCulture);
        var dot = name.LastIndexOf('.');
        var stemEnd = dot < 0 ? name.Length : dot;
        if (stemEnd >= suffix.Length && string.CompareOrdinal(name, stemEnd - suffix.Length, suffix, 0, suffix.Length) == 0)
            return string.Concat(name.AsSpan(0, stemEnd - suffix.Length), "_480", name.AsSpan(stemEnd));
        return name;
    }

    // ---- preview paths ----------------------------------------------------------------------------

    public static string GetPreviewPath(string url) => Path.Combine(Application.PersistentDataPath, AppConst.PREVIEW_IMAGE_PATH, GetPreviewPicName(url));

    public static string GetOtherPreviewPath(string url) => Path.Combine(Application.PersistentDataPath, AppConst.OTHER_PREVIEW_IMAGE_PATH, GetPreviewPicName(url));

    public static string GetPaintedPreviewPath(int id) =>
        Path.Combine(Application.PersistentDataPath, AppConst.PAINTED_PREVIEW_IMAGE_PATH, id.ToString(CultureInfo.InvariantCulture) + ".png");

    public static string GetPaintedFreeColorPreviewPath(int id) =>
        Path.Combine(Application.PersistentDataPath, AppConst.PAINTED_PREVIEW_FREE_COLOR_PATH, id.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The small preview of a finished picture on the content delivery network.</summary>
    public static string GetCompletePreviewUrl(int id) => AppConst.COMPLETE_PREVIEW_URL + id.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Whether a file (<paramref name="isFile"/>) or a folder exists at the path.</summary>
    public static bool IsFileExist(string path, bool isFile) => isFile ? File.Exists(path) : Directory.Exists(path);

    /// <summary>Opens the store's page of the app with that id.</summary>
    public static bool OpenAppStore(string appId) => Application.OpenURL(AppConst.STORE_PAGE_URL + "?id=" + Uri.EscapeDataString(appId));

    // ---- colour tests -----------------------------------------------------------------------------

    /// <summary>Within allowance 5 of black (the second argument has no effect).</summary>
    public static bool CheckBlack(Color32 pixel, int diff) => ColoringUtils.DELTAColorSimilar(pixel, Color.Black, 5);

    public static bool checkBlackWithRGB(Color32 pixel, int diff) => pixel.R < diff && pixel.G < diff && pixel.B < diff;

    /// <summary>Within allowance 5 of white, or within allowance <paramref name="diff"/> of black.</summary>
    public static bool CheckBlackOrWhite(Color32 pixel, int diff) =>
        ColoringUtils.DELTAColorSimilar(pixel, Color.White, 5) || ColoringUtils.DELTAColorSimilar(pixel, Color.Black, diff);

    public static bool IsSimilarColor(Color32 c1, Color32 c2, int diff) => ColoringUtils.DELTAColorSimilar(c1, c2, diff);

    /// <summary>R, G and B each differ by less than <paramref name="diff"/>; alpha ignored.</summary>
    public static bool IsSameColor(Color32 c1, Color32 c2, int diff) =>
        Math.Abs(c1.R - c2.R) < diff && Math.Abs(c1.G - c2.G) < diff && Math.Abs(c1.B - c2.B) < diff;

    /// <summary>Exactly one of R, G, B is 255, or exactly one of them is 0.</summary>
    public static bool IsContainOneMaxColor(Color32 c)
    {
        var max = (c.R == 255 ? 1 : 0) + (c.G == 255 ? 1 : 0) + (c.B == 255 ? 1 : 0);
        var zero = (c.R == 0 ? 1 : 0) + (c.G == 0 ? 1 : 0) + (c.B == 0 ? 1 : 0);
        return max == 1 || zero == 1;
    }

    // ---- unix time and calendar -------------------------------------------------------------------

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>1970-01-01 00:00 plus the seconds, on the calendar (no zone conversion).</summary>
    public static DateTime UnixToDate(long seconds) => Epoch.AddSeconds(seconds);

    public static int GetDateDay(long seconds) => UnixToDate(seconds).Day;
    public static int GetDateMonth(long seconds) => UnixToDate(seconds).Month;
    public static int GetDateYear(long seconds) => UnixToDate(seconds).Year;

    /// <summary>Whole seconds given as decimal text, on the calendar; a text that is not a whole number is a format error.</summary>
    public static DateTime StampToDateTime(string text) =>
        new(Epoch.Ticks + long.Parse(text + "0000000", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), DateTimeKind.Unspecified);

    /// <summary>The date as "MM/dd/yyyy" with the current culture's date separator.</summary>
    public static string IgnoreHours(DateTime date) => date.ToString("MM/dd/yyyy", CultureInfo.CurrentCulture);

    /// <summary>Today's local date as "yyyy-MM-dd" (Gregorian digits whatever the culture).</summary>
    public static string GetTodayDate() => DateManager.GetCurrentLoginDate().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static int GetTodayYearNum() => TodayPart(0);
    public static int GetTodayMonthNum() => TodayPart(1);
    public static int GetTodayDayNum() => TodayPart(2);

    private static int TodayPart(int index) => int.Parse(GetTodayDate().Split('-')[index], CultureInfo.InvariantCulture);

    // ---- random choices and weights ------------------------------------------------------------------

    /// <summary>Default for an empty list, the only element of a one-element list, else a uniform pick.</summary>
    public static T? RandomOne<T>(IList<T> list, Random? random = null)
    {
        if (list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        return list[(random ?? _rng).Next(list.Count)];
    }

    /// <summary>
    /// <paramref name="returnCount"/> elements at distinct uniformly drawn positions, in the order
    /// drawn; the list itself when it holds fewer.
    /// </summary>
    public static List<T> RandomList<T>(List<T> list, int returnCount, Random? random = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(returnCount);
        if (list.Count < returnCount) return list;
        var rng = random ?? _rng;
        var taken = new HashSet<int>();
        var result = new List<T>(returnCount);
        while (result.Count < returnCount)
        {
            var i = rng.Next(list.Count);
            if (taken.Add(i)) result.Add(list[i]);
        }
        return result;
    }

    /// <summary>
    /// A weighted pick: each item is chosen with probability weight / total (items of weight 0 or
    /// less never). Default for no items or a total of 0.
    /// </summary>
    public static T? RandomOneByWeight<T>(IEnumerable<T> items, Func<T, float> getWeight, Random? random = null)
    {
        double total = 0;
        foreach (var item in items)
        {
            var w = getWeight(item);
            if (w > 0) total += w;
        }
        if (total <= 0) return default;
        var r = (random ?? _rng).NextDouble() * total;
        double running = 0;
        T? last = default;
        foreach (var item in items)
        {
            var w = getWeight(item);
            if (w <= 0) continue;
            running += w;
            last = item;
            if (r < running) return item;
        }
        return last; // rounding at the very top of the range
    }

    /// <summary>
    /// <paramref name="count"/> distinct weighted picks. When fewer items than that have a positive
    /// weight, all of those come back (in the order picked) instead of drawing for ever.
    /// </summary>
    public static List<T> RandomByWeight<T>(IList<T> items, Func<T, float> getWeight, int count, Random? random = null)
    {
        var positive = 0;
        var seen = new HashSet<T>();
        foreach (var item in items)
            if (getWeight(item) > 0 && seen.Add(item)) positive++;
        var target = Math.Min(count, positive);
        var result = new List<T>(Math.Max(target, 0));
        var picked = new HashSet<T>();
        while (result.Count < target)
        {
            var pick = RandomOneByWeight(items, getWeight, random);
            if (pick is not null && picked.Add(pick)) result.Add(pick);
        }
        return result;
    }

    /// <summary>
    /// The list itself (unsorted) when <paramref name="count"/> reaches its length; otherwise the list
    /// is sorted in place by descending weight and a new list of its first <paramref name="count"/> items returned.
    /// </summary>
    public static List<T> SortByWeight<T>(List<T> list, Func<T, float> getWeight, int count)
    {
        if (count >= list.Count) return list;
        list.Sort((a, b) => getWeight(b).CompareTo(getWeight(a)));
        return list.GetRange(0, Math.Max(count, 0));
    }

    /// <summary>The same over a copy of the array; the caller's array keeps its order.</summary>
    public static List<T> SortByWeight<T>(T[] array, Func<T, float> getWeight, int count) => SortByWeight(new List<T>(array), getWeight, count);

    // ---- layout --------------------------------------------------------------------------------------

    /// <summary>A square grid cell: (width - (count + 1) × padding) / count, padding on both outer edges and between cells.</summary>
    public static Vector2 GetCurCanvasPhotoCellSize(float screenWidth, float padding, float cellCount)
    {
        var side = (screenWidth - (cellCount + 1) * padding) / cellCount;
        return new Vector2(side, side);
    }

    // ---- textures and objects ---------------------------------------------------------------------------

    /// <summary>Destroys a texture now or at the end of the frame; nothing for none.</summary>
    public static void DestroyTexure(Texture? texture, bool immediately)
    {
        if (texture is null) return;
        if (immediately) EngineObject.DestroyImmediate(texture);
        else EngineObject.Destroy(texture);
    }

    /// <summary>Sets every pixel's alpha to 1 in the texture's pixels; the caller uploads them.</summary>
    public static void DisableAlphaChannel(Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        texture.SetPixels32(pixels);
    }

    /// <summary>A new texture of the same size in another pixel format, holding the same pixels, uploaded.</summary>
    public static Texture2D ChangeFormat(Texture2D texture, TextureFormat format)
    {
        var copy = new Texture2D(texture.Width, texture.Height, format);
        copy.SetPixels32(texture.GetPixels32());
        copy.Apply();
        return copy;
    }

    // ---- animations -----------------------------------------------------------------------------------

    /// <summary>
    /// Flies a gained item to its button: scale 1 at <paramref name="startPosition"/> (anchored), then
    /// scale to 0.8 (0.1 s), to 1.5 (0.2 s, sine in), to 1 (0.1 s), a pause of 0.5 s, and a local move
    /// to <paramref name="targetPosition"/> while scaling to 0.5 (0.5 s); then the callback.
    /// </summary>
    public static Sequence ScaleMoveAnimation(object? id, RectTransform rect, Vector2 startPosition, Vector3 targetPosition, Action? callback)
    {
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = startPosition;
        var seq = Tween.Sequence()
            .Append(rect.DOScale(0.8f, 0.1f))
            .Append(rect.DOScale(1.5f, 0.2f).SetEase(Ease.InSine))
            .Append(rect.DOScale(1f, 0.1f))
            .AppendInterval(0.5f)
            .Append(rect.DOLocalMove(targetPosition, 0.5f))
            .Join(rect.DOScale(0.5f, 0.5f));
        if (callback is not null) seq.AppendCallback(callback);
        return seq.SetId(id).SetTarget(rect);
    }

    /// <summary>
    /// A shake of the local z rotation: +strength, -strength, +strength, -strength, each over a quarter of
    /// <paramref name="duration"/>, then back to 0 in a fifth of it, all with the ease. With
    /// <paramref name="loop"/> it repeats for ever, pausing <paramref name="interval"/> seconds after each round.
    /// </summary>
    public static Sequence DoShakeAnimation(Transform rect, object? id, float duration, float strength, Ease ease, bool loop, float interval) =>
        DoShakeAnimation(rect, id, duration, new Vector3(0f, 0f, strength), ease, loop, interval);

    /// <summary>The shake on all three axes: local rotations to +strength, -strength, +strength, -strength (Euler angles), then back to zero.</summary>
    public static Sequence DoShakeAnimation(Transform rect, object? id, float duration, Vector3 strength, Ease ease, bool loop, float interval)
    {
        var quarter = duration / 4f;
        var seq = Tween.Sequence()
            .Append(rect.DOLocalRotate(strength, quarter).SetEase(ease))
            .Append(rect.DOLocalRotate(-strength, quarter).SetEase(ease))
            .Append(rect.DOLocalRotate(strength, quarter).SetEase(ease))
            .Append(rect.DOLocalRotate(-strength, quarter).SetEase(ease))
            .Append(rect.DOLocalRotate(Vector3.Zero, duration / 5f).SetEase(ease));
        if (loop) seq.AppendInterval(interval).SetLoops(-1, LoopType.Restart);
        return seq.SetId(id).SetTarget(rect);
    }

    /// <summary>The water mark shows: no VIP perk and the current picture's mark not removed.</summary>
    public static bool IsShowWaterMark() => Colouring.Screens.WaterMarkState.Applies(CurrentImage.id);

    /// <summary>From the last element to the first, destroys each present element and removes it; the list ends empty.</summary>
    public static void RemoveListComponents<T>(List<T>? objects) where T : EngineObject
    {
        if (objects is null) return;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o is not null) EngineObject.Destroy(o);
            objects.RemoveAt(i);
        }
    }

    // ---- other helpers ------------------------------------------------------------------------------------

    /// <summary>The first character in upper case; a text shorter than 2 characters all in upper case.</summary>
    public static string? FirstLetterToUpper(string? text)
    {
        if (text is null) return null;
        if (text.Length < 2) return text.ToUpper(CultureInfo.CurrentCulture);
        return char.ToUpper(text[0], CultureInfo.CurrentCulture) + text[1..];
    }

    /// <summary>The Android API level; there is none on this platform.</summary>
    public static int getSDKInt() => throw new PlatformNotSupportedException("no Android runtime on this platform");

    public static string GetImageBundleInfoWithType(int kind) => "";

    /// <summary>
    /// Counts towards a once-a-day attribution milestone. The count is <paramref name="curNum"/> when
    /// it is at least 1, else the stored count + 1. Until the milestone is reached (or once it was
    /// reported today) the count is stored; when it is reached the attribution and Firebase events
    /// <paramref name="eventKey"/> are sent with the threshold and the milestone is marked done
    /// (the count is not stored on that call). The daily reset of start-up clears both keys.
    /// </summary>
    public static void HandleDailyAFEvent(string saveKey, string finishKey, int needFinishNum, string eventKey, int curNum)
    {
        var stored = Prefs.GetInt(saveKey, 0);
        var finished = Prefs.GetInt(finishKey, 0);
        var count = curNum >= 1 ? curNum : stored + 1;
        if (finished == 1 || count < needFinishNum)
        {
            Prefs.SetInt(saveKey, count);
            return;
        }
        var threshold = needFinishNum.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendAppsflyerStatistic(eventKey, new Dictionary<string, string> { ["count"] = threshold });
        StatisticManager.SendFireBaseStatistic(eventKey, threshold);
        Prefs.SetInt(finishKey, 1);
    }

    /// <summary>
    /// The form of the statistics post that tells the content server a picture was started (type 0)
    /// or liked (type 1): "data", a JSON array holding one <see cref="PostStatisticData"/>, and
    /// "timestamp", unix seconds. Null for pictures of categories 13 and 14, which are not reported.
    /// The HTTP layer posts it to <see cref="AppConst.OFFICE_URL"/> + "/tintaro/stat".
    /// </summary>
    public static Dictionary<string, string>? MakePostStatisticForm(int id, string country, int category, int type, int album, long unixSeconds)
    {
        if (category is 13 or 14) return null;
        var list = new PostStatisticDataList();
        list.data.Add(new PostStatisticData
        {
            resource_id = id,
            country = country,
            category = category,
            album = album,
            type = type,
            userId = Application.DeviceId,
            package = AppConst.APP_Package,
        });
        return new Dictionary<string, string>
        {
            ["data"] = Serialize(list.data),
            ["timestamp"] = unixSeconds.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The path of the statistics post under the content API base.</summary>
    public const string PostStatisticPath = "/tintaro/stat";

    /// <summary>The statistics label of a picture's id range ("1_500:42"); empty from id 4500 on (and at most -500).</summary>
    public static string ReMapPicId(int id)
    {
        var pattern = (id / 500) switch
        {
            0 => "1_500:{0}",
            1 => "500_1000:{0}",
            2 => "1000_1500:{0}",
            3 => "1500_2000:{0}",
            4 => "2000_2500:{0}",
            5 => "2500_3000:{0}",
            6 => "3500_4000:{0}",
            7 => "4000_4500:{0}",
            8 => "5000_5500:{0}",
            _ => null,
        };
        return pattern is null ? "" : pattern.Replace("{0}", id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

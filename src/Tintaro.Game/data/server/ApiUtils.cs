/*
 * Builds the request addresses of the content lists and translates home tags into the values that
 * select a list. PageType2ApiType picks the kind; for rank and category kinds, PageType2Rank or
 * PageType2Category then picks the member whose number goes into the query. PageUrl joins the
 * kind's enum name and its suffix, so album with parameter 7 ends in
 * "/tintaro/resource/album-new?id=7", and renaming an ApiType member changes the address. The
 * country suffix ignores the parameter and reads the stored country name at each call, so equal
 * arguments can yield different addresses.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>URLs of the list endpoints, and the mapping between home tags and list models.</summary>
public static class ApiUtils
{
    /// <summary>The API base + "/tintaro/resource/" + the list kind's name + its suffix; the page number is not used.</summary>
    public static string PageUrl(ApiType kind, int page, int parameter) =>
        AppConst.OFFICE_URL + "/tintaro/resource/" + kind + GetPara(kind, parameter);

    /// <summary>The suffix of a list kind's URL.</summary>
    public static string GetPara(ApiType kind, int parameter) => kind switch
    {
        ApiType.rank => "-new?type=" + Number(parameter),
        ApiType.category => "-new?category=" + Number(parameter),
        ApiType.country => "-new?country=" + Uri.EscapeDataString(Prefs.GetString(AppConst.LOCAL_COUNTRY_NAME, "")),
        ApiType.album => "-new?id=" + Number(parameter),
        ApiType.bonus or ApiType.vip or ApiType.all => "-new",
        _ => "",
    };

    /// <summary>
    /// Unlike PageUrl, it sends the page and ignores the parameter: page 2 ends in "recent?page=2".
    /// </summary>
    public static string RecentUrl(int page, int parameter) =>
        AppConst.OFFICE_URL + "/tintaro/resource/recent?page=" + Number(page);

    /// <summary>
    /// Neither number is range-checked here; page 2 with isVip 1 ends in "list?page=2&amp;isVip=1".
    /// </summary>
    public static string AlbumListUrl(int page, int isVip) =>
        AppConst.OFFICE_URL + "/tintaro/album/list?page=" + Number(page) + "&isVip=" + Number(isVip);

    /// <summary>
    /// The invariant culture keeps the device's language from changing the sign; escaping leaves
    /// digits and "-" as they are, so -1 stays "-1".
    /// </summary>
    private static string Number(int n) => Uri.EscapeDataString(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Several tags share rank or category, so the result alone doesn't identify a list. A tag
    /// without an arm gives none.
    /// </summary>
    public static ApiType PageType2ApiType(PageTagType tag) => tag switch
    {
        PageTagType.Recent => ApiType.recent,
        PageTagType.Feature or PageTagType.Popular or PageTagType.Favorite or PageTagType.Trending => ApiType.rank,
        PageTagType.Bonus => ApiType.bonus,
        PageTagType.Country => ApiType.country,
        PageTagType.All => ApiType.all,
        PageTagType.People or PageTagType.Animal or PageTagType.Flower or PageTagType.Mandala or PageTagType.Landscape
            or PageTagType.Bird or PageTagType.Food or PageTagType.Festival or PageTagType.Child or PageTagType.Creative
            or PageTagType.Others or PageTagType.Jigsaw or PageTagType.level => ApiType.category,
        _ => ApiType.none,
    };

    /// <summary>
    /// Keep these arms in step with the category arm of PageType2ApiType: a tag added only there
    /// would fall through to min here.
    /// </summary>
    public static E_categoryType PageType2Category(PageTagType tag) => tag switch
    {
        PageTagType.People => E_categoryType.People,
        PageTagType.Animal => E_categoryType.Animal,
        PageTagType.Flower => E_categoryType.Flower,
        PageTagType.Mandala => E_categoryType.Mandala,
        PageTagType.Landscape => E_categoryType.Landscape,
        PageTagType.Bird => E_categoryType.Bird,
        PageTagType.Food => E_categoryType.Food,
        PageTagType.Festival => E_categoryType.Festival,
        PageTagType.Child => E_categoryType.Child,
        PageTagType.Creative => E_categoryType.Creative,
        PageTagType.Others => E_categoryType.Others,
        PageTagType.Jigsaw => E_categoryType.Jigsaw,
        PageTagType.level => E_categoryType.level,
        _ => E_categoryType.min,
    };

    /// <summary>
    /// Reverses PageType2Category for the tags listed there; a category without an arm gives Max.
    /// </summary>
    public static PageTagType Category2PageType(E_categoryType category) => category switch
    {
        E_categoryType.Animal => PageTagType.Animal,
        E_categoryType.Mandala => PageTagType.Mandala,
        E_categoryType.People => PageTagType.People,
        E_categoryType.Festival => PageTagType.Festival,
        E_categoryType.Flower => PageTagType.Flower,
        E_categoryType.Child => PageTagType.Child,
        E_categoryType.Bird => PageTagType.Bird,
        E_categoryType.Food => PageTagType.Food,
        E_categoryType.Landscape => PageTagType.Landscape,
        E_categoryType.Creative => PageTagType.Creative,
        E_categoryType.Others => PageTagType.Others,
        E_categoryType.Jigsaw => PageTagType.Jigsaw,
        E_categoryType.level => PageTagType.level,
        _ => PageTagType.Max,
    };

    /// <summary>
    /// Member spellings matter beyond this mapping: BaseUrlModel.SaveName uses the rank's name as
    /// the cache name, so renaming favorate would leave existing caches unfound.
    /// </summary>
    public static E_rankType PageType2Rank(PageTagType tag) => tag switch
    {
        PageTagType.Feature => E_rankType.feature,
        PageTagType.Popular => E_rankType.popular,
        PageTagType.Favorite => E_rankType.favorate,
        PageTagType.Trending => E_rankType.trend,
        _ => E_rankType.min,
    };
}

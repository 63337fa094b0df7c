/*
 * Shapes the JSON bodies of the content API as positional records, with an explicit key on every
 * property, so renaming a C# property leaves the wire unchanged while editing a key string changes
 * what the game receives. A catalogue picture enters through WireResource.From, and the resulting
 * record is nested in pages, list details and recent entries. The other records are filled
 * directly by whoever builds them. Nothing here validates or calculates: totals, page numbers and
 * versions go out as given, so the builder must keep them consistent with the lists beside them.
 */
using System.Text.Json.Serialization;

namespace Tintaro.ContentServer;

// The bodies of the content API, member names and order as the game reads them.

public sealed record WireMask(
    [property: JsonPropertyName("abi")] string Abi,
    [property: JsonPropertyName("aba")] string Aba);

/// <summary>A picture record; its paths are relative (to the page's host, or to the CDN root).</summary>
public sealed record WireResource(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("cover")] string Cover,
    [property: JsonPropertyName("header")] string Header,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("mask")] WireMask Mask,
    [property: JsonPropertyName("preview")] string Preview,
    [property: JsonPropertyName("isRv")] int IsRv,
    [property: JsonPropertyName("isVip")] int IsVip,
    [property: JsonPropertyName("label")] int Label,
    [property: JsonPropertyName("content")] string Content,
    [property: JsonPropertyName("category")] int Category,
    [property: JsonPropertyName("album")] int Album,
    [property: JsonPropertyName("bonusCode")] string BonusCode,
    [property: JsonPropertyName("unlock_type")] int UnlockType,
    [property: JsonPropertyName("unlock_condition")] string UnlockCondition,
    [property: JsonPropertyName("tag")] string Tag)
{
    /// <summary>
    /// Copies the catalogue fields by position, with Abi and Package folded into the nested mask as
    /// "abi" and "aba". Long runs of neighbouring parameters share the type string or int, so two
    /// swapped arguments still compile and only show up as wrong values on the wire; keep this
    /// order in step with the parameter list. Paths pass through unchanged, still relative.
    /// </summary>
    public static WireResource From(ContentCatalog.Picture p) => new(
        p.Id, p.Name, p.Cover, p.Header, p.Title, new WireMask(p.Abi, p.Package), p.Preview, p.IsRv, p.IsVip, p.Label,
        p.Content, p.Category, p.Album, p.BonusCode, p.UnlockType, p.UnlockCondition, p.Tag);
}

/// <summary>
/// The banner and album numbers appear again under the same keys in WireBanners and WireAlbumPage;
/// nothing here ties the copies together, so they have to be filled from the same source.
/// </summary>
public sealed record WireVersion(
    [property: JsonPropertyName("bannerVersion")] int BannerVersion,
    [property: JsonPropertyName("albumVersion")] int AlbumVersion,
    [property: JsonPropertyName("recentVersion")] int RecentVersion,
    [property: JsonPropertyName("eventVersion")] int EventVersion,
    [property: JsonPropertyName("total")] int Total);

/// <summary>
/// Host sits beside the list because the records' paths are relative. Total is separate from
/// Data.Count and is not derived from it.
/// </summary>
public sealed record WirePage(
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("page")] int Page,
    [property: JsonPropertyName("host")] string Host,
    [property: JsonPropertyName("data")] IReadOnlyList<WireResource> Data);

/// <summary>
/// The ids are wrapped in an object, so an empty list gives {"data":[]} and not a bare array.
/// Record equality compares the list by its own Equals, which for arrays and List is by reference,
/// so two bodies with equal ids can still compare unequal.
/// </summary>
public sealed record WireIdList([property: JsonPropertyName("data")] IReadOnlyList<int> Data);

/// <summary>
/// "Code" has a capital C, unlike the other keys; the attribute keeps it whatever naming policy the
/// serializer uses.
/// </summary>
public sealed record WireBonus(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("Code")] string Code);

public sealed record WireBonusList([property: JsonPropertyName("data")] IReadOnlyList<WireBonus> Data);

/// <summary>
/// Here "resources" holds plain integers, whereas WireRecentEntry puts whole picture records under
/// the same key.
/// </summary>
public sealed record WireDay(
    [property: JsonPropertyName("date")] long Date,
    [property: JsonPropertyName("resources")] IReadOnlyList<int> Resources);

public sealed record WireDays([property: JsonPropertyName("data")] IReadOnlyList<WireDay> Data);

public sealed record WireListDetail(
    [property: JsonPropertyName("timestamp")] long Timestamp,
    [property: JsonPropertyName("data")] IReadOnlyList<WireResource> Data);

public sealed record WireRecentEntry(
    [property: JsonPropertyName("date")] long Date,
    [property: JsonPropertyName("type")] int Type,
    [property: JsonPropertyName("resources")] IReadOnlyList<WireResource> Resources);

/// <summary>
/// Page is a number here but text in WireAlbumPage, and unlike WirePage there is no host member.
/// </summary>
public sealed record WireRecentPage(
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("page")] int Page,
    [property: JsonPropertyName("data")] IReadOnlyList<WireRecentEntry> Data);

public sealed record WireAlbum(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("header")] string Header,
    [property: JsonPropertyName("cover")] string Cover,
    [property: JsonPropertyName("isVip")] int IsVip,
    [property: JsonPropertyName("content")] string Content,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("type")] int Type);

/// <summary>An album list page; its page number travels as text.</summary>
public sealed record WireAlbumPage(
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("albumVersion")] int AlbumVersion,
    [property: JsonPropertyName("page")] string Page,
    [property: JsonPropertyName("data")] IReadOnlyList<WireAlbum> Data);

/// <summary>
/// AlbumId is text although WireAlbum.Id is a number, so the builder has to convert it.
/// </summary>
public sealed record WireDiscoverRow(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("type")] int Type,
    [property: JsonPropertyName("albumId")] string AlbumId,
    [property: JsonPropertyName("title")] string Title);

public sealed record WireDiscover([property: JsonPropertyName("data")] IReadOnlyList<WireDiscoverRow> Data);

public sealed record WireBanner(
    [property: JsonPropertyName("imgUrl")] string ImgUrl,
    [property: JsonPropertyName("action")] int Action,
    [property: JsonPropertyName("target")] string Target,
    [property: JsonPropertyName("theme")] string Theme);

public sealed record WireBanners(
    [property: JsonPropertyName("bannerVersion")] int BannerVersion,
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("data")] IReadOnlyList<WireBanner> Data);

public sealed record WireEvent(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("preview")] string Preview,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("content")] string Content,
    [property: JsonPropertyName("address")] string Address);

/// <summary>
/// Total is written as passed, even when it differs from the length of Data.
/// </summary>
public sealed record WireEvents(
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("data")] IReadOnlyList<WireEvent> Data);

public sealed record WireOk(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("message")] string Message)
{
    /// <summary>
    /// One shared object is enough because its properties are init-only. Being static, it is not
    /// serialized, so the body is just {"code":0,"message":"ok"}.
    /// </summary>
    public static readonly WireOk Instance = new(0, "ok");
}

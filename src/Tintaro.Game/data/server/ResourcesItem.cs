using System.Globalization;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The catalogue record of one picture. The total catalogue keeps one of these per picture and every list
/// holds the very same objects. The JSON fields below are what the server sends and the cache file keeps,
/// in this order; the run-time fields after them are never read from JSON nor written.
/// </summary>
[Serializable]
public class ResourcesItem : IComparable<ResourcesItem>
{
    /// <summary>The value of <see cref="todayDisDays"/> for a picture no daily list holds.</summary>
    public const int NotDaily = int.MaxValue;

    public int id;
    public string name = "";
    public string cover = "";
    /// <summary>Header image URL; the image of an album cell.</summary>
    public string header = "";
    public string title = "";
    public Mask mask = new();
    /// <summary>Preview image URL; absolute once the total catalogue has taken the record.</summary>
    public string preview = "";
    /// <summary>1: opened by a rewarded ad (or the unlocked-pictures perk).</summary>
    public int isRv;
    /// <summary>1: belongs to the perk set; lists treat it like <see cref="isRv"/>.</summary>
    public int isVip;
    /// <summary>A <see cref="LabelType"/> value.</summary>
    public int label;
    /// <summary>Text of a story picture.</summary>
    public string content = "";
    /// <summary>An <see cref="E_categoryType"/> value.</summary>
    public int category;
    /// <summary>Album id, 0 for none; an album's list model writes its own id here.</summary>
    public int album;
    /// <summary>The bonus code that offers the picture; written by the bonus list.</summary>
    public string bonusCode = "";
    /// <summary>A <see cref="ResourcesUnlockType"/> value.</summary>
    public int unlock_type;
    /// <summary>For level unlocks, the player level as decimal text.</summary>
    public string unlock_condition = "";
    /// <summary>Comma-separated tags; a picture-set part carries "jigsaw_set_size_index".</summary>
    public string tag = "";

    // ---- run time -------------------------------------------------------------------------------

    /// <summary>Days since the daily list's day that holds the picture (0 today); <see cref="NotDaily"/> otherwise.</summary>
    [NonSerialized] public int todayDisDays = NotDaily;
    [NonSerialized] public bool isWeeklyPic;
    [NonSerialized] public bool isRecommondPic;
    [NonSerialized] public string recommondTitle = "";
    [NonSerialized] public PageRankType pageRankType;

    private int _jigsawId = -1;
    private int _jigsawCount = -1;
    private int _jigsawIndex = -1;

    /// <summary>The picture set's id; -1 until <see cref="ParseJigSaw"/> finds one.</summary>
    public int jigsawId => _jigsawId;
    /// <summary>The number of pictures in the set; -1 when not parsed.</summary>
    public int jigsawCount => _jigsawCount;
    /// <summary>The picture's place in its set; -1 when not parsed.</summary>
    public int jigsawIndex => _jigsawIndex;

    /// <summary>
    /// Reads the picture-set values from the tag: only for jigsaw-labelled pictures, only the first tag
    /// part that mentions "jigsaw", and only when it splits into exactly four pieces at "_" (a piece that
    /// is not a number counts as 0).
    /// </summary>
    public void ParseJigSaw()
    {
        if (label != (int)LabelType.Jigsaw || string.IsNullOrEmpty(tag)) return;
        foreach (var part in tag.Split(','))
        {
            if (!part.Contains("jigsaw", StringComparison.Ordinal)) continue;
            var pieces = part.Split('_');
            if (pieces.Length == 4)
            {
                _jigsawId = ParseOrZero(pieces[1]);
                _jigsawCount = ParseOrZero(pieces[2]);
                _jigsawIndex = ParseOrZero(pieces[3]);
            }
            return;
        }
    }

    private static int ParseOrZero(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Whether the picture's album is a story album.</summary>
    public bool IsStory() => AlbumTypeIs(AlbumType.Story);

    /// <summary>Whether the picture's album is a study album.</summary>
    public bool IsStudy() => AlbumTypeIs(AlbumType.Study);

    private bool AlbumTypeIs(AlbumType type)
    {
        if (album == 0) return false;
        var entry = SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(album);
        return entry is not null && entry.type == (int)type;
    }

    public int CompareTo(ResourcesItem? other) => other is null ? 1 : id.CompareTo(other.id);

    public override string ToString() => "ResourcesItem " + id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Where a picture's package files live.</summary>
[Serializable]
public class Mask
{
    /// <summary>A second asset path, completed to an absolute URL like <see cref="aba"/>.</summary>
    public string abi = "";
    /// <summary>URL of the picture package "p_&lt;id&gt;.aba".</summary>
    public string aba = "";
}

/// <summary>The body of every id-list endpoint.</summary>
[Serializable]
public class IdList
{
    public int[] data = Array.Empty<int>();
}

/// <summary>The body of the list-detail endpoint: records fetched by id.</summary>
[Serializable]
public class ListDetail
{
    public int timestamp;
    public List<ResourcesItem> data = new();
}

/// <summary>A list of records handed back by the progress queries; memory only.</summary>
[Serializable]
public class DownloadItems
{
    public List<ResourcesItem> m_datas = new();
}

using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>Kinds of picture-list rows.</summary>
public enum UnitDataType { Normal = 1, Jigsaw = 2, Native = 3, ItemAndNative = 4, Album = 5 }

/// <summary>What an album row shows.</summary>
[Serializable]
public class AlbumsViewItemData
{
    public string cover = "";
    public string title = "";
    public int id;
    public int disConverId;
}

/// <summary>One row of a picture list: two pictures, the parts of one picture set, or an album.</summary>
public class UnitData
{
    public List<ResourcesItem> datas;
    public UnitDataType dataType;
    /// <summary>The picture set of a <see cref="UnitDataType.Jigsaw"/> row; -1 for none.</summary>
    public int jigsawId;
    /// <summary>The list kind the row is shown in; stamped by the list adapter.</summary>
    public GridViewType gridViewType = GridViewType.None;
    public AlbumsViewItemData? albumsViewItemData;

    /// <summary>An empty <see cref="UnitDataType.Normal"/> row.</summary>
    public UnitData() : this(new List<ResourcesItem>(2), UnitDataType.Normal, -1) { }

    public UnitData(List<ResourcesItem> items, UnitDataType type, int setId)
    {
        datas = items;
        dataType = type;
        jigsawId = setId;
    }

    /// <summary>An album row showing the album's header, title and id (from the album list; blank when it lacks the album).</summary>
    public UnitData(int albumId) : this(new List<ResourcesItem>(0), UnitDataType.Album, -1)
    {
        var entry = SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(albumId);
        albumsViewItemData = new AlbumsViewItemData
        {
            cover = entry?.header ?? "",
            title = entry?.title ?? "",
            id = albumId,
        };
    }
}

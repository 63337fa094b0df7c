using System.Globalization;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// A catalogue model that mirrors one list of the content server. It ships as a built-in template and
/// lives as a copy that its owner loads and saves under <see cref="SaveName"/>.
/// </summary>
[Serializable]
public class BaseUrlModel
{
    public ApiType apiType;
    public E_rankType rankType;
    public E_categoryType categoryType;
    /// <summary>The country list's code, also its save name.</summary>
    public string countryCode = "";
    /// <summary>The album id of an album page; 0 or less for every other model.</summary>
    public int albumListId;

    /// <summary>The asset's own name, the save name of kinds that have no name of their own.</summary>
    [NonSerialized] public string assetName = "";

    public virtual int GetTotalCount() => 0;

    public virtual ResourcesItem? GetData(int index) => null;

    public virtual void UpdateDatas(IReadOnlyList<int> ids, TotalPicUrlModel catalogue, bool fillAll) =>
        Log.Debug("BaseUrlModel FillData");

    /// <summary>Writes the model (scrambled) under its save name.</summary>
    public virtual void SaveToJson() => CatalogueFiles.Save<BaseUrlModel>(this, SaveName);

    public virtual void ForEachItem(Action<ResourcesItem> action) { }

    public virtual List<UnitData>? GetUnitDatas(bool isNativeItem, int startIndex, int loopCount, bool isForceRefresh, bool isRecommond) => null;

    /// <summary>The file name of the model's cache, by list kind.</summary>
    public string SaveName => apiType switch
    {
        ApiType.rank => rankType.ToString(),
        ApiType.category => categoryType.ToString(),
        ApiType.country => countryCode,
        ApiType.bonus => "Bonus",
        ApiType.album => "AlbumItem_" + albumListId.ToString(CultureInfo.InvariantCulture),
        ApiType.vip => "VIPDaily",
        ApiType.all => "All",
        ApiType.totalPic => "TotalPicResource",
        ApiType.daily => "Daily",
        ApiType.weekly => "WeeklyTask",
        _ => assetName,
    };

    /// <summary>The number the list's server request carries.</summary>
    public int GetPara() => apiType switch
    {
        ApiType.rank => (int)rankType,
        ApiType.category => (int)categoryType,
        ApiType.album => albumListId,
        _ => 0,
    };
}

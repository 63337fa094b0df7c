namespace Tintaro.Game.Data.Server;

// The catalogue's enumerations. Values travel as their numbers; the names matter too: list-model cache
// files are named after the rank or category name, and the id-list endpoints after the ApiType name.

/// <summary>How a picture is presented.</summary>
public enum LabelType { None = 0, Special = 1, Jigsaw = 2, New = 3, Wallpaper = 4, Story = 5, Study = 6 }

/// <summary>Picture categories.</summary>
public enum E_categoryType
{
    min = 0, Animal = 1, Mandala = 2, People = 3, Festival = 4, Flower = 5, Child = 6, Bird = 7, Food = 8,
    Landscape = 9, Creative = 10, Others = 11, Jigsaw = 14, level = 16, max = 17,
}

/// <summary>Ranking lists.</summary>
public enum E_rankType { min = 0, feature = 1, favorate = 2, popular = 3, trend = 4, max = 5 }

/// <summary>How a picture is unlocked.</summary>
public enum ResourcesUnlockType
{
    ResourceUnlockTypeNo = 1,
    /// <summary>Opened with diamonds.</summary>
    ResourceUnlockTypeDiamondPurchase = 2,
    ResourceUnlockTypeLevel = 3,
    ResourceUnlockWeekly = 4,
    ResourceUnlockTypeSeason = 5,
    ResourceUnlockTypeEvent = 6,
}

/// <summary>The group a picture was put in by the "All" list's recommended layout.</summary>
public enum PageRankType { Guide = 0, GuideDaily = 1, Daily = 2, Recommand = 3, Normal = 4 }

/// <summary>Which server list a list model mirrors; the name is the endpoint's stem.</summary>
public enum ApiType
{
    none = 0, recent = 1, rank = 2, category = 3, country = 4, bonus = 5, album = 6, vip = 7, all = 8,
    totalPic = 9, daily = 10, weekly = 11,
}

/// <summary>Kinds of album-list entries.</summary>
public enum AlbumType { Normal = 1, Wallpaper = 2, Jigsaw = 3, Story = 4, Study = 5 }

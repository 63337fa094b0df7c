namespace Tintaro.Game.Data.Server;

/// <summary>A bonus entry: a picture and the code that unlocks it.</summary>
[Serializable]
public class BonusItemData
{
    public int id;
    public string Code = "";
}

/// <summary>The body of "resource/bonus-new".</summary>
[Serializable]
public class BonusList
{
    public BonusItemData[] data = Array.Empty<BonusItemData>();
}

/// <summary>The payload of a bonus deep link.</summary>
[Serializable]
public class DeepLinkUrl
{
    public string t_bonus_code = "";
}

/// <summary>The bonus pictures, each paired with its code; kept under "Bonus".</summary>
[Serializable]
public class BonusUrlModel : PageUrlModel
{
    /// <summary>The bonus entries, in the server's order.</summary>
    public List<BonusItemData> bonusItemDatas = new();

    public BonusUrlModel() => apiType = ApiType.bonus;

    /// <summary>Replaces the content: the entries, their ids, and their records stamped with their codes.</summary>
    public void FillBonusData(IReadOnlyList<int> newIds, IReadOnlyList<BonusItemData> entries, TotalPicUrlModel catalogue)
    {
        bonusItemDatas = new List<BonusItemData>(entries);
        ids = new List<int>(newIds);
        datas.Clear();
        foreach (var entry in bonusItemDatas)
        {
            var item = catalogue.GetDataById(entry.id);
            if (item is null) continue;
            item.bonusCode = entry.Code;
            datas.Add(item);
        }
    }

    public override void FillResourceItemToData(TotalPicUrlModel catalogue, int id)
    {
        var item = catalogue.GetDataById(id);
        var entry = GetBonusItemData(id);
        if (item is null || entry is null) return;
        item.bonusCode = entry.Code;
        datas.Add(item);
    }

    /// <summary>The index-th of the player's unlocked bonus pictures (most recent first), when this list holds it.</summary>
    public override ResourcesItem? GetData(int index)
    {
        var unlocked = PlayerPicFacts.UnlockedBonusIds();
        if (index < 0 || index >= unlocked.Count) return null;
        var id = unlocked[index];
        foreach (var item in datas)
            if (item.id == id) return item;
        return null;
    }

    public BonusItemData? GetBonusItemData(int id)
    {
        foreach (var entry in bonusItemDatas)
            if (entry.id == id) return entry;
        return null;
    }

    /// <summary>The first record whose bonus code is exactly the code.</summary>
    public ResourcesItem? GetBonusImagePreview(string code)
    {
        foreach (var item in datas)
            if (item.bonusCode == code) return item;
        return null;
    }
}

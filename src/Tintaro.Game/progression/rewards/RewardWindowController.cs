using System.Text.RegularExpressions;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Rewards;

/// <summary>The deep-link text: a JSON object whose "t_bonus_code" holds a bonus code.</summary>
[Serializable]
public sealed class DeepLinkUrl
{
    public string t_bonus_code = "";
}

/// <summary>
/// Deep-link texts waiting for the library (the desktop has no deep links: the App's developer option
/// <c>--deeplink '&lt;json&gt;'</c> puts one here). Outside text: it is capped and its code checked before
/// anything is looked up.
/// </summary>
public static partial class DeepLinks
{
    /// <summary>The longest deep-link text read; longer ones are refused whole.</summary>
    public const int MaxTextLength = 1024;

    /// <summary>The longest bonus code.</summary>
    public const int MaxCodeLength = 32;

    private static string? _pending;

    static DeepLinks() => FrameworkReset.Register(static () => _pending = null);

    /// <summary>Keeps a deep link for the next bonus check (the last one given wins).</summary>
    public static void Deliver(string? text) => _pending = text;

    /// <summary>Takes the waiting deep link, if any.</summary>
    public static string? TakePending()
    {
        var text = _pending;
        _pending = null;
        return text;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex CodeShape();

    /// <summary>The bonus code of a deep-link text, or none when the text is empty, too long, not the JSON expected or its code malformed.</summary>
    public static string? BonusCodeOf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (text.Length > MaxTextLength)
        {
            Log.Warning($"[bonus] a deep link of {text.Length} characters is refused (at most {MaxTextLength})");
            return null;
        }
        DeepLinkUrl? link;
        try { link = EngineJson.FromJson<DeepLinkUrl>(text); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[bonus] a deep link that is not the JSON expected is refused: " + e.Message);
            return null;
        }
        var code = link?.t_bonus_code?.Trim();
        if (string.IsNullOrEmpty(code) || code.Length > MaxCodeLength || !CodeShape().IsMatch(code))
        {
            Log.Warning("[bonus] a deep link without a well-formed bonus code is refused");
            return null;
        }
        return code;
    }
}

/// <summary>
/// Bonus pictures unlocked by bonus codes: a code the content server's bonus list holds unlocks its picture once
/// (it joins the unlocked bonus pictures and the library's bonus page), and the pictures newly received are
/// shown as a stack of cards on the way back to the library.
/// </summary>
public sealed class RewardWindowController : PlainSingleton<RewardWindowController>
{
    public RewardWindowController()
    {
        EventManager.OnDeeplinkCallBack += OnDeeplinkCallBack;
        EventManager.OpenRewardWindow += OpenRewardWindowView;
    }

    /// <summary>
    /// The bonus check when the library opens and on a return from pause: a waiting deep link is read against
    /// a fresh copy of the server's bonus list (the stored copy when the server does not answer). Answers
    /// whether a deep link was read.
    /// </summary>
    public async Task<bool> RequestBonusRewardAsync(bool isFast)
    {
        ServiceCalls.Record("RewardWindowController.RequestBonusRewardAsync");
        var text = DeepLinks.TakePending();
        if (text is null) return false;
        if (DeepLinks.BonusCodeOf(text) is not null && SODataManager.Instance is { } data)
        {
            try { await data.UpdateBonus(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("[bonus] the bonus list did not refresh; the stored copy is used: " + e.Message);
            }
        }
        EventManager.OnDeeplinkCallBack.Invoke(text);
        return true;
    }

    public void OnDeeplinkCallBack(string deeplink)
    {
        if (string.IsNullOrEmpty(deeplink)) return;
        if (DeepLinks.BonusCodeOf(deeplink) is { } code) GetOnceBonus(code);
        else OpenRewardWindowView();
    }

    /// <summary>Unlocks the picture of a code of the bonus list unless it is unlocked already; then the window.</summary>
    public void GetOnceBonus(string bonus)
    {
        var data = SODataManager.Instance;
        var item = data?.bonusModel?.GetBonusImagePreview(bonus);
        if (item is null) Log.Warning("[bonus] the bonus list holds no code \"" + bonus + "\"");
        else if (data!.dataStore.IsBonusIdExist(item.id)) Log.Info("[bonus] the picture of \"" + bonus + "\" is unlocked already");
        else
        {
            data.dataStore.AddBonusUnlockId(item.id);
            Log.Info($"[bonus] \"{bonus}\" unlocks picture {item.id}");
            EventManager.OnUpdateBonusView.Invoke();
            if (!string.IsNullOrEmpty(item.preview))
                RewardWindowModel.Instance.AddBonusRewardItem(new BonusRewardItem { bonusCode = bonus, state = 0, imgUrl = item.preview, id = item.id });
        }
        OpenRewardWindowView();
    }

    /// <summary>Shows the pictures received and not yet shown (they are marked shown); nothing when there are none.</summary>
    public void OpenRewardWindowView()
    {
        var model = RewardWindowModel.Instance;
        var ids = model.GetRewardBonusCodes();
        if (ids.Count == 0) return;
        UIManager.Instance?.ShowWindow<RewardWindowView>()?.Init(ids, null);
        StatisticManager.SendGAStatistic("get_bonus_1", 0);
        foreach (var id in ids)
        {
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.bonus, 1);
            model.SetItemState(id, 1);
        }
    }
}

/// <summary>One received bonus picture.</summary>
[Serializable]
public sealed class BonusRewardItem
{
    public string bonusCode = "";
    /// <summary>0 received and not yet shown, 1 shown.</summary>
    public int state;
    public string imgUrl = "";
    public int id;
}

/// <summary>The file of received bonus codes ("EVENTREWARD_DATA.json").</summary>
[Serializable]
public sealed class RewardDataFile
{
    public bool IsWork = true;
    public List<BonusRewardItem> data = new();
}

/// <summary>The received bonus codes, read when the library's opening windows are chosen and written whole on each change.</summary>
public sealed class RewardWindowModel : Model<RewardWindowModel>
{
    public const string BONUSREWARD_DATA = "EVENTREWARD_DATA";

    public bool IsWork = true;
    public List<BonusRewardItem> data = new();
    private bool isInit;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, BONUSREWARD_DATA + ".json");

    /// <summary>Reads the file; a missing or unreadable one leaves the list empty.</summary>
    public void LoadEventRewardDataFromDisk()
    {
        if (!IsWork) return;
        try
        {
            if (DataUtility<RewardDataFile>.LoadFromPlainJSON(FilePath) is { data: { } list })
                data = list.Where(static i => i is not null && !string.IsNullOrEmpty(i.bonusCode)).ToList();
        }
        catch (FileNotFoundException) { }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[bonus] the received codes do not read: " + e.Message);
        }
        isInit = true;
    }

    public void SaveRewardData()
    {
        if (!IsWork || !isInit) return;
        DataUtility<RewardDataFile>.SaveToPlainJSON(new RewardDataFile { IsWork = IsWork, data = data }, FilePath);
    }

    /// <summary>Appends a code not received before (not saved here).</summary>
    public void AddBonusRewardItem(BonusRewardItem item)
    {
        var known = data.Find(i => i.bonusCode == item.bonusCode);
        if (known is null) data.Add(item);
        else if (known.state == 1) Log.Info("EVENTREWARD_DATA:" + item.bonusCode + " is already get");
    }

    /// <summary>The ids not yet shown, in order; they are marked shown and the file written.</summary>
    public List<int> GetRewardBonusCodes()
    {
        var ids = new List<int>();
        foreach (var item in data)
        {
            if (item.state != 0) continue;
            ids.Add(item.id);
            item.state = 1;
        }
        SaveRewardData();
        return ids;
    }

    public void SetItemState(int id, int state)
    {
        var item = data.Find(i => i.id == id);
        if (item is null) return;
        item.state = state;
        SaveRewardData();
    }
}

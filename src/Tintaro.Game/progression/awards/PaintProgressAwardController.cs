using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Awards;

/// <summary>A step marker's state.</summary>
public enum ProgressAwardStepState { Null = 0, Idle = 1, Red = 2, Get = 3 }

/// <summary>One tier of the table: pictures of colorMin ≤ regions &lt; colorMax carry a marker at each percentage.</summary>
[Serializable]
public class PaintProgressAwardItem
{
    public int colorMin;
    public int colorMax;
    public List<int> progresss = new();
    public int awardCount;
}

/// <summary>The table of tiers (the built-in "gameConfig/paintProgressAward").</summary>
[Serializable]
public class PaintProgressAwardCreate
{
    public const string AssetPath = "config/gameConfig/paintProgressAward.json";

    public List<PaintProgressAwardItem> paintProgressAwardItems = new();

    /// <summary>The table in a text; an empty one for no text or text that does not parse (logged).</summary>
    public static PaintProgressAwardCreate Parse(string? text)
    {
        var table = new PaintProgressAwardCreate();
        if (string.IsNullOrWhiteSpace(text)) return table;
        try { table = EngineJson.FromJson<PaintProgressAwardCreate>(text) ?? new PaintProgressAwardCreate(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[progress awards] the tier table does not parse: " + e.Message);
            return new PaintProgressAwardCreate();
        }
        table.paintProgressAwardItems ??= new();
        table.paintProgressAwardItems.RemoveAll(t => t is null);
        foreach (var t in table.paintProgressAwardItems) t.progresss ??= new();
        return table;
    }
}

/// <summary>The states of the markers of the picture being painted, index i of both lists describing step i.</summary>
[Serializable]
public class ProgressAwardStepStateList
{
    public List<ProgressAwardStepState> states = new();
    public List<int> progresss = new();
}

/// <summary>The stored state of one step of one picture.</summary>
[Serializable]
public class PaintProgressAwardItemState
{
    public bool isGet;
    public bool isShow;

    public PaintProgressAwardItemState() { }

    public PaintProgressAwardItemState(bool isGet, bool isShow)
    {
        this.isGet = isGet;
        this.isShow = isShow;
    }
}

/// <summary>
/// The gifts along a picture's progress bar: the tier of the picture's size gives the step percentages; a
/// reached step is a gift that gives "PROGRESS_NUMBER" hints for a rewarded ad, once per picture and step.
/// Each step's state is kept in the settings ("PROGRESSAWARD_" + picture + "_" + percentage) and saved at once.
/// </summary>
public sealed class PaintProgressAwardController : PlainSingleton<PaintProgressAwardController>
{
    public const string PROGRESSAWARD = "PROGRESSAWARD_";

    public PaintProgressAwardItem? CurrentData;
    public PaintProgressAwardCreate? awardDatas;
    public int currentPicId;
    public bool isTrueData;

    /// <summary>Opens the pop-up of a step (the window's owner sets it; tests replace it).</summary>
    public static Action<int, int, int>? OpenPopup;

    static PaintProgressAwardController() => FrameworkReset.Register(static () => OpenPopup = null);

    public static int progress_switch => Prefs.GetInt(AppConst.PROGRESS_SWITCH, 0);
    public static int progress_popup => Prefs.GetInt(AppConst.PROGRESS_POPUP, 0);
    public static int progress_number => Prefs.GetInt(AppConst.PROGRESS_NUMBER, 3);

    private PaintProgressAwardCreate Table => awardDatas ??= PaintProgressAwardCreate.Parse(Resources.LoadText(PaintProgressAwardCreate.AssetPath));

    /// <summary>The first tier for a picture of <paramref name="regions"/> regions (upper bound excluded); none when no tier holds it.</summary>
    public static PaintProgressAwardItem? TierFor(PaintProgressAwardCreate table, int regions) =>
        table.paintProgressAwardItems.FirstOrDefault(t => t.colorMin <= regions && regions < t.colorMax);

    /// <summary>At the start of painting: picks the tier by the picture's region count and tells the progress bar.</summary>
    public void InitCurrentData()
    {
        if (progress_switch == 0 && !isTrueData) return;
        var tier = TierFor(Table, PaintModel.Instance.totalCellCount);
        if (tier is not null) CurrentData = tier;
        if (CurrentData is { progresss.Count: > 0 })
        {
            isTrueData = true;
            currentPicId = CurrentImage.id;
            EventManager.OnInitProgressAward.Invoke(GetStates());
        }
        else isTrueData = false;
    }

    /// <summary>The picture's progress in percent (filled regions of all).</summary>
    public static float ProgressPercent()
    {
        var model = PaintModel.Instance;
        var filled = model.saveData?.posList.Count ?? 0;
        return model.totalCellCount > 0 ? filled * 100f / model.totalCellCount : 0f;
    }

    public ProgressAwardStepStateList GetStates() => GetStates(ProgressPercent());

    /// <summary>The markers' states at <paramref name="percent"/>: below a step Idle, else Get once claimed, Red until then.</summary>
    public ProgressAwardStepStateList GetStates(float percent)
    {
        var list = new ProgressAwardStepStateList();
        if (CurrentData is null) return list;
        foreach (var s in CurrentData.progresss)
        {
            list.progresss.Add(s);
            if (percent < s) list.states.Add(ProgressAwardStepState.Idle);
            else list.states.Add(GetProgressAward(currentPicId, s).isGet ? ProgressAwardStepState.Get : ProgressAwardStepState.Red);
        }
        return list;
    }

    /// <summary>On each progress change: the markers follow; with automatic pop-ups on, the last unseen reached step opens its pop-up.</summary>
    public void UpdateData()
    {
        if (progress_switch == 0 && !isTrueData) return;
        var states = GetStates();
        if (progress_popup == 1)
        {
            for (var i = states.states.Count - 1; i >= 0; i--)
            {
                if (states.states[i] != ProgressAwardStepState.Red || GetProgressAward(currentPicId, states.progresss[i]).isShow) continue;
                if (states.progresss[i] > 0) OpenPaintProgressAwardPopupView(states.progresss[i], i + 1, true);
                break;
            }
        }
        EventManager.OnUpdateProgressAward.Invoke(states);
    }

    /// <summary>Shows the pop-up of a step and marks it seen.</summary>
    public void OpenPaintProgressAwardPopupView(int progress, int awawrdLv, bool isUpdateData)
    {
        (OpenPopup ?? ShowPopup)(progress, progress_number, awawrdLv);
        var state = GetProgressAward(currentPicId, progress);
        state.isShow = true;
        SaveProgressAward(currentPicId, progress, state);
        if (isUpdateData) UpdateData();
    }

    private static void ShowPopup(int progress, int amount, int lv) =>
        UIManager.Instance?.ShowWindow<PaintProgressAwardPopupView>(new UIWindowContextData
        {
            ["progress"] = progress,
            ["awardCount"] = amount,
            ["awawrdLv"] = lv,
        });

    public static string Key(int id, int progress) =>
        PROGRESSAWARD + id.ToString(CultureInfo.InvariantCulture) + "_" + progress.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored state of a step; a missing or unreadable one is stored as {false, false} and returned.</summary>
    public PaintProgressAwardItemState GetProgressAward(int id, int progress)
    {
        var key = Key(id, progress);
        var text = Prefs.GetString(key, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                if (EngineJson.FromJson<PaintProgressAwardItemState>(text) is { } parsed) return parsed;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("[progress awards] " + key + " unreadable: " + e.Message);
            }
        }
        var fresh = new PaintProgressAwardItemState(false, false);
        SaveProgressAward(id, progress, fresh);
        return fresh;
    }

    /// <summary>Stores a step's state (saved at once).</summary>
    public void SaveProgressAward(int id, int progress, PaintProgressAwardItemState state)
    {
        Prefs.SetString(Key(id, progress), EngineJson.ToJson(new PaintProgressAwardItemState(state.isGet, state.isShow)));
        Prefs.Save();
    }

    /// <summary>Claims (or un-claims) a step of the current picture, then the markers follow.</summary>
    public void SetProgressAwardGetState(int progress, bool isGet)
    {
        var state = GetProgressAward(currentPicId, progress);
        state.isGet = isGet;
        SaveProgressAward(currentPicId, progress, state);
        UpdateData();
    }

    /// <summary>A picture is started over: every stored step of it becomes claimable again (steps never written stay absent).</summary>
    public void ResetProgressAwards(int id)
    {
        var changed = false;
        foreach (var tier in Table.paintProgressAwardItems)
            foreach (var s in tier.progresss)
            {
                var key = Key(id, s);
                if (string.IsNullOrEmpty(Prefs.GetString(key, ""))) continue;
                Prefs.SetString(key, EngineJson.ToJson(new PaintProgressAwardItemState(false, false)));
                changed = true;
            }
        if (changed) Prefs.Save();
    }
}

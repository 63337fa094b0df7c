using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Awards;

namespace Tintaro.Game.Data.Records;

/// <summary>The summary of one picture in one mode (free colour under id + 100000).</summary>
[Serializable]
public class PicSaveCell
{
    public int m_imageId;
    public int m_totalFillCount;
    public int m_filledCount;
    public bool m_edited;
    public int m_currentPaintingType;
    public bool isPostCard;
    /// <summary>The detailed save must be rebuilt from this summary.</summary>
    public bool isNeedRecover;
    /// <summary>UTC file time of the last update.</summary>
    public long saveTime;

    /// <summary>At least one region is filled.</summary>
    public bool IsEdited => m_filledCount > 0;

    public bool IsFinished => m_filledCount > 0 && m_filledCount == m_totalFillCount;

    public bool IsEditedUnfinished => m_filledCount > 0 && m_filledCount < m_totalFillCount;

    /// <summary>Filled over total, clamped to 0..1; 0 for a picture without regions.</summary>
    public float Percentage => m_totalFillCount == 0 ? 0f : Math.Clamp((float)m_filledCount / m_totalFillCount, 0f, 1f);
}

/// <summary>The picture summaries, the most recently updated last, and the picture being painted.</summary>
[Serializable]
public class PicSaveCells
{
    public List<PicSaveCell> m_datas = new();
    /// <summary>True from entering a picture until quitting it normally.</summary>
    public bool isPainting;
    /// <summary>The picture being painted, -1 for none.</summary>
    public int paintingImageId = -1;

    public bool ContainsData(PicSaveCell cell) => IndexOf(cell.m_imageId) >= 0;

    /// <summary>Replaces the summary of the same id and moves it to the end; false when there is none.</summary>
    public bool UpdateData(PicSaveCell cell)
    {
        var at = IndexOf(cell.m_imageId);
        if (at < 0) return false;
        m_datas.RemoveAt(at);
        m_datas.Add(cell);
        return true;
    }

    public void AddData(PicSaveCell cell) => m_datas.Add(cell);

    /// <summary>The summary of the id, or a new empty one that is not added.</summary>
    public PicSaveCell GetData(int id)
    {
        var at = IndexOf(id);
        return at >= 0 ? m_datas[at] : new PicSaveCell { m_imageId = id };
    }

    /// <summary>The first summary of the id, or none.</summary>
    public PicSaveCell? Find(int id)
    {
        var at = IndexOf(id);
        return at >= 0 ? m_datas[at] : null;
    }

    /// <summary>Free colour when its summary was saved later than the colour-by-number one; colour by number otherwise.</summary>
    public ChooseModeType GetLastPaintType(int id)
    {
        var free = Find(id + AppConst.FreeColorOffsetID);
        if (free is null) return ChooseModeType.colorByNumber;
        var own = Find(id)?.saveTime ?? 0;
        return free.saveTime > own ? ChooseModeType.colorByFree : ChooseModeType.colorByNumber;
    }

    public int GetPicFinishedCount()
    {
        var n = 0;
        foreach (var c in m_datas)
            if (c.IsFinished) n++;
        return n;
    }

    public bool IsEmpty() => m_datas.Count == 0;

    public void ClearData() => m_datas.Clear();

    /// <summary>
    /// Restart of a picture: its detailed save goes, its progress awards, finished mark and finish flag are
    /// cleared, and its summary is removed. The summaries file is written at the next save point.
    /// </summary>
    public void RemoveData(int id, ChooseModeType mode)
    {
        var data = Application.PersistentDataPath;
        var summaryId = id;
        if (mode == ChooseModeType.colorByNumber)
        {
            var save = Path.Combine(data, "SaveDatas", id.ToString(CultureInfo.InvariantCulture), "SaveData.json");
            if (File.Exists(save)) AtomicFile.Delete(save);
        }
        else
        {
            var folder = Path.Combine(data, "FreeSaveDatas", id.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            summaryId = id + AppConst.FreeColorOffsetID;
        }
        PaintProgressAwardController.Instance.ResetProgressAwards(summaryId);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(summaryId, PlayerPicInfoState.UnFinished);
        CatalogueLookup.Current.dataStore.SetState(summaryId, StateFlag.isRecoverPicInfo, false);
        var at = IndexOf(summaryId);
        if (at >= 0) m_datas.RemoveAt(at);
        StatisticManager.SendGAStatistic("Restart:" + StatisticManager.GetStatisticIdArea(summaryId) + ":" + summaryId.ToString(CultureInfo.InvariantCulture), 0);
    }

    internal int IndexOf(int id)
    {
        for (var i = 0; i < m_datas.Count; i++)
            if (m_datas[i] is not null && m_datas[i].m_imageId == id) return i;
        return -1;
    }
}

/// <summary>The summary of one jigsaw puzzle.</summary>
[Serializable]
public class PuzzleSaveCell
{
    public int imgID;
    /// <summary>Columns of the grid.</summary>
    public int col;
    /// <summary>Rows of the grid.</summary>
    public int raw;
    /// <summary>Pieces in place.</summary>
    public int filledCount;
    /// <summary>UTC file time of the save.</summary>
    public long saveTime;

    public bool IsFinished => filledCount == col * raw;
}

[Serializable]
public class PuzzleSaveCellS
{
    public List<PuzzleSaveCell> m_datas = new();
}

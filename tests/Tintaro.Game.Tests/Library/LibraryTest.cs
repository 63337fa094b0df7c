/*
 * Shared ground for the library tests: a fixture catalogue, a canvas, shortcuts for a player's
 * progress, and a recorder in place of the picture cell's real actions. Creating a test instance
 * installs the recorder in GridPhotoBtnCell.Actions, so a tap on a cell ends as a line of text and
 * opens no window. Tests call Load before building views, because the views read the models it
 * fills.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Data;

namespace Tintaro.Game.Tests.Library;

/// <summary>What the picture cell asked for, in order.</summary>
public sealed class RecordingCellActions : IPictureCellActions
{
    /// <summary>
    /// An entry is a short word, followed where useful by the id and details, such as
    /// "diamond:7:50" for picture 7 at price 50. Tests compare these strings, so changing a format
    /// breaks them.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// Keeps just the text; place and duration are dropped and cannot be checked through this list.
    /// </summary>
    public void ShowToast(string text, E_toastType place, float seconds) => Calls.Add("toast:" + text);
    public void OpenDiamondUnlock(GridViewType viewType, int id, Texture texture, string price) => Calls.Add($"diamond:{id}:{price}");
    public void OpenReplay(int id, Texture? texture, Action enterColorByNumber) => Calls.Add($"replay:{id}");
    public void EnterGame(int id) => Calls.Add($"enter:{id}");
    public void RewardedUnlock(UnLockImgAdsButton? button, int id, ResourcesItem item) => Calls.Add($"ad:{id}");
    public void UnLockImg(int id) => Calls.Add($"unlock:{id}");
    public void CloseWindowsForEntry() => Calls.Add("close-windows");
    /// <summary>
    /// Returns a finished task, so a caller awaiting the tip goes on without waiting for an
    /// animation.
    /// </summary>
    public Task FlyKeyTip(GridPhotoBtnCell cell) { Calls.Add("key-tip"); return Task.CompletedTask; }
}

/// <summary>Base of the library tests: a loaded fixture catalogue, the window manager's canvas and recorded cell actions.</summary>
public abstract class LibraryTest : CatalogueTest
{
    /// <summary>
    /// Made before the constructor body runs, so the static hook there receives a ready recorder.
    /// The strings themselves are in Calls.Calls.
    /// </summary>
    protected readonly RecordingCellActions Calls = new();

    protected LibraryTest()
    {
        GridPhotoBtnCell.Actions = Calls;
        // Read only for its effect: the first access sets up the manager and its canvas.
        _ = UIManager.Instance; // the canvas size lists lay out against (768 wide)
    }

    /// <summary>Loads a catalogue of these pictures with the home tags given.</summary>
    protected static SODataManager Load(PageTagType[] tags, params ResourcesItem[] items)
    {
        // Only the home tags vary between tests; ranks and categories are fixed here.
        var templates = new BuiltInCatalogue.Templates
        {
            homeTags = tags,
            ranks = new[] { E_rankType.feature, E_rankType.favorate, E_rankType.popular, E_rankType.trend },
            categories = new[] { E_categoryType.Animal, E_categoryType.Flower, E_categoryType.Jigsaw, E_categoryType.level },
        };
        // Pictures without a preview address get one built from their id. The items passed in are
        // changed themselves, and an address already set is kept.
        foreach (var item in items)
            if (item.preview.Length == 0) item.preview = $"http://127.0.0.1:1/previews/{item.id}.png";
        var owner = SODataManager.CreatFromDefault(BuiltInCatalogue.Build(Catalogue(items), new AlbumListUrlModel(), templates, "{\"total\":0}"));
        owner.LoadConfig();
        return owner;
    }

    protected static Canvas NewCanvas() => UIBuilder.CreateCanvas("test canvas");

    protected static void Progress(int id, int filled, int total)
    {
        // Updates the saved cell of this picture or, when UpdateData finds none, adds it. Zero
        // filled regions also mark the picture as not edited: Progress(5, 0, 20) saves a cell that
        // counts as untouched.
        var cell = new PicSaveCell { m_imageId = id, m_filledCount = filled, m_totalFillCount = total, m_edited = filled > 0 };
        if (!TotalSaveData.Instance.picSaveCells.UpdateData(cell)) TotalSaveData.Instance.picSaveCells.AddData(cell);
    }

    /// <summary>
    /// Sets the state in the player's picture info only; no saved colouring cell is written.
    /// </summary>
    protected static void Finished(int id) => ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);

    /// <summary>
    /// Records a 3 by 3 puzzle with two pieces placed by default. It adds without looking for an
    /// earlier record, so call it once per picture.
    /// </summary>
    protected static void PuzzleStarted(int id, int placed = 2) =>
        TotalSaveData.Instance.puzzleSaveCellS.m_datas.Add(new PuzzleSaveCell { imgID = id, col = 3, raw = 3, filledCount = placed });

    /// <summary>A preview texture arriving for the cell's current picture.</summary>
    protected static void PreviewArrives(GridPhotoBtnCell cell) => cell.ShowPreview(cell.Url, new Texture2D(8, 8));
}

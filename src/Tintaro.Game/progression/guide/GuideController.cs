using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Guide;

/// <summary>Kinds of guided first run.</summary>
public enum GuideType
{
    None = 0,
    Tutorial = 1,
    Paint = 2,
    Tutorial2 = 3,
}

/// <summary>The steps the tutorial overlay can show.</summary>
public enum GuideViewState
{
    None = -1,
    Paint = 1,
    Scale = 2,
    Hint = 3,
    Quit = 4,
}

/// <summary>The tutorial's opening state, set when the first run starts it.</summary>
public enum GuideStateType
{
    None = 0,
    First = 1,
}

/// <summary>
/// The first-run tutorial. The overlay itself comes with the tutorial; for now this keeps its flags and
/// records the steps it is asked to show (<see cref="Steps"/>).
/// </summary>
public sealed class GuideController : PlainSingleton<GuideController>
{
    private readonly List<int> _steps = new();

    public bool isInGuide;
    public GuideType guideType = GuideType.None;
    public int GuidePicId = -1;
    public bool isFirstEnterGame;

    /// <summary>A guide runs and it is the main tutorial.</summary>
    public bool IsTutorial => isInGuide && guideType == GuideType.Tutorial;

    /// <summary>Steps asked for, in order (−1 hides the step).</summary>
    public IReadOnlyList<int> Steps => _steps;

    public void SetViewState(int step) => _steps.Add(step);

    public void SetViewState(GuideViewState step) => SetViewState((int)step);

    public void SetPaintCount(int count) { }

    /// <summary>The tutorial's opening state.</summary>
    public GuideStateType viewState = GuideStateType.None;

    public void SetViewState(GuideStateType state)
    {
        viewState = state;
        ServiceCalls.Record("GuideController.SetViewState");
    }

    /// <summary>Copies the tutorial's starter pictures to disk (guarded by its own once-only setting).</summary>
    public Task CopyGuideAssetToDiskAsync()
    {
        ServiceCalls.Record("GuideController.CopyGuideAssetToDiskAsync");
        return Task.CompletedTask;
    }

    /// <summary>Opens the tutorial's view.</summary>
    public void OpenGuideView() => ServiceCalls.Record("GuideController.OpenGuideView");

    /// <summary>Closes the tutorial overlay and clears its running flag.</summary>
    public void CloseGuideView()
    {
        isInGuide = false;
        CloseCount++;
    }

    /// <summary>How often the overlay was asked to close.</summary>
    public int CloseCount { get; private set; }
}

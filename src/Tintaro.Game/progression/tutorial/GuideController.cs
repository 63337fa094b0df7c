using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tutorial;

public enum GuideType
{
    None = 0,
    Tutorial = 1,
    Tutorial2 = 3,
}

public enum GuideStateType
{
    None = 0,
    First = 1,
}

/// <summary>
/// The first-run tutorial. A stand-in until the tutorial is built: it keeps the state the game flow sets
/// and records the calls; it opens nothing.
/// </summary>
public sealed partial class GuideController : PlainSingleton<GuideController>
{
    /// <summary>A guide is running.</summary>
    public bool isInGuide;
    public GuideType guideType = GuideType.None;
    /// <summary>The tutorial picture's id.</summary>
    public int GuidePicId;
    /// <summary>This run is the player's first.</summary>
    public bool isFirstEnterGame;
    public GuideStateType viewState = GuideStateType.None;

    /// <summary>A guide runs and it is the tutorial.</summary>
    public bool IsTutorial => isInGuide && guideType == GuideType.Tutorial;

    /// <summary>Copies the tutorial's starter pictures to disk (guarded by its own once-only setting).</summary>
    public Task CopyGuideAssetToDiskAsync()
    {
        ServiceCalls.Record("GuideController.CopyGuideAssetToDiskAsync");
        return Task.CompletedTask;
    }

    /// <summary>Opens the tutorial's view.</summary>
    public void OpenGuideView() => ServiceCalls.Record("GuideController.OpenGuideView");

    public void SetViewState(GuideStateType state)
    {
        viewState = state;
        ServiceCalls.Record("GuideController.SetViewState");
    }
}

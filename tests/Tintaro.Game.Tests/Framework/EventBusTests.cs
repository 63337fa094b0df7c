using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class EventBusTests : FrameworkTest
{
    [Fact]
    public void RaisingWithoutSubscribersDoesNothing()
    {
        using var host = new HeadlessHost();
        EventManager.OnBackToMain.Invoke();
        EventManager.OnImageChange.Invoke(7, EChangeType.Share);
        EventManager.OnHintChange.Invoke(1, true, EChangeType.Use);
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
        NormalNoticeAction.OnOpenNotice.Invoke("t", "x", false);
    }

    [Fact]
    public void HandlersRunInOrderAndRemovalTakesTheLastEqualCopy()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action<int> a = id => calls.Add("a" + id);
        Action<int> b = id => calls.Add("b" + id);
        EventManager.OnUnlockImage += a;
        EventManager.OnUnlockImage += b;
        EventManager.OnUnlockImage += a;

        EventManager.OnUnlockImage.Invoke(1);
        EventManager.OnUnlockImage -= a;
        EventManager.OnUnlockImage.Invoke(2);
        EventManager.OnUnlockImage -= a;
        EventManager.OnUnlockImage -= a; // not there any more: nothing happens
        EventManager.OnUnlockImage.Invoke(3);
        Assert.Equal(1, EventManager.OnUnlockImage.Count);

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2", "b3" }, calls);
    }

    [Fact]
    public void AHandlerRemovingItselfWhileRaisedLetsTheOthersRunAndIsGoneNextTime()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            EventManager.OnUpdateRemote -= once;
        };
        EventManager.OnUpdateRemote += () => calls.Add("first");
        EventManager.OnUpdateRemote += once;
        EventManager.OnUpdateRemote += () => calls.Add("last");

        EventManager.OnUpdateRemote.Invoke();
        EventManager.OnUpdateRemote.Invoke();

        Assert.Equal(new[] { "first", "once", "last", "first", "last" }, calls);
    }

    [Fact]
    public void SharedValuesStartAtTheirValuesAndTheResetClearsEverything()
    {
        using var host = new HeadlessHost();
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.Equal((5, 5), (EventManager.col, EventManager.raw));
        Assert.Equal(GridViewType.None, EventManager.gridViewType);
        Assert.NotNull(EventManager.jigConfig);

        var raised = 0;
        EventManager.OnPaintFinish += () => raised++;
        EventManager.chooseModeType = ChooseModeType.jigsaw;
        EventManager.AlbumId = 55;
        EventManager.isFinishGame = true;

        FrameworkReset.ResetAll();
        EventManager.OnPaintFinish.Invoke();

        Assert.Equal(0, raised);
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.Equal(0, EventManager.AlbumId);
        Assert.False(EventManager.isFinishGame);
    }
}

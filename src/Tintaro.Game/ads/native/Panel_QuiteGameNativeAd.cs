using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The quit window the back key opens in the library: "Leave" (or the back key again) ends the game, "Keep
/// colouring" closes the window. Above the buttons a native ad of the logout placement is shown when one
/// comes (never under the no-ads perk); until then a quiet placeholder stands in its place.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameNativeAd : LeavePromptBase
{
    public const string Path = "Prefabs/PopUpWindows/Panel_QuiteGameNativeAd";

    public GameObject? noAdGo;
    public AdmobNativeAd? adItem;
    /// <summary>The ad's place in the card, shown only when the slot is used.</summary>
    public GameObject? adSlot;
    private IDisposable? _wait;

    private const float CardWidth = 600f, PlainHeight = 460f, SlotSide = 260f, SlotGap = 16f;

    public Panel_QuiteGameNativeAd() => OnClickQuite = static () =>
    {
        Log.Info("[library] the player leaves the game");
        Application.Quit();
    };

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        noAdGo?.SetActive(true);
        _wait?.Dispose();
        // Without the slot (the no-ads perk, or the remote switch off) the card is the plain quit card.
        var useAd = Library.MainMenu.QuitWindowShowsAd();
        adSlot?.SetActive(useAd);
        panel?.WithSize(CardWidth, useAd ? PlainHeight + SlotSide + 24 : PlainHeight);
        if (!useAd || !AdsManager.HasInstance || adItem is null) return;
        _wait = AdsManager.Instance!.TryNative(AdsPlacementType.native_logout).Take(1).Subscribe(
            _ => ShowNext().Forget(),
            e => Log.Info("[AdTools] remote close native Ad:" + e),
            r => Log.Debug(r.IsFailure ? "[AdTools] remote close native Ad:" + r.Exception?.Message : "OnComplte!"));
    }

    private async Task ShowNext()
    {
        await FrameTask.NextFrame();
        if (!this || adItem is null || !AdsManager.HasInstance) return;
        Log.Info("[AdTools] ShowNativeAd");
        noAdGo?.SetActive(false);
        AdsManager.Instance!.ShowNativeAd(AdsPlacementType.native_logout, adItem.GameObject);
    }

    protected override void OnAfterHide(UIWindowContextData? hideData) => _wait?.Dispose();

    protected override void OnDestroyWindow() => _wait?.Dispose();

    protected override void Stay() => Close(true);

    protected override void Leave()
    {
        Close(false);
        OnClickQuite?.Invoke();
    }

    private static GameObject BuildWindow()
    {
        var go = Build<Panel_QuiteGameNativeAd>("Panel_QuiteGameNativeAd", "QuitGame.Body", "QuitGame.Title", "QuitGame.Stay", "QuitGame.Leave");
        var w = go.GetComponent<Panel_QuiteGameNativeAd>()!;
        var card = w.panel!;
        // The ad sits between the words and the buttons: the card grows by the ad's height.
        var slot = UIBuilder.CreateRect(card, "NativeSlot");
        slot.WithAnchor(AnchorPreset.BottomCenter).WithSize(SlotSide * 2 + SlotGap, SlotSide).WithPosition(0, 256 + 20);
        slot.GameObject.SetActive(false);
        w.adSlot = slot.GameObject;
        var row = NativeAdCells.BuildRow(slot, SlotSide, SlotGap);
        ((RectTransform)row.Transform).WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 0);
        w.adItem = row.GetComponent<AdmobNativeAd>();
        w.noAdGo = w.adItem?.noFillContent;
        return go;
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildWindow);
    }
}

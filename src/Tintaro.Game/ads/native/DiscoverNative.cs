using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Ads;

/// <summary>
/// The discover feed's native-ad row: a row of the feed's width holding the library's native ad row (the
/// ad's picture card and its text card). The page makes it when the remote switch
/// "discoverPageNativeEable" is 1 and the no-ads perk is off, at the row position "discoverPageNativeIndex",
/// and drops it when either stops holding.
/// </summary>
public sealed class DiscoverNative : Behaviour
{
    public const float RowHeight = 339f + 24f;

    public AdmobNativeAd? adItem;
    public bool isShow;
    private IDisposable? _wait;

    public RectTransform Rect => (RectTransform)Transform;

    public static DiscoverNative Create(RectTransform parent, float width)
    {
        var root = FeedLook.TopRow(parent, "DiscoverNative", RowHeight);
        root.SizeDelta = new Vector2(0, RowHeight);
        var slot = root.GameObject.AddComponent<DiscoverNative>();
        var side = GridPhotoBtnCell.CellSide(width, GridPhotoBtnCell.RowPadding, GridPhotoBtnCell.RowCells);
        var row = NativeAdCells.BuildRow(root, side, 20);
        ((RectTransform)row.Transform).WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 0);
        slot.adItem = row.GetComponent<AdmobNativeAd>();
        return slot;
    }

    /// <summary>Whether the feed shows the row now.</summary>
    public static bool Wanted => GameConfig.discoverPageNativeEable == 1 && !VIPManager.Instance.HasFlag(VipFlag.isNoads);

    /// <summary>Asks for the row's ad; it fills one frame after the first ready value.</summary>
    public void Request()
    {
        if (!AdsManager.HasInstance || adItem is null) return;
        _wait?.Dispose();
        _wait = AdsManager.Instance!.TryNative(AdsPlacementType.native_loop1).Take(1).Subscribe(
            _ => Fill().Forget(),
            e => Log.Info("[AdTools] remote close native Ad:" + e),
            _ => Log.Debug("OnComplte!"));
        isShow = true;
    }

    private async Task Fill()
    {
        await FrameTask.NextFrame();
        if (!this || adItem is null || !AdsManager.HasInstance) return;
        AdsManager.Instance!.ShowNativeAd(AdsPlacementType.native_loop1, adItem.GameObject);
    }

    /// <summary>Releases the ad and destroys the row at once.</summary>
    public void Remove()
    {
        _wait?.Dispose();
        adItem?.Dispose();
        GameObject.SetActive(false);
        DestroyImmediate(GameObject);
    }

    protected override void OnDestroy() => _wait?.Dispose();
}

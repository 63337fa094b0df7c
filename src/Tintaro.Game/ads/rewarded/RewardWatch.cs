using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;

namespace Tintaro.Game.Ads;

/// <summary>
/// Watches one rewarded show: the first Rewarded result pays, once. The watch ends without pay when the
/// placement reports Closed or LoadFailed and no reward has come by the end of the next frame (a provider may
/// report the reward in the same frame as the close, or just after it), after <see cref="LimitSeconds"/> of
/// real time with no word from the provider, or when the returned handle is disposed (the button went).
/// </summary>
public static class RewardWatch
{
    /// <summary>The longest a rewarded show is waited for, in real time.</summary>
    public static float LimitSeconds { get; set; } = 120f;

    static RewardWatch() => Framework.FrameworkReset.Register(static () => LimitSeconds = 120f);

    /// <summary>Starts the watch; <paramref name="onReward"/> or <paramref name="onCancel"/> runs exactly once unless the handle is disposed first.</summary>
    public static IDisposable Watch(AdsPlacementType adsType, Action onReward, Action onCancel, bool endOnLoadFailed = true)
    {
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            onCancel();
            return Disposable.Empty;
        }
        var handle = new Handle(onReward, onCancel);
        ads.ResultOb(adsType).Subscribe(r => { if (r == AdsResult.Rewarded) handle.Finish(true); }).AddTo(handle.Subscriptions);
        ads.StateOb(adsType)
            .Where(s => s == AdsState.Closed || (endOnLoadFailed && s == AdsState.LoadFailed))
            .Take(1)
            .Subscribe(_ => handle.EndAfterNextFrame().Forget())
            .AddTo(handle.Subscriptions);
        handle.TimeLimit().Forget();
        return handle;
    }

    private sealed class Handle : IDisposable
    {
        public readonly CompositeDisposable Subscriptions = new();
        private readonly CancellationTokenSource _cts = new();
        private Action? _onReward, _onCancel;
        private bool _done;

        public Handle(Action onReward, Action onCancel)
        {
            _onReward = onReward;
            _onCancel = onCancel;
        }

        public void Finish(bool paid)
        {
            if (_done) return;
            _done = true;
            var reward = _onReward;
            var cancel = _onCancel;
            Dispose();
            if (paid) reward?.Invoke();
            else cancel?.Invoke();
        }

        public async Task EndAfterNextFrame()
        {
            try { await FrameTask.DelayFrames(2, _cts.Token); }
            catch (OperationCanceledException) { return; }
            Finish(false);
        }

        public async Task TimeLimit()
        {
            try { await FrameTask.Delay(LimitSeconds, ignoreTimeScale: true, _cts.Token); }
            catch (OperationCanceledException) { return; }
            if (!_done) Log.Warning("[ads] no word from the rewarded ad after " + LimitSeconds + " s; no reward");
            Finish(false);
        }

        public void Dispose()
        {
            _done = true;
            _onReward = _onCancel = null;
            if (!_cts.IsCancellationRequested) _cts.Cancel();
            Subscriptions.Dispose();
        }
    }
}

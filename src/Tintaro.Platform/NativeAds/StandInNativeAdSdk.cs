using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.NativeAds;

/// <summary>
/// The desktop stand-in of the native ad service: a load answers after the ad load delay with a fixed sample
/// ad (or fails when told to); a click can be simulated. Every call is recorded in the event log.
/// </summary>
public sealed class StandInNativeAdSdk : INativeAdSdk
{
    public const string Service = "native";

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;

    public StandInNativeAdSdk(ServiceEventLog log, StandInOptions options)
    {
        _log = log;
        _options = options;
    }

    public void Initialize() => _log.Record(Service, "Initialize", "");

    public INativeAdLoader CreateLoader(string adUnitId)
    {
        _log.Record(Service, "CreateLoader", adUnitId);
        return new Loader(this, adUnitId);
    }

    /// <summary>A loader of the stand-in; <see cref="SimulateClick"/> stands for the player's tap.</summary>
    public sealed class Loader : INativeAdLoader
    {
        private readonly StandInNativeAdSdk _sdk;

        internal Loader(StandInNativeAdSdk sdk, string unit)
        {
            _sdk = sdk;
            AdUnitId = unit;
        }

        public string AdUnitId { get; }
        public event Action<NativeAdContent>? Loaded;
        public event Action<int, string>? Failed;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? Opened;
        public event Action? Closed;

        public void Load()
        {
            _sdk._log.Record(Service, "Load", AdUnitId);
            MainThreadAnswers.After(_sdk._options.AdLoadDelay, () =>
            {
                if (_sdk._options.NativeLoadsFail) Failed?.Invoke(3, "No fill");
                else Loaded?.Invoke(new NativeAdContent(AdUnitId, "Sample advertiser's app", "A stand-in ad: nothing is advertised.", "Open", "Stand-in", "", ""));
            });
        }

        public void RegisterViews(NativeAdContent ad)
        {
            _sdk._log.Record(Service, "RegisterViews", AdUnitId);
            MainThreadAnswers.After(0, () => Impression?.Invoke());
        }

        public void SimulateClick()
        {
            _sdk._log.Record(Service, "Click", AdUnitId);
            Clicked?.Invoke();
            Opened?.Invoke();
        }

        public void SimulateReturn() => Closed?.Invoke();
    }
}

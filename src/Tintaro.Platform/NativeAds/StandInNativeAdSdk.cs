using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.NativeAds;

/// <summary>
/// The desktop stand-in of the native ad service. A load answers after the native load delay with one of our
/// own house ads (an album of the game, with generated pictures, a headline, a body and a call to action),
/// fails when told to, or never answers when told to hang. A click can be simulated. Every call is recorded
/// in the event log.
/// </summary>
public sealed class StandInNativeAdSdk : INativeAdSdk
{
    public const string Service = "native";

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;
    private int _served;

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

    private int NextAd() => Interlocked.Increment(ref _served) - 1;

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
        /// <summary>The test devices named by the last request.</summary>
        public IReadOnlyList<string> LastTestDevices { get; private set; } = Array.Empty<string>();
        public event Action<NativeAdContent>? Loaded;
        public event Action<int, string>? Failed;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? Opened;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(IReadOnlyList<string>? testDeviceIds = null)
        {
            LastTestDevices = testDeviceIds?.ToArray() ?? Array.Empty<string>();
            _sdk._log.Record(Service, "Load", LastTestDevices.Count == 0 ? AdUnitId : AdUnitId + " test=" + string.Join(",", LastTestDevices));
            var options = _sdk._options;
            if (options.NativeLoadsHang) return;
            if (options.NativeLoadsFail)
            {
                MainThreadAnswers.After(options.NativeLoadDelay, () => Failed?.Invoke(3, "No fill"));
                return;
            }
            var pick = _sdk.NextAd();
            // The pictures are drawn on a worker; the answer comes on the main thread.
            Task.Run(() => HouseAds.Make(pick, AdUnitId)).ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) MainThreadAnswers.After(options.NativeLoadDelay, () => Loaded?.Invoke(t.Result));
                else MainThreadAnswers.After(options.NativeLoadDelay, () => Failed?.Invoke(0, "Internal error"));
            }, TaskScheduler.Default);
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
            LeftApplication?.Invoke();
        }

        public void SimulateReturn() => Closed?.Invoke();

        /// <summary>Stands for the service failing a pending load.</summary>
        public void SimulateFailure(int code, string message) => Failed?.Invoke(code, message);
    }
}

/// <summary>
/// Our own house ads: albums of the game. Their pictures are drawn here (soft gradient skies with round
/// shapes in the album's colours), once per album and image, and shared by every ad served.
/// </summary>
public static class HouseAds
{
    private sealed record Album(string Title, string Body, string Action, uint Sky, uint Ground, uint[] Shapes);

    private static readonly Album[] Albums =
    {
        new("Ocean Friends", "Twelve sea creatures waiting for your colours.", "Open album", 0xFF9AD8F0, 0xFF2D7FB8, new[] { 0xFFFFB347u, 0xFFFF6F61u, 0xFFFFFFFFu }),
        new("Spring Garden", "Tulips, bees and a watering can: a new garden album.", "Colour now", 0xFFFDE9C9, 0xFF7DBE6Bu, new[] { 0xFFE94F6Fu, 0xFFFFD23Fu, 0xFF9B5DE5u }),
        new("Cosy Cats", "Sleepy, curious and very fluffy. Ten cats to paint.", "Open album", 0xFFF7D6E0, 0xFFB07BAC, new[] { 0xFFF4A261u, 0xFF6D597Au, 0xFFFFFFFFu }),
        new("Night Sky", "Moons, owls and lanterns in our evening album.", "Play free", 0xFF2B2D6E, 0xFF13153F, new[] { 0xFFFFE066u, 0xFFB8C0FFu, 0xFFFF99C8u }),
    };

    private static readonly Lazy<NativeAdImage>[] Pictures = Albums.Select((a, i) => new Lazy<NativeAdImage>(() => Draw(a, i, 512, 384))).ToArray();

    private static readonly Lazy<NativeAdImage>[] Icons = Albums.Select((a, i) => new Lazy<NativeAdImage>(() => Draw(a, i + 3, 96, 96))).ToArray();

    private static readonly Lazy<NativeAdImage> Choices = new(() => Mark(24));

    /// <summary>The number of house ads that take turns.</summary>
    public static int Count => Albums.Length;

    /// <summary>The house ad served as the <paramref name="turn"/>-th answer.</summary>
    public static NativeAdContent Make(int turn, string unit)
    {
        var i = (int)((uint)turn % (uint)Albums.Length);
        var a = Albums[i];
        return new NativeAdContent(unit, a.Title, a.Body, a.Action, "Tintaro", "", "")
        {
            Images = new[] { Pictures[i].Value },
            Icon = Icons[i].Value,
            AdChoicesLogo = Choices.Value,
        };
    }

    private static NativeAdImage Draw(Album a, int seed, int w, int h)
    {
        var px = new byte[w * h * 4];
        var rnd = new Random(seed * 7919 + 17);
        var circles = new (float x, float y, float r, uint c)[7];
        for (var k = 0; k < circles.Length; k++)
            circles[k] = ((float)rnd.NextDouble() * w, (float)(0.25 + rnd.NextDouble() * 0.6) * h, (float)(0.08 + rnd.NextDouble() * 0.14) * Math.Min(w, h), a.Shapes[k % a.Shapes.Length]);
        for (var y = 0; y < h; y++)
        {
            var t = (float)y / Math.Max(1, h - 1);
            var bg = Mix(a.Sky, a.Ground, t * t);
            for (var x = 0; x < w; x++)
            {
                var c = bg;
                foreach (var (cx, cy, r, cc) in circles)
                {
                    var dx = x - cx;
                    var dy = y - cy;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < r - 3) c = cc;
                    else if (d < r) c = 0xFF3A3A46; // the outline of a colouring page
                }
                var o = (y * w + x) * 4;
                px[o] = (byte)(c >> 16);
                px[o + 1] = (byte)(c >> 8);
                px[o + 2] = (byte)c;
                px[o + 3] = 255;
            }
        }
        return new NativeAdImage(w, h, px);
    }

    private static NativeAdImage Mark(int side)
    {
        var px = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var o = (y * side + x) * 4;
            var dx = x - side / 2f + 0.5f;
            var dy = y - side / 2f + 0.5f;
            var inside = dx * dx + dy * dy <= side * side / 4f;
            px[o] = 0x4A; px[o + 1] = 0x90; px[o + 2] = 0xE2;
            px[o + 3] = (byte)(inside ? 255 : 0);
        }
        return new NativeAdImage(side, side, px);
    }

    private static uint Mix(uint a, uint b, float t)
    {
        static float Ch(uint v, int s) => (v >> s) & 0xFF;
        var r = (uint)(Ch(a, 16) + (Ch(b, 16) - Ch(a, 16)) * t);
        var g = (uint)(Ch(a, 8) + (Ch(b, 8) - Ch(a, 8)) * t);
        var bl = (uint)(Ch(a, 0) + (Ch(b, 0) - Ch(a, 0)) * t);
        return 0xFF000000 | (r << 16) | (g << 8) | bl;
    }
}

using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// The progress of a picture load in slots, one per stage (the picture loader writes slots 0 to 3: the
/// download, then the reads and decodes), and their weighted mean for the loading window. The download
/// weighs as much as all the other slots together plus its own share.
/// </summary>
public sealed class LoadingProgressModel : IDisposable
{
    public const int DefaultSlots = 4;

    private static LoadingProgressModel? _shared;

    static LoadingProgressModel() => FrameworkReset.Register(static () =>
    {
        _shared?.Dispose();
        _shared = null;
    });

    /// <summary>The model the loading window and the colouring sessions share (four slots).</summary>
    public static LoadingProgressModel Instance => _shared ??= new LoadingProgressModel(DefaultSlots);

    /// <summary>One reactive value per loading stage, each from 0 to 1.</summary>
    public readonly ReactiveProperty<float>[] progressArray;

    private readonly ReactiveProperty<float> _total = new(0f);
    private readonly float[] _values;
    private IDisposable? _wiring;

    public LoadingProgressModel(int slots = DefaultSlots)
    {
        if (slots < 0) throw new ArgumentOutOfRangeException(nameof(slots));
        progressArray = new ReactiveProperty<float>[slots];
        for (var i = 0; i < slots; i++) progressArray[i] = new ReactiveProperty<float>(0f);
        _values = new float[slots];
        Init();
    }

    /// <summary>The weighted mean of the latest values of all slots (see <see cref="Average"/>).</summary>
    public ReadOnlyReactiveProperty<float> totalProgress => _total;

    /// <summary>(Re)connects <see cref="totalProgress"/> to the slots. The sessions call it when they are created.</summary>
    public void Init()
    {
        _wiring?.Dispose();
        var subscriptions = new IDisposable[progressArray.Length];
        for (var i = 0; i < progressArray.Length; i++)
        {
            var slot = i;
            subscriptions[i] = progressArray[i].Subscribe(v =>
            {
                _values[slot] = v;
                _total.Value = Average(_values);
            });
        }
        _wiring = Disposable.Combine(subscriptions);
        _total.Value = Average(_values);
    }

    /// <summary>
    /// (n·p0 + p1 + … + p(n−1)) / (2n − 1) for n values: 0 for none, p0 for one. Slots at 1, 0, 0 give 0.6.
    /// </summary>
    public static float Average(IReadOnlyList<float> values)
    {
        var n = values.Count;
        if (n == 0) return 0f;
        var sum = n * values[0];
        for (var i = 1; i < n; i++) sum += values[i];
        return sum / (2 * n - 1);
    }

    /// <summary>A sink that writes what it is told into slot i (on the main thread); null for a slot that does not exist.</summary>
    public IProgress<float>? GetProgress(int i) =>
        i < 0 || i >= progressArray.Length ? null : new SlotProgress(progressArray[i]);

    /// <summary>Every slot back to 0.</summary>
    public void Reset()
    {
        foreach (var slot in progressArray) slot.Value = 0f;
    }

    public void Dispose()
    {
        _wiring?.Dispose();
        _wiring = null;
    }

    private sealed class SlotProgress(ReactiveProperty<float> slot) : IProgress<float>
    {
        public void Report(float value)
        {
            if (EngineLoop.IsMainThread) slot.Value = value;
            else MainThread.Post(() => slot.Value = value);
        }
    }
}

/// <summary>The loading window's events.</summary>
public static class LoadingViewAction
{
    /// <summary>No raiser.</summary>
    public static GameEvent<float> OnLoading = new();
    /// <summary>The painting screen is ready (or the session went straight to completion): the loading window closes.</summary>
    public static GameEvent OnGameLoadingOver = new();
    /// <summary>The loading window's opening animation is over.</summary>
    public static GameEvent OnStartShow = new();
    /// <summary>No raiser.</summary>
    public static GameEvent OnShowUIReady = new();

    static LoadingViewAction() => FrameworkReset.Register(ResetForTests);

    internal static void ResetForTests()
    {
        OnLoading = new();
        OnGameLoadingOver = new();
        OnStartShow = new();
        OnShowUIReady = new();
    }
}

/// <summary>The picture being entered.</summary>
public sealed class EnterGameLoadingModel : Model<EnterGameLoadingModel>
{
    /// <summary>Its id, from the entry until the loading window is destroyed (then 0).</summary>
    public int ImageContainerID;
}

using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Colouring;

/// <summary>
/// Writes the picture's progress a few seconds after the fills stop, so a crash or a power cut costs at
/// most those seconds: <see cref="QuietSeconds"/> after the last fill, and at most <see cref="LongestSeconds"/>
/// after the first unsaved one while fills keep coming. The leave, pause and quit saves stay as they are;
/// they call <see cref="Cancel"/>, since they wrote everything a waiting autosave would.
/// <para>
/// The snapshot is taken on the main thread (a copy of the record and the summaries' text, stamped with
/// an <see cref="AtomicFile.NextVersion"/>), and written atomically on a worker; a snapshot older than
/// what a file already holds is never written over it.
/// </para>
/// </summary>
public sealed class ProgressAutosave
{
    public const double QuietSeconds = 3;
    public const double LongestSeconds = 10;

    private readonly Func<Action?> _takeSnapshot;
    private double _firstUnsaved = -1;
    private double _lastFill;
    private Task _writing = Task.CompletedTask;

    /// <param name="takeSnapshot">
    /// Main thread: takes what is to be written and gives the write to run on a worker (null: nothing to write).
    /// </param>
    public ProgressAutosave(Func<Action?> takeSnapshot)
    {
        _takeSnapshot = takeSnapshot;
    }

    /// <summary>The autosave of the colour-by-number scene: the picture's progress record and the progress summaries.</summary>
    public static ProgressAutosave ForPaintModel() => new(SnapshotOfPaintModel);

    /// <summary>Whether fills wait to be written.</summary>
    public bool IsWaiting => _firstUnsaved >= 0;

    /// <summary>The latest write started (completed when none runs).</summary>
    public Task Writing => _writing;

    /// <summary>A fill was recorded at <paramref name="now"/> (seconds, unscaled).</summary>
    public void OnFill(double now)
    {
        if (_firstUnsaved < 0) _firstUnsaved = now;
        _lastFill = now;
    }

    /// <summary>A full save has just been made: nothing waits any more.</summary>
    public void Cancel() => _firstUnsaved = -1;

    /// <summary>Main thread, every frame: starts the write when it is due. Answers whether it started one.</summary>
    public bool Tick(double now)
    {
        if (_firstUnsaved < 0) return false;
        if (now - _lastFill < QuietSeconds && now - _firstUnsaved < LongestSeconds) return false;
        _firstUnsaved = -1;
        var write = _takeSnapshot();
        if (write is null) return false;
        var previous = _writing;
        _writing = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[progress] autosave failed: " + e.Message);
            }
        });
        return true;
    }

    private static Action? SnapshotOfPaintModel()
    {
        var record = PaintModel.Instance.saveData;
        if (record is null) return null;
        var version = AtomicFile.NextVersion();
        var copy = record.Clone();
        var summaries = EngineJson.ToJson(TotalSaveData.Instance);
        var summariesPath = TotalSaveData.FilePath;
        return () =>
        {
            var written = copy.SaveToJson(version);
            AtomicFile.WriteAllText(summariesPath, summaries, version);
            if (written) Log.Info($"[progress] autosaved picture {copy.picID}: {copy.posList.Count} fills");
        };
    }
}

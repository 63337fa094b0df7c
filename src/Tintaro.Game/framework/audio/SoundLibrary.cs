using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// The synthesised sounds on disk: written once, off the main thread, as wave files in "sounds-v1/" of the
/// persistent data folder (a file already there with the right size is kept). <see cref="EnsureWritten"/>
/// starts the work; <see cref="Ready"/> completes when every file is in place (it never fails: a sound that
/// cannot be written is logged and simply stays silent).
/// </summary>
public static class SoundLibrary
{
    /// <summary>The folder's name; a new version of the sounds gets a new name.</summary>
    public const string FolderName = "sounds-v1";

    private static readonly object Gate = new();
    private static Task? _ready;
    private static string? _folder;

    private static CancellationTokenSource? _stop;

    // A reset (a new world, or the end of a test) stops a write still under way and waits for it, so it
    // never writes into, or reports about, a data folder that is going away.
    static SoundLibrary() => FrameworkReset.Register(static () =>
    {
        Task? pending;
        lock (Gate)
        {
            _stop?.Cancel();
            pending = _ready;
            _ready = null;
            _folder = null;
            _stop = null;
        }
        try { pending?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    });

    /// <summary>The folder of the sound files.</summary>
    public static string Folder => _folder ?? Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Completes once the files are written; null until <see cref="EnsureWritten"/> ran.</summary>
    public static Task? Ready
    {
        get { lock (Gate) return _ready; }
    }

    public static bool IsReady => Ready is { IsCompleted: true };

    /// <summary>The file of a sound name (see <see cref="SoundSynth"/>), whether it exists yet or not.</summary>
    public static string PathOf(string name) => Path.Combine(Folder, name + ".wav");

    /// <summary>Starts writing the sound files on a worker thread, once per run.</summary>
    public static Task EnsureWritten()
    {
        lock (Gate)
        {
            if (_ready is not null) return _ready;
            var folder = _folder = Path.Combine(Application.PersistentDataPath, FolderName);
            var stop = _stop = new CancellationTokenSource();
            _ready = Task.Run(() => WriteAll(folder, stop.Token));
            return _ready;
        }
    }

    /// <summary>Writes every sound into <paramref name="folder"/>; returns how many files were written now.</summary>
    public static int WriteAll(string folder, CancellationToken stop = default)
    {
        var written = 0;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[audio] cannot make the sound folder: " + e.Message);
            return 0;
        }
        foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.TuneNames))
        {
            if (stop.IsCancellationRequested) break;
            var path = Path.Combine(folder, name + ".wav");
            try
            {
                var samples = SoundSynth.Make(name)!;
                var expected = 44L + samples.Length * 2L;
                if (File.Exists(path) && new FileInfo(path).Length == expected) continue;
                var temp = path + ".part";
                File.WriteAllBytes(temp, SoundSynth.ToWav(samples));
                File.Move(temp, path, overwrite: true);
                written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!stop.IsCancellationRequested) Log.Warning($"[audio] cannot write the sound '{name}': {e.Message}");
            }
        }
        return written;
    }
}

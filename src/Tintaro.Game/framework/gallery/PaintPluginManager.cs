using System.Globalization;
using Tintaro.Engine;
using Tintaro.Platform.Gallery;

namespace Tintaro.Game.Framework;

/// <summary>
/// The game's side of the native gallery and wallpaper plugin. The plugin answers a gallery save later on
/// a thread of its own; its answer is queued under a lock and run on the main thread in the next frame's
/// update, in the order the answers arrived (an answer queued while the queue drains runs the same frame).
/// <para>
/// One listener is registered with the plugin and the answers are handed to the waiting saves by file
/// path (the oldest waiting save takes an answer that names no waiting file), so two saves in flight
/// each get their own answer.
/// </para>
/// </summary>
public sealed class PaintPluginManager : Behaviour
{
    public const string ObjectName = "PaintPluginManager";

    private static PaintPluginManager? _instance;
    private static INativeGalleryPlugin? _plugin;
    private static bool _pluginChosen;

    private readonly Queue<Action> _queue = new();
    private readonly List<(string filePath, Action<GalleryResult> callback)> _waiting = new();
    private AsyncCallbackListener? _listener;
    private INativeGalleryPlugin? _listenerPlugin;

    static PaintPluginManager() => FrameworkReset.Register(static () =>
    {
        _instance = null;
        _plugin = null;
        _pluginChosen = false;
        ShowTopToast = null;
    });

    /// <summary>The instance, set when the component is created.</summary>
    public static PaintPluginManager? INSTANCE => _instance is not null && !_instance.IsDestroyed ? _instance : null;

    public static PaintPluginManager? getInstance() => INSTANCE;

    /// <summary>
    /// The platform's plugin; on a desktop the stand-in that copies into the pictures folder. Null where
    /// there is none: saves then fail at once and the wallpaper is unsupported.
    /// </summary>
    public static INativeGalleryPlugin? Plugin
    {
        get
        {
            if (!_pluginChosen)
            {
                _pluginChosen = true;
                _plugin = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
                    ? new DesktopGalleryPlugin()
                    : null;
            }
            return _plugin;
        }
        set
        {
            _pluginChosen = true;
            _plugin = value;
        }
    }

    /// <summary>Replaces the top toast the gallery answers show (tests listen here); null shows the usual toast.</summary>
    public static Action<string>? ShowTopToast { get; set; }

    /// <summary>The instance, made (and kept across scene loads) when missing; null once the app quits.</summary>
    public static PaintPluginManager? EnsureInstance()
    {
        if (INSTANCE is { } existing) return existing;
        if (EngineLoop.IsQuitting) return null;
        var found = Objects.FindObjectOfType<PaintPluginManager>();
        if (found is not null) return _instance = found;
        return new GameObject(ObjectName).AddComponent<PaintPluginManager>();
    }

    protected override void Awake()
    {
        GameObject.Name = ObjectName;
        DontDestroyOnLoad(GameObject);
        if (INSTANCE is null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Actions waiting for the main thread.</summary>
    public int QueuedCount
    {
        get { lock (_queue) return _queue.Count; }
    }

    /// <summary>Saves waiting for their answer.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Safe from any thread: runs the action on the main thread in the next frame.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_queue) _queue.Enqueue(action);
    }

    protected override void Update()
    {
        while (true)
        {
            Action next;
            lock (_queue)
            {
                if (_queue.Count == 0) return;
                next = _queue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Exception(e, "gallery answer"); }
        }
    }

    /// <summary>
    /// Asks the plugin to add the image to the gallery; <paramref name="onMessageCallBack"/> gets the answer on
    /// the main thread. Without a plugin it returns false and no answer ever comes. An error the plugin raises
    /// reaches the caller.
    /// </summary>
    public bool addPictureToGalleryAsync(string filePath, Action<GalleryResult> onMessageCallBack)
    {
        ArgumentNullException.ThrowIfNull(onMessageCallBack);
        var plugin = Plugin;
        if (plugin is null) return false;
        if (_listener is null || !ReferenceEquals(_listenerPlugin, plugin))
        {
            _listener = new AsyncCallbackListener(Route, this);
            _listenerPlugin = plugin;
            plugin.SetMessageListener(_listener);
        }
        _waiting.Add((filePath, onMessageCallBack));
        try
        {
            plugin.AddPictureToGalleryAsync(filePath);
        }
        catch
        {
            RemoveWaiting(onMessageCallBack);
            throw;
        }
        return true;
    }

    /// <summary>Opens the system's flow for setting the image as wallpaper; false where there is none.</summary>
    public bool StartWallPaperSetting(string imagePath) => Plugin?.StartWallPaperSetting(imagePath) ?? false;

    /// <summary>
    /// The other phone system's gallery answer, called by name with a decimal code: 1 shows the saved
    /// message, anything else the failure message. A code that is not a number is a format error.
    /// </summary>
    public void OnIosSavePictureCallBack(string errorCode)
    {
        var code = int.Parse(errorCode, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var text = LocalizationManager.Localize(code == 1 ? "VictoryView.Save" : "VictoryView.SaveFailed");
        if (ShowTopToast is { } toast) toast(text);
        else Toast.Show(text, E_toastType.top);
        Log.Info("OnIosSavePictureCallBack:" + errorCode);
    }

    private void Route(GalleryResult result)
    {
        if (_waiting.Count == 0)
        {
            Log.Warning("gallery answer with no save waiting for it");
            return;
        }
        var path = result.GetFilePath();
        var at = 0;
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].filePath == path) { at = i; break; }
        }
        var callback = _waiting[at].callback;
        _waiting.RemoveAt(at);
        callback(result);
    }

    private void RemoveWaiting(Action<GalleryResult> callback)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_waiting[i].callback, callback)) { _waiting.RemoveAt(i); return; }
        }
    }
}

/// <summary>
/// The listener the plugin calls on its own thread: it only queues the answer for the bridge's main-thread
/// drain, where the answer is read and handed to <see cref="callback"/>.
/// </summary>
public sealed class AsyncCallbackListener : IAsyncCallbackListener
{
    public readonly Action<GalleryResult>? callback;
    private readonly PaintPluginManager queue;

    public AsyncCallbackListener(Action<GalleryResult>? callback, PaintPluginManager queue)
    {
        this.callback = callback;
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
    }

    public void onResult(string action, string jsonHashMapStringKV, int errorCode, string errorMessage)
    {
        var target = callback;
        queue.Enqueue(() =>
        {
            if (target is null) return;
            target(new GalleryResult(action, jsonHashMapStringKV, errorCode, errorMessage));
        });
    }
}

/// <summary>The answer of one plugin call.</summary>
public class MessageCallBackSession
{
    public string action;
    /// <summary>The payload as the plugin sent it: a JSON object whose members are texts.</summary>
    public string resultJson;
    /// <summary>The payload's members; empty when the payload is not readable.</summary>
    public Dictionary<string, string> result = new();
    public int errorCode;
    public string errorMessage;

    public MessageCallBackSession(string action, string resultJson, int errorCode, string errorMessage)
    {
        this.action = action ?? "";
        this.resultJson = resultJson ?? "";
        this.errorCode = errorCode;
        this.errorMessage = errorMessage ?? "";
        try
        {
            var members = JsonGraph.Deserialize<Dictionary<string, string>>(this.resultJson);
            if (members is null) throw new FormatException("the payload is empty");
            foreach (var (key, value) in members) result[key] = value ?? "";
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or ArgumentException or InvalidCastException)
        {
            result.Clear();
            Log.Warning("ParseMessageCallBack:" + e.Message);
        }
    }
}

/// <summary>A gallery answer: the file it is about and whether it was added.</summary>
public class GalleryResult : MessageCallBackSession
{
    public string filePath;
    public string succeed;

    public GalleryResult(string action, string resultJson, int errorCode, string errorMessage)
        : base(action, resultJson, errorCode, errorMessage)
    {
        filePath = result.TryGetValue("filePath", out var path) ? path : "";
        succeed = result.TryGetValue("result", out var ok) ? ok : "";
    }

    /// <summary>Exactly "1" or exactly "true".</summary>
    public bool IsSuccess() => succeed == "1" || succeed == "true";

    public string GetFilePath() => filePath;
}

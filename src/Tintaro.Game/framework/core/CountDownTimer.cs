using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>One scheduled callback of the <see cref="CountDownTimer"/>.</summary>
public sealed class DelayData
{
    /// <summary>The owner's key; the list holds at most one entry per id.</summary>
    public int callerId;
    public Action? callback;
    /// <summary>&gt; 0: fire once after this many seconds of game time; ≤ 0: fire every frame.</summary>
    public float delay;
    /// <summary>Game time accumulated so far.</summary>
    public float cache;
    /// <summary>When set, the callback is skipped once this object is destroyed.</summary>
    public EngineObject? target;
    public bool isSetTarget;

    /// <summary>Whether the entry is in a timer's list now.</summary>
    internal bool listed;

    public DelayData() { }

    public DelayData(int id, Action? call, float delay, EngineObject? target = null)
    {
        callerId = id;
        callback = call;
        this.delay = delay;
        if (target is not null && !target.IsDestroyed)
        {
            this.target = target;
            isSetTarget = true;
        }
    }
}

/// <summary>
/// Callbacks that fire once after a delay of scaled game time, or every frame until removed,
/// without a component of their own. Time while the time scale is 0 does not count.
/// </summary>
public sealed class CountDownTimer : ComponentSingleton<CountDownTimer>
{
    private readonly List<DelayData> m_delayList = new();
    private readonly List<DelayData> _walk = new();

    public int Count => m_delayList.Count;

    /// <summary>Adds an entry, replacing (and discarding) any entry with the same id.</summary>
    public void AddDelay(DelayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var old = m_delayList.FindIndex(d => d.callerId == data.callerId);
        if (old >= 0)
        {
            m_delayList[old].cache = 0;
            m_delayList[old].listed = false;
            m_delayList.RemoveAt(old);
        }
        data.listed = true;
        m_delayList.Add(data);
    }

    /// <summary>Removes the entry with that id, if any.</summary>
    public void DeleteDelay(int id)
    {
        var i = m_delayList.FindIndex(d => d.callerId == id);
        if (i < 0) return;
        m_delayList[i].listed = false;
        m_delayList.RemoveAt(i);
    }

    public bool Contains(int id) => m_delayList.Exists(d => d.callerId == id);

    protected override void Update()
    {
        if (m_delayList.Count == 0) return;
        var dt = Time.DeltaTime;
        // Walk the entries that were there when the frame began, newest first. Callbacks may add
        // entries (looked at from the next frame) or delete any entry (it is skipped if not reached yet).
        _walk.Clear();
        _walk.AddRange(m_delayList);
        for (var i = _walk.Count - 1; i >= 0; i--)
        {
            var entry = _walk[i];
            if (!entry.listed) continue;
            if (entry.delay > 0 && entry.cache < entry.delay)
            {
                entry.cache += dt;
                continue;
            }
            if (entry.callback is not null && !(entry.isSetTarget && (entry.target is null || entry.target.IsDestroyed)))
            {
                try { entry.callback(); }
                catch (Exception e) { Log.Error("count down mono callback error: " + e.Message); }
            }
            if (entry.listed && entry.delay > 0)
            {
                entry.listed = false;
                m_delayList.Remove(entry);
            }
        }
        _walk.Clear();
    }
}

namespace Tintaro.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. The tweens put in it leave the manager:
/// the sequence drives them (their own time scale, update mode and play controls no longer apply), and it
/// loops, eases (Linear by default), delays and plays backward as a whole. Build it before it starts;
/// changes after its first update are ignored.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    private double _lastInsertTime;
    /// <summary>Where the children were last put, in seconds of one pass; ±infinity right before a fresh pass.</summary>
    private double _time = double.NegativeInfinity;
    private int _renderedLoop = -1;

    internal Sequence() : base(0) { }

    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(LoopDuration, tween, prepend: false);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanNest(tween)) return this;
        Shift(tween.SpanSeconds);
        return Add(0, tween, prepend: true);
    }

    /// <summary>Adds a tween starting together with the last tween or callback added.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsertTime, tween, prepend: false);

    /// <summary>Adds a tween starting at <paramref name="time"/> seconds; the sequence grows to hold it.</summary>
    public Sequence Insert(float time, Tween tween) => Add(Math.Max(0, time), tween, prepend: false);

    /// <summary>Lengthens the timeline by an empty stretch.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        if (seconds > 0) LoopDuration += seconds;
        return this;
    }

    /// <summary>Moves everything later by an empty stretch at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit()) return this;
        if (seconds > 0) Shift(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(LoopDuration, callback, prepend: false);

    public Sequence PrependCallback(Action callback) => AddCallback(0, callback, prepend: true);

    /// <summary>Calls <paramref name="callback"/> when the play head passes <paramref name="time"/> seconds (either way).</summary>
    public Sequence InsertCallback(float time, Action callback) => AddCallback(Math.Max(0, time), callback, prepend: false);

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _entries.Count;

    // ---- building -------------------------------------------------------------------------------

    private bool CanEdit()
    {
        if (IsKilled) { Log.Warning("a killed sequence cannot be changed"); return false; }
        if (IsStartedUp) { Log.Warning("a sequence cannot be changed once it started"); return false; }
        return true;
    }

    private bool CanNest(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return false;
        for (Tween? p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, tween)) { Log.Warning("a sequence cannot contain itself"); return false; }
        if (tween.IsNested) { Log.Warning($"{tween} is already in a sequence"); return false; }
        if (tween.IsKilled) { Log.Warning($"{tween} was killed and cannot join a sequence"); return false; }
        if (tween.IsStartedUp) { Log.Warning($"{tween} already started and cannot join a sequence"); return false; }
        return true;
    }

    private Sequence Add(double time, Tween tween, bool prepend)
    {
        if (!prepend && !CanNest(tween)) return this;
        if (tween.LoopCount < 0)
        {
            Log.Warning($"{tween} loops forever; inside a sequence it plays once");
            tween.LoopCount = 1;
        }
        tween.Parent = this;
        Tweens.MarkDirty();
        Place(new Entry { Start = time, Tween = tween }, prepend);
        LoopDuration = Math.Max(LoopDuration, time + tween.SpanSeconds);
        return this;
    }

    private Sequence AddCallback(double time, Action callback, bool prepend)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit()) return this;
        Place(new Entry { Start = time, Callback = callback }, prepend);
        LoopDuration = Math.Max(LoopDuration, time);
        return this;
    }

    private void Place(Entry entry, bool first)
    {
        // Sorted by start; equal starts keep the order they were added in (a prepended one goes first).
        var i = 0;
        if (first) { while (i < _entries.Count && _entries[i].Start < entry.Start) i++; }
        else { i = _entries.Count; while (i > 0 && _entries[i - 1].Start > entry.Start) i--; }
        _entries.Insert(i, entry);
        _lastInsertTime = entry.Start;
    }

    private void Shift(double seconds)
    {
        foreach (var e in _entries) e.Start += seconds;
        _lastInsertTime += seconds;
        LoopDuration += seconds;
    }

    // ---- playing --------------------------------------------------------------------------------

    private protected override void StartUp()
    {
        // Children's delays or loops may have been set after they were added.
        var end = LoopDuration;
        foreach (var e in _entries)
            if (e.Tween is not null) end = Math.Max(end, e.Start + e.Tween.SpanSeconds);
        LoopDuration = end;
    }

    private protected override void Render(int loop, double position, bool callbacks)
    {
        var d = LoopDuration;
        var reversed = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        double local;
        if (d <= 0) local = 0;
        else if (CustomEase is null && (EaseType == Ease.Linear || EaseType == Ease.Unset)) local = reversed ? d - position : position;
        else local = Progress(loop, position) * d;

        var version = Version;
        if (callbacks && _renderedLoop >= 0 && loop != _renderedLoop && LoopKind != LoopType.Yoyo)
        {
            // Another pass of a restarting sequence: put the children back to their start (or their end when
            // playing backward) quietly, then play the new pass with callbacks. A quiet jump needs none of
            // this: every pass shows the same timeline, so moving straight to the new time is enough.
            if (loop > _renderedLoop)
            {
                MoveChildren(_time, 0, false);
                _time = double.NegativeInfinity;
            }
            else
            {
                MoveChildren(_time, d, false);
                _time = double.PositiveInfinity;
            }
            if (version != Version) return;
        }
        _renderedLoop = loop;
        var from = _time;
        _time = local;
        MoveChildren(from, local, callbacks);
    }

    private protected override void OnSilentRewind()
    {
        base.OnSilentRewind();
        // A rewound sequence fires its callbacks at time 0 again when it next plays.
        _time = double.NegativeInfinity;
        _renderedLoop = -1;
    }

    private void MoveChildren(double from, double to, bool callbacks)
    {
        var version = Version;
        var list = _entries;
        if (to >= from)
        {
            // Forward: in timeline order, so a later tween of the same value wins.
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Start > to) break;
                if (e.Callback is not null)
                {
                    if (callbacks && e.Start > from) e.Callback();
                }
                else MoveChild(e.Tween!, to - e.Start, callbacks, forward: true);
                if (version != Version) return;
            }
        }
        else
        {
            // Backward: in reverse order, so the earliest tween of a value decides where it ends up.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.Start > from) continue;
                if (e.Callback is not null)
                {
                    if (callbacks && e.Start >= to && e.Start < from) e.Callback();
                }
                else MoveChild(e.Tween!, to - e.Start, callbacks, forward: false);
                if (version != Version) return;
            }
        }
    }

    private static void MoveChild(Tween child, double local, bool callbacks, bool forward)
    {
        if (child.IsKilled) return;
        if (child.EngineTarget is { IsDestroyed: true })
        {
            child.KillCore();
            return;
        }
        var elapsed = local - child.DelaySeconds;
        if (elapsed < 0)
        {
            if (!child.IsStartedUp) return;
            elapsed = 0;
        }
        if (forward) child.EnsureStarted(callbacks);
        child.MoveTo(elapsed, callbacks);
    }

    internal override void KillCore()
    {
        if (IsKilled) return;
        base.KillCore();
        foreach (var e in _entries) e.Tween?.KillCore();
    }

    /// <summary>Kills the tweens inside (at any depth) whose id or target is <paramref name="key"/>; returns how many.</summary>
    internal int KillNested(object key)
    {
        var n = 0;
        foreach (var e in _entries)
        {
            var t = e.Tween;
            if (t is null || t.IsKilled) continue;
            if (Tweens.Matches(t, key)) { t.KillCore(); n++; }
            else if (t is Sequence s) n += s.KillNested(key);
        }
        return n;
    }

    internal bool HasNested(object key)
    {
        foreach (var e in _entries)
        {
            var t = e.Tween;
            if (t is null || t.IsKilled) continue;
            if (Tweens.Matches(t, key)) return true;
            if (t is Sequence s && s.HasNested(key)) return true;
        }
        return false;
    }
}

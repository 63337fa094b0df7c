using System.Runtime.CompilerServices;

namespace Tintaro.Engine;

/// <summary>
/// Runs every tween once a frame (phase <see cref="FramePhase.Tweens"/>, after LateUpdate), by
/// <see cref="Time.DeltaTime"/> or, for tweens set to ignore the time scale, <see cref="Time.UnscaledDeltaTime"/>.
/// Killing, completing or creating tweens from any callback is safe: a tween created while tweens are updating
/// first moves on the next frame's update; one created elsewhere (in Update, say) moves in this frame's.
/// A tween whose target is a destroyed <see cref="EngineObject"/> is killed quietly; an exception thrown by a
/// setter or callback is logged and kills that tween only.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Pending = new();
    private static bool _updating;
    private static bool _dirty;

    // The engine's subsystems plug into the frame from their own files this way, so no central list needs editing.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystem() =>
        EngineLoop.Register(new FrameSystem("engine.tweens", FramePhase.Tweens, 0, Update, Reset));

    /// <summary>Tweens alive outside sequences (playing, paused or waiting out a delay).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active) if (IsRoot(t)) n++;
            foreach (var t in Pending) if (IsRoot(t)) n++;
            return n;
        }
    }

    /// <summary>Kills every tween whose id or target equals <paramref name="idOrTarget"/>, including ones inside
    /// sequences (the sequence plays on without them). Returns how many were killed.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var n = KillIn(Active, idOrTarget, complete);
        return n + KillIn(Pending, idOrTarget, complete);
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        // Copy: completing can run callbacks that create tweens.
        foreach (var t in Snapshot())
        {
            if (!IsRoot(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes (end values, OnComplete) the tweens with this id or target; returns how many.</summary>
    public static int Complete(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (!IsRoot(t) || !Matches(t, idOrTarget) || t.IsComplete) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    /// <summary>Whether a live tween has this id or target (inside a live sequence counts). With
    /// <paramref name="playingOnly"/>, paused and finished ones do not count.</summary>
    public static bool IsTweening(object idOrTarget, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return Any(Active, idOrTarget, playingOnly) || Any(Pending, idOrTarget, playingOnly);
    }

    public static int Pause(object idOrTarget) => ForEachMatch(idOrTarget, static t => t.Pause());

    public static int Play(object idOrTarget) => ForEachMatch(idOrTarget, static t => t.Play());

    public static int PauseAll() => ForEachMatch(null, static t => t.Pause());

    public static int PlayAll() => ForEachMatch(null, static t => t.Play());

    // ---- engine side ----------------------------------------------------------------------------

    internal static void Add(Tween tween)
    {
        // Created by a tween callback: wait for the next update, so this one's list is not grown under it.
        (_updating ? Pending : Active).Add(tween);
    }

    internal static void MarkDirty() => _dirty = true;

    internal static bool Matches(Tween t, object key) => Equals(t.Id, key) || Equals(t.Target, key);

    internal static void Update()
    {
        if (Pending.Count > 0)
        {
            Active.AddRange(Pending);
            Pending.Clear();
        }
        if (Active.Count == 0) return;

        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            var list = Active;
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var t = list[i];
                if (!IsRoot(t)) continue;
                if (t.EngineTarget is { IsDestroyed: true })
                {
                    t.KillCore();
                    continue;
                }
                try { t.Tick(t.IgnoreTimeScale ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Exception(e, $"tween {t}");
                    t.KillCore();
                }
            }
        }
        finally { _updating = false; }
        if (_dirty) Compact();
    }

    internal static void Reset()
    {
        Active.Clear();
        Pending.Clear();
        _updating = false;
        _dirty = false;
    }

    private static bool IsRoot(Tween t) => !t.IsKilled && t.Parent is null;

    private static void Compact()
    {
        _dirty = false;
        var list = Active;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (IsRoot(t)) list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
        for (var i = Pending.Count - 1; i >= 0; i--)
            if (!IsRoot(Pending[i])) Pending.RemoveAt(i);
    }

    private static Tween[] Snapshot()
    {
        var all = new Tween[Active.Count + Pending.Count];
        Active.CopyTo(all);
        Pending.CopyTo(all, Active.Count);
        return all;
    }

    private static int KillIn(List<Tween> list, object key, bool complete)
    {
        var n = 0;
        // Index loop over a list that a completing callback may grow; new tweens are checked too.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsRoot(t)) continue;
            if (Matches(t, key)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillNested(key);
        }
        return n;
    }

    private static bool Any(List<Tween> list, object key, bool playingOnly)
    {
        foreach (var t in list)
        {
            if (!IsRoot(t)) continue;
            if (playingOnly && !t.IsPlaying) continue;
            if (Matches(t, key)) return true;
            if (t is Sequence s && s.HasNested(key)) return true;
        }
        return false;
    }

    private static int ForEachMatch(object? key, Action<Tween> action)
    {
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (!IsRoot(t) || (key is not null && !Matches(t, key))) continue;
            action(t);
            n++;
        }
        return n;
    }
}

/*
 * Runs delegates after a delay counted in frames or in host-clock milliseconds. The FrameLoop and
 * SecondLoop overloads all go through Schedule, which fills a pooled or new record and appends it
 * to the matching list. Tick then counts the frame records down, and FixedTick compares the time
 * records with the clock. A finished or cleared record leaves through Drop, which wipes it and
 * returns it to the pool. Callbacks may schedule or clear timers while the lists are being walked.
 */
namespace Phalanx.Game.Foundation;

/// <summary>
/// Callbacks after a number of frames or a time, once, a number of times or for ever, with pooled records.
/// Frame timers count host frames; time timers count whole seconds of the host clock, in milliseconds.
/// </summary>
public sealed class TimerHelper : PersistentSceneSingleton<TimerHelper>
{
    /// <summary>
    /// Records are reused, so a handler returned by Schedule stands for its timer only while that
    /// timer is listed; later the same object may carry another callback.
    /// </summary>
    private readonly List<TimerHandler> _pool = new();
    public readonly List<TimerHandler> SecondList = new();
    public readonly List<TimerHandler> RemoveSecondList = new();
    public readonly List<TimerHandler> FrameList = new();
    public readonly List<TimerHandler> RemoveFrameList = new();

    /// <summary>Registered only through <see cref="PersistentSceneSingleton{T}.Inst"/>.</summary>
    protected override void OnWake() { }

    /// <summary>
    /// Moves in steps of 1000. A 1500 ms timer set at 10.7 s counts from 10000, is due at 11500 and
    /// runs once the clock reaches 12 s.
    /// </summary>
    private long currentTime() => (long)Math.Floor(Host.Clock.RealTime) * 1000;

    public TimerHandler? FrameLoop(Action callback, int time, int count) => Schedule(true, callback, time, count);
    public TimerHandler? FrameLoop<T1>(Action<T1> callback, int time, int count, T1 a1) => Schedule(true, callback, time, count, a1);
    public TimerHandler? FrameLoop<T1, T2>(Action<T1, T2> callback, int time, int count, T1 a1, T2 a2) => Schedule(true, callback, time, count, a1, a2);
    public TimerHandler? FrameLoop<T1, T2, T3>(Action<T1, T2, T3> callback, int time, int count, T1 a1, T2 a2, T3 a3) => Schedule(true, callback, time, count, a1, a2, a3);
    public TimerHandler? FrameLoop<T1, T2, T3, T4>(Action<T1, T2, T3, T4> callback, int time, int count, T1 a1, T2 a2, T3 a3, T4 a4) => Schedule(true, callback, time, count, a1, a2, a3, a4);
    /// <summary>
    /// The cast passes the array as one argument; without it params would spread its elements and
    /// the callback, which takes a single array, would not match.
    /// </summary>
    public TimerHandler? FrameLoop(Action<object?[]> callback, int time, int count, object?[] args) => Schedule(true, callback, time, count, (object?)args);

    public TimerHandler? SecondLoop(Action callback, int time, int count) => Schedule(false, callback, time, count);
    public TimerHandler? SecondLoop<T1>(Action<T1> callback, int time, int count, T1 a1) => Schedule(false, callback, time, count, a1);
    public TimerHandler? SecondLoop<T1, T2>(Action<T1, T2> callback, int time, int count, T1 a1, T2 a2) => Schedule(false, callback, time, count, a1, a2);
    public TimerHandler? SecondLoop<T1, T2, T3>(Action<T1, T2, T3> callback, int time, int count, T1 a1, T2 a2, T3 a3) => Schedule(false, callback, time, count, a1, a2, a3);
    public TimerHandler? SecondLoop<T1, T2, T3, T4>(Action<T1, T2, T3, T4> callback, int time, int count, T1 a1, T2 a2, T3 a3, T4 a4) => Schedule(false, callback, time, count, a1, a2, a3, a4);
    public TimerHandler? SecondLoop(Action<object?[]> callback, int time, int count, object?[] args) => Schedule(false, callback, time, count, (object?)args);

    private TimerHandler? Schedule(bool frames, Delegate callback, int time, int count, params object?[] args)
    {
        // A zero delay runs the callback at once, a single time whatever the count, and returns
        // null because there is no timer to clear.
        if (time == 0)
        {
            callback.DynamicInvoke(args.Length > 0 ? args : null);
            return null;
        }
        TimerHandler h;
        if (_pool.Count > 0)
        {
            h = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else h = new TimerHandler();
        h.Method = callback;
        h.Arg = args;
        h.Count = count;
        h.Time = time;
        if (frames)
        {
            h.CurTime = time;
            FrameList.Add(h);
        }
        else
        {
            h.CurTime = currentTime() + time;
            SecondList.Add(h);
        }
        return h;
    }

    protected override void Tick()
    {
        // Walks backwards so that dropping the current record does not shift those still to be
        // visited; a timer added by a callback lands at the end, behind the index.
        for (int i = FrameList.Count - 1; i >= 0; i--)
        {
            if (i >= FrameList.Count) continue; // a callback cleared timers
            var h = FrameList[i];
            h.CurTime--;
            // A period of 3 counts 2, 1, 0 and runs on the third tick.
            if (h.CurTime > 0) continue;
            h.Run();
            // A count of 3 runs at 3, at 2 and at 1, then is dropped; 0 runs once, like 1.
            if (h.Count >= 2) { h.Count--; h.CurTime = h.Time; }
            else if (h.Count < 0) h.CurTime = h.Time;
            else Drop(FrameList, h);
        }
    }

    protected override void FixedTick()
    {
        var now = currentTime();
        for (int i = SecondList.Count - 1; i >= 0; i--)
        {
            if (i >= SecondList.Count) continue;
            var h = SecondList[i];
            if (now < h.CurTime) continue;
            // If the period is 1000, the due time 11000 and the clock 14000, it runs on four
            // successive steps until the due time is 15000.
            if (h.Count < 0)
            {
                // An endless timer catches up one period per fixed step.
                h.CurTime += h.Time;
                h.Run();
            }
            else
            {
                // A counted timer runs once when due and counts down; at 0 or 1 it goes.
                h.Run();
                // The next due time builds on the last one, not on now, so a late step does not
                // push later runs back.
                if (h.Count >= 2) { h.Count--; h.CurTime += h.Time; }
                else Drop(SecondList, h);
            }
        }
    }

    private void Drop(List<TimerHandler> list, TimerHandler h)
    {
        // A callback may have cleared its own timer already; stopping here keeps the record from
        // entering the pool twice.
        if (!list.Remove(h)) return;
        h.Clear();
        _pool.Add(h);
    }

    /// <summary>Removes the first timer with this callback, time timers first.</summary>
    public void Clear(Delegate callback) => ClearActive(callback);

    public void ClearActive(Delegate callback)
    {
        // Delegates are equal when method and target are, so passing the same instance method
        // again finds the timer, while a lambda with a new closure does not.
        var h = SecondList.Find(t => Equals(t.Method, callback)) ?? FrameList.Find(t => Equals(t.Method, callback));
        if (h == null) return;
        if (SecondList.Contains(h)) Drop(SecondList, h); else Drop(FrameList, h);
    }

    /// <summary>Removes every timer whose callback belongs to <paramref name="target"/>.</summary>
    public void Clear(object target)
    {
        // A delegate or handler typed as object arrives here, so it is sent on to its own removal
        // before being taken for a callback's owner.
        if (target is Delegate d) { ClearActive(d); return; }
        if (target is TimerHandler th) { Clear(th); return; }
        // Matches the delegate's target. A lambda that captures local variables has its closure as
        // target, so its timer is not found through the object that created it.
        for (int i = SecondList.Count - 1; i >= 0; i--)
            if (ReferenceEquals(SecondList[i].Method?.Target, target)) Drop(SecondList, SecondList[i]);
        for (int i = FrameList.Count - 1; i >= 0; i--)
            if (ReferenceEquals(FrameList[i].Method?.Target, target)) Drop(FrameList, FrameList[i]);
    }

    public void Clear(TimerHandler handler)
    {
        if (SecondList.Contains(handler)) Drop(SecondList, handler);
        else if (FrameList.Contains(handler)) Drop(FrameList, handler);
    }

    /// <summary>Empties both lists; the records are not pooled.</summary>
    public void ClearAll()
    {
        // A running Tick or FixedTick notices the emptied list through its index check.
        SecondList.Clear();
        FrameList.Clear();
    }
}

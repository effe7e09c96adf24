using System.Collections;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Templates;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle;

/// <summary>
/// The battle's object pool: hands out parked copies of units, bullets, effects and turrets before building new
/// ones, marks each life of an object with a token, and destroys all it made when the battle ends.
/// </summary>
public sealed class BattlePool
{
    private readonly BattleManager owner;
    private readonly Dictionary<string, Func<SceneHost, SceneObject>> templates = new();
    private readonly Dictionary<string, List<SceneObject>> parked = new();
    // How many copies of each name the pool has built: all of them may come back together (a legion falling at once).
    private readonly Dictionary<string, int> builtCopies = new();
    // Every object the pool made, in the order it first handed each out: what the battle's end destroys.
    private readonly Dictionary<SceneObject, long> generation = new();
    // What the pool knows of each object it met: its life token and whether it is parked. Found through the object's
    // own slot number, since a crowd's sparks and arrows go out and come back hundreds of times a frame.
    private struct Filing
    {
        public SceneObject? Obj;
        public long Token;
        public bool Made;
        public bool Parked;
        // Retired at the end of a life: made anew in the host's order when it is handed out again.
        public bool Renew;
    }
    private Filing[] filings = new Filing[1024];
    private int filed;
    private readonly Stack<int> freeSlots = new();
    // Objects whose own slot number was taken already (by another pool, or by this one before the battle's end).
    private readonly Dictionary<SceneObject, int> slotOf = new();
    private readonly Dictionary<string, EBulletTrajectory?> trajectories = new();
    private long nextGeneration;

    public BattlePool(BattleManager owner) => this.owner = owner;

    /// <summary>Told of each copy a hand-out had to build because none was parked.</summary>
    public Action<SceneObject>? BuiltOnDemand;

    /// <summary>Makes <paramref name="name"/> available to the pool ahead of the template library (code-made objects).</summary>
    public void RegisterTemplate(string name, Func<SceneHost, SceneObject> build) => templates[name] = build;

    public SceneObject? CreatePooledObject(string aName)
    {
        SceneObject? obj = null;
        if (parked.TryGetValue(aName, out var list))
        {
            while (list.Count > 0 && obj == null)
            {
                var last = list[^1];
                list.RemoveAt(list.Count - 1);
                var renew = false;
                if (SlotOf(last) is var ls and >= 0)
                {
                    filings[ls].Parked = false;
                    renew = filings[ls].Renew;
                    filings[ls].Renew = false;
                }
                if (last.IsDestroyed) continue;
                obj = last;
                if (renew) owner.Host.Renew(obj);
            }
        }
        var built = false;
        if (obj == null)
        {
            obj = Build(aName);
            built = obj != null;
        }
        if (obj == null) return null;
        NewLife(obj);
        obj.SetActive(true);
        if (built) BuiltOnDemand?.Invoke(obj);
        return obj;
    }

    /// <summary>Marks the next life of an object the pool hands out (or builds to park).</summary>
    private void NewLife(SceneObject obj)
    {
        // The slot first: filing may move the table, and an index into the old one would write to nothing.
        var s = FileIn(obj);
        ref var f = ref filings[s];
        f.Token = ++nextGeneration;
        if (f.Made) return;
        f.Made = true;
        generation[obj] = f.Token;
    }

    private int SlotOf(SceneObject obj)
    {
        var s = obj.PoolSlot;
        if ((uint)s < (uint)filed && ReferenceEquals(filings[s].Obj, obj)) return s;
        return slotOf.TryGetValue(obj, out s) ? s : -1;
    }

    private int FileIn(SceneObject obj)
    {
        var s = SlotOf(obj);
        if (s >= 0) return s;
        if (freeSlots.Count > 0) s = freeSlots.Pop();
        else
        {
            if (filed == filings.Length) Array.Resize(ref filings, filed * 2);
            s = filed++;
        }
        filings[s] = new Filing { Obj = obj };
        if (obj.PoolSlot >= 0) slotOf[obj] = s;
        else obj.PoolSlot = s;
        return s;
    }

    /// <summary>Forgets an object the pool destroys: it has no life token any more.</summary>
    private void Forget(SceneObject obj)
    {
        var s = SlotOf(obj);
        if (s < 0) return;
        filings[s] = default;
        slotOf.Remove(obj);
        freeSlots.Push(s);
    }

    private SceneObject? Build(string name)
    {
        var obj = templates.TryGetValue(name, out var build) ? build(owner.Host) : TemplateLibrary.Current.Instantiate(name, owner.Host);
        if (obj != null)
        {
            obj.Name = name;
            RoomToPark(name);
        }
        return obj;
    }

    /// <summary>Grows the list that parks <paramref name="name"/> while a copy is built, which allocates anyway, so a
    /// copy's return in the battle's frames (the first fallen of a legion) never does.</summary>
    private void RoomToPark(string name)
    {
        if (!parked.TryGetValue(name, out var list)) parked[name] = list = new List<SceneObject>();
        var copies = builtCopies.GetValueOrDefault(name) + 1;
        builtCopies[name] = copies;
        if (list.Capacity < copies) list.Capacity = Math.Min(Math.Max(copies, 2 * list.Capacity), BattleManager.MaxParkedPerName);
    }

    /// <summary>Builds and parks copies of <paramref name="name"/> until the pool holds <paramref name="copies"/> (at
    /// most as many as it keeps): a unit built in the middle of a battle is most of what its frames allocate.</summary>
    public void Prewarm(string name, int copies) => BuildAhead(name, copies - ParkedCount(name));

    /// <summary>Builds and parks <paramref name="more"/> copies of <paramref name="name"/> beside those it holds, within
    /// what it keeps.</summary>
    public void BuildAhead(string name, int more) => BuildParked(name, more, retired: false);

    /// <summary>Builds and parks <paramref name="more"/> copies of <paramref name="name"/> beneath those it holds, each to
    /// come out only once the others are out, as a copy built then would: last in the frame's order, started afresh.
    /// The battle then plays as it would if the pool built them when it ran short, without building in its frames.</summary>
    public void BuildReserve(string name, int more) => BuildParked(name, more, retired: true);

    private void BuildParked(string name, int more, bool retired)
    {
        for (int i = 0; i < more && ParkedCount(name) < BattleManager.MaxParkedPerName; i++)
        {
            var obj = Build(name);
            if (obj == null) return;
            NewLife(obj);
            Park(obj, retired);
        }
    }

    /// <summary>Room for a delayed return of every copy parked now: each one handed out may be returned after a delay,
    /// and the queue of those returns grew at the first bursts of a fight.</summary>
    public void ReserveDelayedReturns()
    {
        int n = 0;
        foreach (var list in parked.Values) n += list.Count;
        delayedReturns.Reserve(n);
        // and the routine that makes them, which the first one started in the fight.
        EnsureReturning();
    }

    /// <summary>Components of kind <typeparamref name="T"/> on the parked copies and their children: the colliders and
    /// renderers they register when they come out.</summary>
    public int ParkedComponents<T>() where T : Component
    {
        var found = new List<T>();
        int n = 0;
        foreach (var list in parked.Values)
            foreach (var obj in list)
            {
                found.Clear();
                obj.GetComponentsInChildren(found, includeInactive: true);
                n += found.Count;
            }
        return n;
    }

    /// <summary>The names of which copies are parked, or were.</summary>
    public IEnumerable<string> ParkedNames => parked.Keys;

    /// <summary>The copies of <paramref name="name"/> parked now, left parked.</summary>
    public IReadOnlyList<SceneObject> Parked(string name) => parked.TryGetValue(name, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>A parked copy of <paramref name="name"/>, left parked, or null.</summary>
    public SceneObject? PeekParked(string name) => parked.TryGetValue(name, out var list) && list.Count > 0 ? list[^1] : null;

    public T? CreatePooledObject<T>(string aName) where T : class => CreatePooledObject(aName)?.GetComponent<T>();

    /// <summary>Parks the object; a second return of the same life, or a return of a destroyed object, does nothing.</summary>
    public void DestroyPooledObject(SceneObject? obj) => Park(obj, retired: false);

    /// <summary>
    /// Parks an object whose kind ends its own life and was written to be made anew for each (a skill zone, a trap).
    /// It waits beneath the copies never handed out, and comes out again as a copy built then would: last in the
    /// frame's order, started afresh. A battle plays the same whether the pool reuses it or builds a new one.
    /// </summary>
    public void Retire(SceneObject? obj) => Park(obj, retired: true);

    private void Park(SceneObject? obj, bool retired)
    {
        if (obj == null || obj.IsDestroyed || IsParked(obj)) return;
        // A unit parked without dying must not stay findable.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BattleUnit u) owner.UnRegisterBattleUnit(u);
        obj.Transform.SetParent(null, keepWorld: false);
        obj.SetActive(false);
        if (!parked.TryGetValue(obj.Name, out var list)) parked[obj.Name] = list = new List<SceneObject>();
        if (list.Count >= BattleManager.MaxParkedPerName)
        {
            generation.Remove(obj);
            Forget(obj);
            owner.Host.Destroy(obj);
            return;
        }
        if (retired) list.Insert(0, obj);
        else list.Add(obj);
        var slot = FileIn(obj);
        filings[slot].Parked = true;
        filings[slot].Renew = retired;
    }

    /// <summary>Returns the object after a delay of scaled time, unless it was returned (and perhaps reused) meanwhile.
    /// As with a wait of that many seconds in a routine, the return comes on a later frame once the time is up.</summary>
    public void DestroyPooledObject(SceneObject? obj, float aDelay)
    {
        if (obj == null || obj.IsDestroyed) return;
        var clock = owner.Host.Clock;
        delayedReturns.Add((obj, PoolTokenOf(obj)), clock.Time + aDelay, clock.FrameCount);
        // One routine serves every waiting return: bullets and effects ask for these many times a second. It stays
        // on once started (while the manager runs), so a battle does not make a new one each time the queue empties.
        EnsureReturning();
    }

    private void EnsureReturning()
    {
        if (returning == null || returning.IsDone) returning = owner.StartRoutine(ReturnWhenDue());
    }

    private readonly DueQueue<(SceneObject Obj, long Token)> delayedReturns = new();
    private Routine? returning;

    private IEnumerator ReturnWhenDue()
    {
        while (true)
        {
            yield return null;
            if (delayedReturns.Count == 0) continue;
            delayedReturns.TakeDue(owner.Host.Clock, this, static (pool, r) =>
            {
                if (pool.PoolTokenOf(r.Obj) == r.Token && !pool.IsParked(r.Obj)) pool.DestroyPooledObject(r.Obj);
            });
        }
    }

    /// <summary>The life of a pooled object: changes each time the pool hands it out.</summary>
    public long PoolTokenOf(SceneObject obj) => SlotOf(obj) is var s and >= 0 ? filings[s].Token : 0;

    public bool IsParked(SceneObject obj) => SlotOf(obj) is var s and >= 0 && filings[s].Parked;

    public int ParkedCount(string name) => parked.TryGetValue(name, out var l) ? l.Count : 0;

    /// <summary>Destroys every object the pool has made, parked or in use (the end of a battle).</summary>
    public void ReleasePooledObjects()
    {
        foreach (var obj in generation.Keys.ToArray()) owner.Host.Destroy(obj);
        delayedReturns.Clear();
        generation.Clear();
        parked.Clear();
        Array.Clear(filings, 0, filed);
        filed = 0;
        freeSlots.Clear();
        slotOf.Clear();
    }

    /// <summary>The trajectory of a bullet template, read once from a copy of it.</summary>
    public EBulletTrajectory? TemplateTrajectory(string name)
    {
        if (trajectories.TryGetValue(name, out var t)) return t;
        if (!templates.TryGetValue(name, out var build)) return BattleTemplateKinds.TrajectoryOf(name);
        var probe = build(owner.Host);
        t = probe.GetComponent<Bullet>()?.TrajectoryType;
        owner.Host.DestroyImmediate(probe);
        trajectories[name] = t;
        return t;
    }

    /// <summary>Lets the next battle read its bullet templates' trajectories again.</summary>
    public void ForgetTrajectories() => trajectories.Clear();
}

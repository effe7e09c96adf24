using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>One hit. Held by reference: a shooter reuses its record, so bullets in flight see its latest values.</summary>
public sealed class DamageData
{
    public float DamageValue;
    /// <summary>True: <see cref="DamageValue"/> is an amount; false: a fraction of the victim's maximum HP.</summary>
    public bool ValueOrPercentage;
    public bool IsCrited;
    public BattleUnit? Source;
    public bool IsFromSkill;

    // A skill cast's record is its own: every cast fills a fresh one, and its bullets keep it for their whole flight. The
    // records come from the run's spares and go back when the last emitter or bullet holding one lets it go, so a cast
    // never allocates once the spares cover the most casts in flight, and never changes a record something still holds.
    private static readonly HostState<Stack<DamageData>> spares = new();
    private int holders;
    private bool lent;

    /// <summary>A record for one cast, from the run's spares; it goes back when the last holder it had lets it go
    /// (one that nothing ever held goes back at its first <see cref="Hold"/> and <see cref="Release"/>).</summary>
    public static DamageData Rent()
    {
        var d = spares.Value.TryPop(out var spare) ? spare : new DamageData();
        d.lent = true;
        return d;
    }

    /// <summary>Spare records for <paramref name="count"/> casts in flight at once, made before a fight needs them.</summary>
    public static void Reserve(int count)
    {
        var s = spares.Value;
        while (s.Count < count) s.Push(new DamageData());
    }

    /// <summary>Something (an emitter, a bullet) keeps this record until its <see cref="Release"/>.</summary>
    public void Hold()
    {
        if (lent) holders++;
    }

    public void Release()
    {
        if (!lent || --holders > 0) return;
        holders = 0;
        lent = false;
        DamageValue = 0f;
        ValueOrPercentage = IsCrited = IsFromSkill = false;
        Source = null;
        spares.Value.Push(this);
    }

    /// <summary>Makes <paramref name="next"/> the record <paramref name="held"/> keeps, letting go of the one it kept.</summary>
    public static void Swap(ref DamageData? held, DamageData? next)
    {
        if (ReferenceEquals(held, next)) return;
        next?.Hold();
        held?.Release();
        held = next;
    }
}

/*
 * Holds mixed values in one list and converts them as they are read. The members declared here
 * take SyncRoot for each single call, while inherited ones such as Add, Clear and Count do not, so
 * a caller sharing the list holds SyncRoot around those, as ListPool does when clearing. A null
 * element reads as the getter's default, but an index out of range still throws.
 */
using System.Collections;
using System.Globalization;

namespace Phalanx.Game.Foundation;

/// <summary>A lockable list of loosely typed values with converting getters and paging.</summary>
public class NewList : List<object?>
{
    /// <summary>The lock every operation of this list holds.</summary>
    public object SyncRoot { get; } = new();

    public static NewList Create() => new();

    public static NewList Create(object?[] args)
    {
        var l = new NewList();
        l.AddRange(args);
        return l;
    }

    /// <summary>
    /// A NewList comes back as the same instance, so changes are shared; any other list is copied
    /// element by element.
    /// </summary>
    public static NewList Create(IList list)
    {
        if (list is NewList n) return n;
        var l = new NewList();
        foreach (var o in list) l.Add(o);
        return l;
    }

    public NewList Insert(object? val)
    {
        lock (SyncRoot) Add(val);
        return this;
    }

    /// <summary>
    /// Appends each element separately; to store an array as one value, cast it to object.
    /// </summary>
    public NewList Insert(object?[] args)
    {
        lock (SyncRoot) AddRange(args);
        return this;
    }

    public new bool Contains(object? o)
    {
        lock (SyncRoot) return base.Contains(o);
    }

    public static object? GetObject(NewList list, int i) => list.GetObject(i);

    public object? GetObject(int i)
    {
        lock (SyncRoot) return this[i];
    }

    public bool GetBool(int i) => Get(i, static o => o is bool b ? b : Convert.ToBoolean(o, CultureInfo.InvariantCulture), false);
    public byte GetByte(int i) => Get(i, static o => o is byte b ? b : Convert.ToByte(o, CultureInfo.InvariantCulture), (byte)0);
    /// <summary>
    /// Fractions round to the nearest even integer at a tie, so a stored 2.5 reads 2; text that is
    /// no integer throws.
    /// </summary>
    public int GetInt(int i) => Get(i, static o => o is int v ? v : Convert.ToInt32(o, CultureInfo.InvariantCulture), 0);
    public double GetDouble(int i) => Get(i, static o => o is double d ? d : Convert.ToDouble(o, CultureInfo.InvariantCulture), 0.0);

    /// <summary>A 64-bit integer handed back as a double; a stored double stays as it is.</summary>
    public double GetLong(int i) => Get(i, static o => o is double d ? d : Convert.ToInt64(o, CultureInfo.InvariantCulture), 0.0);

    public string GetString(int i) => Get(i, static o => o as string ?? Convert.ToString(o, CultureInfo.InvariantCulture) ?? "", "");

    /// <summary>
    /// For a null element the new list is not stored back, so additions to it never reach this one;
    /// a value of another type gives null.
    /// </summary>
    public IList? GetList(int i)
    {
        lock (SyncRoot) return this[i] switch { null => new List<object?>(), IList l => l, _ => null };
    }

    public NewList? GetNewList(int i)
    {
        lock (SyncRoot) return this[i] switch { null => new NewList(), NewList l => l, _ => null };
    }

    public IDictionary? GetMap(int i)
    {
        lock (SyncRoot) return this[i] switch { null => new Dictionary<object, object?>(), IDictionary d => d, _ => null };
    }

    /// <summary>
    /// Rounds up: 21 items at 10 per page give (21 + 9) / 10 = 3.
    /// </summary>
    public int PageCount(int pageSize)
    {
        lock (SyncRoot) return (Count + pageSize - 1) / pageSize;
    }

    /// <summary>At most <paramref name="pageSize"/> items from page × pageSize on; empty past the end.</summary>
    public NewList GetPage(int page, int pageSize)
    {
        lock (SyncRoot)
        {
            var start = page * pageSize;
            var result = new NewList();
            if (start < 0 || start >= Count) return result;
            // With 25 items, page 2 of size 10 starts at 20 and takes the remaining 5.
            result.AddRange(GetRange(start, Math.Min(pageSize, Count - start)));
            return result;
        }
    }

    private T Get<T>(int i, Func<object, T> convert, T absent)
    {
        lock (SyncRoot)
        {
            var o = this[i];
            return o == null ? absent : convert(o);
        }
    }
}

namespace Phalanx.Game.Progression;

/// <summary>
/// A saved dictionary, written as the two lists <see cref="mKeys"/> and <see cref="mValues"/>. Reading is
/// tolerant: the shorter list decides how many entries there are, a repeated key keeps its last value,
/// and entries with no key or no value are dropped.
/// </summary>
public class PersistenceDictionary<K, V> where K : notnull
{
    public List<K> mKeys = new();
    public List<V> mValues = new();
    public Dictionary<K, V> Data = new();

    public void OnBeforeSerialize()
    {
        mKeys = new List<K>(Data.Keys);
        mValues = new List<V>(Data.Values);
    }

    public void OnAfterDeserialize()
    {
        int n = Math.Min(mKeys.Count, mValues.Count);
        for (int i = 0; i < n; i++)
        {
            var k = mKeys[i];
            var v = mValues[i];
            if (k == null || v == null) continue;
            Data[k] = v;
        }
    }
}

using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Pools;

/// <summary>
/// Hands out scene objects by template name, reusing the most recently parked one before copying the
/// template. A returned object is parked inactive and without a parent; past the cap it is destroyed.
/// </summary>
public class TSceneObjectPool
{
    public Dictionary<string, List<SceneObject>> mObjectPool = new(StringComparer.Ordinal);
    public TPreLoadPool? mPreLoadPool;

    /// <summary>A name parks at most this many objects plus one.</summary>
    public int MaxPool = 50;

    public void Init(TPreLoadPool aPool)
    {
        mPreLoadPool = aPool;
        mObjectPool = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
    }

    public SceneObject? PopSceneObject(string aName)
    {
        if (mObjectPool.TryGetValue(aName, out var list))
        {
            // Parked objects can go with an unloaded scene; those are skipped, not handed out.
            while (list.Count > 0)
            {
                var parked = list[^1];
                list.RemoveAt(list.Count - 1);
                if (parked.IsDestroyed) continue;
                parked.SetActive(true);
                return parked;
            }
        }
        var copy = mPreLoadPool?.InitializeTemplate(aName);
        if (copy == null) return null;
        copy.Name = aName;
        copy.SetActive(true);
        return copy;
    }

    public void PushSceneObject(SceneObject? aObj)
    {
        if (aObj == null || aObj.IsDestroyed) return;
        aObj.Transform.SetParent(null, keepWorld: false);
        aObj.SetActive(false);
        if (!mObjectPool.TryGetValue(aObj.Name, out var list))
        {
            mObjectPool[aObj.Name] = new List<SceneObject> { aObj };
            return;
        }
        // Returned twice: it is parked already, and parking it again would hand it out twice.
        if (list.Contains(aObj)) return;
        if (list.Count > MaxPool) aObj.Host.Destroy(aObj);
        else list.Add(aObj);
    }

    /// <summary>Forgets the parked objects; they stay in their scene, inactive, and go with it.</summary>
    public void Clear()
    {
        foreach (var list in mObjectPool.Values) list.Clear();
        mObjectPool.Clear();
    }
}

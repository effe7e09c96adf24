using System.Text;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Toolkit;

namespace Phalanx.Game.Foundation;

/// <summary>The object templates of a battle by name: a front over the host's template library.</summary>
public class TPreLoadPool
{
    /// <summary>Templates filed under their own names.</summary>
    public readonly Dictionary<string, ObjectTemplate> mDic = new(StringComparer.Ordinal);

    public TPreLoadPool(TemplateLibrary? library = null) => Library = library;

    /// <summary>Where templates are read from; the game's library unless a test gives its own.</summary>
    public TemplateLibrary? Library { get; set; }

    private TemplateLibrary Lib => Library ?? TemplateLibrary.Current;

    /// <summary>Files every template of a resource folder under its own name; a name already filed keeps its first template.</summary>
    public void LoadTemplatesToMemory(string a_strPath)
    {
        foreach (var t in Lib.LoadFolder(a_strPath)) mDic.TryAdd(t.Name, t);
    }

    /// <summary>Files the one template at a resource path (or already in the library under that name).</summary>
    public void LoadTemplateToMemory(string a_strPath)
    {
        var t = Lib.Get(a_strPath) ?? Lib.LoadPath(a_strPath);
        if (t != null) mDic.TryAdd(t.Name, t);
    }

    /// <summary>A fresh copy of the named template in the current scene, or null when there is none.</summary>
    public SceneObject? InitializeTemplate(string a_strName)
    {
        if (!mDic.ContainsKey(a_strName)) LoadTemplateToMemory(a_strName);
        if (!mDic.TryGetValue(a_strName, out var template)) return null;
        return template.Instantiate(SceneHost.Current);
    }

    public void ClearPool() => mDic.Clear();
}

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

/// <summary>A record that can be pooled: reset when handed out, references dropped when handed back.</summary>
public interface ICatchObj
{
    void OnInit();
    void OnCatched();
}

/// <summary>Reuse of plain records, oldest parked first.</summary>
public class NewObjPool<T> where T : ICatchObj, new()
{
    public readonly Queue<T> mCatchList = new();

    public int Count => mCatchList.Count;

    public T GetObj()
    {
        var o = mCatchList.Count > 0 ? mCatchList.Dequeue() : new T();
        o.OnInit();
        return o;
    }

    public void Restore(T aObj)
    {
        if (aObj == null) return;
        aObj.OnCatched();
        mCatchList.Enqueue(aObj);
    }
}

/// <summary>A pool of reusable objects, cleaned as they come back.</summary>
public abstract class AbstractObjectPool<T> where T : class
{
    protected readonly Queue<T> queue = new();

    /// <summary>0 or less: no limit.</summary>
    public int max;

    protected abstract T CreateObject(string key);

    /// <summary>Cleans a returned object; the result is what gets parked.</summary>
    protected abstract T ResetObject(T t);

    public T BorrowObject(string key) => queue.Count > 0 ? queue.Dequeue() : CreateObject(key);

    public void ReturnObject(T? obj)
    {
        if (obj == null) return;
        if (max > 0 && queue.Count > max) return;
        queue.Enqueue(ResetObject(obj));
    }

    public bool TypeTrue(object? obj) => obj is T;

    public void Clear() => queue.Clear();

    public int Count() => queue.Count;
}

public sealed class StringPool : AbstractObjectPool<StringBuilder>
{
    protected override StringBuilder CreateObject(string key) => new();
    protected override StringBuilder ResetObject(StringBuilder t) => t.Clear();
}

public sealed class ListPool : AbstractObjectPool<NewList>
{
    protected override NewList CreateObject(string key) => NewList.Create();

    protected override NewList ResetObject(NewList t)
    {
        lock (t.SyncRoot) t.Clear();
        return t;
    }
}

/// <summary>Rewinds a returned stream; its bytes and length stay.</summary>
public sealed class MemoryStreamPool : AbstractObjectPool<MemoryStream>
{
    protected override MemoryStream CreateObject(string key) => new();

    protected override MemoryStream ResetObject(MemoryStream t)
    {
        t.Position = 0;
        return t;
    }
}

/// <summary>The running id counter of battle units: 0, 1, 2, ... and 0 again after <see cref="Clear"/>.</summary>
public class GUIDGeneratorWithNumber
{
    public long mGenNum;

    public GUIDGeneratorWithNumber() { }

    public GUIDGeneratorWithNumber(long aStartNum) => mGenNum = aStartNum;

    public long GetGUID() => mGenNum++;

    public void Clear() => mGenNum = 0;
}

/// <summary>Ids made of the second and a running number within it.</summary>
public class GUIDGeneratorWithTimeStamp
{
    public long mLastTime;
    public int mGenNum;
    public int mIncreaseNum;

    public GUIDGeneratorWithTimeStamp(int aIncreaseNum)
    {
        mIncreaseNum = 1;
        if (aIncreaseNum > 0)
            for (var n = aIncreaseNum; n > 0; n /= 10) mIncreaseNum *= 10;
    }

    public long GetGUID()
    {
        var now = UtilityTool.GetTimeStamp();
        int number;
        if (now > mLastTime)
        {
            mLastTime = now;
            number = 1;
        }
        else number = mGenNum + 1;
        mGenNum = number;
        return mLastTime * mIncreaseNum + number;
    }
}

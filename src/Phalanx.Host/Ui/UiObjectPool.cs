/*
 * Get pops an idle node from its address's stack or builds one stamped with PoolUrl, the key under
 * which Return files it.
 */
namespace Phalanx.Host.Ui;

/// <summary>Idle package objects kept by address for reuse.</summary>
public sealed class UiObjectPool
{
    private readonly Dictionary<string, Stack<UiNode>> idle = new();

    public int Count => idle.Values.Sum(s => s.Count);

    public UiNode Get(string url)
    {
        var key = UiPackages.NormalizeUrl(url);
        if (idle.TryGetValue(key, out var s) && s.Count > 0) return s.Pop();
        var made = UiPackages.CreateObjectFromUrl(key);
        made.PoolUrl = key;
        return made;
    }

    public void Return(UiNode node)
    {
        node.RemoveFromParent();
        var key = node.PoolUrl ?? "";
        if (!idle.TryGetValue(key, out var s)) idle[key] = s = new Stack<UiNode>();
        // Without this check, returning a node twice would let two Get calls hand out the same
        // node.
        if (!s.Contains(node)) s.Push(node);
    }
}

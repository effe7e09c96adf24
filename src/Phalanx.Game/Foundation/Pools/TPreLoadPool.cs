using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Foundation.Pools;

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

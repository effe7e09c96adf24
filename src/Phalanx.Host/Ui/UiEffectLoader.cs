namespace Phalanx.Host.Ui;

/// <summary>
/// Loads an effect or 3D model by resource address. Loading completes on the next UI update; the
/// load-finished callback is one-shot and cleared once it ran.
/// </summary>
public class UiEffectLoader : UiNode
{
    private string? url;
    private Action? loadFinished;

    public UiEffectLoader() { Touchable = false; }

    public string? Url
    {
        get => url;
        set
        {
            url = value;
            IsLoaded = false;
            PlayTime = 0;
            if (!string.IsNullOrEmpty(value)) UiRoot.Inst.PendingEffectLoads.Add(this);
        }
    }

    public bool IsLoaded { get; private set; }

    /// <summary>Seconds of UI time since the effect last started.</summary>
    public float PlayTime { get; internal set; }

    public bool Loop { get; set; }
    public string? AnimationName { get; set; }

    public void SetLoadFinished(Action callback) => loadFinished = callback;

    internal void FinishLoad()
    {
        if (string.IsNullOrEmpty(url)) return;
        IsLoaded = true;
        var cb = loadFinished;
        loadFinished = null;
        cb?.Invoke();
    }
}

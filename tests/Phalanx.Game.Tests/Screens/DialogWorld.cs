using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Native;
using Phalanx.Host.Platform;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The lobby's small dialogs over a fresh account: the UI package, a scripted native side with the SDK
/// initialised, the currencies as items, and only the texts and table rows a test adds.
/// </summary>
internal sealed class DialogWorld : IDisposable
{
    public readonly ProgressWorld W = new(new CommonData { Language = ELanguageType.ENG });
    public readonly ScriptedNativeBridge Native = new();
    public SDKManager Sdk = null!;

    public DialogWorld(params (int Id, string Zh, string En)[] texts)
    {
        W.Tav.LanguageTable = Ui.UiGameTestBase.Languages(
            new[] { (55, "视频未看完", "Video not finished"), (428, "确定", "OK"), (429, "观看", "Watch"),
                (431, "天", "d"), (446, "时", "h"), (447, "分", "m") }.Concat(texts).ToArray());
        W.Currencies();
        W.Tav.GuideTable = new TavGuidesTable();
        NativeBridge.Current = Native;
        W.EmptyAccount();
        UIManager.Init();
        _ = UIManager.Inst;
        Sdk = W.Run.Host.CreateObject("SDKManager").AddComponent<SDKManager>();
        W.Run.Step();
        Sdk.InitSDK(null);
        Native.Answer(0, 1);
        W.Run.Step();
    }

    public Account A => Player.Inst.PlayerData;

    /// <summary>Guide rows that save their end and lead nowhere.</summary>
    public void Guides(params int[] ids)
    {
        var t = W.Tav.GuideTable!;
        foreach (var id in ids) t.Add(new TavGuidesRow { ID = id, EndGuild = id, IsSave = 1, Type = 2, LiveTime = -1, MaskLiveTime = -1 });
    }

    public void Items(params TavItemsRow[] rows) => W.Currencies(rows);

    /// <summary>The analytics design events of one name, each as its colon-joined arguments.</summary>
    public List<string> Analytics(string name) => Native.Calls
        .Where(c => c.Method == "analyticsDesignEvent" && c.Args.Length > 0 && c.Args[0] is string s && s.StartsWith(name + ":", StringComparison.Ordinal))
        .Select(c => ((string)c.Args[0]!)[(name.Length + 1)..])
        .ToList();

    /// <summary>Toasts on screen now, by their text.</summary>
    public List<string> Toasts() => UiRoot.Inst.Children.OfType<UiLabel>().Where(l => l.Visible && l.GetTransition("t0") != null && l.GetChild("bg") != null && l.Width == 640).Select(l => l.Title).ToList();

    /// <summary>The native side answers the video of a placement.</summary>
    public void Video(bool watched, string placement)
    {
        Native.Video(watched ? SDKManager.VideoCallback.onAdDismiss : SDKManager.VideoCallback.onAdCancel, placement);
        Frame();
        Frame();
    }

    /// <summary>One frame as the shell's main tick runs it: the host, then the UI manager's per-frame hook.</summary>
    public void Frame()
    {
        W.Run.Step();
        UIManager.Inst.OnUpdate();
    }

    public void Step(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds * 30f - 1e-3f);
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        W.Dispose();
    }
}

using Phalanx.Game.App.Net;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.DevTools;

/// <summary>
/// The test tool scene (--scene TestTool): the tester's frame-rate label, vibration switches, strength and length,
/// a save wipe and the server-save deletion as menu buttons. It plays on a scratch account in an in-memory store.
/// </summary>
public static class TestToolScene
{
    public const string SceneName = "TestTool";

    public static void Register() => DeveloperScenes.Register(SceneName, host => Open(host));

    public static UITester? Open(SceneHost host)
    {
        PersistenceHelper.Store = new MemoryPreferenceStore();
        var tav = TavManager.GetSingleton();
        if (tav.ItemTable == null && !tav.Initialize("TavConfig"))
        {
            HostLog.Error(tav.LoadError ?? "The tables could not be read.");
            return null;
        }
        Player.Inst.LoadSaveData();
        Player.Inst.LoadDataEnd();
        KeyInput.Attach(host);
        var obj = host.CreateObject("UITester");
        obj.AddComponent<NetworkHelper>();
        var tester = obj.AddComponent<UITester>();
        tester.text = new TesterLabel();
        tester.slider = new TesterSlider();
        obj.AddComponent<UITesterPanel>().Tester = tester;
        return tester;
    }
}

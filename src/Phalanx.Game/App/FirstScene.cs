/*
 * Creates the long-lived objects, marks each one to survive scene loads, and returns Main with its
 * loading screen attached.
 */
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.App;

/// <summary>The first scene, made in code: the objects that live from the first frame to the end of the run.</summary>
public static class FirstScene
{
    public static Main Build(SceneHost host)
    {
        var loader = host.CreateObject("AppLoaderUI");
        host.DontDestroyOnLoad(loader);
        var loadingUI = loader.AddComponent<AppLoaderUI>();

        var root = host.CreateObject("Main");
        host.DontDestroyOnLoad(root);
        root.AddComponent<NetworkHelper>();
        root.AddComponent<TimeStampUpdater>();
        root.AddComponent<SDKManager>();
        var listener = host.CreateObject("AudioListener");
        host.DontDestroyOnLoad(listener);
        var battleRoot = host.CreateObject("BattleManager");
        host.DontDestroyOnLoad(battleRoot);
        // The listener object is made beforehand so that the battle manager can be handed its
        // follower here.
        battleRoot.AddComponent<BattleManager>().Listener = listener.AddComponent<AdoListenerFollower>();
        var devTools = host.CreateObject("CommondUI");
        host.DontDestroyOnLoad(devTools);
        devTools.AddComponent<DevTools.CommondUI>();
        // Added after the network, clock and SDK components, which therefore exist when Main
        // arrives. LoadingUI is set after AddComponent returns, so code running inside that call
        // cannot use it yet.
        var main = root.AddComponent<Main>();
        main.LoadingUI = loadingUI;
        return main;
    }
}

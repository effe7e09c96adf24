using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Phalanx.Game.App;
using Phalanx.Game.App.Net;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Protocol;
using AppVibrate = Phalanx.Game.Audio.VibrateMgr;

namespace Phalanx.Game.DevTools;

/// <summary>
/// Developer test panel: a frame-rate label, keys for battle and vibration tests, vibration switches, test answers to
/// the game server's replies, a save wipe, a directory copy and a POST to the game server's admin service. Nothing in
/// the game calls it; its operations are the buttons of the test tool scene.
/// </summary>
public sealed partial class UITester : Component
{
    /// <summary>The admin service's path on the game server (the client's base address, so only that server is asked).</summary>
    public const string URL = "admin";

    public TesterLabel? text;
    public int previousFrame;
    public TesterSlider? slider;

    public sealed class Delate_Data
    {
        public string reqType = "admin_deleteGameData";
        public Body body = new();

        public sealed class Body
        {
            public string? deviceId;
        }
    }

    public sealed class JSONDatas
    {
        public string? nickName;
        public string? userId;
        public string? token;
    }

    protected override void OnStart() => StartRoutine(FpsEvery());

    private IEnumerator FpsEvery()
    {
        yield return new WaitForSecondsRealtime(0.0001f);
        while (true)
        {
            UpdateFPS();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Frames stepped during the last second (the first reading counts from the start).</summary>
    public void UpdateFPS()
    {
        if (text == null) return;
        var frames = (int)Host.Clock.FrameCount;
        text.text = (frames - previousFrame).ToString("00.00", CultureInfo.InvariantCulture);
        previousFrame = frames;
    }

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.F1)) DropChest();
        if (KeyInput.Pressed(HostKey.F2)) AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Kill_Any);
        if (KeyInput.Pressed(HostKey.F3)) AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Solider_Added);
        if (KeyInput.Pressed(HostKey.F4)) AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Recruited_Buff);
        if (KeyInput.Pressed(HostKey.F5)) AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Recruited_Chest);
    }

    /// <summary>A battle chest at the player hero's feet; without a running battle and a hero there is nothing to drop.</summary>
    public bool DropChest()
    {
        var hero = BattleManager.GetSingleton()?.GetPlayerActor();
        if (hero == null)
        {
            HostLog.Info("F1: no battle with a player hero is running.");
            return false;
        }
        return ChestDropMgr.Inst.Drop(hero.Transform.Position, out _);
    }

    public void OpenKill_Hero() => AppVibrate.GetSingleton().OpenVibrateTP(VibrateTP.Kill_Hero);
    public void CloseKill_Hero() => AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Kill_Hero);
    public void OpenKill_Any() => AppVibrate.GetSingleton().OpenVibrateTP(VibrateTP.Kill_Any);
    public void CloseKill_Any() => AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Kill_Any);
    public void OpenSolider_Added() => AppVibrate.GetSingleton().OpenVibrateTP(VibrateTP.Solider_Added);
    public void CloseSolider_Added() => AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Solider_Added);
    public void OpenRecruited_Buff() => AppVibrate.GetSingleton().OpenVibrateTP(VibrateTP.Recruited_Buff);
    public void CloseRecruited_Buff() => AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Recruited_Buff);
    public void OpenRecruited_Chest() => AppVibrate.GetSingleton().OpenVibrateTP(VibrateTP.Recruited_Chest);
    public void CloseRecruited_Chest() => AppVibrate.GetSingleton().CloseVibrateTP(VibrateTP.Recruited_Chest);

    /// <summary>The slider's own value (not the argument) sets the test vibration length between the manager's bounds.</summary>
    public void SliderValue(float v)
    {
        if (slider == null) return;
        var mgr = AppVibrate.GetSingleton();
        mgr.mImpact = (int)(slider.value * (mgr.max - mgr.min) + mgr.min);
    }

    /// <summary>From now on every vibration uses this test strength (0 light, 1 medium, 2 heavy) and the test length.</summary>
    public void OnImpactType(int idx) => AppVibrate.GetSingleton().OnVibrateImpactTP(idx);

    /// <summary>
    /// Wipes the saved game but keeps the account id, after a backup copy of the store; when no copy can be made the
    /// save stays as it is. Returns whether it wiped.
    /// </summary>
    public bool ClearSavedata()
    {
        var store = PersistenceHelper.Store;
        var uuid = store.GetString("Account_UUID", "");
        try
        {
            if (store.Backup() == null && store.HasKey("Account_OutGameTime"))
            {
                HostLog.Error("The save was not wiped: no backup copy of it could be made.");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            HostLog.Error("The save was not wiped: no backup copy of it could be made (" + e.Message + ").");
            return false;
        }
        store.DeleteAll();
        store.SetString("Account_OutGameTime", (DateEx.CurMilliTimeStamp() + 1000).ToString(CultureInfo.InvariantCulture));
        store.SetString("Account_UUID", uuid);
        store.Save();
        Player.Inst.LoadSaveData();
        return true;
    }

    public static bool IsDir(string filepath) => File.GetAttributes(filepath).HasFlag(FileAttributes.Directory);

    /// <summary>
    /// Replaces <paramref name="dstPath"/> with a copy of <paramref name="srcPath"/> (a file or a whole folder). A
    /// destination that is the source, lies inside it or holds it is refused: deleting it first would destroy the
    /// source, and copying into itself would never end.
    /// </summary>
    public static bool CopyAndReplaceDirectory(string srcPath, string dstPath)
    {
        var src = Path.GetFullPath(srcPath).TrimEnd(Path.DirectorySeparatorChar);
        var dst = Path.GetFullPath(dstPath).TrimEnd(Path.DirectorySeparatorChar);
        if (!File.Exists(src) && !Directory.Exists(src))
        {
            HostLog.Error("Nothing to copy at " + srcPath + ".");
            return false;
        }
        if (Same(src, dst) || Inside(dst, src) || Inside(src, dst))
        {
            HostLog.Error("A folder is not copied onto itself, into itself or over what holds it: " + srcPath + " -> " + dstPath + ".");
            return false;
        }
        if (Directory.Exists(dst)) Directory.Delete(dst, true);
        else if (File.Exists(dst)) File.Delete(dst);
        if (!IsDir(src))
        {
            File.Copy(src, dst, true);
            return true;
        }
        CopyTree(src, dst);
        return true;
    }

    private static void CopyTree(string src, string dst)
    {
        Directory.CreateDirectory(dst);
        foreach (var f in Directory.GetFiles(src)) File.Copy(f, Path.Combine(dst, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(src)) CopyTree(d, Path.Combine(dst, Path.GetFileName(d)));
    }

    private static StringComparison PathComparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
    private static bool Same(string a, string b) => string.Equals(a, b, PathComparison);
    private static bool Inside(string inner, string outer) => inner.StartsWith(outer + Path.DirectorySeparatorChar, PathComparison);

    /// <summary>Counts the nodes below <paramref name="transform"/> into <paramref name="total"/> and, in
    /// <paramref name="mCount"/>, the descendants with an enabled shape renderer.</summary>
    public static void GetChild(Transform transform, ref int mCount, ref int total)
    {
        total += transform.ChildCount;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.GetComponent<ShapeRenderer>() is { Enabled: true }) mCount++;
            GetChild(child, ref mCount, ref total);
        }
    }

    // ----- test answers to server replies -----

    public void LoginCallBack(Login.Response? msg, ErrorReturn.Response? error)
    {
        if (msg != null)
        {
            // The session token stays out of the log.
            HostLog.Info("LoginResponse : " + msg.uid.ToString(CultureInfo.InvariantCulture) + " " + msg.nickname);
            if (NetworkHelper.Inst is { } net) net.OnInit(msg.token);
        }
        else if (error != null) HostLog.Info("ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
    }

    public void RefreshTimestampCallback(Common.Timestamp.Response? msg, ErrorReturn.Response? error) => Report("Timestamp : ", msg, error);

    public void PushGameDataCallback(Common.PullOrPushGameData.PushGameData.Response? msg, ErrorReturn.Response? error) =>
        Report("PushGameDataCallback : ", msg, error);

    public void PullGameDataCallback(Common.PullOrPushGameData.PullGameData.Response? msg, ErrorReturn.Response? error) =>
        Report("PullGameDataCallback : ", msg, error);

    private static void Report<T>(string head, T? msg, ErrorReturn.Response? error) where T : class
    {
        // A pulled save carries the account's ids: they are blanked as in every network log line.
        if (msg != null) HostLog.Info(head + NetworkHelper.Redact(ProtocolJson.Serialize(msg)));
        else if (error != null) HostLog.Info("ERROR : " + ProtocolJson.Serialize(error));
    }

    // ----- the admin service -----

    /// <summary>Serialises <paramref name="data"/> and posts it to the admin service; false when the path is refused.</summary>
    public bool URL_Post<T>(string url, object data, NetworkCallback<T>? callback) where T : class =>
        URL_Post(url, ProtocolJson.Serialize(data, data.GetType()), callback);

    /// <summary>
    /// Posts <paramref name="js"/> to the admin service followed by <paramref name="url"/> (a plain sub-path). It goes
    /// through the game's own server client, so it reaches only the configured server, over HTTPS or plain HTTP on
    /// this machine, with the client's time-out; transport failures come back as errCode 9001.
    /// </summary>
    public bool URL_Post<T>(string url, string js, NetworkCallback<T>? callback) where T : class
    {
        url ??= "";
        if (!SubPath().IsMatch(url))
        {
            HostLog.Error("The admin request's path is refused: " + url);
            return false;
        }
        var net = NetworkHelper.Inst;
        if (net == null)
        {
            HostLog.Error("The admin request needs the game's server client in the scene.");
            return false;
        }
        net.URL_Post(URL + url, js, callback);
        return true;
    }

    /// <summary>Asks the server to delete the signed-in device's saved game (the server grants it only in its
    /// development mode, from this machine).</summary>
    public bool DeleteServerSave(NetworkCallback<ErrorReturn.Response>? callback = null)
    {
        var device = Main.IsOnDestroy() ? Main.Inst.mLoginInfo?.userId : null;
        if (string.IsNullOrEmpty(device))
        {
            HostLog.Info("No device is signed in; there is no server save to delete.");
            return false;
        }
        var req = new Delate_Data();
        req.body.deviceId = device;
        return URL_Post(string.Empty, (object)req, callback);
    }

    [GeneratedRegex("^(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex SubPath();
}

using System.Collections;
using System.Globalization;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Protocol;

namespace Phalanx.Game.App;

/// <summary>
/// The application's root: brings everything to life in order (loading screen, tables, save, SDK,
/// server session, server time, save reconcile, undelivered orders), then runs the main tick.
/// </summary>
public sealed partial class Main : PersistentSceneSingleton<Main>
{
    public const int GUEST_LOGIN = 1;
    public const string LogStyle = "LOGIN_STYLE_KEY";
    public const string LogUID = "LOGIN_UUID";
    public const string LogEn = "Loger_EN";
    public const string TableFolder = "TavConfig";

    public int aFPS = 30;

    /// <summary>How far start-up got; the flags below are views of it.</summary>
    public StartupState Startup { get; } = new();

    public bool AppStart { get => Startup.IsDone(StartupStep.HandedOver); set => Startup.SetDone(StartupStep.HandedOver, value); }
    public bool isInitOK { get => Startup.IsDone(StartupStep.SdkInit); set => Startup.SetDone(StartupStep.SdkInit, value); }
    public bool isIniting { get => Startup.IsAsking(StartupStep.SdkInit); set => Startup.SetAsking(StartupStep.SdkInit, value); }
    public bool mSdkLogin { get => Startup.IsDone(StartupStep.GuestLogin); set => Startup.SetDone(StartupStep.GuestLogin, value); }
    public bool mSdkLogining { get => Startup.IsAsking(StartupStep.GuestLogin); set => Startup.SetAsking(StartupStep.GuestLogin, value); }
    public bool IsLogin { get => Startup.IsDone(StartupStep.ServerLogin); set => Startup.SetDone(StartupStep.ServerLogin, value); }
    public bool isLogining { get => Startup.IsAsking(StartupStep.ServerLogin); set => Startup.SetAsking(StartupStep.ServerLogin, value); }
    public bool IsGettedServerstamp { get => Startup.IsDone(StartupStep.ServerTime); set => Startup.SetDone(StartupStep.ServerTime, value); }
    public bool isReqingStamp { get => Startup.IsAsking(StartupStep.ServerTime); set => Startup.SetAsking(StartupStep.ServerTime, value); }
    public bool IsPulledGameData { get => Startup.IsDone(StartupStep.GameData); set => Startup.SetDone(StartupStep.GameData, value); }
    public bool isReqingData { get => Startup.IsAsking(StartupStep.GameData); set => Startup.SetAsking(StartupStep.GameData, value); }
    public bool mReqsDealOrderOver { get => Startup.IsDone(StartupStep.DealOrders); set => Startup.SetDone(StartupStep.DealOrders, value); }

    public AppLoaderUI? LoadingUI;
    public BuildData? GameConfig;
    public BloodResConfig? GameResConfig;

    public SDKManager.SDKLoginInfo? mLoginInfo;
    public float loginingTimer;
    public readonly Login.Request loginReqs = new();
    public readonly Common.Timestamp.Request timeReqs = new();
    public readonly Common.PullOrPushGameData.PullGameData.Request dataReqs = new();

    /// <summary>A save upload is out; uploads run all session long, not only during start-up.</summary>
    public bool isPushingData;

    /// <summary>Told once start-up has finished: the built-in server found its data damaged and started anew.</summary>
    public const int ServerResetNotice = 400030;

    private readonly List<int> startupNotices = new();

    /// <summary>A language text to show the player once start-up has finished.</summary>
    public void AddStartupNotice(int languageId) => startupNotices.Add(languageId);

    /// <summary>A save to upload once the one in flight has ended or a refused one may be sent again.</summary>
    public bool PushPending { get; private set; }
    private RetryBackoff? pushBackoff;

    public List<shop_checkDealNotDone.Response.BodyDetail>? mNoneDealOrders;

    /// <summary>Off in tests that drive the pieces of start-up themselves.</summary>
    public bool RunStartUp = true;

    /// <summary>Unscaled seconds without any server answer before the loading screen says so.</summary>
    public float NoServerNoticeAfter = 15f;

    /// <summary>Why start-up stopped for good (a missing or damaged table or tuning asset), naming the file.</summary>
    public string? StartupError { get; private set; }

    /// <summary>Where the last start-up handed over ("Lobby" or "Tutorial"); null while starting.</summary>
    public string? HandedOverTo { get; private set; }

    /// <summary>Source of the settle wait before the hand-over (1.35 s to 1.75 s).</summary>
    public Random SettleRandom = new();

    private Routine? startRoutine;
    private bool gameDataLoaded;
    private RetryBackoff? loginBackoff, stampBackoff, pullBackoff, dealBackoff;
    private double serverWaitSince = double.NaN;

    private static NetworkSettings NetSettings => NetworkHelper.Inst?.Settings ?? NetworkHelper.DefaultSettings ?? new NetworkSettings();

    protected override void OnWake()
    {
        base.OnWake();
        if (!IsRegisteredInstance) return;
        Host.Clock.TargetFrameRate = aFPS;
    }

    protected override void OnStart()
    {
        if (!IsRegisteredInstance) return;
        LoadingUI ??= AppLoaderUI.Inst;
        LoadingUI?.SetVersion(VersionText);
        SOUNDSETTING.SyncSetting();
        if (RunStartUp) startRoutine = StartRoutine(AppStartUp());
    }

    /// <summary>The version the loading screen shows.</summary>
    public static string VersionText =>
        "v" + (typeof(Main).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    protected override void Tick()
    {
        if (!AppStart) return;
        WatchPurchase();
        if (PushPending && !isPushingData && (pushBackoff?.IsReady(Host.Clock.RealTime) ?? true)) PushGameData();
        DateTimeEventDispitcher.GetSingleton().OnUpdate();
        CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;
        Player.Inst.Update();
        BattleManager.GetSingleton()?.OnUpdate();
        if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
    }

    protected override void OnApplicationQuit()
    {
        // An orderly close (the close button, the quit screen, a shutdown's signal) writes the game as it stands,
        // before the store closes. Before the save is settled with the server there is nothing of this run to
        // write but what was asked for: a save then would pass for newer than the server's copy.
        var player = Player.Inst;
        if (player.PlayerData == null) return;
        if (AppStart) player.SavePlayerData();
        if (player.mSaveFlag && player.SavePlayerDataImmediately())
        {
            player.mSaveFlag = false;
            HostLog.Info("The game was saved at close.");
        }
    }

    // ---- start-up ----

    private IEnumerator AppStartUp()
    {
        var uid = GetPlayerUUID();
        if (!string.IsNullOrEmpty(uid)) LoadingUI?.SetUID("UID: " + PublicId.Of(uid));
        // The tables are read on a helper thread during the loading screen's first second: the wait is the screen's
        // own, and reading them only after it would add their time to the player's.
        var source = ResourceStore.Current;
        var tables = Task.Run(() => TavManager.Read(source, TableFolder));
        yield return new WaitForSeconds(1f);

        LoadingUI?.ShowLoading(true);
        SDKManager.Initialize();
        yield return null;

        if (!LoadGameData(tables.GetAwaiter().GetResult())) yield break;

        // A store that cannot be written is found here, before a session's progress is played into it.
        while (!SaveIsWritable())
            while (!Player.Inst.SaveHealth.MayTry()) yield return null;

        LoadingUI?.RegistGuest(OnClickToGuestLogin);
        LoadingUI?.RegistBGBtn(OnClickToInitSDK);
        LoadingUI?.SetBgBtnText(UIManager.GetLanguage(400017));
        isInitOK = SDKManager.Inst?.InitOK ?? false;
        var init = InitSdk();
        while (init.MoveNext()) yield return init.Current;

        var rest = LoginAndFinish(firstRun: true);
        while (rest.MoveNext()) yield return rest.Current;
    }

    /// <summary>Step 4 and 5: the tap that initialises the SDK, as often as it takes.</summary>
    private IEnumerator InitSdk()
    {
        LoadingUI?.RegistBGBtn(OnClickToInitSDK);
        while (!isInitOK)
        {
            LoadingUI?.ShowLoading(isIniting);
            LoadingUI?.ShowBgBtn(!isIniting);
            yield return null;
        }
        LoadingUI?.RegistBGBtn(OnClickToGuestLogin);
        LoadingUI?.ShowBgBtn(true);
        LoadingUI?.ShowLoading(false);
    }

    /// <summary>Tables, tuning, build switches, the save and the screens; false (error screen shown) when a file is bad.</summary>
    private bool LoadGameData(TavManager.ReadTables tables)
    {
        GameConfig = LoadConfigData.LoadDataByResources<BuildData>() ?? new BuildData();
        GameResConfig = LoadConfigData.LoadDataByResources<BloodResConfig>() ?? new BloodResConfig();
        var tav = TavManager.GetSingleton();
        string? error = null;
        if (!tav.Install(tables)) error = tav.LoadError ?? "The tables could not be loaded.";
        else
        {
            _ = CommonData.Instance;
            error = CommonData.LoadError;
        }
        if (error != null)
        {
            // Running on with half the tables or default tuning would fail later and lose progress.
            StartupError = error;
            HostLog.Error("Start-up stopped: " + error);
            LoadingUI?.ShowError(error);
            return false;
        }
        Player.Inst.LoadSaveData();
        UIManager.Init();
        gameDataLoaded = true;
        return true;
    }

    /// <summary>
    /// Tries a write into the store that is undone at once. A folder that cannot be written or a damaged store
    /// stands on its dialog until a retry works; a full disk (which a write check may not meet) lets start-up go
    /// on, and the saves meet it again.
    /// </summary>
    private static bool SaveIsWritable()
    {
        var health = Player.Inst.SaveHealth;
        try
        {
            PersistenceHelper.Store.CheckWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            health.Failed(Phalanx.Host.Storage.PreferenceStoreException.FaultOf(e), e.Message);
            return !health.Blocking;
        }
        health.Succeeded();
        return true;
    }

    /// <summary>Steps 6 to 13: guest login, server login, time, pull, orders, settle, hand-over.</summary>
    private IEnumerator LoginAndFinish(bool firstRun)
    {
        while (!mSdkLogin)
        {
            if (!mSdkLogining)
            {
                LoadingUI?.ShowBgBtn(true);
                LoadingUI?.ShowLoading(false);
            }
            yield return null;
        }

        var uid = GetPlayerUUID();
        if (!string.IsNullOrEmpty(uid)) LoadingUI?.SetUID("UID: " + PublicId.Of(uid));

        var settings = NetSettings;
        loginBackoff = new RetryBackoff(settings);
        stampBackoff = new RetryBackoff(settings);
        pullBackoff = new RetryBackoff(settings);
        dealBackoff = new RetryBackoff(settings);
        serverWaitSince = Host.Clock.RealTime;

        while (!IsLogin)
        {
            if (isLogining)
            {
                loginingTimer += Host.Clock.DeltaTime;
                if (loginingTimer >= settings.LoginResendAfter)
                {
                    isLogining = false;
                    loginingTimer = 0;
                }
            }
            else if (loginBackoff.IsReady(Host.Clock.RealTime))
            {
                loginingTimer = 0;
                Login(mLoginInfo?.userId);
            }
            WatchServer();
            yield return null;
        }

        while (!IsGettedServerstamp)
        {
            if (!isReqingStamp && stampBackoff.IsReady(Host.Clock.RealTime)) RefreshTimestamp();
            WatchServer();
            yield return null;
        }

        while (!IsPulledGameData)
        {
            if (!isReqingData && pullBackoff.IsReady(Host.Clock.RealTime)) PullGameData();
            WatchServer();
            yield return null;
        }

        while (!mReqsDealOrderOver)
        {
            if (!mIsRequestDealInfo && dealBackoff.IsReady(Host.Clock.RealTime)) RequestDealInfos(GetDealOrderCallback);
            WatchServer();
            yield return null;
        }
        serverWaitSince = double.NaN;
        LoadingUI?.ShowNoServer(false, null);

        yield return new WaitForSeconds(1.35f + (float)SettleRandom.NextDouble() * 0.4f);

        if (TutorialManager.GetSingleton().NewPlayer())
        {
            HandedOverTo = "Tutorial";
            TutorialManager.GetSingleton().TutorialStart(() => LoadingUI?.SetActive(false));
        }
        else
        {
            HandedOverTo = "Lobby";
            Lobby.MainBasePanel.Instance.ShowPanel();
            LoadingUI?.SetActive(false);
        }
        TaskSystem.GetSingleton().Logion();
        BattlePassMgr.GetSingleton().Init();
        AppStart = true;
        foreach (var notice in startupNotices) HitHelper.Show(notice);
        startupNotices.Clear();
        DebugTools.Log(firstRun ? "Start-up finished" : "Restart finished");
    }

    /// <summary>Any good server answer resets the no-server notice; long silence shows it with a retry.</summary>
    private void WatchServer()
    {
        if (double.IsNaN(serverWaitSince)) return;
        if (Host.Clock.RealTime - serverWaitSince >= NoServerNoticeAfter)
            LoadingUI?.ShowNoServer(true, RetryNow);
    }

    private void ServerAnswered()
    {
        if (double.IsNaN(serverWaitSince)) return;
        serverWaitSince = Host.Clock.RealTime;
        LoadingUI?.ShowNoServer(false, null);
    }

    /// <summary>The retry button: the next send goes out now instead of after the back-off.</summary>
    public void RetryNow()
    {
        loginBackoff?.Succeeded();
        stampBackoff?.Succeeded();
        pullBackoff?.Succeeded();
        dealBackoff?.Succeeded();
        if (!double.IsNaN(serverWaitSince)) serverWaitSince = Host.Clock.RealTime;
        LoadingUI?.ShowNoServer(false, null);
    }

    // ---- SDK ----

    public void OnClickToInitSDK()
    {
        var sdk = SDKManager.Inst;
        if (sdk != null && sdk.InitOK)
        {
            isInitOK = true;
            return;
        }
        if (isIniting) return;
        isIniting = true;
        if (sdk == null)
        {
            InitSDKCallback(null, (int)SDKManager.SDKERROR_CODE.ERROR, "no SDK");
            return;
        }
        sdk.InitSDK(InitSDKCallback);
    }

    public void InitSDKCallback(string? aData, int aStateCode, string? aErrorMsg)
    {
        isIniting = false;
        isInitOK = aStateCode == (int)SDKManager.SDKERROR_CODE.SUCCEED;
        if (isInitOK) return;
        DebugTools.LogR("SDK INIT ERROR :" + aStateCode.ToString(CultureInfo.InvariantCulture) + " INFO :" + aErrorMsg);
        PopMsg(string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(50078), aStateCode));
    }

    public void OnClickToGuestLogin()
    {
        if (mSdkLogining || mSdkLogin) return;
        var sdk = SDKManager.Inst;
        if (sdk == null) return;
        mSdkLogining = true;
        LoadingUI?.ShowLoading(true);
        LoadingUI?.ShowBgBtn(false);
        sdk.GuestLogin(GuestLogionCallback);
    }

    public void GuestLogionCallback(string? aData, int aStateCode, string? aErrorMsg)
    {
        mSdkLogining = false;
        if (aStateCode != (int)SDKManager.SDKERROR_CODE.SUCCEED || string.IsNullOrEmpty(aData))
        {
            HostLog.Error("GUEST LOGIN ERROR : " + aErrorMsg);
            LoadingUI?.RegistBGBtn(OnClickToGuestLogin);
            LoadingUI?.ShowLoading(false);
            LoadingUI?.ShowBgBtn(true);
            return;
        }
        SDKManager.SDKLoginInfo? info = null;
        try { info = ProtocolJson.Deserialize<SDKManager.SDKLoginInfo>(aData); }
        catch (System.Text.Json.JsonException) { }
        if (info == null || string.IsNullOrEmpty(info.userId))
        {
            LoadingUI?.ShowLoading(false);
            return;
        }
        mLoginInfo = info;
        mSdkLogin = true;
        var store = PersistenceHelper.Store;
        store.SetInt(LogStyle, GUEST_LOGIN);
        store.SetString(LogUID, info.userId);
    }

    public string GetPlayerUUID() => PersistenceHelper.Store.GetString(LogUID, "");

    /// <summary>The account the save belongs to: its own id, else the id of the last login; null when neither is kept.</summary>
    public static string? SavedAccountId(Phalanx.Host.Storage.IPreferenceStore store)
    {
        foreach (var key in new[] { "Account_UUID", LogUID })
            if (store.GetString(key, "") is { Length: > 0 } id) return id;
        return null;
    }

    public void PopMsg(string text) => LoadingUI?.PopTips(text);

    // ---- server login, time, pull, push ----

    public void Login(string? uuid)
    {
        if (isLogining) return;
        var net = NetworkHelper.Inst;
        if (net == null) return;
        isLogining = true;
        loginReqs.body.deviceId = uuid;
        net.URL_Post<Login.Response>("login", loginReqs, LoginCallBack);
    }

    public void LoginCallBack(Login.Response? response, ErrorReturn.Response? error)
    {
        isLogining = false;
        if (error != null)
        {
            DebugTools.LogError("ERROR : " + error.errCode.ToString(CultureInfo.InvariantCulture) + "\nMsg : " + error.errMsg);
            loginBackoff?.Failed(Host.Clock.RealTime);
            return;
        }
        if (response == null) return;
        ServerAnswered();
        loginBackoff?.Succeeded();
        DebugTools.Log("LoginResponse : uid " + response.uid.ToString(CultureInfo.InvariantCulture) + " nickname " + response.nickname);
        NetworkHelper.Inst?.OnInit(response.token);
        var config = response.config;
        if (config != null)
        {
            SettingPanel.SettingQ = config.qqGroupShow;
            SettingPanel.Vconfiger = config.adDelayTime;
            SettingPanel.A4B = config.a4b;
        }
        PersistenceHelper.Store.SetInt(LogEn, config?.a4b == true ? 1000 : 4000);
        IsLogin = true;
    }

    public void RefreshTimestamp()
    {
        if (isReqingStamp) return;
        var net = NetworkHelper.Inst;
        if (net == null) return;
        isReqingStamp = true;
        timeReqs.token = net.TOKEN;
        net.URL_Post<Common.Timestamp.Response>("common", timeReqs, TimestampCallBack);
    }

    public void TimestampCallBack(Common.Timestamp.Response? resp, ErrorReturn.Response? error)
    {
        isReqingStamp = false;
        if (error != null)
        {
            DebugTools.LogError("Timestamp Respons Error : " + ProtocolJson.Serialize<ErrorReturn.Response?>(error));
            stampBackoff?.Failed(Host.Clock.RealTime);
            return;
        }
        if (resp == null) return;
        ServerAnswered();
        TimeStampUpdater.Inst?.SetServerStamp(resp.timestamp);
        IsGettedServerstamp = true;
    }

    public void PullGameData()
    {
        if (isReqingData) return;
        var net = NetworkHelper.Inst;
        if (net == null) return;
        isReqingData = true;
        dataReqs.token = net.TOKEN;
        net.URL_Post<Common.PullOrPushGameData.PullGameData.Response>("common", dataReqs, PullGameDataCallback);
    }

    public void PullGameDataCallback(Common.PullOrPushGameData.PullGameData.Response? resp, ErrorReturn.Response? error)
    {
        isReqingData = false;
        if (error != null || resp == null)
        {
            if (error != null) DebugTools.LogError("ERROR : " + ProtocolJson.Serialize<ErrorReturn.Response?>(error));
            pullBackoff?.Failed(Host.Clock.RealTime);
            return;
        }
        ServerAnswered();
        IsPulledGameData = true;
        Reconcile(resp);
        Player.Inst.LoadDataEnd();
        SDKHelper.Inst.RecordFunc("DeviceLogin", DeviceFacts.Name, DeviceFacts.Model, DeviceFacts.Type);
    }

    /// <summary>
    /// Settles the local save against the server copy. Nothing is wiped without a backup of the store;
    /// a newer server copy of this account is loaded; this account's save is uploaded when the server
    /// has none, instead of being thrown away.
    /// </summary>
    public void Reconcile(Common.PullOrPushGameData.PullGameData.Response resp)
    {
        var player = Player.Inst;
        var userId = mLoginInfo?.userId ?? "";
        var local = player.PlayerData;
        // The server keeps only a hash of the device id in its copy; this device knows the id behind it.
        if (resp.gameData != null) resp.gameData.playerData = SaveCopyDeviceId.Restore(resp.gameData.playerData, userId);
        if (resp.refreshTimestamp != 0 && resp.gameData != null)
        {
            var server = new Account();
            if (string.IsNullOrEmpty(resp.gameData.playerData) || !server.Load2Network(resp.gameData.playerData))
            {
                // An account that cannot be read would pass for another player's and wipe this save.
                HostLog.Error("The server copy of the save holds no readable account; the local save is kept.");
                if (string.IsNullOrEmpty(local.UUID) && userId.Length > 0)
                {
                    local.UUID = userId;
                    player.SavePlayerData();
                }
                return;
            }
            DebugTools.Log("GUID LIST ======> " + string.Join(",", server.GuideList.Data));
            if ((local.UUID ?? "") != (server.UUID ?? ""))
            {
                if (!WipeStore()) return;
                player.NewSaveData();
                player.LoadDataFromServer(resp.gameData);
                player.PlayerData.UUID = userId;
                player.SavePlayerData();
                DebugTools.Log("LoadDataFromServer");
            }
            else if (server.OutGameTime < local.OutGameTime)
            {
                DebugTools.Log("PushGameDataToServer");
                PushGameData();
            }
            else if (server.OutGameTime > local.OutGameTime)
            {
                // Progress made on another device is kept; the local copy goes to a backup first.
                BackupStore();
                player.NewSaveData();
                player.LoadDataFromServer(resp.gameData);
                player.SavePlayerData();
                DebugTools.Log("LoadDataFromServer");
            }
        }
        else if (!string.IsNullOrEmpty(userId) && local.UUID == userId)
        {
            // The server lost or never got this account's save: send it instead of starting over.
            DebugTools.Log("PushGameDataToServer");
            PushGameData();
        }
        else
        {
            DebugTools.Log("新用户");
            if (!WipeStore()) return;
            player.LoadSaveData();
            player.PlayerData.UUID = userId;
            player.SavePlayerData();
        }
    }

    private static string? BackupStore()
    {
        try
        {
            return PersistenceHelper.Store.Backup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            HostLog.Error("The save could not be backed up: " + e.Message);
            return null;
        }
    }

    /// <summary>Deletes the store after a backup copy; refuses (and keeps the save) when the copy fails.</summary>
    private bool WipeStore()
    {
        var store = PersistenceHelper.Store;
        if (store.HasKey("Account_UUID") || store.HasKey("Account_OutGameTime"))
        {
            if (BackupStore() == null)
            {
                HostLog.Error("The local save is kept as it is, because no backup of it could be made.");
                return false;
            }
        }
        store.DeleteAll();
        // The login just made stays known, so the next start shows its id again.
        if (mLoginInfo?.userId is { Length: > 0 } id)
        {
            store.SetInt(LogStyle, GUEST_LOGIN);
            store.SetString(LogUID, id);
        }
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The wipe stays pending under the new save, which is retried and shown to the player as any save is.
            Player.Inst.SaveHealth.Failed(Phalanx.Host.Storage.PreferenceStoreException.FaultOf(e), e.Message);
        }
        return true;
    }

    public void PushGameData()
    {
        // The upload in flight holds an older state: this one goes as soon as it has ended.
        if (isPushingData)
        {
            PushPending = true;
            return;
        }
        var net = NetworkHelper.Inst;
        var player = Player.Inst;
        if (net == null || string.IsNullOrEmpty(net.TOKEN) || player.PlayerData == null) return;
        PushPending = false;
        isPushingData = true;
        var req = new Common.PullOrPushGameData.PushGameData.Request { token = net.TOKEN };
        var data = new Common.PullOrPushGameData.GameGata
        {
            playerData = player.PlayerData.Save2Network(),
        };
        data.activitiesData.daliySign = "";
        data.activitiesData.achievement = player.AchieveData.Save2Network();
        data.activitiesData.daliyTask = player.DlyTask.Save2Network();
        data.activitiesData.passCard = player.PassCard.Save2Network();
        data.otherData.shopData = player.ShopLDatal.Save2Network();
        req.body.gameData = data;
        net.URL_Post<Common.PullOrPushGameData.PushGameData.Response>("common", req, PushGameDataCallback);
    }

    public void PushGameDataCallback(Common.PullOrPushGameData.PushGameData.Response? resp, ErrorReturn.Response? error)
    {
        isPushingData = false;
        if (error != null)
        {
            DebugTools.LogError("ERROR : " + ProtocolJson.Serialize<ErrorReturn.Response?>(error));
            // A save the server could not take now (too many requests, no link, a fault on its side) is
            // sent again after a pause; one it refuses as such is not.
            if (error.errCode is ErrorCodes.RateLimited or ErrorCodes.Transport or ErrorCodes.ServerFault)
            {
                pushBackoff ??= new RetryBackoff(NetSettings);
                pushBackoff.Failed(Host.Clock.RealTime);
                PushPending = true;
            }
            return;
        }
        pushBackoff?.Succeeded();
        if (resp == null) return;
        DebugTools.Log("PushGameDataCallback : " + resp.refreshTimestamp.ToString(CultureInfo.InvariantCulture));
        TimeStampUpdater.Inst?.SetServerStamp(resp.refreshTimestamp);
    }

    private void GetDealOrderCallback(List<shop_checkDealNotDone.Response.BodyDetail>? list)
    {
        mReqsDealOrderOver = true;
        mNoneDealOrders = list;
    }

    // ---- log-out ----

    /// <summary>True while the log-out closes every screen: a screen closing then starts no next one.</summary>
    public bool ClosingAllPanels { get; private set; }

    public void OnLoginOut()
    {
        // A purchase still waiting for its answer must not hold the lock into the next session.
        SDKHelper.Inst.AbandonRecharge("log-out");
        ClosingAllPanels = true;
        try { PanelManager.PopAll(); }
        finally { ClosingAllPanels = false; }
        AppStart = false;
        // A start-up still running would step the same flags beside the restart.
        StopRoutine(startRoutine);
        startRoutine = null;
        var battle = BattleManager.GetSingleton();
        if (!string.IsNullOrEmpty(battle?.SceneName)) battle.UnLoadBattle(AfterLogOut);
        else AfterLogOut();
    }

    private void AfterLogOut()
    {
        LoadingUI?.SetActive(true);
        LoadingUI?.ShowLoading(false);
        LoadingUI?.RegistBGBtn(OnClickToGuestLogin);
        LoadingUI?.ShowBgBtn(gameDataLoaded);
        Startup.Forget(StartupStep.GuestLogin | StartupStep.ServerLogin);
        HandedOverTo = null;
        // A second log-out while the battle was still unloading comes here twice: one restart only.
        StopRoutine(startRoutine);
        startRoutine = StartRoutine(AppRestart());
    }

    private IEnumerator AppRestart()
    {
        if (StartupError != null) yield break;
        // A log-out before start-up got that far goes back to the step it stopped at.
        if (!gameDataLoaded)
        {
            var all = AppStartUp();
            while (all.MoveNext()) yield return all.Current;
            yield break;
        }
        if (!isInitOK)
        {
            var init = InitSdk();
            while (init.MoveNext()) yield return init.Current;
        }
        LoadingUI?.RegistBGBtn(OnClickToGuestLogin);
        var rest = LoginAndFinish(firstRun: false);
        while (rest.MoveNext()) yield return rest.Current;
    }

    // ---- build switches and the effect-replacement list ----

    public bool BloodOpen => GameConfig == null || GameConfig.BloodMode;

    // The developer menu stays shut until the build switches are read and allow it.
    public bool CommondOpen => GameConfig is { CommondMode: true };

    public bool NewResData(ResTP aTp, string aOld, out string? aNewName)
    {
        aNewName = null;
        var list = GameResConfig?.Datas;
        if (list == null) return false;
        foreach (var d in list)
        {
            if (d == null || d.TP != aTp || !string.Equals(d.B_Name, aOld, StringComparison.Ordinal)) continue;
            aNewName = d.N_Name;
            return true;
        }
        return false;
    }
}

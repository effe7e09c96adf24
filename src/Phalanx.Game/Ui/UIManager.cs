using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// The UI root service: loads the package "KX", scales the root to the design size, makes package
/// objects by name, resolves language ids, finds UI objects by dotted path, and carries the per-frame
/// hook screens hang their work on. Its scene object also runs the screens' multi-frame routines.
/// </summary>
public sealed class UIManager : PersistentSceneSingleton<UIManager>
{
    public const string PackageName = "KX";
    public const string UIPathF = "ui://KX/";
    public const float DesignWidth = 720, DesignHeight = 1440;

    public string packageName = "UIRes/KX";

    public Action? UpdateAction;
    public Action? LateUpdateAction;
    public Action? FixedUpdateAction;

    private sealed class Shared
    {
        public float UIScale = 1f;
        public TavLanguageTable? LanguageTable;
        public Func<string, UiComponent?>? LobbyPage = Lobby.LobbyPages.Find;
    }

    private static readonly Phalanx.Host.Scene.HostState<Shared> shared = new();

    /// <summary>Screen pixels per UI unit of the root after content scaling.</summary>
    public static float UIScale { get => shared.Value.UIScale; set => shared.Value.UIScale = value; }

    /// <summary>The language table taken at <see cref="Init"/>.</summary>
    public static TavLanguageTable? languageTable { get => shared.Value.LanguageTable; set => shared.Value.LanguageTable = value; }

    /// <summary>
    /// Finds a lobby page by the first segment of a path (a lobby page type name), or null when the
    /// segment names none. The lookup leaves the page's click handlers as they are.
    /// </summary>
    public static Func<string, UiComponent?>? LobbyPage { get => shared.Value.LobbyPage; set => shared.Value.LobbyPage = value; }

    private static bool PackageLoaded => UiPackages.GetByName(PackageName) != null;

    /// <summary>One-time set-up; also run by the first <see cref="LoadPanel"/> when the package is not loaded.</summary>
    public static void Init()
    {
        languageTable = TavManager.GetSingleton().LanguageTable;
        // Its scene object steps the UI's time and carries the screens' routines.
        if (Phalanx.Host.Scene.SceneHost.HasCurrent) _ = Inst;

        var package = UiPackages.AddPackage(KXPackage.Build());
        UiAtlasIndex.LoadShipped()?.Install(package);
        // Model loaders ("SkelAnim/...") show 3D figures the desktop renders; effects have their own drawing.
        foreach (var folder in new[] { "SkelAnim/", "Effect/" })
            if (!UiPackages.ElsewhereDrawnFolders.Contains(folder)) UiPackages.ElsewhereDrawnFolders.Add(folder);

        var root = UiRoot.Inst;
        root.SetContentScaleFactor(DesignWidth, DesignHeight, ScreenMatchMode.MatchWidthOrHeight);
        UIScale = root.ContentScale;

        UiConfig.DefaultFont = "Fonts/ARIALBD";
        UiConfig.ButtonSound = "Sound/UI/Click_Electronic_14";
        UiConfig.ButtonSoundVolumeScale = 100f;

        var suffixes = new string[18];
        suffixes[0] = "";
        for (int i = 1; i <= 6; i++) suffixes[i] = GetLanguage(325 + i);
        string[] tail = ["AC", "AD", "AE", "AF", "AG", "AH", "AI", "AJ", "AK", "AL", "AM"];
        for (int i = 0; i < tail.Length; i++) suffixes[7 + i] = tail[i];
        LogicTool.uniData = suffixes;

        root.Input.MultiTouchEnabled = true;
    }

    /// <summary>A new object of the package component; a missing one is an error line and a placeholder.</summary>
    public static UiComponent LoadPanel(string name)
    {
        if (!PackageLoaded) Init();
        return UiPackages.CreateObject(PackageName, name);
    }

    /// <summary>The text of a language row in the configured language; "" (and a log line) when missing.</summary>
    public static string GetLanguage(int ID)
    {
        var table = languageTable ?? TavManager.GetSingleton().LanguageTable;
        var row = table?.GetDataByID(ID);
        if (row == null)
        {
            DebugTools.LogB("测测策划!!!Language表里没有" + ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return "";
        }
        return CommonData.Instance.Language == ELanguageType.CHN ? row.Chinese : row.English;
    }

    /// <summary>Finds a UI object by a dotted path from a lobby page or from the UI root; null (and a log line) when nothing is there.</summary>
    public static UiNode? GetUIByPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            DebugTools.LogR("按钮路径不对" + path);
            return null;
        }
        var first = path.Split('.')[0];
        UiNode? found;
        var page = LobbyPage?.Invoke(first);
        if (page != null) found = page.GetChildByPath(path.Replace(first + ".", ""));
        else found = UiRoot.Inst.GetChildByPath(path);
        if (found == null) DebugTools.LogR("按钮路径不对" + path);
        return found;
    }

    public void OnUpdate() => UpdateAction?.Invoke();

    protected override void Tick() => UiRoot.Inst.Update(Host.Clock.UnscaledDeltaTime);

    protected override void LateTick() => LateUpdateAction?.Invoke();

    protected override void FixedTick() => FixedUpdateAction?.Invoke();
}

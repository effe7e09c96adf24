using System.Numerics;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Config;

/// <summary>
/// The tuning settings. A field the asset leaves out keeps the default written here. Colours are
/// (red, green, blue, alpha) in 0..1; 2D vectors are (x, y).
/// </summary>
public class CommonData
{
    /// <summary>Resource name of the shipped tuning asset.</summary>
    public const string AssetName = "AssetsData/CommonData";

    public bool IsTest = true;
    public int GuildCharacterUni = 1;
    public float GuildCharacterSpeed = 0.05f;
    public int PhysicalOneTime;
    public int PhysicalMax = 20;
    public int BattleCostPhysical = 5;
    public int MaxStar = 3;
    public int MaxStairs = 9;
    public int SendHeroId = 101;
    public int SendSoldierId = 201;
    public int DefuatCoin = 1000;
    public int DefuatDiamond = 1000;
    public int DefuatName = 1;
    public ELanguageType Language = ELanguageType.CHN;
    public int FightSkillNum = 2;
    public int OfflineCoinMax = 720;
    public int OfflineCoinMin = 1;
    public float OfflineCoinRota = 0.5f;
    public Vector4[] UpStarStarColor = Array.Empty<Vector4>();
    public Vector4[] UpStarFrameColor = Array.Empty<Vector4>();
    public int UpStarMax = 3;
    public int BattleBuffMax = 7200;
    public int CoinBuffMax = 7200;
    public float BattleTime = 180;
    public Vector2 HHPPos = new(0, 0);
    public Vector2 HPowerPos = new(0, 80);
    public Vector2 HNamePos = new(0, 40);
    public Vector2 HChangeBombPos = new(0, 140);
    public Vector2 HBigSoldierPos = new(-80, 140);
    public float TitlePosY = 2;
    public float CampArrowSize = 10;
    public float CampArrowBaseSize = 10;
    public Vector4[] TeamColors = Array.Empty<Vector4>();
    public Vector4 MColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int UNATK_TEAM = 3000;
    public int JoystickReduis = 110;
    public float MiniMapViewAera = 0.25f;
    public float MapAera = 80;
    public int[] SoldierIDs = { 201, 202, 203, 204, 205 };
    public int[] Probabilitys = { 10, 20, 10, 10, 10 };
    public float BornPointOffsetY = 0.5f;
    public float CatchFixTime = 1.2f;
    public float CampOneLength = 60;
    public float CampBaseLenght = 60;
    public CameraFovData[] CameraFlowData = Array.Empty<CameraFovData>();
    public float CameraFollowlerpSP = 1.5f;
    public float CameraStartDis = 1.75f;
    public float CameraStartlerpTime = 5;
    public float GameStartWaitTime = 2;
    public float gap = 1.5f;
    public int MAX_GROUPNUM = 48;
    public int MAX_GROUPNUM_Tur3 = 16;
    public int MAX_GROUPNUM_Tur4 = 25;
    public float Mov = 0.05f;
    public float MinMov = 0.5f;
    public float FightBackPowr = 0.5f;
    public float FightBackR = 1.5f;
    public float FigheBackFixTimer = 60;
    public float FightBackPowrWin = 0.8f;
    public string mBornVFX = "Effect_Pri_Born";
    public string mRecruitVFX = "Effect_Pri_Recruit";
    public string mDeadVFX = "Effect_DeadBlood";
    public int[] BigSoldierBuff = { 9010, 9011 };
    public float Frequency = 1;
    public float PoisonDmg = 0.1f;

    private sealed class Loaded
    {
        public CommonData? Record;
        public string? Error;
    }

    private static readonly Phalanx.Host.Scene.HostState<Loaded> loaded = new();

    /// <summary>
    /// The shared record: the shipped asset, or the defaults when there is none. Never null. A missing
    /// or damaged asset is kept in <see cref="LoadError"/> so start-up can stop on it instead of
    /// running on defaults that leave the team colours and the camera steps empty.
    /// </summary>
    public static CommonData Instance
    {
        // Read many times a frame (a crowd's every hit asks it for the neutral team): the loaded record is a short
        // read the caller inlines, the load itself a call of its own.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var l = loaded.Value;
            return l.Record ?? Load(l);
        }
    }

    private static CommonData Load(Loaded l)
    {
        CommonData cached;
        var asset = ResourceStore.Current.Load(AssetName);
        if (asset == null)
        {
            LoadError = $"The tuning asset {AssetName} is missing.";
            cached = new CommonData();
        }
        else if (!JsonAssets.TryParse<CommonData>(asset.Text, out var data, out var error))
        {
            LoadError = $"The tuning asset {AssetName} is damaged: {error}";
            cached = new CommonData();
        }
        else
        {
            LoadError = null;
            cached = data!;
        }
        if (GameLanguage.Chosen is { } language) cached.Language = language;
        l.Record = cached;
        return cached;
    }

    /// <summary>Why the tuning asset could not be used; null when it was read.</summary>
    public static string? LoadError
    {
        get => loaded.Value.Error;
        private set => loaded.Value.Error = value;
    }

    /// <summary>Replaces the shared record (tests, and tools that tune a running game); null reloads on next use.</summary>
    public static void SetInstance(CommonData? value)
    {
        var l = loaded.Value;
        l.Record = value;
        l.Error = null;
    }
}

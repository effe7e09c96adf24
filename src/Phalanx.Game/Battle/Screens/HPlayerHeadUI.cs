using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;
using Transform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The small display over one unit or chest: an HP bar shown on a hit that fades 3 s of game time after the
/// last one, a recruit bar while a legion takes it over, and a title for big soldiers. Bars are pooled per
/// kind and side for the whole run and never destroyed.
/// </summary>
public sealed class HPlayerHeadUI
{
    /// <summary>The package component of a big soldier's title.</summary>
    public const string TitleComponent = "HBigSolderTitle";

    public const string SelfRecruitName = "mHRecruit";
    public const string EnemyRecruitName = "HRecruitEnemy";

    public UiLabel? mBigSoldierLable;
    public static List<UiProgressBar> mRecruitPoolEnemy => pools.Value.RecruitEnemy;
    public static List<UiProgressBar> mRecruitPoolSelf => pools.Value.RecruitSelf;
    public UiProgressBar? mRecruit;
    public static List<UiProgressBar> mHpPoolSelf => pools.Value.HpSelf;
    public static List<UiProgressBar> mHpPoolEmey => pools.Value.HpEnemy;
    public UiProgressBar? mHp;
    public float mHpAniDelay = 3f;
    public float mCurHpAniDelay;
    public Transform mBattleTrans;
    public bool IsPlayer;
    public Vector2 mUiPos;

    private bool updating;
    private long flashFrame = -1;
    private Action? fadeDone;
    private Heads? heads;
    private int slot;

    /// <summary>
    /// Every display's per-frame update, run from one subscription per UI manager. A crowd has thousands of
    /// displays, and subscribing each on its own rebuilt the whole invocation list at every birth and death.
    /// Displays run in the order they came; one that comes during a run starts with the next frame.
    /// </summary>
    private sealed class Heads
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIManager, Heads> Of = new();
        private readonly List<HPlayerHeadUI?> list = new();
        private int holes;

        public static Heads For(UIManager ui) => Of.GetValue(ui, static u =>
        {
            var h = new Heads();
            u.UpdateAction += h.Run;
            return h;
        });

        /// <summary>Room for <paramref name="count"/> displays running at once, with the holes a frame's deaths leave.</summary>
        public void Reserve(int count) => list.EnsureCapacity(count);

        public void Add(HPlayerHeadUI head)
        {
            head.slot = list.Count;
            list.Add(head);
        }

        public void Remove(HPlayerHeadUI head)
        {
            if (head.slot < list.Count && list[head.slot] == head) { list[head.slot] = null; holes++; }
        }

        private void Run()
        {
            int n = list.Count;
            if (n == 0) return;
            var at = ScenePanel.Instance.Projection();
            var cd = CommonData.Instance;
            var dt = CommonDefine.DeltaTime;
            for (int i = 0; i < n; i++) list[i]?.Update(in at, cd, dt);
            if (holes == 0) return;
            int k = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                if (h == null) continue;
                h.slot = k;
                list[k++] = h;
            }
            list.RemoveRange(k, list.Count - k);
            holes = 0;
        }
    }

    private sealed class Pools
    {
        public readonly List<UiProgressBar> RecruitEnemy = new(), RecruitSelf = new(), HpSelf = new(), HpEnemy = new();
        public readonly List<UiLabel> Titles = new();
        // Bars built for each pool: a pool has room for all of them, so a bar handed back from the battle's update (a
        // death, a recruit done) never grows it.
        public readonly Dictionary<List<UiProgressBar>, int> Built;

        public Pools() => Built = new() { [RecruitEnemy] = 0, [RecruitSelf] = 0, [HpSelf] = 0, [HpEnemy] = 0 };
    }

    private static readonly Phalanx.Host.Scene.HostState<Pools> pools = new();

    public static HPlayerHeadUI Create(BattleActor owner) => new(owner);

    /// <summary>The display of a battle unit; a big soldier gets its title at once.</summary>
    public HPlayerHeadUI(BattleActor aBattle) : this(aBattle.Transform) => TakeTitle(aBattle);

    /// <summary>The display of a chest: recruit bars only.</summary>
    public HPlayerHeadUI(Transform aObj)
    {
        mBattleTrans = aObj;
        Begin();
    }

    private HPlayerHeadUI(BattleActor aBattle, bool parked) => mBattleTrans = aBattle.Transform;

    /// <summary>A display made ahead for a parked unit: it shows nothing until <see cref="Revive"/> starts it.</summary>
    public static HPlayerHeadUI Parked(BattleActor owner) => new(owner, parked: true);

    /// <summary>Starts the display over for its unit's next life, as a new one would start: a pooled unit dies and
    /// comes back many times a battle, and keeps one display for all its lives.</summary>
    public void Revive(BattleActor aBattle)
    {
        if (updating) Dead();
        mBattleTrans = aBattle.Transform;
        IsPlayer = false;
        mUiPos = default;
        Begin();
        TakeTitle(aBattle);
    }

    private void Begin()
    {
        mHpAniDelay = 3f;
        mCurHpAniDelay = mHpAniDelay;
        flashFrame = -1;
        if (Phalanx.Host.Scene.SceneHost.HasCurrent)
        {
            heads = Heads.For(UIManager.Inst);
            heads.Add(this);
            updating = true;
        }
    }

    private void TakeTitle(BattleActor aBattle)
    {
        if (aBattle.BigSoldierAttrID == -1) return;
        var pool = pools.Value.Titles;
        UiLabel? title = null;
        while (pool.Count > 0 && title == null)
        {
            title = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (title.IsDisposed) title = null;
        }
        if (title != null)
        {
            title.Visible = true;
            title.Alpha = 1f;
            title.Position = default;
        }
        else title = (UiLabel)UIManager.LoadPanel(TitleComponent);
        // At the bottom of the layer, where a new title goes (a parked one may have lost its layer with an old HUD).
        ScenePanel.Instance.AddUnderLabels(title);
        mBigSoldierLable = title;
    }

    private static Vector2 Offset(Vector2 at, Vector2 off) => new(at.X + off.X, at.Y - off.Y);

    private void Update(in ScenePanel.HeadProjection at, CommonData cd, float dt)
    {
        // Most of a crowd shows nothing over its heads most of the time: nothing to place. A bar taken later places
        // itself (Place).
        if ((mHp ?? mRecruit ?? (UiNode?)mBigSoldierLable) == null) return;
        var position = mBattleTrans.Position;
        mUiPos = at.ToLayer(position + new Vector3(0, cd.TitlePosY, 0));
        // Bars and tags hang above their unit: for a unit just off the screen they would float at the edge over
        // nothing, so they show only while the unit itself stands on the screen.
        var onScreen = at.OnLayer(position);
        if (mHp != null)
        {
            mHp.Position = Offset(mUiPos, cd.HHPPos);
            mHp.Visible = onScreen;
            if (mCurHpAniDelay >= mHpAniDelay && mHp.GetTransition("t0") is { Playing: false } fade) fade.Play(1, 0, fadeDone ??= FadeDone);
        }
        if (mCurHpAniDelay < mHpAniDelay) mCurHpAniDelay += dt;
        if (mRecruit != null)
        {
            mRecruit.Position = Offset(mUiPos, cd.HHPPos);
            mRecruit.Visible = onScreen;
        }
        if (mBigSoldierLable != null)
        {
            mBigSoldierLable.Position = Offset(mUiPos, cd.HBigSoldierPos);
            mBigSoldierLable.Visible = onScreen;
        }
    }

    /// <summary>The anchor worked out now for a bar just taken: the frame's pass skips displays that show nothing, so the
    /// anchor of one that showed nothing is old.</summary>
    private void Place() =>
        mUiPos = ScenePanel.Instance.WordPosToScreenPos(mBattleTrans.Position + new Vector3(0, CommonData.Instance.TitlePosY, 0));

    private void FadeDone()
    {
        if (mHp == null) return;
        mHp.Visible = false;
        (IsPlayer ? mHpPoolSelf : mHpPoolEmey).Add(mHp);
        mHp = null;
    }

    /// <summary>Room for <paramref name="count"/> displays running at once: every unit the battle can field has one,
    /// and the list that runs them grew as a fight-back or a wave first brought more of them out.</summary>
    public static void ReserveDisplays(int count)
    {
        if (Phalanx.Host.Scene.SceneHost.HasCurrent) Heads.For(UIManager.Inst).Reserve(count);
    }

    /// <summary>Builds hidden health bars and big soldiers' titles into the pools up to these counts, so a battle's
    /// first fights and waves take them instead of building them.</summary>
    public static void PrewarmBars(int self, int enemy, int titles = 0)
    {
        Fill(mHpPoolSelf, "HHPSelf", self);
        Fill(mHpPoolEmey, "HHPEnemy", enemy);
        var parked = pools.Value.Titles;
        while (parked.Count < titles)
        {
            var title = (UiLabel)UIManager.LoadPanel(TitleComponent);
            title.Visible = false;
            ScenePanel.Instance.AddUnderLabels(title);
            parked.Add(title);
        }
    }

    /// <summary>Big soldiers' titles parked hidden for the next ones.</summary>
    public static IReadOnlyList<UiLabel> ParkedTitles => pools.Value.Titles;

    private static void Fill(List<UiProgressBar> pool, string component, int count)
    {
        while (pool.Count < count)
        {
            var bar = Build(pool, component, null);
            bar.Visible = false;
            pool.Add(bar);
        }
    }

    private static UiProgressBar Build(List<UiProgressBar> pool, string component, string? name)
    {
        var bar = (UiProgressBar)UIManager.LoadPanel(component);
        if (name != null) bar.Name = name;
        ScenePanel.Instance.AddUnderLabels(bar);
        var built = pools.Value.Built;
        pool.EnsureCapacity(built[pool] = built[pool] + 1);
        return bar;
    }

    private static UiProgressBar Take(List<UiProgressBar> pool, string component, string? name)
    {
        UiProgressBar bar;
        if (pool.Count > 0)
        {
            bar = pool[0];
            pool.RemoveAt(0);
        }
        else bar = Build(pool, component, name);
        // A bar whose layer went away with an old HUD goes back on the current one.
        if (bar.Parent == null) ScenePanel.Instance.AddUnderLabels(bar);
        return bar;
    }

    public void ShowHPUI(float aPro, bool aIsPlayer)
    {
        // A crowd's blasts land dozens of hits on one unit in a frame. Once its bar came out and flashed in this frame,
        // a later hit only moves it, and charging that to the UI read the profiler's clock twice per hit, which cost
        // more than the move itself.
        var frame = mBattleTrans.SceneObject.Host.Clock.FrameCount;
        if (mHp != null && flashFrame == frame)
        {
            ShowHp(aPro, aIsPlayer, frame);
            return;
        }
        // Called by a hit, from the battle's update: the bar it shows and flashes is the UI's cost.
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        ShowHp(aPro, aIsPlayer, frame);
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void ShowHp(float aPro, bool aIsPlayer, long frame)
    {
        IsPlayer = aIsPlayer;
        if (mHp == null)
        {
            mHp = Take(aIsPlayer ? mHpPoolSelf : mHpPoolEmey, aIsPlayer ? "HHPSelf" : "HHPEnemy", null);
            Place();
            mHp.Position = Offset(mUiPos, CommonData.Instance.HHPPos);
            mHp.Visible = true;
        }
        var v = aPro * 100f;
        // A crowd's blasts land dozens of hits on one unit in a frame; the flash restarts from its start on each, so
        // once a frame shows the same.
        if (mHp.Value > v && flashFrame != frame)
        {
            flashFrame = frame;
            FlashOf(mHp)?.Play(1);
        }
        mHp.Value = v;
        mCurHpAniDelay = 0;
    }

    // The flash of the bar held last: a bar's transitions are made with it, so it is found once per bar taken rather
    // than by name at the first hit of every frame.
    private UiProgressBar? flashOf;
    private UiTransition? flash;

    private UiTransition? FlashOf(UiProgressBar bar)
    {
        if (flashOf != bar)
        {
            flashOf = bar;
            flash = bar.GetTransition("t1");
        }
        return flash;
    }

    private static List<UiProgressBar> RecruitPool(UiProgressBar bar) => bar.Name == SelfRecruitName ? mRecruitPoolSelf : mRecruitPoolEnemy;

    private void ReleaseRecruit()
    {
        if (mRecruit == null) return;
        mRecruit.Visible = false;
        var pool = RecruitPool(mRecruit);
        if (!pool.Contains(mRecruit)) pool.Add(mRecruit);
        mRecruit = null;
    }

    public void ShowRecruit(float aPro, bool aIsPlayer)
    {
        var phase = Phalanx.Host.Diagnostics.FrameProfiler.Enter(Phalanx.Host.Diagnostics.FrameProfiler.Phase.Ui);
        ShowRecruitBar(aPro, aIsPlayer);
        Phalanx.Host.Diagnostics.FrameProfiler.Leave(phase);
    }

    private void ShowRecruitBar(float aPro, bool aIsPlayer)
    {
        if (mRecruit == null)
        {
            mRecruit = aIsPlayer
                ? Take(mRecruitPoolSelf, "HRecruit", SelfRecruitName)
                : Take(mRecruitPoolEnemy, "HRecruitEnemy", EnemyRecruitName);
            Place();
            mRecruit.Position = Offset(mUiPos, CommonData.Instance.HHPPos);
            mRecruit.Visible = true;
        }
        mRecruit.Value = aPro * 100f;
        if (mRecruit.Value >= 100) ReleaseRecruit();
    }

    public void HideRecruit() => ReleaseRecruit();

    /// <summary>The recruit progress shown, 0 to 1, or −1 when no recruit bar is held.</summary>
    public float Recruit => mRecruit == null ? -1f : (float)(mRecruit.Value / 100.0);

    public void Dead()
    {
        if (!Phalanx.Host.Scene.SceneHost.HasCurrent) return;
        if (updating) heads?.Remove(this);
        updating = false;
        if (mHp != null && !mHp.IsDisposed)
        {
            mHp.GetTransition("t0")?.Stop(true, false);
            var pool = IsPlayer ? mHpPoolSelf : mHpPoolEmey;
            if (!pool.Contains(mHp)) pool.Add(mHp);
            mHp.Visible = false;
        }
        mHp = null;
        if (mRecruit != null && !mRecruit.IsDisposed) ReleaseRecruit();
        mRecruit = null;
        if (mBigSoldierLable != null)
        {
            if (!mBigSoldierLable.IsDisposed)
            {
                mBigSoldierLable.Visible = false;
                pools.Value.Titles.Add(mBigSoldierLable);
            }
            mBigSoldierLable = null;
        }
    }
}

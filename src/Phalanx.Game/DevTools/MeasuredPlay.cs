using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Randomness;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.DevTools;

/// <summary>
/// Plays a seeded ladder battle of the shipped content headless, as a player at stage N would: the account holds
/// the upgrades that winning stages 0..N-1 paid for. The scripted player seeks neutrals and chests, keeps away
/// from stronger rivals and tornadoes, stays inside the circle and casts its skills; the idle one never moves.
/// </summary>
public static class MeasuredPlay
{
    private const float Fps = 30f;

    public static PlayOutcome Play(int seed, int stage, PlayStyle style, float maxSeconds = 420f)
    {
        var battle = MeasuredBattle.Open(seed, stage);
        var bm = battle.Manager;
        var host = battle.Host;
        var me = battle.Me;
        var startPower = me.CaculateGroupBatteFight();
        var bestRival = 0;
        foreach (var l in bm.GetLegionList())
            if (l != me) bestRival = Math.Max(bestRival, l.CaculateGroupBatteFight());

        var thumb = style == PlayStyle.Scripted ? new Thumb() : null;
        var counter = new SkillCounter(bm);
        float gameTime = 0f, endAt = -1f, alive = 0f, fleeing = 0f;
        var cause = "";
        var wasCarried = false;
        var lastPos = me.Transform.Position;
        float heroLag = 0f, followerLag = 0f, firstHazard = -1f;
        long followerSamples = 0;
        for (int f = 0; f < maxSeconds * Fps; f++)
        {
            thumb?.Step(bm);
            var hero = me.Hero;
            if (hero != null && hero.Exists) { wasCarried = hero.GetState() == EActorState.TORNADO; lastPos = hero.Transform.Position; }
            battle.Frame();
            var dt = CommonDefine.DeltaTime;
            if (endAt < 0f)
            {
                gameTime += dt;
                foreach (var l in bm.GetLegionList())
                {
                    if (l == me || !l.Exists || !l.IsAlive() || l.AI == null) continue;
                    alive += dt;
                    if (l.AI.fsm.GetCurStateID() == FSMStateID.Escape) fleeing += dt;
                }
                counter.Count();
                if (firstHazard < 0f && f % 15 == 0 && (host.FindObjectsOfType<TornadoBev>().Count > 0 || host.FindObjectsOfType<AerolithBev>().Count > 0))
                    firstHazard = gameTime;
                if (me.IsAlive() && me.GetMoveState() == LegionMoveState.MOVE)
                {
                    var c = me.Transform.Position;
                    heroLag = MathF.Max(heroLag, SceneTools.DistanceXZ(me.Hero!.Transform.Position, c));
                    foreach (var m in me.Group)
                        if (m != null && m.Exists) { followerLag += SceneTools.DistanceXZ(m.Transform.Position, c); followerSamples++; }
                }
                if (!me.IsAlive() && cause == "") cause = Cause(wasCarried, lastPos);
                if (bm.IsGameEnd()) endAt = gameTime;
            }
            if (ResultPanelDone(bm)) break;
        }
        var rank = bm.mRank;
        var won = bm.mResult;
        battle.Close();
        return new PlayOutcome(seed, stage, style, battle.Map, endAt < 0 ? gameTime : endAt, rank, won,
            alive > 0 ? fleeing / alive : 0f, won ? "" : cause, startPower, bestRival, counter.Mine, counter.Theirs,
            heroLag, followerSamples > 0 ? followerLag / followerSamples : 0f, firstHazard);
    }

    private static bool ResultPanelDone(BattleManager bm) => bm.IsGameEnd() && bm.mRank != 0 && bm.mIsGameEnqueuEnd;

    private static string Cause(bool carried, Vector3 at)
    {
        if (carried) return "tornado";
        if (PoisonCircle.IsInPoisonAreaStataic(at)) return "poison";
        return "legion";
    }

    /// <summary>Counts skill casts on both sides by watching each hero's running skill.</summary>
    private sealed class SkillCounter
    {
        private readonly BattleManager bm;
        private readonly Dictionary<BattleActor, bool> running = new();
        public int Mine, Theirs;

        public SkillCounter(BattleManager bm) => this.bm = bm;

        public void Count()
        {
            foreach (var l in bm.GetLegionList())
            {
                var h = l.Hero;
                if (h == null || !h.Exists) continue;
                var now = h.SkillMgr.IsRunningSkill();
                running.TryGetValue(h, out var before);
                if (now && !before)
                {
                    if (l.LegionTP == Legion.PLAYER) Mine++;
                    else Theirs++;
                }
                running[h] = now;
            }
        }
    }

    /// <summary>
    /// Begins the next run (no singletons, screens or tutorial of an earlier battle), forgets the content an
    /// earlier battle read and seeds the random streams, so the next headless battle plays as the first one of a
    /// fresh process.
    /// </summary>
    public static void ResetForBattle(int seed)
    {
        HostContext.Current.NextRun();
        ResourceStore.Reset();
        TemplateLibrary.Current = new TemplateLibrary();
        BattleManager.ForgetTemplates();
        MapScenes.Forget();
        RandomStreams.Seed(seed);
        if (!TavManager.GetSingleton().Initialize("TavConfig")) throw new InvalidOperationException("tables did not load");
    }

    /// <summary>
    /// A player on ladder row <paramref name="stage"/> who finished the guided battles and spent what winning
    /// every earlier row paid, on levels of the starting hero and the soldier kinds.
    /// </summary>
    public static Account AccountAt(int stage)
    {
        var a = new Account { Name = "Measured", FightHeroID = 101, CurStage = stage, MaxStage = stage };
        var hero = new HeroAttr { ID = 101, Level = 1 };
        a.HeroAttrList.Data[101] = hero;
        var soldiers = new List<SoldierAttr>();
        foreach (var id in new[] { 201, 202, 203, 204, 205 })
        {
            var s = new SoldierAttr { ID = id, Level = 1 };
            a.SoldierAttrList.Data[id] = s;
            soldiers.Add(s);
        }
        a.GuideList.Data.AddRange([1000, 1061, 1071, 1331, 1521, 4021]);
        var tm = TavManager.GetSingleton();
        long coins = 0;
        for (int r = 0; r < stage; r++) coins += tm.StageLootTable?.GetDataByID(r)?.Money ?? 0;
        var heroRow = tm.HeroUpTable?.GetDataByID(101);
        // Levels are raised evenly, the hero first: what a player who reads the power figure would do.
        while (true)
        {
            CharacterAttr? pick = null;
            var cost = 0;
            if (heroRow != null) { pick = hero; cost = HeroMGR.CostCoin(heroRow, hero); }
            foreach (var s in soldiers)
            {
                var row = tm.SoldierUpTable?.GetDataByID(s.ID);
                if (row == null || (pick != null && s.Level >= pick.Level)) continue;
                pick = s;
                cost = SoldierMGR.CostCoin(row, s);
            }
            if (pick == null || cost > coins) break;
            coins -= cost;
            pick.Level++;
        }
        return a;
    }

    /// <summary>A thumb that plays as a person watching the screen would.</summary>
    internal sealed class Thumb
    {
        private int frame;
        private readonly List<BattleActor> neutrals = new();
        private readonly List<ChestObj> chests = new();
        private readonly List<TornadoBev> tornadoes = new();
        private List<int> ready = new();

        public void Step(BattleManager bm)
        {
            var act = JoystickPanel.JoysticAction;
            var me = bm.GetPlayerLegion();
            if (act == null || me == null || !me.IsAlive()) return;
            frame++;
            if (frame == 1) act(JoysticState.Begin, Vector2.Zero);
            if (frame % 10 == 1) Look(me.Host);
            var at = me.Transform.Position;
            at.Y = 0f;
            var own = me.CaculateGroupBatteFight();
            var want = Vector3.Zero;

            // Keep away from what is stronger, and walk round tornadoes: they take the hero at once.
            foreach (var l in bm.GetLegionList())
            {
                if (l == me || !l.Exists || !l.IsAlive()) continue;
                var off = Flat(at - l.Transform.Position);
                var d = off.Length();
                if (d < 1e-3f || d > 16f) continue;
                if (l.CaculateGroupBatteFight() > own * 1.1f) want += off / (d * d) * 40f;
                else if (d < 10f) want -= off / d * 0.6f;
            }
            foreach (var t in tornadoes)
            {
                if (!t.SceneObject.ActiveInHierarchy || t.state is TornadoState.Nono or TornadoState.OnDead) continue;
                var off = Flat(at - t.Transform.Position);
                var d = off.Length();
                if (d > 1e-3f && d < t.atkR + 8f) want += off / (d * d) * 80f;
            }

            // Then the nearest neutral or chest inside the circle.
            var (c, r) = Safe(bm);
            Vector3? goal = null;
            var best = float.MaxValue;
            foreach (var n in neutrals)
            {
                if (!n.Exists || n.Team != CommonData.Instance.UNATK_TEAM || !n.IsAlive()) continue;
                Consider(n.Transform.Position);
            }
            foreach (var ch in chests)
                if (!ch.IsDestroyed && ch.SceneObject.ActiveInHierarchy && ch.Isvalid) Consider(ch.Transform.Position);
            void Consider(Vector3 p)
            {
                if (Vector3.Distance(Flat(p), Flat(c)) > r * 0.9f) return;
                var d = Vector3.Distance(Flat(p), at);
                if (d < best) { best = d; goal = p; }
            }
            var toGoal = goal is { } g ? Flat(g - at) : Flat(c - at);
            if (toGoal.LengthSquared() > 1e-6f) want += Vector3.Normalize(toGoal);

            // And the circle above all.
            var fromC = Flat(at - c);
            if (fromC.Length() > r * 0.75f) want += -Vector3.Normalize(fromC) * 3f;

            if (want.LengthSquared() < 1e-6f) want = Vector3.UnitZ;
            // The joystick is turned 45 degrees with the camera: undo it so the legion heads where it should.
            var w = Vector3.Transform(Vector3.Normalize(want), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f));
            act(JoysticState.Move, new Vector2(w.X, w.Z));

            var hero = me.Hero;
            if (hero != null && hero.CanUseActSkills(ref ready))
                foreach (var id in ready) if (hero.UseSkill(id)) break;
        }

        private void Look(SceneHost host)
        {
            neutrals.Clear();
            foreach (var a in host.FindObjectsOfType<BattleActor>())
                if (a.Team == CommonData.Instance.UNATK_TEAM) neutrals.Add(a);
            chests.Clear();
            chests.AddRange(host.FindObjectsOfType<ChestObj>());
            tornadoes.Clear();
            tornadoes.AddRange(host.FindObjectsOfType<TornadoBev>());
        }

        private static (Vector3 C, float R) Safe(BattleManager bm)
        {
            var pc = PoisonCircle.Instance;
            return pc != null ? (Flat(pc.Transform.Position), pc.PoisonRadius) : (Flat(bm.BattleCenter), CommonData.Instance.MapAera * 0.5f);
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }
}

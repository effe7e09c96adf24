/*
 * Moves a hero and its followers as one body and keeps the state they share: facing, formation
 * slots, speed, reach and fighting power. Initialize comes first, then AddHero or AddHeroTutorial,
 * which installs the hero and, for a legion that is not the player's, the AI. Recruits and losses
 * change Group, and each change sorts it again and lays out the slot offsets. Tick moves the
 * anchor, turns those offsets into world positions for the members to follow, then runs the AI.
 * The player's legion is steered by JoyStickMove instead, and the hero's death goes through
 * OnDead, which fells the group.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Tutorial;
using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;
using CommonDefine = Phalanx.Game.Foundation.Time.CommonDefine;

namespace Phalanx.Game.Battle;

/// <summary>A hero with its followers, moving and fighting as one body in formation.</summary>
public class BattleLegion : Component, Phalanx.Host.Presentation.IGizmoDrawer
{
    public const int AbsorbBuffA = 9000;
    public const int AbsorbBuffB = 9001;

    public int Team;
    public Legion LegionTP;
    public UIPlayerData UIData = new();
    public float HpUpRota;
    public float AtkUpRota;
    public HArmyHeadUI? ArmyHeadUI;
    public JoysticState mJoyState = JoysticState.End;
    public bool mIsMoveing;
    /// <summary>
    /// Outlives the movement itself: when the legion stops, this still gives the facing by which
    /// the slots are turned.
    /// </summary>
    public Vector3 mMoveDir;
    /// <summary>
    /// Null for the player's legion, and Tick takes that null to mean that the joystick decides the
    /// movement state.
    /// </summary>
    public LegionAI? AI;
    public NavAgent? Agent;
    public CharacterController? MCharcCtr;
    public LegionMoveState mState;
    public int mGroupIDX;
    /// <summary>
    /// Highest follower count reached so far; losses do not lower it.
    /// </summary>
    public int mMaxFollowerNum;
    public float LegionSpeed = 1f;
    public BattleActor? Hero;
    public List<BattleActor> Group = new();
    public int mTotalRow;
    public float CatchR = 90f;
    /// <summary>
    /// Whole square root of the follower count when it was last a perfect square, so 9 followers
    /// give 3.
    /// </summary>
    public int CircleIdx = 1;
    /// <summary>
    /// Last effect object made for each effect name. An entry may point to an object since
    /// destroyed or switched off, so check it before reuse.
    /// </summary>
    public Dictionary<string, SceneObject> mFollowDic = new();

    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    public float gap => CommonData.Instance.gap;
    /// <summary>
    /// Follows the hero's current movement attribute, buffs included if they alter it, and is zero
    /// without a hero; OrgMoveSpeed reads the base value for comparison.
    /// </summary>
    public float MoveSpeed => (Hero?.GetAttr(EAttrType.MOVEMENT) ?? 0f) * LegionSpeed;
    public float OrgMoveSpeed => Hero?.GetBaseAttrs(EAttrType.MOVEMENT) ?? 0f;
    /// <summary>
    /// Reading this has a side effect: each read hands out the next recruit number, starting at 1.
    /// Read it once per recruit, since the sort takes a higher number to mean a later arrival.
    /// </summary>
    public int GroupIDX => ++mGroupIDX;

    /// <summary>
    /// Only the hero decides this; a legion with followers left but no living hero counts as dead.
    /// </summary>
    public bool IsAlive() => Hero != null && Hero.Exists && Hero.IsAlive();
    public bool CanBeAttack() => IsAlive();
    public void SetState(LegionMoveState s) => mState = s;
    public LegionMoveState GetMoveState() => mState;

    private static bool InTutorial => TutorialManager.GetSingleton().IsInBattleTutorial;

    // ----- set-up -----

    public void Initialize(int aTeam, Legion aTp, UIPlayerData? tData = null)
    {
        Team = aTeam;
        LegionTP = aTp;
        // Without supplied data the UI team number is one below the battle team, so team 1 becomes
        // 0.
        UIData = tData ?? new UIPlayerData { Team = aTeam - 1 };
        Agent = SceneObject.GetComponent<NavAgent>();
        MCharcCtr = SceneObject.GetComponent<CharacterController>();
        BattleLayers.MarkLegion(SceneObject);
        InitializeData();
        InitializeCampAndUI(UIData);
        // The handler is static and assigned rather than added, so the last player legion
        // initialised owns the stick; OnDestroyed gives it up again.
        if (LegionTP == Legion.PLAYER) JoystickPanel.JoysticAction = JoyStickMove;
    }

    public void InitializeData() => CatchR = CommonData.Instance.CampOneLength * 1.5f;

    /// <summary>
    /// Creates the head display only when there is none, so repeated calls keep the existing one.
    /// </summary>
    public void InitializeCampAndUI(UIPlayerData data) => ArmyHeadUI ??= HArmyHeadUI.Create(this);

    public void AddHero(BattleActor actor)
    {
        InstallHero(actor);
        var bm = BattleManager.GetSingleton();
        if (LegionTP == Legion.PLAYER)
        {
            // Equipment gives separate health and attack shares, and the resource buff adds the
            // same amount to both. The sums stay in the fields because FollowerAttr applies them
            // to later recruits too.
            Formula.EquipAddRato(actor.CharacterID, out var hp, out var atk);
            var up = ResouceBuffMGR.HasInstance && Player.Inst.PlayerData != null
                ? (float)ResouceBuffMGR.Inst.ResouceBuffEffect(RBuffEType.BattleUp) : 0f;
            HpUpRota = hp + up;
            AtkUpRota = atk + up;
            var fight = Player.Inst.PlayerData?.FightHero;
            // Falls back to level 1 and quality 0 when the player has no fighting hero on record.
            var attr = Formula.InitBattleAttr(actor.CharacterID, fight?.Level ?? 1, fight?.Quality ?? 0, 1f);
            Raise(attr);
            if (HasRow(actor)) actor.InitializeBaseAttribut(attr);
            FaceCentre(bm);
        }
        else
        {
            // Rivals take their level and strength share from the stage's loot row, with level 1
            // and a share of 1 when there is no row.
            var loot = StageLoot();
            var attr = Formula.InitBattleAttr(actor.CharacterID, loot?.EnemyLevel ?? 1, 0, loot?.EnemyPercentage ?? 1f);
            if (HasRow(actor)) actor.InitializeBaseAttribut(attr);
            actor.AISkillLevel = loot?.EnemyLevel ?? 1;
            AI = new LegionAI();
            AI.Initialize(this);
            // Has to follow the attribute set-up, because the agent's speed is copied once from
            // the hero's base movement.
            InitNavgation();
        }
        CountBattleFight();
    }

    /// <summary>
    /// Leaves the hero's attributes and the legion's bonus shares untouched, unlike AddHero, so a
    /// tutorial hero fights with the values it arrived with.
    /// </summary>
    public void AddHeroTutorial(BattleActor actor)
    {
        InstallHero(actor);
        if (LegionTP == Legion.PLAYER) FaceCentre(BattleManager.GetSingleton());
        else
        {
            AI = new LegionAI();
            AI.Initialize(this);
            InitNavgation();
        }
        CountBattleFight();
    }

    /// <summary>
    /// Hero is set first because the grid gives a front slot only to a hero it can see; the world
    /// positions come last, since they are built from the slot offsets.
    /// </summary>
    private void InstallHero(BattleActor actor)
    {
        Hero = actor;
        actor.Legion = this;
        RefreshGroupGrid();
        RefreshCampNumUI();
        actor.AIBehavior?.StartFollow(this);
        UpateQZPoints();
    }

    /// <summary>
    /// Points the player's legion at the battle centre, flattened to the ground, or along +Z when
    /// it already stands there. In the tutorial the present direction is kept and only passed on to
    /// the slots.
    /// </summary>
    private void FaceCentre(BattleManager? bm)
    {
        if (!InTutorial)
        {
            var d = (bm?.BattleCenter ?? Vector3.Zero) - Transform.Position;
            d.Y = 0f;
            mMoveDir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
        UpdateQZMoveState(mMoveDir, false);
    }

    /// <summary>A unit whose character has no table row keeps the attributes it has rather than losing them all.</summary>
    private static bool HasRow(BattleActor a) => TavManager.GetSingleton().CharacterTable?.GetDataByID(a.CharacterID) != null;

    /// <summary>
    /// Null when the table or the shown stage's row is missing; callers supply their own defaults.
    /// </summary>
    private static TavStageLootRow? StageLoot()
    {
        var stage = Player.Inst.ShownStage;
        return TavManager.GetSingleton().StageLootTable?.GetDataByID(stage);
    }

    /// <summary>
    /// Scales the record in place and rounds up, so a bonus never loses a fraction: 101 health with
    /// a share of 0.25 gives 126.25, stored as 127.
    /// </summary>
    private void Raise(BattleAttribute a)
    {
        a[EAttrType.HP_MAX] = MathF.Ceiling(a[EAttrType.HP_MAX] * (1f + HpUpRota));
        a[EAttrType.HP] = MathF.Ceiling(a[EAttrType.HP] * (1f + HpUpRota));
        a[EAttrType.ATK] = MathF.Ceiling(a[EAttrType.ATK] * (1f + AtkUpRota));
    }

    public void InitNavgation()
    {
        if (Agent == null || Hero == null) return;
        var s = Hero.GetBaseAttrs(EAttrType.MOVEMENT);
        Agent.Speed = s;
        Agent.Acceleration = s;
        Agent.AngularSpeed = 360f;
    }

    // ----- followers -----

    public bool CanAddSolider2Group()
    {
        var bm = BattleManager.GetSingleton();
        return Group.Count < (bm?.MAX_GROUPNUM() ?? CommonData.Instance.MAX_GROUPNUM);
    }

    /// <summary>
    /// Returns true when the soldier joined. When the group is full, or the actor is null, the
    /// whole legion gets the two absorb buffs instead and the soldier, if any, goes back to the
    /// pool.
    /// </summary>
    public bool AddSolider2Group(BattleActor? actor)
    {
        if (LegionTP == Legion.PLAYER) VibrateMgr.Vibrate(VibrateTP.Solider_Added, 0.5f);
        // Raised before the capacity check, so a big soldier is announced even when it will be
        // absorbed.
        if (actor != null && actor.BigSoldierAttrID != -1) GameEvents.EatBigSoldier.Raise(actor);
        if (actor != null && CanAddSolider2Group())
        {
            actor.Transform.SetParent(null);
            actor.OnRecurited();
            Group.Add(actor);
            actor.SetTeam(Team);
            actor.Legion = this;
            // Must be set before RefreshGroupGrid runs, which uses the number to order soldiers of
            // equal weight.
            actor.GroupIDX = GroupIDX;
            // Tutorial recruits, and those with no character row, keep the attributes they came
            // with.
            if (!InTutorial && HasRow(actor)) actor.InitializeBaseAttribut(FollowerAttr(actor));
            RefreshCampNumUI();
            RefreshGroupGrid();
            mMaxFollowerNum = Math.Max(mMaxFollowerNum, Group.Count);
            actor.AIBehavior?.StartFollow(this);
            if (actor.IsVisible())
            {
                var fx = BattleManager.GetSingleton()?.CreatePooledObject(CommonData.Instance.mRecruitVFX);
                if (fx != null)
                {
                    // Parent and local transform are all set anew, so the pooled effect sits
                    // exactly on the recruit whatever its transform was before.
                    fx.Transform.SetParent(actor.Transform, keepWorld: false);
                    fx.Transform.LocalPosition = Vector3.Zero;
                    fx.Transform.LocalRotation = Quaternion.Identity;
                    fx.Transform.LocalScale = Vector3.One;
                }
            }
            if (actor.BigSoldierAttrID != -1)
                foreach (var id in CommonData.Instance.BigSoldierBuff) actor.AddBuff(id, 0f, Vector3.Zero);
            CountBattleFight();
            if (LegionTP == Legion.PLAYER)
            {
                GameEvents.RefreshSoldierNum.Raise(Group.Count);
                GameEvents.AddSoldierNum.Raise(Group.Count);
                GameEvents.EatSolider.Raise(actor);
            }
            return true;
        }
        AddBuff(AbsorbBuffA, 0f, Vector3.Zero);
        AddBuff(AbsorbBuffB, 0f, Vector3.Zero);
        CountBattleFight();
        // Raised before the soldier is returned to the pool, so listeners still receive it in its
        // recruited-from state.
        if (LegionTP == Legion.PLAYER) GameEvents.EatSolider.Raise(actor);
        if (actor != null) BattleManager.GetSingleton()?.DestroyPooledObject(actor.SceneObject);
        return false;
    }

    // Written over the follower's own record, which a recruit reuses rather than making a new one.
    private BattleAttribute FollowerAttr(BattleActor actor)
    {
        if (LegionTP != Legion.PLAYER)
        {
            var loot = StageLoot();
            return Formula.InitBattleAttr(actor.BaseAttrs, actor.CharacterID, loot?.EnemyLevel ?? 1, 0, loot?.EnemyPercentage ?? 1f);
        }
        // A big soldier's owned level and quality are filed under its own attribute id, while its
        // base values still come from CharacterID. A soldier the player does not own counts as
        // level 1, quality 0.
        var key = actor.BigSoldierAttrID != -1 ? actor.BigSoldierAttrID : actor.CharacterID;
        SoldierAttr? owned = null;
        Player.Inst.PlayerData?.SoldierAttrList.Data.TryGetValue(key, out owned);
        var a = Formula.InitBattleAttr(actor.BaseAttrs, actor.CharacterID, owned?.Level ?? 1, owned?.Quality ?? 0, 1f);
        Raise(a);
        return a;
    }

    /// <summary>
    /// The grid closes the gap at once: followers behind the lost one move up a slot, and the row
    /// width may shrink.
    /// </summary>
    public void RemoveFromGroup(BattleActor actor)
    {
        Group.Remove(actor);
        RefreshGroupGrid();
        if (LegionTP == Legion.PLAYER) GameEvents.RefreshSoldierNum.Raise(Group.Count);
        RefreshCampNumUI();
    }

    public void ReleaseGroup()
    {
        // Runs backwards and checks the index again because a death may take members out of Group
        // during the loop. If the list shrinks from 5 to 3 after the first death, index 3 is
        // skipped rather than read out of range.
        for (int i = Group.Count - 1; i >= 0; i--)
            if (i < Group.Count) Group[i].SetState(EActorState.DEAD);
        Group.Clear();
    }

    /// <summary>The hero died: its followers fall with it and the battle hears of it.</summary>
    public void OnDead()
    {
        // Followers fall before the battle is told, so its handlers find the group already empty.
        ReleaseGroup();
        StopToNavgation();
        var bm = BattleManager.GetSingleton();
        if (LegionTP == Legion.PLAYER) bm?.OnPlayerDead(); else bm?.OnAIHeroDead();
        DestoryUI();
        // Every fallen rival counts, not only one struck down: a scripted map that waits for its rivals
        // would never end when a tornado carries one off, since such maps end only by their own steps.
        if (bm != null && bm.TutorialEnable() && LegionTP != Legion.PLAYER && Hero != null)
            GameEvents.TutorialAiDead.Raise(Hero.Transform.Position);
    }

    // ----- formation -----

    public int GetCurRow()
    {
        // Gives the number of soldiers side by side in a row, not a row index: 3 up to 15
        // followers, then one more at 16, 26 and 36, and 7 from 46 on.
        var n = Group.Count;
        return n < 16 ? 3 : n < 26 ? 4 : n < 36 ? 5 : n < 46 ? 6 : 7;
    }

    public void RefreshTotalRow()
    {
        var c = GetCurRow();
        // Rounds the follower rows up and adds one for the hero: 10 followers at 3 per row make 4
        // rows plus 1, so 5; with none the hero's row alone remains.
        mTotalRow = (Group.Count + c - 1) / c + 1;
    }

    public void RefreshGroupGrid()
    {
        // Lower weight nearer the front; among equals the latest recruit first. Insertion sort keeps it allocation-free.
        for (int i = 1; i < Group.Count; i++)
        {
            var x = Group[i];
            int j = i - 1;
            while (j >= 0 && Before(x, Group[j])) { Group[j + 1] = Group[j]; j--; }
            Group[j + 1] = x;
        }
        for (int i = 0; i < Group.Count; i++)
            if (Group[i].AIBehavior is { } ai) ai.GroupSlot = i;
        // Needed before any GetPoint call, which centres the block by mTotalRow.
        RefreshTotalRow();
        var c = GetCurRow();
        var n = Group.Count;
        var full = n / c;
        for (int r = 0; r < full; r++)
            for (int k = 0; k < c; k++)
                Slot(Group[r * c + k])?.UpdatePoint(GetPoint(r, k, c));
        // The last, partly filled row is centred on its own count: with 10 followers three rows of
        // 3 are full and the tenth stands in the middle behind them.
        var rest = n % c;
        for (int k = 0; k < rest; k++) Slot(Group[full * c + k])?.UpdatePoint(GetPoint(full, k, rest));
        if (Hero != null) Slot(Hero)?.UpdatePoint(GetPlayerPoint());
    }

    private static bool Before(BattleActor a, BattleActor b) => a.Q != b.Q ? a.Q < b.Q : a.GroupIDX > b.GroupIDX;

    /// <summary>
    /// Null for an actor without AI behaviour, which callers must allow for.
    /// </summary>
    private static BPoint? Slot(BattleActor a) => a.AIBehavior?.FollowBP;

    /// <summary>
    /// Offset from the legion's centre with +Z as the front. With a gap of 2 and 5 rows in all, the
    /// hero stands at z 4, row 0 at z 2 and row 3 at z -4, so the block is centred front to back;
    /// three columns fall at x -2, 0 and 2.
    /// </summary>
    public Vector3 GetPoint(int aRow, int aCol, int aTotal)
    {
        var g = gap;
        var T = mTotalRow;
        return new Vector3(-g * (aTotal - 1) / 2f + g * aCol, 0f, g * (T - 1) / 2f - g * (aRow + 1));
    }

    public Vector3 GetPlayerPoint() => new(0f, 0f, gap * (mTotalRow - 1) / 2f);

    /// <summary>
    /// Turns each slot's offset by the facing and adds the legion's position. With no direction yet
    /// the offsets stay unturned, and a dead hero's slot is left where it was.
    /// </summary>
    public void UpateQZPoints()
    {
        var dir = mMoveDir;
        dir.Y = 0f;
        var rot = dir.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity;
        var pos = Transform.Position;
        foreach (var m in Group)
        {
            var bp = Slot(m);
            if (bp != null) bp.NextPos = pos + Vector3.Transform(bp.Offset, rot);
        }
        if (Hero != null && Hero.IsAlive())
        {
            var bp = Slot(Hero);
            if (bp != null) bp.NextPos = pos + Vector3.Transform(bp.Offset, rot);
        }
    }

    public void UpdateQZMoveState(Vector3 dir, bool moving)
    {
        // A direction with no ground part would give the slots no facing, so the legion's last one
        // is used.
        var d = dir.X == 0f && dir.Z == 0f ? mMoveDir : dir;
        if (Hero != null && Slot(Hero) is { } hb) { hb.UpdateDIR(d); hb.IsMoving = moving; }
        foreach (var m in Group)
            if (Slot(m) is { } bp) { bp.UpdateDIR(d); bp.IsMoving = moving; }
    }

    public void RefreshCampNumUI()
    {
        var n = Group.Count;
        var cd = CommonData.Instance;
        if (LegionTP == Legion.PLAYER)
        {
            var cam = BattleManager.GetSingleton()?.cameraCtr;
            var flow = cd.CameraFlowData;
            if (cam != null && flow.Length > 0)
            {
                var dim = flow[0].Dim;
                // The last entry whose Num is below the count wins, so the table should be in
                // rising order: with Num 10, 20 and 30, 25 followers take the second entry. Below
                // them all, the first entry's distance applies.
                foreach (var e in flow) if (e.Num < n) dim = e.Dim;
                cam.distance = dim;
            }
        }
        var m = Math.Max(n, 1);
        var k = (int)MathF.Floor(MathF.Sqrt(m));
        // Size, speed and reach change only at perfect squares (1, 4, 9, 16); at other counts the
        // previous values stand, so a legion falling from 9 to 8 keeps those of 9 until it reaches
        // 4.
        if (k * k != m) return;
        var D = cd.CampBaseLenght + cd.CampOneLength * k;
        ArmyHeadUI?.ShowCampNum(D, k);
        // Bigger legions are slower: with Mov at 0.05, 9 followers (k = 3) give 0.9. MinMov must
        // not exceed 1, or Math.Clamp throws.
        LegionSpeed = Math.Clamp(1f - cd.Mov * (k - 1), cd.MinMov, 1f);
        CatchR = D / 2f;
        CircleIdx = k;
    }

    // ----- movement -----

    public float GetMoveAnimSpeed()
    {
        var org = OrgMoveSpeed;
        if (org <= 0f) return 1f;
        var r = MoveSpeed / org;
        // A slowdown shows only half as strongly in the animation, so a ratio of 0.6 plays at 0.8;
        // a ratio above 1 is used as it is.
        return r < 1f ? 1f - 0.5f * (1f - r) : r;
    }

    public void JoyStickMove(JoysticState state, Vector2 v)
    {
        mJoyState = state;
        if (state == JoysticState.End) mIsMoveing = false;
        else if (state == JoysticState.Move)
        {
            // Up the stick is up the screen: the thumb's direction turns with the battle camera's heading.
            var d = ScreenTurn.ToGround(BattleManager.GetSingleton()?.MainCamera, v);
            // A push too small to give a direction changes neither heading nor movement, which
            // also avoids normalising a zero vector.
            if (d.LengthSquared() > 1e-12f)
            {
                mMoveDir = Vector3.Normalize(d);
                mIsMoveing = true;
                Transform.Forward = mMoveDir;
            }
        }
        if (InTutorial) GameEvents.TutorialLegionMove.Raise(state);
        UpdateQZMoveState(mMoveDir, mIsMoveing);
    }

    protected override void Tick()
    {
        // During this tutorial pause only legions of the player's team go on.
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer && Team != BattleUnit.PlayerTeam) return;
        var bm = BattleManager.GetSingleton();
        if (bm == null || !bm.IsGameStartAndNoPause()) return;
        if (mIsMoveing && IsAlive())
        {
            var dir = Geometry.NormalizeOrZero(mMoveDir);
            var step = dir * CommonDefine.DeltaTime * MoveSpeed * LegionSpeed;
            // The controller moves against colliders; without one the position is simply shifted.
            if (MCharcCtr != null) MCharcCtr.Move(step); else Transform.Position += step;
            mState = LegionMoveState.MOVE;
        }
        else if (AI == null) mState = LegionMoveState.STOP;
        if (AI == null) UpdateQZMoveState(mMoveDir, mIsMoveing);
        // Comes after the step so the members chase slots around the new position, and before the
        // AI, whose own changes reach the slots on the next tick.
        UpateQZPoints();
        AI?.Update();
        if (IsAlive()) UIData.Fight = CountBattleFight();
    }

    /// <summary>
    /// Meant to be called repeatedly until it returns true, which means the legion is within
    /// aStopDis on the ground plane. Each call renews speed and destination, so a moving target and
    /// a changed legion size are followed. Without an agent it only tests the distance.
    /// </summary>
    public bool NavToPosition(Vector3 p, float aStopDis)
    {
        if (Agent == null)
        {
            return SceneTools.DistanceXZ(Transform.Position, p) <= aStopDis;
        }
        Agent.Speed = MoveSpeed * LegionSpeed;
        // StopToNavgation switches the agent off, so it is enabled again before being given
        // orders.
        Agent.Enabled = true;
        if (SceneTools.DistanceXZ(Transform.Position, p) <= aStopDis)
        {
            Agent.IsStopped = true;
            return true;
        }
        Agent.IsStopped = false;
        Agent.SetDestination(p);
        return false;
    }

    /// <summary>
    /// Stops the agent before disabling it and marks the legion stopped even if it has no agent;
    /// the next NavToPosition call wakes it.
    /// </summary>
    public void StopToNavgation()
    {
        if (Agent != null && Agent.Enabled)
        {
            Agent.IsStopped = true;
            Agent.Enabled = false;
        }
        mState = LegionMoveState.STOP;
    }

    public bool IsNavgation() => Agent != null && Agent.Enabled && !Agent.IsStopped;
    public float GetNavagentSpeed() => Agent?.Velocity.Length() ?? 0f;
    public Vector3 GetNavagentVelocity() => Agent != null && Agent.Enabled ? Agent.Velocity : Vector3.Zero;
    public void OnMove(Vector3 dir) { }

    // ----- fighting power -----

    public int CountBattleFight()
    {
        // The table cannot change while the sum is taken, so a row looked up once serves the members after it that
        // share its character.
        var table = TavManager.GetSingleton().CharacterTable;
        // Starting value that no ordinary character id matches, so the first member triggers a
        // lookup.
        var id = int.MinValue;
        TavCharacterRow? row = null;
        var sum = 0;
        foreach (var m in Group) sum += Fighting(m, table, ref id, ref row);
        if (Hero != null) sum += Fighting(Hero, table, ref id, ref row);
        UIData.Fight = sum;
        return sum;
    }

    private static int Fighting(BattleActor a, TavCharacterTable? table, ref int id, ref TavCharacterRow? row)
    {
        // A missing row is remembered as well, so a run of members with the same unknown id costs
        // one lookup.
        if (a.CharacterID != id)
        {
            id = a.CharacterID;
            row = table?.GetDataByID(id);
        }
        return Formula.GetLevelMaxFighting(row, a.GetAttr(EAttrType.ATK), a.GetAttr(EAttrType.HP));
    }

    /// <summary>
    /// Returns the last sum without recounting; call CountBattleFight when the members have just
    /// changed.
    /// </summary>
    public int CaculateGroupBatteFight() => UIData.Fight;

    // ----- kills -----

    private static BattleLegion? KillerLegion(DamageData? d) => d?.Source is BattleActor a ? a.Legion : null;

    public void OnKilledByOther(DamageData aDamage)
    {
        var killer = KillerLegion(aDamage);
        var bm = BattleManager.GetSingleton();
        var board = bm?.KillBoardMgr;
        if (killer != null && board != null)
        {
            // The kill is noted before the fight-back list is requested from the same board. A
            // killer whose own hero is dead gets no fight-back, nor does anyone in the tutorial.
            board.LegionKillNote(killer, this, out _);
            if (killer.IsAlive() && !InTutorial) bm!.OnFightBack(killer, board.GetFightBackList(killer, this));
        }
        // Tests the source's team rather than its legion, so a source with no legion still counts
        // if it is on the player's team.
        if (aDamage.Source != null && aDamage.Source.Team == BattleUnit.PlayerTeam)
            VibrateMgr.Vibrate(VibrateTP.Kill_Hero, 0.5f);
    }

    public void SoliderOnKilledByOther(BattleActor actor, DamageData? aDamage)
    {
        if (aDamage == null) return;
        var killer = KillerLegion(aDamage);
        if (killer != null) BattleManager.GetSingleton()?.KillBoardMgr?.ActorKillNote(killer, actor);
        if (aDamage.Source != null && aDamage.Source.Team == BattleUnit.PlayerTeam)
            VibrateMgr.Vibrate(VibrateTP.Kill_Any, 0.5f);
    }

    // ----- legion-wide -----

    public void AddBuff(int aBuffID, float aParam, Vector3 aPos)
    {
        Hero?.AddBuff(aBuffID, aParam, Vector3.Zero);
        // Indexed rather than foreach, because a buff that changes Group during the loop would
        // make an enumerator throw.
        for (int i = 0; i < Group.Count; i++) Group[i].AddBuff(aBuffID, aParam, aPos);
    }

    public void AddDotBuff(int aBuffID, BattleAttribute? aAttr, BattleActor? aCreater)
    {
        Hero?.AddDotBuff(aBuffID, aAttr, aCreater);
        for (int i = 0; i < Group.Count; i++) Group[i].AddDotBuff(aBuffID, aAttr, aCreater);
    }

    public void AddBuffFollowerVFX(string aName, float aTimer)
    {
        // Asking again for an effect still showing only restarts its follow time. One that was
        // destroyed or deactivated is replaced by a fresh object, which takes over the entry.
        if (mFollowDic.TryGetValue(aName, out var obj) && !obj.IsDestroyed && obj.ActiveSelf
            && obj.GetComponent<VfxFollower>() is { } f0)
        {
            f0.Follow(Transform, aTimer);
            return;
        }
        var made = BattleManager.GetSingleton()?.CreatePooledObject(aName);
        if (made == null) return;
        // A pooled object may already carry the follower component, so one is added only when
        // missing.
        var f = made.GetComponent<VfxFollower>() ?? made.AddComponent<VfxFollower>();
        f.Follow(Transform, aTimer);
        mFollowDic[aName] = made;
    }

    public void HeroChangeLgionTarget(BattleLegion target)
    {
        foreach (var m in Group) m.AIBehavior?.HeroChangeLgionTarget(target);
    }

    /// <summary>
    /// Does nothing for a legion without AI, such as the player's.
    /// </summary>
    public void SubAttack(DamageData hit) => AI?.SubAtk(hit);

    public void OnShowOrHide(bool active)
    {
        Hero?.SceneObject.SetActive(active);
        foreach (var m in Group) m.SceneObject.SetActive(active);
        if (LegionTP == Legion.AI_HERO) ArmyHeadUI?.SetArmyPowerActive(active);
    }

    public void UpdateArrowByHeroUI(Vector3 dir, int state) => ArmyHeadUI?.onUpdateArrow(dir, state);

    /// <summary>
    /// Clearing the reference makes a second call harmless, which matters because both OnDead and
    /// OnDestroyed come here.
    /// </summary>
    public void DestoryUI()
    {
        ArmyHeadUI?.Dead();
        ArmyHeadUI = null;
    }

    protected override void OnDestroyed()
    {
        DestoryUI();
        // The static handler is cleared only while it is still this legion's own, so a newer
        // player legion that has taken the stick keeps it.
        if (LegionTP == Legion.PLAYER && JoystickPanel.JoysticAction == JoyStickMove) JoystickPanel.JoysticAction = null;
    }

    /// <summary>
    /// The legion's developer lines: its catch circle while alive, then its AI's own marks. The window has no
    /// editor view of the scene, so they show only while the cheat menu's AI debug switch is on.
    /// </summary>
    public void OnDrawGizmos()
    {
        if (!DevTools.CommondUI.AIDebug) return;
        if (IsAlive())
        {
            Phalanx.Host.Presentation.Gizmos.Color = new Phalanx.Host.Presentation.Color(0f, 1f, 1f);
            var circle = UtilityTool.GenerateCircle(Transform.Position, CatchR);
            for (int i = 0; i + 1 < circle.Count; i++) Phalanx.Host.Presentation.Gizmos.DrawLine(circle[i], circle[i + 1]);
        }
        AI?.OnDebugger();
    }
}

/*
 * Settles the chest chances once per battle and spends them as computer heroes fall. EnterBattle
 * clears the last battle's counts, reads the stage's rule through TryParse and sets two switches:
 * GOK, the gold state kept in the account, and SOK, whether this battle may drop simple chests.
 * Drop tries gold first and the simple kinds second, and DropChest places the pooled chest.
 * EnterBattle comes before a battle's drops; TutorialDropData can then replace the simple side.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle.Pickups;

/// <summary>
/// Decides whether a computer hero's death drops a chest and which one, from the stage's drop rule and the
/// gold-chest state kept in the account; counts the chests the player claimed in this battle.
/// </summary>
public sealed class ChestDropMgr : PersistentSceneSingleton<ChestDropMgr>
{
    public sealed class BoxDroper
    {
        /// <summary>
        /// The width of this kind's window, in percent, within the roll that Drop makes. TNumber
        /// counts the chests dropped so far and FixNumber limits them.
        /// </summary>
        public float B;
        public int ID;
        public int FixNumber;
        public int TNumber;
    }

    public sealed class GoldBoxDroper
    {
        public float B;
        /// <summary>
        /// Added to the saved bonus GBoxB after each battle whose gold roll missed.
        /// </summary>
        public float B_Fix;
        public int ID;
        public int FixNumber;
    }

    public readonly Dictionary<int, int> tDic = new();
    public float mSimperB;
    public List<BoxDroper> mSimpDroper = new();
    public GoldBoxDroper? mGoldDroper;
    public bool SOK;
    public int MaxSNum = 1;

    public static ChestDropMgr GetSingleton() => Inst;

    public Dictionary<int, int> GetBoxRewards => tDic;

    // The gold state lives in the account so it carries across battles and restarts.
    private static Account? Saved => Player.Inst.PlayerData;
    /// <summary>
    /// With no account loaded, these properties read as false or 0 and drop whatever is written to
    /// them.
    /// </summary>
    public bool GOK { get => Saved?.GOK ?? false; set { if (Saved != null) Saved.GOK = value; } }
    public float GBoxB { get => Saved?.GBoxB ?? 0f; set { if (Saved != null) Saved.GBoxB = value; } }
    public int GIndex { get => Saved?.GIndex ?? 0; set { if (Saved != null) Saved.GIndex = value; } }
    public int TGIndex { get => Saved?.TGIndex ?? 0; set { if (Saved != null) Saved.TGIndex = value; } }
    public int TGNumer { get => Saved?.TGNumer ?? 0; set { if (Saved != null) Saved.TGNumer = value; } }

    private static float Roll100() => RandomStreams.Rules.Range(0f, 10000f) / 100f;

    /// <summary>Forgets the last battle and rolls this one's chest chances.</summary>
    public void EnterBattle()
    {
        // Cleared before the rule is read, so the early return on an unreadable rule leaves no
        // chests over from the last battle.
        tDic.Clear();
        mSimpDroper.Clear();
        mGoldDroper = null;
        SOK = false;

        var stage = Player.Inst.ShownStage;
        var rule = TavManager.GetSingleton().StageLootTable?.GetDataByID(stage)?.DropBox;
        if (!TryParse(rule, out var simpleChance, out var simple, out var gold, out var maxS))
        {
            // A stage without a readable rule drops nothing rather than stopping the battle.
            HostLog.Error($"Stage {stage} has no readable chest rule: \"{rule}\"");
            return;
        }
        mSimperB = simpleChance;
        mSimpDroper = simple;
        mGoldDroper = gold;
        // A rule without a cap means the usual one chest, not whatever an earlier stage's rule set.
        MaxSNum = maxS ?? 1;

        // Gold is rolled only while none is pending. Under a rule with B 5 and B_Fix 2 the chance
        // goes 5, 7, 9 from battle to battle, until a hit sets the bonus back to 0.
        if (!GOK)
        {
            if (Roll100() <= gold.B + GBoxB)
            {
                GOK = true;
                GBoxB = 0f;
                // The number of falls that Drop lets pass before the gold chest: with 2, the first
                // two only raise TGIndex and the third drops it.
                GIndex = RandomStreams.Rules.Range(0, 10);
                TGNumer = 0;
                TGIndex = 0;
            }
            else GBoxB += gold.B_Fix;
        }
        SOK = mSimperB >= Roll100();
    }

    /// <summary>"chance|w:id,w:id=goldB,goldFix|goldId=n1,n2,goldN[,max]"; false for anything else.</summary>
    public static bool TryParse(string? rule, out float simpleChance, out List<BoxDroper> simple, out GoldBoxDroper gold, out int? maxS)
    {
        simpleChance = 0f;
        simple = new List<BoxDroper>();
        gold = new GoldBoxDroper();
        maxS = null;
        // For example, 30|60:1,40:2=5,2|9=3,1,1,2 gives a simple chance of 30, kinds 1 and 2 with
        // windows of 60 and 40 and limits of 3 and 1, gold chest 9 with chance 5, step 2 and limit
        // 1, and a cap of 2. After a false result the out values may be half filled and must not
        // be used.
        if (string.IsNullOrWhiteSpace(rule)) return false;
        // The invariant culture keeps the point as decimal sign whatever the device's language.
        var inv = CultureInfo.InvariantCulture;
        var parts = rule.Split('=');
        if (parts.Length != 3) return false;
        var f1 = parts[0].Split('|');
        if (f1.Length != 2 || !float.TryParse(f1[0], NumberStyles.Float, inv, out simpleChance)) return false;
        foreach (var pair in f1[1].Split(','))
        {
            var wi = pair.Split(':');
            if (wi.Length != 2 || !float.TryParse(wi[0], NumberStyles.Float, inv, out var w) || !int.TryParse(wi[1], NumberStyles.Integer, inv, out var id))
                return false;
            simple.Add(new BoxDroper { B = w, ID = id });
        }
        var f2 = parts[1].Split('|');
        if (f2.Length != 2) return false;
        var gb = f2[0].Split(',');
        if (gb.Length != 2 || !float.TryParse(gb[0], NumberStyles.Float, inv, out gold.B)
            || !float.TryParse(gb[1], NumberStyles.Float, inv, out gold.B_Fix) || !int.TryParse(f2[1], NumberStyles.Integer, inv, out gold.ID))
            return false;
        var f3 = parts[2].Split(',');
        // Limits are matched to the kinds by position, so there must be exactly two kinds; a
        // fourth number is the cap.
        if (f3.Length is < 3 or > 4 || simple.Count != 2) return false;
        var n = new int[f3.Length];
        for (int i = 0; i < f3.Length; i++)
            if (!int.TryParse(f3[i], NumberStyles.Integer, inv, out n[i]) || n[i] < 0) return false;
        simple[0].FixNumber = n[0];
        simple[1].FixNumber = n[1];
        gold.FixNumber = n[2];
        if (n.Length == 4) maxS = n[3];
        return true;
    }

    /// <summary>After a computer hero fell to the player's side: maybe a chest where it fell.</summary>
    public bool Drop(Vector3 aPos, out ChestObj? aChest)
    {
        aChest = null;
        var bm = BattleManager.GetSingleton();
        // Once no computer hero is left alive, a fall leaves no chest and the gold count does not
        // move.
        if (bm == null || !AnyComputerHeroAlive(bm)) return false;

        if (GOK && mGoldDroper != null && !bm.TutorialEnable())
        {
            // A fall that only counts up still goes on to the simple roll below. When FixNumber
            // gold chests are out, the next fall clears GOK, which lets a later EnterBattle roll
            // for gold again. The counts are saved, so all this can span several battles.
            if (TGIndex < GIndex) TGIndex += 1;
            else if (TGNumer < mGoldDroper.FixNumber)
            {
                aChest = DropChest(mGoldDroper.ID, aPos);
                TGNumer += 1;
                return true;
            }
            else GOK = false;
        }

        if (!SOK) return false;
        var dropped = 0;
        // Only simple chests count towards the cap. Reaching it switches SOK off, so later falls
        // skip the sum and the roll.
        foreach (var d in mSimpDroper) dropped += d.TNumber;
        if (dropped >= MaxSNum)
        {
            SOK = false;
            return false;
        }

        var v = Roll100();
        var s = 0f;
        foreach (var kind in mSimpDroper)
        {
            // Each window starts at s. With widths of 60 and 40, a roll of 30 picks the first kind
            // and 75 the second. If the first is used up, s stays at 0 for that 30, which then
            // falls into the second kind's 0 to 40. A roll outside the windows drops nothing.
            if (s <= v && v < s + kind.B)
            {
                if (kind.TNumber < kind.FixNumber)
                {
                    aChest = DropChest(kind.ID, aPos);
                    kind.TNumber += 1;
                    return true;
                }
                // An exhausted kind gives its window to the next one.
                continue;
            }
            s += kind.B;
        }
        return false;
    }

    private static bool AnyComputerHeroAlive(BattleManager bm)
    {
        foreach (var h in bm.GetHeroList())
            if (h != null && h.Exists && h.UnitType == EUnitType.AI_HERO && h.IsAlive()) return true;
        return false;
    }

    public ChestObj? DropChest(int aID, Vector3 aPos)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return null;
        var p = SceneTools.SampleOnNavPos(aPos);
        var chest = bm.CreatePooledObject<ChestObj>(ChestObj.TemplateName(aID));
        if (chest == null)
        {
            HostLog.Error($"No chest template for chest {aID}");
            return null;
        }
        chest.Transform.Position = p;
        chest.OnInit(0, aID);
        return chest;
    }

    /// <summary>
    /// An ID not seen before counts as 0, so its first claim stores 1.
    /// </summary>
    public void AddRewardBox(int aDropID) => tDic[aDropID] = tDic.GetValueOrDefault(aDropID) + 1;

    /// <summary>A tutorial step sets its own simple chests.</summary>
    public void TutorialDropData(bool sOK, List<BoxDroper> aTutorialDroper)
    {
        SOK = sOK;
        // The list is kept, not copied: Drop raises TNumber in the caller's own objects, and the
        // next EnterBattle empties the list.
        mSimpDroper = aTutorialDroper;
    }
}

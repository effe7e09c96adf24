/*
 * Keeps track of which features are open by testing their table rows against the player's
 * progress. Init collects the IDs not yet open in LockFunc, and RefrshFuncOpen moves those whose
 * rule passes into UnlockFunc, which is the list inside the player data itself. Inite runs both
 * once and then listens for RefreshFuncOpen, so later progress is tested on that event. IsFuncOpen
 * reads the stored result and tests no rule.
 */
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Unlocks;

/// <summary>Which game features are open, each by its row's rule.</summary>
public class FuncOpenMGR : NormalSingleton<FuncOpenMGR>
{
    public readonly List<int> LockFunc = new();
    public readonly List<int> WillLockFunc = new();

    public List<int> UnlockFunc => Player.Inst.PlayerData.UnlockFunc.Data;
    public TavFuncOpenTable? FuncOpenTable => TavManager.GetSingleton().FuncOpenTable;

    public override void Inite()
    {
        Init();
        RefrshFuncOpen();
        GameEvents.RefreshFuncOpen.Listen(RefrshFuncOpen);
    }

    /// <summary>
    /// Clears both lists first, because Init only appends and LockFunc has no duplicate check. Adds
    /// no listener, since Inite does that.
    /// </summary>
    internal void Rebind()
    {
        LockFunc.Clear();
        WillLockFunc.Clear();
        Init();
        RefrshFuncOpen();
    }

    public void Init()
    {
        var table = FuncOpenTable;
        if (table == null) return;
        for (int i = 0; i < table.RowNum; i++)
        {
            var row = table.GetDataByRow(i);
            if (row == null || IsFuncOpen(row.ID)) continue;
            LockFunc.Add(row.ID);
            if (row.UnlockIcon != "0" && !WillLockFunc.Contains(row.ID))
            {
                WillLockFunc.Add(row.ID);
                WillLockFunc.Sort(WillLockFuncSort);
            }
        }
    }

    public bool IsFuncOpen(int aID) => Player.Inst.PlayerData?.UnlockFunc.Data.Contains(aID) ?? false;

    public TavFuncOpenRow? GetFuncOpenRow(int aID) => FuncOpenTable?.GetDataByID(aID);

    /// <summary>
    /// A type 3 row borrows the rule of the row its UnlockValue names: if row 7 is of type 3 with
    /// UnlockValue 12, the next pass tests row 12. A missing row or an unknown type counts as
    /// closed.
    /// </summary>
    public bool IsCanUlock(int aID)
    {
        // Chains of "same rule as" rows end at another kind of row; the bound stops a looping table.
        for (int hops = 0; hops <= (FuncOpenTable?.RowNum ?? 0); hops++)
        {
            var row = GetFuncOpenRow(aID);
            if (row == null) return false;
            switch (row.Type)
            {
                case 0: return true;
                case 1: return Player.Inst.PlayerData.MaxStage >= row.UnlockValue;
                case 2: return Player.Inst.IsGuideEnd(row.UnlockValue);
                case 3: aID = row.UnlockValue; continue;
                case 4: return Player.Inst.GetFuncNum("BattleFail") >= row.UnlockValue;
                case 5: return SignInMGR.Inst.AllSignDay >= row.UnlockValue;
                default: return false;
            }
        }
        return false;
    }

    public void RefrshFuncOpen()
    {
        while (true)
        {
            bool opened = false;
            // The index stays put after a removal, because the next ID slides into the freed
            // place.
            for (int i = 0; i < LockFunc.Count;)
            {
                int id = LockFunc[i];
                if (IsCanUlock(id))
                {
                    UnlockFunc.Add(id);
                    LockFunc.RemoveAt(i);
                    opened = true;
                }
                else
                {
                    i++;
                }
            }
            if (!opened) return;
            Player.Inst.SavePlayerData();
            // Features opened by other features' rules follow in the next walk.
            GameEvents.UnlockFuncOpens.Raise();
        }
    }

    public void FuncOpenAniEnd()
    {
        GameEvents.UnlockFuncOpens.Raise();
        RefrshFuncOpen();
    }

    /// <summary>
    /// A missing row counts as 0. Equal values have no fixed order, as List.Sort is unstable.
    /// </summary>
    public int WillLockFuncSort(int a, int b) =>
        (GetFuncOpenRow(a)?.UnlockValue ?? 0).CompareTo(GetFuncOpenRow(b)?.UnlockValue ?? 0);
}

/*
 * Sets up the test battle's heroes in one pass. TestManager calls OnInit after the battle
 * manager's InitBattle; it creates missing units, gives each its team, attributes from
 * InitHeroAttrByID and skills, and registers it with the manager. Only then does it look up the
 * player's unit and hand the camera to a follow component.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Config;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>Places the listed heroes with fixed test attributes and skills, and points the camera at the player's.</summary>
public sealed class TestBattleField : Component
{
    public List<TestData> datas = new();

    /// <summary>Where heroes without a placed unit stand, around the middle of the field.</summary>
    public Vector3 Centre;

    public void OnInit()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var table = TavManager.GetSingleton().CharacterTable;
        for (int p = 0; p < datas.Count; p++)
        {
            var d = datas[p];
            // A unit already set keeps its position and character id; one made here is stored in
            // the entry, so a later call would reuse it.
            if (d.aHero == null)
            {
                var row = table?.GetDataByID(d.configID);
                d.aHero = row == null ? null : bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
                // Without a table, row or pooled unit the entry is skipped, and its team number
                // stays unused.
                if (d.aHero == null) continue;
                d.aHero.CharacterID = d.configID;
                // The first hero takes the centre, the others a circle of radius 6: with four
                // entries, p = 1 gives a quarter turn, so z + 6, and p = 2 gives x - 6.
                var a = MathF.Tau * p / Math.Max(1, datas.Count);
                d.aHero.Transform.Position = p == 0 ? Centre : Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6f;
            }
            // Team numbers follow the list order.
            d.aHero.Initialize(p + 1, d.eType, -1);
            d.aHero.InitializeBaseAttribut(InitHeroAttrByID(d.configID));
            foreach (var id in d.skillIDs) d.aHero.AddSkill(id);
            bm.AddHero(d.aHero);
        }
        var player = bm.GetPlayerActor();
        var cam = bm.MainCamera;
        if (cam == null || player == null) return;
        var follow = cam.SceneObject.GetComponent<CameraFollowXZ>() ?? cam.SceneObject.AddComponent<CameraFollowXZ>();
        follow.SetTarget(player.Transform);
        bm.cameraCtr = follow;
    }

    /// <summary>Test attributes: 100000 hit points, no attack damage, the rest from the character row.</summary>
    public static BattleAttribute InitHeroAttrByID(int iD)
    {
        var a = new BattleAttribute();
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(iD);
        a[EAttrType.HP_MAX] = 100000;
        a[EAttrType.HP] = 100000;
        a[EAttrType.ATK] = 0;
        a[EAttrType.RECURITSPEED] = 1;
        // An id without a row still gets the four fixed values above.
        if (row == null) return a;
        a[EAttrType.HP_RECOVER_VALUE] = row.HPRecover;
        a[EAttrType.ATK_SPEED] = row.AtkFrequency;
        a[EAttrType.CRIT_DAMAGE] = row.CritDamage;
        a[EAttrType.CRIT_RATE] = row.Crit;
        a[EAttrType.MOVEMENT] = row.MoveSpeed;
        a[EAttrType.ATK_RANGE] = row.AtkRange;
        return a;
    }

    protected override void Tick() { }
}

/*
 * Each tick picks the unit to act on, then turns key presses into buffs on it or a text dump of
 * its base attributes, built in one reused StringBuilder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>Developer keys on a unit: F1, F2 and F3 add buffs, P writes its base attributes to the developer log.</summary>
public sealed class TestSkill : Component
{
    public BattleActor? Actor;
    public int SkillID;
    public readonly StringBuilder sb = new();

    protected override void Tick()
    {
        // An assigned Actor wins; otherwise the unit on this object is looked up again each tick,
        // and with neither the keys do nothing.
        var actor = Actor ?? SceneObject.GetComponent<BattleActor>();
        if (actor == null) return;
        if (KeyInput.Pressed(HostKey.F1)) actor.AddBuff(1013, 0, Vector3.Zero);
        if (KeyInput.Pressed(HostKey.F2)) actor.AddBuff(1053, 0, Vector3.Zero);
        if (KeyInput.Pressed(HostKey.F3)) actor.AddBuff(1043, 0, Vector3.Zero);
        if (!KeyInput.Pressed(HostKey.P)) return;
        sb.Clear();
        sb.Append(actor.SceneObject.Name).Append('\n');
        // Runs from 0 up to, but not including, MAX, so BaseAttrs must accept each value between
        // as an index.
        for (var t = (EAttrType)0; t < EAttrType.MAX; t++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}\n", t, actor.BaseAttrs[t]);
        DebugTools.LogGByTag(actor.SceneObject.Name + " Attribute :", sb.ToString());
        sb.Clear();
    }
}

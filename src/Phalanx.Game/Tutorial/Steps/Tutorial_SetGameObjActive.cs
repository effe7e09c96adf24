/*
 * Switches the referenced object on or off; with none assigned the step only passes the chain on.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_SetGameObjActive : Tutorial_Trigger
{
    public bool Active;
    public SceneObject? Obj;
    internal string? ObjName;

    public override void OnExcuteLogic(object[] args) => Obj?.SetActive(Active);
}

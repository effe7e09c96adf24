using Phalanx.Game.Ui;
using Phalanx.Game.Foundation;
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;


/// <summary>The tutorial step runner of a scripted map (its root object "TUTORIALMGR").</summary>
// TODO(#14): the map's tutorial step list and its steps.
public class Tutorial_RefreshMgr : Component
{
    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;
    public int Starts;
    public virtual void TutorialStart() => Starts++;
}

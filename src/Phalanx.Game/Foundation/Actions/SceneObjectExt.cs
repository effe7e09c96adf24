/*
 * Forwards to the one shared ActionManager instance, so actions started here are the ones the stop
 * calls look up, and no state is kept here.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>The action front on scene objects.</summary>
public static class SceneObjectExt
{
    public static ActionBase RunAction(this SceneObject obj, ActionBase action) => ActionManager.Instance.StartAction(obj, action);

    public static void StopAllActions(this SceneObject obj) => ActionManager.Instance.StopAllActions(obj);

    public static void StopAllActionsByTagId(this SceneObject obj, int tagId) => ActionManager.Instance.StopAllActionsByTagId(obj, tagId);
}

/*
 * Phases of the battle camera, run by CameraFollowXZ; Nono moves nothing.
 */
namespace Phalanx.Game.Battle.Cameras;

public enum CameraState { Nono = 0, GameStart = 1, Follow = 2, Shake = 3, GameEnd = 4 }

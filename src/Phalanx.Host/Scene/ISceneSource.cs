namespace Phalanx.Host.Scene;

/// <summary>Builds a named scene's objects into a fresh scene (maps, test scenes).</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/> and returns true when this source knows the name.</summary>
    bool TryBuild(string name, Scene scene);
}

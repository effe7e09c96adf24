namespace Phalanx.Host.Scene;

/// <summary>Keeps a copy of where some transforms stand: told each time one of them moves itself or changes parent.</summary>
public interface ITransformWatcher
{
    void Moved(Transform transform, int slot);
}

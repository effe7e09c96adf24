namespace Phalanx.Host.Presentation;

/// <summary>Told when a renderer on the same object comes into or goes out of every camera's view.</summary>
public interface IVisibilityHandler
{
    void OnShown();
    void OnHidden();
}

namespace Phalanx.Game.Foundation.Pools;

/// <summary>A record that can be pooled: reset when handed out, references dropped when handed back.</summary>
public interface ICatchObj
{
    void OnInit();
    void OnCatched();
}

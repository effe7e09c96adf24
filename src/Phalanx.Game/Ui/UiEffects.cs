using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>The screens' one-shot effects.</summary>
public static class UiEffects
{
    /// <summary>The burst over whatever just gained a level or a star.</summary>
    public const string LevelUp = "Effect/UI_Effect/UI_LevelUp1";

    /// <summary>Plays the effect from its start: hiding and showing the loader restarts one already playing.</summary>
    public static void Replay(this UiEffectLoader? vfx, string url)
    {
        if (vfx == null) return;
        vfx.Visible = false;
        vfx.Visible = true;
        vfx.Url = url;
    }
}

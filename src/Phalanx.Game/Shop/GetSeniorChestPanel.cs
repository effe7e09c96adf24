/*
 * Offers the senior chest in exchange for watching a video and reports the outcome through a
 * callback. Both the end of the video and the close button go through ClosePanel, which passes
 * m_IsGet to the caller.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Shop;

/// <summary>The senior-chest offer before the result: the chest is the player's only through a rewarded video.</summary>
public sealed class GetSeniorChestPanel : BasePanel<GetSeniorChestPanel>
{
    public const string VideoPlacement = "400004";

    public UiButton? m_GetBtn;
    public UiButton? m_CloseBtn;
    public UiEffectLoader? m_VFX3d;
    public Action<bool>? mCallBack;
    /// <summary>
    /// Reset at each show and set by LookEnd, so leaving through the close button reports false.
    /// </summary>
    public bool m_IsGet;

    public override void Inite()
    {
        Inite("GetSeniorChestPanel", true);
        mMaskType = MaskType.None;
        CenterView();
        var v = view!;
        m_GetBtn = v.GetChild<UiButton>("GetBtn");
        m_CloseBtn = v.GetChild<UiButton>("CloseBtn");
        m_VFX3d = v.GetChild<UiEffectLoader>("Vfx");
        m_GetBtn?.OnClick.Add(() => SDKHelper.Inst.LookVideo(LookEnd, VideoPlacement));
        m_CloseBtn?.OnClick.Add(ClosePanel);
    }

    public void ShowPanel(Action<bool>? aCallBack)
    {
        m_IsGet = false;
        base.ShowPanel();
        mCallBack = aCallBack;
        if (m_VFX3d != null) m_VFX3d.Url = "Effect/UI_Effect/VFX_UI_smoke";
    }

    private void LookEnd(bool isOK)
    {
        m_IsGet = isOK;
        ClosePanel();
    }

    /// <summary>Closes the offer and reports once whether the chest was won.</summary>
    public override void ClosePanel()
    {
        base.ClosePanel();
        var cb = mCallBack;
        // Cleared before the call, so a second close reports nothing, and a callback that shows
        // the offer again does not lose the new callback it stores.
        mCallBack = null;
        cb?.Invoke(m_IsGet);
    }
}

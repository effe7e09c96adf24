/*
 * Shows received items in a grid on a full-screen panel without a mask. Popup2 stores the close
 * callback, sets the heading, sizes and fills the grid, then calls ShowPanel, which also builds
 * the celebration effect the first time. The background button leads to ClosePanel, which hides
 * the view and then runs the callback.
 */
using Phalanx.Game.Progression;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>The reward summary: a grid of received items under a celebration effect.</summary>
public sealed class CongratulationsPanel : BasePanel<CongratulationsPanel>
{
    public const string EffectUrl = "Effect/UI_Effect/UI_GetBonus";

    public UiLoader? m_bg;
    public UiList? m_list;
    public UiText? m_tips;
    public UiText? m_title;
    public UiButton? m_BgBtn;
    public UiGraph? m_VFXRoot;
    public Action? mClose;
    public UiEffectLoader? vfx;

    public override void Inite()
    {
        base.Inite("CongratulationsPanel", true);
        MMaskType = MaskType.None;
        m_bg = view!.GetChild("bg") as UiLoader;
        m_list = view.GetChild("list") as UiList;
        m_tips = view.GetChild("tips") as UiText;
        m_title = view.GetChild("title") as UiText;
        m_BgBtn = view.GetChild("n11") as UiButton;
        m_VFXRoot = view.GetChild("vfxRoot") as UiGraph;
        m_BgBtn?.OnClick.Set(ClosePanel);
    }

    /// <summary>Rows of the grid: 1 up to 4 entries, else count / 4 + 1, then kept within 3 … 6.</summary>
    public static int RowsFor(int entries) => Math.Clamp(entries <= 4 ? 1 : entries / 4 + 1, 3, 6);

    public void Popup2(Dictionary<int, int> items, Action? aClose, string aTitle)
    {
        mClose = aClose;
        // Most callers name no title; the ribbon then keeps the summary's own heading rather than standing empty.
        if (m_title != null)
        {
            m_title.Text = string.IsNullOrEmpty(aTitle) ? UIManager.GetLanguage(Package.KXPackage.RewardsTitle) : aTitle;
            m_title.Visible = true;
        }
        if (items.Count > 0)
        {
            int r = RowsFor(items.Count);
            // The background is one 130-unit row taller than the list, plus 60: 10 entries give 10
            // / 4 + 1 = 3 rows, a list height of 390 and a background height of 580.
            m_bg?.SetSize(m_bg.Width, 130 * (r + 1) + 60);
            if (m_list != null)
            {
                m_list.SetSize(m_list.Width, 130 * r);
                m_list.RemoveChildrenToPool();
                m_list.NumItems = items.Count;
                if (m_bg != null) m_list.CentreRows(m_bg.X, m_bg.Width);
                int i = 0;
                foreach (var (id, count) in items)
                {
                    if (m_list.GetChildAt(i++) is not UiComponent item) continue;
                    ItemMGR.Inst.SetItemPre(id, item, count, false, -1, "");
                    if (item.GetChild("new") is { } mark)
                    {
                        mark.Visible = false;
                        if (ItemMGR.Inst.IsNew.TryGetValue(id, out var isNew))
                        {
                            mark.Visible = isNew;
                            // The mark is shown once: the flag is lowered here, so the next
                            // summary with this id hides it unless it is raised again.
                            ItemMGR.Inst.IsNew[id] = false;
                        }
                    }
                }
            }
        }
        ShowPanel();
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        // A kept vfx ends the method here, so the effect is created and the Z of its root raised
        // by 500 only once.
        if (vfx != null || m_VFXRoot == null || view == null) return;
        m_VFXRoot.Z += 500;
        vfx = new UiEffectLoader { Name = "UI_GetBonus", Touchable = false };
        vfx.SetPosition(m_VFXRoot.X, m_VFXRoot.Y);
        vfx.SetSize(m_VFXRoot.Width, m_VFXRoot.Height);
        var holder = m_VFXRoot;
        // Set before Url below, so the handler is in place when the load begins.
        vfx.SetLoadFinished(() => holder.NativeObject = vfx);
        view.AddChildAt(vfx, view.GetChildIndex(m_VFXRoot) + 1);
        vfx.Url = EffectUrl;
    }

    public override void ClosePanel()
    {
        bool wasShown = Visiable();
        base.ClosePanel();
        var cb = mClose;
        // Cleared even when the panel was not shown, and before the call, so a callback that opens
        // the summary again keeps its new one.
        mClose = null;
        if (wasShown) cb?.Invoke();
    }
}

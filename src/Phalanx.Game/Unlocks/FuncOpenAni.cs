using System.Numerics;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Unlocks;

/// <summary>Announces a newly opened feature, then flies its icon onto the feature's button.</summary>
public sealed class FuncOpenAni : BasePanel<FuncOpenAni>
{
    public UiTransition? m_IdelAni;
    public UiLoader? m_Icon;
    public UiText? m_Name;
    public Vector2 m_StarPos;
    private bool starPosTaken;
    public UiNode? m_Target;
    public Action? CallBack;

    public override void Inite()
    {
        base.Inite("Unlock", true);
        m_IdelAni = view!.GetTransition("t0");
        m_Icon = view.GetChild<UiLoader>("icon");
        m_Name = view.GetChild<UiText>("title");
        view.Visible = false;
        m_StarPos = Vector2.Zero;
    }

    public void ShowPanel(int _ID, Action? aCallBack)
    {
        CallBack = aCallBack;
        var row = FuncOpenMGR.Inst.FuncOpenTable?.GetDataByID(_ID);
        if (row == null || row.UnlockIcon == "0")
        {
            CallBack?.Invoke();
            return;
        }
        base.ShowPanel();
        m_Target = UIManager.GetUIByPath(row.TargetBtnPath);
        if (m_Icon != null)
        {
            if (!starPosTaken) { m_StarPos = new Vector2(m_Icon.X, m_Icon.Y); starPosTaken = true; }
            m_Icon.SetPosition(m_StarPos.X, m_StarPos.Y);
            m_Icon.Url = UIManager.UIPathF + row.UnlockIcon;
        }
        if (m_Name != null) m_Name.Text = UIManager.GetLanguage(row.Name);
        if (m_IdelAni != null) m_IdelAni.Play(Fly);
        else Fly();
    }

    /// <summary>Flies the icon to the target button; without a target the show just closes.</summary>
    public void Fly()
    {
        if (m_Icon == null || m_Target == null || !m_Target.OnStage || view == null)
        {
            ClosePanel();
            return;
        }
        var target = view.GlobalToLocal(m_Target.LocalToGlobal(Vector2.Zero));
        m_Icon.TweenResize(m_Target.Size, 0.9f);
        m_Icon.TweenMove(target, 1f).OnComplete(ClosePanel);
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        var cb = CallBack;
        CallBack = null;
        // Closed by a log-out: the lobby's chain stops here rather than open its next screen over the loading screen.
        if (App.Main.IsOnDestroy() && App.Main.Inst.ClosingAllPanels) return;
        cb?.Invoke();
    }
}

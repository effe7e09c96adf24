using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// Base of every screen and popup: one instance per class, made on first use and kept, owning one view
/// from the UI package and, while shown, the mask under it.
/// </summary>
public abstract class BasePanel<T> : InterfacePanel where T : BasePanel<T>, new()
{
    private static readonly Phalanx.Host.Scene.HostSlot<T> instance = new();

    /// <summary>The panel's root component; owned by the UI root while shown, kept by the panel while closed.</summary>
    public UiComponent? view;

    protected MaskType mMaskType = MaskType.None;

    /// <summary>The mask taken at the last show, or none.</summary>
    protected UiComponent? mMaskCom;

    public MaskType MMaskType
    {
        get => mMaskType;
        set => mMaskType = value;
    }

    /// <summary>The single instance; made on first use, stored, and only then set up through its Inite.</summary>
    public static T Instance => instance.Value ?? Make();

    private static T Make()
    {
        var made = new T();
        instance.Value = made;
        ((InterfacePanel)made).Inite();
        return made;
    }

    /// <summary>Whether the instance exists yet, without making it.</summary>
    public static bool HasInstance => instance.Value != null;

    public UiComponent? Mask => mMaskCom;

    public virtual void SetRectTransform(UiComponent aView) => view = aView;

    public virtual bool Visiable() => view != null && view.Visible;

    /// <summary>Mask (when the panel has one), then the view as the root's topmost child.
    /// A panel already shown is moved to the top with the mask it already has.</summary>
    public virtual void ShowPanel()
    {
        if (view == null) return;
        var root = UiRoot.Inst;
        if (Visiable() && view.Parent == root)
        {
            if (mMaskCom != null && mMaskCom.Parent == root) root.AddChild(mMaskCom);
            root.AddChild(view);
            return;
        }
        ShowMask();
        view.Visible = true;
        root.AddChild(view);
    }

    public virtual void ClosePanel()
    {
        if (view != null)
        {
            view.Visible = false;
            view.RemoveFromParent();
        }
        ClosMask();
    }

    public virtual void Inite() => Inite(typeof(T).Name, true);

    public virtual void Inite(string aPanelName) => Inite(aPanelName, false);

    public virtual void Inite(bool aIsNakeFullScreen) => Inite(typeof(T).Name, aIsNakeFullScreen);

    public virtual void Inite(string aPanelName, bool aIsNakeFullScreen)
    {
        var made = UIManager.LoadPanel(aPanelName);
        // Shown only by ShowPanel; until then the view is not on screen.
        made.Visible = false;
        SetRectTransform(made);
        if (aIsNakeFullScreen) made.MakeFullScreen();
        PanelManager.AddPanel(this);
    }

    /// <summary>Places a popup's view at the middle of the UI root.</summary>
    protected void CenterView()
    {
        if (view == null) return;
        view.SetPivot(0.5f, 0.5f, true);
        view.SetPosition(UiRoot.Inst.Width * 0.5f, UiRoot.Inst.Height * 0.5f);
    }

    public void ShowMask()
    {
        switch (mMaskType)
        {
            case MaskType.Nor:
                mMaskCom = MaskPanel.Inst.ShowPanel();
                break;
            case MaskType.Close:
                mMaskCom = MaskPanel.Inst.ShowPanel(() => ((InterfacePanel)this).ClosePanel());
                break;
        }
    }

    public void ClosMask()
    {
        if (mMaskCom == null) return;
        MaskPanel.Inst.ClosePanel(mMaskCom);
        mMaskCom = null;
    }

    void InterfacePanel.Inite() => Inite();
    void InterfacePanel.ShowPanel() => ShowPanel();
    void InterfacePanel.ClosePanel() => ClosePanel();
}

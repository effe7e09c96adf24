namespace Phalanx.Game.Ui;

/// <summary>The busy overlay over everything while a purchase order is being placed.</summary>
public sealed class LoadingHelper : BasePanel<LoadingHelper>
{
    public override void Inite()
    {
        base.Inite("LoadingHelper", true);
        MMaskType = MaskType.None;
    }

    public static void Show() => Instance.ShowPanel();

    public static void Close()
    {
        if (HasInstance) Instance.ClosePanel();
    }

    public static bool Shown => HasInstance && Instance.Visiable();
}

namespace Phalanx.Game.Ui;

/// <summary>Button set of the common popup: the page of its controller "Btn".</summary>
public enum UIPopTp
{
    OK_Btn = 2,
    Money_Btn = 0,
    AD_Btn = 1,
    Money_AD_Btn = 3,
    Money_OK_Btn = 4,
    Videa_OK_Btn = 5,
    NoBtn = 6,
}

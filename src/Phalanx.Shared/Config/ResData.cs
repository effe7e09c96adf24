/*
 * Pairs a resource kind with two names, as listed in BloodResConfig.Datas.
 */
namespace Phalanx.Game.Config;

public class ResData
{
    public ResTP TP;
    public string B_Name = "";
    public string N_Name = "";
}

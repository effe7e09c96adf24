namespace Phalanx.Game.Tutorial.Steps;

/// <summary>Counts cues whose payload is the step's refresh id.</summary>
public abstract class Tutorial_CountTrigger : Tutorial_EventTrigger<int>
{
    public int RefreshID;
    public int TotalNum = 3;
    public int mTotal;

    protected override void Handle(int id)
    {
        if (id != RefreshID) return;
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(Fired());
    }

    protected virtual object[] Fired() => Array.Empty<object>();
}

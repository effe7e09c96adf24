namespace Phalanx.Game.Tutorial.Steps;

/// <summary>Executed by its parent, it starts a delay of unscaled seconds and then runs its next steps once.</summary>
public class DelayTimeTrigger : Tutorial_Trigger
{
    public float DelayTime = 3f;
    public float CurTime;
    public bool mNextExcuted;

    public override void OnExcute(object[] args)
    {
        if (!mExcuted) mExcuted = true;
    }

    protected override void Tick()
    {
        if (!mExcuted || mNextExcuted) return;
        CurTime += Host.Clock.UnscaledDeltaTime;
        if (CurTime < DelayTime) return;
        mNextExcuted = true;
        if (NextTrigger.Count == 0) OnInit();
        var empty = Array.Empty<object>();
        for (int i = 0; i < NextTrigger.Count; i++)
        {
            var next = NextTrigger[i];
            if (next != null && !next.IsDestroyed) next.OnExcute(empty);
        }
    }
}

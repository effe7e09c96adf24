using System.Globalization;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Counts a text's number to a new value in steps of 1/45 s over <see cref="Duration"/>.</summary>
public sealed class Anim_TextNumber : Component
{
    public UiText? text;
    public int DecimalsCount;
    public float Duration = 1f;

    public float deltaTime = 1f / 45f;
    public double curNumber;
    public double newNumber;
    public double intervalNumber;
    public float curTime;
    public bool bPlay;

    public void PlayNumberAnim(float aNewNumber)
    {
        // A text that is not a number counts from 0 rather than failing the play.
        curNumber = text != null && double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var now) ? now : 0;
        newNumber = aNewNumber;
        intervalNumber = (newNumber - curNumber) / Duration * deltaTime;
        curTime = 0;
        bPlay = true;
    }

    protected override void Tick()
    {
        if (!bPlay) return;
        curTime += Host.Clock.DeltaTime;
        if (curTime < deltaTime) return;
        curTime = 0;
        curNumber += intervalNumber;
        if (intervalNumber > 0 && curNumber > newNumber || intervalNumber < 0 && curNumber < newNumber)
        {
            curNumber = newNumber;
            bPlay = false;
        }
        if (text != null)
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0:f" + DecimalsCount.ToString(CultureInfo.InvariantCulture) + "}", curNumber);
    }
}

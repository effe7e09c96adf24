/*
 * Spins one digit by cycling three text fields, with curTextIndex naming the field at offset 0.
 * SetNum places a number at once, while Run starts a chain in which each SetTextYR step tweens the
 * fields and starts the next step when it completes. Both kill running tweens before they change
 * curNum, which is also the value that ends the chain.
 */
using System.Globalization;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>One digit wheel of three stacked text fields that spins to a target digit.</summary>
public sealed class RunNum
{
    public readonly UiText[] TextFields;
    public readonly int mNumLen = 3;
    public readonly float mHeight;
    public int curTextIndex = 1;
    public int curNum;
    public float mMaxRunTime = 0.005f;
    public int mMaxRunEmpty;
    public float mOneSpeed = 1f;
    public Action? mCompleteCall;
    public UiComponent view;

    public RunNum(UiComponent aCom)
    {
        view = aCom;
        TextFields = new UiText[mNumLen];
        for (int i = 0; i < mNumLen; i++)
            TextFields[i] = aCom.GetChild<UiText>(i.ToString(CultureInfo.InvariantCulture)) ?? new UiText();
        mHeight = TextFields[0].Height;
        curTextIndex = 1;
        StopAll();
        curNum = 0;
        SetTextY();
    }

    // The wheel of a 0 shows -1 above it: kept as one string rather than formatted at every set.
    private static string Whole(int n) => n == -1 ? "-1" : n.ToString(CultureInfo.InvariantCulture);

    public void SetTextY()
    {
        for (int i = 0; i < mNumLen; i++)
        {
            int k = i - curTextIndex;
            // With curTextIndex 2, field 0 gets k -2, which wraps to 1, so it shows curNum + 1.
            if (k == -2) k = 1;
            TextFields[i].Y = mHeight * k;
            TextFields[i].Text = Whole(curNum + k);
        }
    }

    public void SetNum(int n)
    {
        StopAll();
        curNum = n;
        SetTextY();
    }

    public void Run(int aTarget, int aEmptyNum, float aDelay, Action? aCompleteCall)
    {
        mCompleteCall = aCompleteCall;
        StopAll();
        curNum = aTarget;
        int n = Math.Max(1, aEmptyNum);
        mMaxRunEmpty = n;
        mOneSpeed = mMaxRunTime / n;
        // Starting at target - n - 1 gives n + 2 steps: target 7 with n 3 runs v through 3, 4, 5,
        // 6 and 7, each step lasting a third of mMaxRunTime.
        SetTextYR(aTarget - n - 1, aDelay);
    }

    private void SetTextYR(int v, float delay)
    {
        if (v > curNum)
        {
            mCompleteCall?.Invoke();
            return;
        }
        // The remainder keeps the sign of v, so a spin to 0 with n 1 starts at v -2 and needs Abs
        // to get 2.
        int d = Math.Abs(v % 10);
        curTextIndex++;
        if (curTextIndex >= mNumLen) curTextIndex = 0;
        UiTweener? last = null;
        for (int i = 0; i < mNumLen; i++)
        {
            int k = i - curTextIndex;
            var field = TextFields[i];
            if (k == -2) k = 1;
            else
            {
                float from = field.Y;
                last = UiTweens.To(field, from, mHeight * k, mOneSpeed, y => field.Y = y).SetDelay(delay).SetEase(UiEase.Linear);
            }
            int digit = k + d;
            if (digit == 10) digit = 0;
            else if (digit == -1) digit = 9;
            field.Text = Whole(digit);
        }
        int next = v + 1;
        // Tweens of one step share delay and duration, so the last one stands for all; only the
        // first step waits for Run's delay.
        last?.OnComplete(() => SetTextYR(next, 0));
    }

    public void SetVisible(bool b) => view.Visible = b;

    public void StopAll()
    {
        foreach (var f in TextFields) UiTweens.Kill(f);
    }
}

/*
 * Builds ids as the time stamp times a power of ten plus a number that restarts at 1 when the
 * stamp advances and counts on otherwise.
 */
namespace Phalanx.Game.Foundation.Pools;

/// <summary>Ids made of the second and a running number within it.</summary>
public class GUIDGeneratorWithTimeStamp
{
    public long mLastTime;
    public int mGenNum;
    public int mIncreaseNum;

    public GUIDGeneratorWithTimeStamp(int aIncreaseNum)
    {
        // One zero per decimal digit of the argument: 999 gives 1000; 0 or less leaves 1.
        mIncreaseNum = 1;
        if (aIncreaseNum > 0)
            for (var n = aIncreaseNum; n > 0; n /= 10) mIncreaseNum *= 10;
    }

    public long GetGUID()
    {
        var now = UtilityTool.GetTimeStamp();
        int number;
        if (now > mLastTime)
        {
            mLastTime = now;
            number = 1;
        }
        else number = mGenNum + 1;
        mGenNum = number;
        return mLastTime * mIncreaseNum + number;
    }
}

/*
 * Runs one skill of one unit from its table row, from the trigger test to the timed actions.
 * TriggerSkill tells whether the skill may fire, and Excute tests the trigger's own condition
 * again before it starts a run. From then on Update passes the run's time to the elements and ends
 * the run once all have fired. The cool-down counts from the start of a run, so it goes on while
 * the elements are still firing.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle;

/// <summary>One skill of one unit: its trigger rule, cool-down and timed elements.</summary>
public sealed class Skill
{
    public readonly BattleActor Self;
    public readonly ESkillTriggerType TriggerType;
    public readonly List<SkillElement> mElements = new();
    public bool mIsRunning;
    public int mCurAtkNum;
    public float mCurElementTime;
    public float mCurIntervalTime;
    /// <summary>
    /// Counts up: the time since the last start. The skill is ready once this reaches the row's CD,
    /// which is why Begin sets it to CD.
    /// </summary>
    public float mCurCDTime;

    public TavSkillRow mTavRow { get; }

    public Skill(int aSkillID, BattleActor aSelf) : this(aSkillID, aSelf, null)
    {
        Begin();
    }

    /// <summary>The manager files the skill before a passive one starts (<see cref="Begin"/>), so the start sees it owned.</summary>
    internal Skill(int aSkillID, BattleActor aSelf, SkillManager? owner)
    {
        Self = aSelf;
        mTavRow = TavManager.GetSingleton().SkillTable?.GetDataByID(aSkillID)
                  ?? throw new InvalidDataException($"Skill {aSkillID} is not in the skill table.");
        TriggerType = (ESkillTriggerType)mTavRow.TriggerType;
        // Empty entries are dropped: "12, 15," gives two elements, and an empty list gives a skill
        // with none.
        foreach (var part in mTavRow.Elements.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                throw new InvalidDataException($"Skill {aSkillID} has a bad element list \"{mTavRow.Elements}\".");
            var e = new SkillElement();
            e.Init(id, this);
            mElements.Add(e);
        }
        // Comes last, so a missing row or a bad element list throws before the owner holds the
        // skill.
        owner?.FileIn(this);
    }

    /// <summary>Starts the skill as new (its cool-down full, nothing running); a passive skill fires at once.</summary>
    internal void Begin()
    {
        mIsRunning = false;
        mCurIntervalTime = 0f;
        mCurAtkNum = 0;
        mCurElementTime = 0f;
        mCurCDTime = mTavRow.CD;
        foreach (var e in mElements) e.Reset();
        if (TriggerSkill(ESkillTriggerType.PASSIVE) && Self.CanExcuteSkill(this)) Self.ExcuteSkill(this);
    }

    public int GetSkillID() => mTavRow.ID;
    public bool IsRunning() => mIsRunning;
    public float GetDuringTime() => mTavRow.During;
    public int GetPositiveLevel() => mTavRow.Priority;
    public TavSkillRow GetSkillTab() => mTavRow;

    public void Update(float dt)
    {
        if (mIsRunning)
        {
            mCurElementTime += dt;
            // Stays true when there are no elements, so such a skill ends on its first update
            // after the start. The row's During plays no part in the ending.
            var all = true;
            foreach (var e in mElements)
            {
                e.Update(mCurElementTime);
                if (!e.IsExcuted) all = false;
            }
            if (all && mIsRunning) End();
        }
        mCurCDTime += dt;
        if (mCurCDTime < mTavRow.CD) mCurIntervalTime += dt;
        if (TriggerSkill(ESkillTriggerType.TIME_INTERVAL) && Self.CanExcuteSkill(this)) Self.ExcuteSkill(this);
    }

    /// <summary>
    /// Clears the run and rearms the elements, but leaves mCurCDTime alone, so ending a run does
    /// not shorten or restart the cool-down.
    /// </summary>
    private void End()
    {
        mIsRunning = false;
        mCurIntervalTime = 0f;
        mCurAtkNum = 0;
        mCurElementTime = 0f;
        foreach (var e in mElements) e.Reset();
    }

    /// <summary>
    /// More than a test: an ATK_INTERVAL call that gets past the first check counts as an attack,
    /// and an ATK_PROBABILITY one draws from the rules' random stream. Attacks made during a run or
    /// the cool-down are not counted. With ATKNum 3 the calls return false, false, true; Excute
    /// then raises the count to 4, passes and sets it to 0.
    /// </summary>
    public bool TriggerSkill(ESkillTriggerType aType)
    {
        if (aType != TriggerType || mIsRunning || mCurCDTime < mTavRow.CD || (int)aType < 0 || (int)aType > 5) return false;
        switch (aType)
        {
            case ESkillTriggerType.TIME_INTERVAL:
            case ESkillTriggerType.TIME_INTERVAL_WHEN_ATK:
                return mCurIntervalTime >= mTavRow.CircleTime;
            case ESkillTriggerType.ATK_INTERVAL:
                mCurAtkNum++;
                return mCurAtkNum >= mTavRow.ATKNum;
            case ESkillTriggerType.ATK_PROBABILITY:
                return RandomStreams.Rules.Value <= mTavRow.Probability;
            default:
                return true;
        }
    }

    /// <summary>
    /// Does not look at the cool-down or at a run in progress; TriggerSkill does that.
    /// </summary>
    public void Excute()
    {
        switch (TriggerType)
        {
            case ESkillTriggerType.POSITIVE:
            case ESkillTriggerType.PASSIVE:
                Start();
                break;
            case ESkillTriggerType.ATK_INTERVAL:
                mCurAtkNum++;
                if (mCurAtkNum < mTavRow.ATKNum) return;
                mCurAtkNum = 0;
                Start();
                break;
            case ESkillTriggerType.ATK_PROBABILITY:
                if (RandomStreams.Rules.Value <= mTavRow.Probability) Start();
                break;
            case ESkillTriggerType.TIME_INTERVAL:
            case ESkillTriggerType.TIME_INTERVAL_WHEN_ATK:
                if (mCurIntervalTime < mTavRow.CircleTime) return;
                mCurIntervalTime = 0f;
                Start();
                break;
        }
    }

    /// <summary>
    /// Relies on Begin or End having cleared the element time and flags. No element fires here; the
    /// first can do so in the next Update.
    /// </summary>
    private void Start()
    {
        mIsRunning = true;
        mCurCDTime = 0f;
    }

    /// <summary>
    /// Elements that have not fired yet are dropped for this run.
    /// </summary>
    public void Break() => End();
}

namespace Phalanx.Game.Battle;

/// <summary>A unit's skills by id, and the trigger calls the unit makes.</summary>
public sealed class SkillManager
{
    public readonly BattleActor Self;
    private readonly Dictionary<int, Skill> mDicSkills = new();
    // The skills in the order they were added, so the per-frame walks look nothing up.
    private readonly List<Skill> skillsInOrder = new();
    private readonly Dictionary<int, Skill> mActSkills = new();
    private readonly List<KeyValuePair<int, Skill>> actOrder = new();
    // The skills of the unit's earlier lives: a pooled unit gets mostly the same ones again.
    private readonly Dictionary<int, Skill> spare = new();
    private readonly List<int> chosen = new();

    public SkillManager(BattleActor aSelf) => Self = aSelf;

    /// <summary>Forgets every skill, for the unit's next life; the skill objects are kept to be started afresh.</summary>
    public void Reset()
    {
        foreach (var (id, s) in mDicSkills) spare[id] = s;
        mDicSkills.Clear();
        skillsInOrder.Clear();
        mActSkills.Clear();
        actOrder.Clear();
    }

    /// <summary>Adds the skills the unit's kind, level and stage give it.</summary>
    public void AddChosenSkills()
    {
        BattleSkillChoice.SkillsFor(Self, chosen);
        foreach (var id in chosen) AddSkill(id);
    }

    /// <summary>Builds the skills a soldier of kind <paramref name="characterId"/> starts its lives with, parked as an
    /// earlier life's would be, and room for them in every list a life files them in.</summary>
    public void Prepare(int characterId)
    {
        BattleSkillChoice.SoldierSkills(characterId, chosen);
        var n = chosen.Count;
        foreach (var id in chosen)
            if (!spare.ContainsKey(id) && !mDicSkills.ContainsKey(id)) spare[id] = new Skill(id, Self, null);
        mDicSkills.EnsureCapacity(n);
        spare.EnsureCapacity(n);
        mActSkills.EnsureCapacity(n);
        skillsInOrder.EnsureCapacity(n);
        actOrder.EnsureCapacity(n);
        chosen.Clear();
    }

    /// <summary>The manual skills in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<int, Skill>> ActSkills => actOrder;

    /// <summary>The skills in the order they were added.</summary>
    public IReadOnlyList<Skill> Skills => skillsInOrder;

    public void AddSkill(int aSkillID)
    {
        if (mDicSkills.TryGetValue(aSkillID, out var skill))
        {
            if (mActSkills.ContainsKey(aSkillID)) return;
        }
        else
        {
            if (spare.Remove(aSkillID, out skill)) FileIn(skill);
            else skill = new Skill(aSkillID, Self, this);
            skill.Begin();
        }
        if (skill.TriggerType == ESkillTriggerType.POSITIVE && !mActSkills.ContainsKey(aSkillID))
        {
            mActSkills[aSkillID] = skill;
            actOrder.Add(new KeyValuePair<int, Skill>(aSkillID, skill));
        }
    }

    internal void FileIn(Skill s)
    {
        mDicSkills[s.GetSkillID()] = s;
        skillsInOrder.Add(s);
    }

    public void RemoveSkill(int aSkillID)
    {
        if (!mDicSkills.Remove(aSkillID)) return;
        for (int i = 0; i < skillsInOrder.Count; i++)
            if (skillsInOrder[i].GetSkillID() == aSkillID)
            {
                skillsInOrder.RemoveAt(i);
                return;
            }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds for every skill, in the order they were added.</summary>
    public void Update(float dt)
    {
        var skills = skillsInOrder;
        for (int i = 0; i < skills.Count; i++) skills[i].Update(dt);
    }

    public void TriggerSkill(ESkillTriggerType aType)
    {
        for (int i = 0; i < skillsInOrder.Count; i++)
        {
            var s = skillsInOrder[i];
            if (s.TriggerSkill(aType) && Self.CanExcuteSkill(s)) Self.ExcuteSkill(s);
        }
    }

    public bool TriggerSkill(int aSkillID)
    {
        if (!mDicSkills.TryGetValue(aSkillID, out var s)) return false;
        if (!s.TriggerSkill(ESkillTriggerType.POSITIVE) || !Self.CanExcuteSkill(s)) return false;
        Self.ExcuteSkill(s);
        return true;
    }

    public bool IsRunningSkill()
    {
        for (int i = 0; i < skillsInOrder.Count; i++) if (skillsInOrder[i].IsRunning()) return true;
        return false;
    }

    public Skill? GetSkill(int aSkillID) => mDicSkills.TryGetValue(aSkillID, out var s) ? s : null;
}

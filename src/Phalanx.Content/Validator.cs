/*
 * Runs a content set through a fixed series of checks and turns each problem found into a
 * diagnostic. Check wraps the set and the bag in one Ctx and passes it to the checks, which return
 * nothing and speak only through that bag. The row loops here lean on small helpers that read one
 * cell, test it and report it, so one bad cell does not stop the rest of its row from being
 * examined. The list helpers also hand back the parsed list, or null once they have reported it,
 * and callers skip the element checks on null. Rules that depend on a row's kind read that kind
 * first and then choose which columns must be filled.
 */
using Phalanx.Game.Config;

namespace Phalanx.Content;

/// <summary>
/// Checks that the content can be played: ids, references between tables, list syntax, chains that
/// must end, values that are divided by, and that everything the game offers can be obtained. Each
/// problem is reported at the cell that causes it.
/// </summary>
public static partial class Validator
{
    /// <summary>
    /// Carries the content and the place to report to through the checks, so that a check needs one
    /// parameter and table lookups stay short. It holds no results of its own: what one check finds
    /// is visible to the next only as entries in Diags.
    /// </summary>
    private sealed class Ctx
    {
        public required ContentSet Set;
        public required DiagnosticBag Diags;

        /// <summary>
        /// Col is the same index that Positive uses into Def.Columns, counted from 0, while
        /// diagnostics count columns from 1, hence the + 1. The column name is put in front of the
        /// message, so messages need not repeat it.
        /// </summary>
        public void Error(SourceTable t, SourceRow r, string col, string msg) =>
            Diags.Add(t.File, r.Line, t.Col(col) + 1, $"{col}: {msg}");

        /// <summary>
        /// For a problem that no single cell causes, such as rows missing at the end of a table.
        /// The caller gives the position itself, and no column name is put before the message.
        /// </summary>
        public void Error(SourceTable t, int line, int column, string msg) => Diags.Add(t.File, line, column, msg);

        public SourceTable T(string name) => Set.T(name);
        public SourceTable Items => T("TavItem");
        public SourceTable Language => T("TavLanguage");
    }

    /// <summary>
    /// Each check looks up the tables it needs by name and takes no result from an earlier one, so
    /// the call order decides the order in which findings enter the bag. A new check has to be
    /// called here to run.
    /// </summary>
    public static void Check(ContentSet set, DiagnosticBag diags)
    {
        var c = new Ctx { Set = set, Diags = diags };
        UniqueIds(c);
        Language(c);
        BattleTables(c);
        ProgressionTables(c);
        ShopTables(c);
        TaskTables(c);
        Tuning(c);
        Chains(c);
        OfferAwards(c);
        TemplateSounds(c);
        TemplateFigures(c);
        SkillOwners(c);
        Obtainable(c);
        RequiredRows(c);
        Maps(c);
    }

    /// <summary>Every map a stage row can pick must ship, and every shipped map must be a scene with its markers.</summary>
    private static void Maps(Ctx c)
    {
        // Works in two directions: first from the stage rows to the files they need, then from the
        // files on disk to their contents. Without the maps folder or the stage table there is
        // nothing to compare, and the check ends without a diagnostic.
        var dir = Path.Combine(c.Set.Root, Compiler.MapsDir);
        if (!Directory.Exists(dir) || !c.Set.Has("TavStageUp")) return;
        var up = c.T("TavStageUp");
        // Map 3 with MapNum 2 needs Map3_1 and Map3_2. Math.Max makes a MapNum of 0 or below still
        // ask for the first map; the bad number itself is reported by BattleTables.
        foreach (var r in up.Rows)
            for (int k = 1; k <= Math.Max(1, up.Int(r, "MapNum")); k++)
            {
                var name = $"Map{up.Int(r, "Map")}_{k}";
                if (!File.Exists(Path.Combine(dir, name + ".json"))) c.Error(up, r, "MapNum", $"the map {name} is not in {Compiler.MapsDir}/");
            }
        // Goes over the files rather than the stage rows, so a map that no row picks is checked as
        // well. Subfolders are not searched.
        foreach (var f in Directory.GetFiles(dir, "*.json"))
        {
            // The path is given relative to the content root with a forward slash. Line and column
            // are 0 in the reports below because they concern the map as a whole and not a cell.
            var rel = $"{Compiler.MapsDir}/{Path.GetFileName(f)}";
            try
            {
                // The JsonElement values kept in the dictionary below read from this document, so
                // they may be used only until it is disposed at the end of the try block.
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(f));
                if (!doc.RootElement.TryGetProperty("roots", out var roots) || roots.ValueKind != System.Text.Json.JsonValueKind.Array)
                {
                    c.Diags.Add(rel, 0, 0, "a map is an object with a list 'roots'");
                    continue;
                }
                // Indexes the root objects by name. TryAdd keeps the first of several roots with
                // the same name, and roots without a name are passed over.
                var names = new Dictionary<string, System.Text.Json.JsonElement>();
                foreach (var e in roots.EnumerateArray())
                    if (e.TryGetProperty("name", out var n) && n.GetString() is { } s) names.TryAdd(s, e);
                // A scripted tutorial battle places its legions and soldiers by its steps: it may leave out the
                // three spawn markers, all together.
                var markers = new[] { "BornPoints", "SoldierRefresh", "BigSoldierRefresh" };
                // The exemption is all or nothing. A map with TUTORIALMGR and only BornPoints does
                // not count as scripted, so it gets the full list and is reported for the two
                // refresh markers it lacks.
                var scripted = names.ContainsKey("TUTORIALMGR") && !markers.Any(names.ContainsKey);
                foreach (var need in scripted ? new[] { "Main Camera", "Collider" } : new[] { "Main Camera", "BornPoints", "SoldierRefresh", "BigSoldierRefresh", "Collider" })
                    if (!names.ContainsKey(need)) c.Diags.Add(rel, 0, 0, $"the map has no root object '{need}'");
                // Looks only at a BornPoints that exists, since a missing one was dealt with by
                // the loop above. The test for the property comes first because the length can be
                // read only once children has been found.
                if (names.TryGetValue("BornPoints", out var bp)
                    && (!bp.TryGetProperty("children", out var ch) || ch.GetArrayLength() != 12))
                    c.Diags.Add(rel, 0, 0, "'BornPoints' needs one child per participant (12)");
            }
            catch (System.Text.Json.JsonException e)
            {
                // A file that cannot be parsed becomes a diagnostic, and the loop goes on with the
                // next map.
                c.Diags.Add(rel, 0, 0, $"not valid JSON: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Runs over all tables of the set, so a newly added table is covered without a change here.
    /// </summary>
    private static void UniqueIds(Ctx c)
    {
        foreach (var t in c.Set.Tables.Values)
        {
            // Guide steps may share an id; ProgressionTables accordingly looks at all guide rows
            // with a given id instead of a single one.
            if (t.Def.Name == "TavGuide") continue;
            var seen = new Dictionary<int, int>();
            foreach (var r in t.Rows)
            {
                if (seen.TryGetValue(t.Id(r), out var first)) c.Error(t, r, "ID", $"the id {t.Id(r)} is already used on line {first}");
                else seen[t.Id(r)] = r.Line;
            }
        }
    }

    // ---- reference helpers ----

    private static void Ref(Ctx c, SourceTable t, SourceRow r, string col, string target, bool zeroAllowed = true, string? what = null)
    {
        // Reads the id from the cell and leaves the test to RefValue. By default 0 passes as "no
        // reference"; callers pass false where the reference is mandatory.
        int id = t.Int(r, col);
        RefValue(c, t, r, col, target, id, zeroAllowed, what);
    }

    /// <summary>
    /// Takes the id as an argument so that ids out of a list or a parsed rule can be tested too,
    /// while the report still lands on the cell they came from. The name in what replaces the table
    /// name in the message.
    /// </summary>
    private static void RefValue(Ctx c, SourceTable t, SourceRow r, string col, string target, int id, bool zeroAllowed = true, string? what = null)
    {
        if (id == 0 && zeroAllowed) return;
        if (!c.T(target).HasId(id)) c.Error(t, r, col, $"no {what ?? target} row has the id {id}");
    }

    /// <summary>
    /// Unlike Ref, this refuses 0 by default: a text id has to lead to a language row unless the
    /// caller says the text is optional.
    /// </summary>
    private static void Lang(Ctx c, SourceTable t, SourceRow r, string col, bool zeroAllowed = false) =>
        Ref(c, t, r, col, "TavLanguage", zeroAllowed, "language");

    /// <summary>
    /// Asks the table definition for the column type, so that 0.5 in a Float column is read as a
    /// fraction and passes. The test is written as a negation so that a NaN, for which every
    /// comparison is false, is reported as well.
    /// </summary>
    private static void Positive(Ctx c, SourceTable t, SourceRow r, string col)
    {
        var v = t.Def.Columns[t.Col(col)].Type == TavColumnType.Float ? t.Float(r, col) : t.Int(r, col);
        if (!(v > 0)) c.Error(t, r, col, $"must be above 0 (it is divided by or counted down), not {v}");
    }

    /// <summary>
    /// Both bounds belong to the range: with 0..5, the values 0 and 5 pass while -1 and 6 are
    /// reported.
    /// </summary>
    private static void InRange(Ctx c, SourceTable t, SourceRow r, string col, int lo, int hi)
    {
        int v = t.Int(r, col);
        if (v < lo || v > hi) c.Error(t, r, col, $"{v} is not one of {lo}..{hi}");
    }

    /// <summary>
    /// Null means the cell could not be parsed and has already been reported, so callers must test
    /// for it and must not report the cell again.
    /// </summary>
    private static List<int>? BracketCell(Ctx c, SourceTable t, SourceRow r, string col)
    {
        var l = Lists.Bracket(t.Str(r, col), out var err);
        if (l == null) c.Error(t, r, col, $"bad list \"{t.Str(r, col)}\": {err}");
        return l;
    }

    /// <summary>
    /// The counterpart of BracketCell for comma lists, with the same contract: null after a report,
    /// otherwise the parsed numbers.
    /// </summary>
    private static List<int>? CommaCell(Ctx c, SourceTable t, SourceRow r, string col)
    {
        var l = Lists.Comma(t.Str(r, col), out var err);
        if (l == null) c.Error(t, r, col, $"bad list \"{t.Str(r, col)}\": {err}");
        return l;
    }

    private static void Language(Ctx c)
    {
        var t = c.Language;
        foreach (var r in t.Rows)
        {
            if (string.IsNullOrWhiteSpace(t.Str(r, "Chinese"))) c.Error(t, r, "Chinese", "the Chinese text is empty");
            if (string.IsNullOrWhiteSpace(t.Str(r, "English"))) c.Error(t, r, "English", "the English text is empty");
            // The counts come from the highest index, not from the number of placeholders, so word
            // order and repeats may differ between the languages. "{0} of {1}" and "{1}: {0}" both
            // give 2 and match.
            int zh = Placeholders(t.Str(r, "Chinese")), en = Placeholders(t.Str(r, "English"));
            if (zh != en) c.Error(t, r, "English", $"the texts fill different placeholders ({zh} in Chinese, {en} in English)");
        }
    }

    /// <summary>Highest {n} placeholder + 1, so both languages are filled with the same values.</summary>
    private static int Placeholders(string s)
    {
        // Recognises only a single digit directly between braces. "{0} of {2}" gives 3, a text
        // without placeholders gives 0, and "{10}" is not counted. The + 1 keeps a text with only
        // {0} apart from a text with none.
        int max = 0;
        // The bound keeps the look-ahead of two characters inside the string, so texts shorter
        // than three characters skip the loop.
        for (int i = 0; i + 2 < s.Length; i++)
            if (s[i] == '{' && char.IsDigit(s[i + 1]) && s[i + 2] == '}') max = Math.Max(max, s[i + 1] - '0' + 1);
        return max;
    }

    /// <summary>
    /// Covers units, skills, skill elements, buffs, stages and stage levels. The levels come after
    /// the stages because they are measured against the stage table.
    /// </summary>
    private static void BattleTables(Ctx c)
    {
        var ch = c.T("TavCharacter");
        foreach (var r in ch.Rows)
        {
            Positive(c, ch, r, "HP");
            Positive(c, ch, r, "AtkFrequency");
            Positive(c, ch, r, "AtkSpeed");
            if (ch.Float(r, "Crit") < 0 || ch.Float(r, "Crit") > 1) c.Error(ch, r, "Crit", "a chance is 0..1");
            if (string.IsNullOrWhiteSpace(ch.Str(r, "UnitTemplate"))) c.Error(ch, r, "UnitTemplate", "every unit needs a template");
            // An empty result adds no reports, but a 0 inside the list does go through the lookup,
            // because RefValue is called with zeroAllowed false.
            var skills = BracketCell(c, ch, r, "Skill");
            if (skills != null) foreach (var s in skills) RefValue(c, ch, r, "Skill", "TavSkill", s, false, "skill");
        }

        var sk = c.T("TavSkill");
        foreach (var r in sk.Rows)
        {
            Lang(c, sk, r, "SkillName");
            Lang(c, sk, r, "SkillDesc");
            InRange(c, sk, r, "TriggerType", 0, 5);
            // The trigger kind decides which further columns matter: kinds 1 and 4 need a period,
            // kind 2 an attack count and kind 3 a probability. The other kinds need none of these.
            int tt = sk.Int(r, "TriggerType");
            // An interval skill's own timer only runs while its cool-down does, which a ready skill never
            // is; so the period lives in CD, and a CircleTime above 0 would keep the skill from ever firing.
            if (tt is 1 or 4)
            {
                if (sk.Float(r, "CircleTime") > 0) c.Error(sk, r, "CircleTime", "an interval skill with CircleTime above 0 never fires; put the period in CD and leave CircleTime 0");
                Positive(c, sk, r, "CD");
            }
            if (tt == 2) Positive(c, sk, r, "ATKNum");
            // Here 0 is refused, unlike Crit above, because a skill triggered by a chance of 0
            // could never go off.
            if (tt == 3 && (sk.Float(r, "Probability") <= 0 || sk.Float(r, "Probability") > 1)) c.Error(sk, r, "Probability", "a chance is above 0 and at most 1");
            var el = CommaCell(c, sk, r, "Elements");
            if (el != null) foreach (var e in el) RefValue(c, sk, r, "Elements", "TavSkillElement", e, false, "skill element");
            var rc = BracketCell(c, sk, r, "releaseCondition");
            if (rc != null && rc.Any(v => v < 0 || v > 3)) c.Error(sk, r, "releaseCondition", "AI trigger kinds are 0..3");
            if (sk.Float(r, "CD") < 0) c.Error(sk, r, "CD", "a cool-down cannot be negative");
        }

        var se = c.T("TavSkillElement");
        foreach (var r in se.Rows)
        {
            InRange(c, se, r, "Behavior", 0, 10);
            int b = se.Int(r, "Behavior");
            // The reference is mandatory only for behaviour 1. For the others 0 is accepted, yet
            // any other number must still name a buff, so a leftover id is reported even where the
            // behaviour does not require it. PropertyID works the same way for behaviours 2 and 3.
            Ref(c, se, r, "BuffID", "TavBuff", zeroAllowed: b != 1, what: "buff");
            Ref(c, se, r, "PropertyID", "TavCharacter", zeroAllowed: b is not (2 or 3), what: "character");
            if (b == 9) { Positive(c, se, r, "ShootItv"); Positive(c, se, r, "RemainTime"); }
            if (b == 3) Positive(c, se, r, "RemainTime");
            if (b == 2) Positive(c, se, r, "SoldierNum");
            int target = se.Int(r, "TargetType");
            // Behaviours that act on a target kind they do not know do nothing at all.
            if (b is 1 or 4 or 6 or 8 && target is < 1 or > 3) c.Error(se, r, "TargetType", $"this behaviour acts on target kinds 1..3, not {target}");
            if (b == 6) InRange(c, se, r, "AOETpye", 0, 3);
            // Asks only that a name is present; whether a shipped template carries it is tested in
            // SkillOwners, which skips empty names in turn.
            if (b is 4 or 8 or 10 && string.IsNullOrWhiteSpace(se.Str(r, "ElementTemplate")))
                c.Error(se, r, "ElementTemplate", "this behaviour needs a template name");
            // Behaviour 7 uses ElementTemplate for a sound name. The test is left out when the set
            // carries no sound list, since every name would then look unknown.
            if (b == 7 && c.Set.Sounds != null && !c.Set.Sounds.Sounds.Any(s => s.Name == se.Str(r, "ElementTemplate")))
                c.Error(se, r, "ElementTemplate", $"no sound is named \"{se.Str(r, "ElementTemplate")}\"");
            if (b == 6 && se.Float(r, "AOEParam1") <= 0) c.Error(se, r, "AOEParam1", "an area needs a size above 0");
        }

        var bf = c.T("TavBuff");
        foreach (var r in bf.Rows)
        {
            Lang(c, bf, r, "BuffName");
            Lang(c, bf, r, "BuffDesc");
            InRange(c, bf, r, "EffectType", 1, 6);
            InRange(c, bf, r, "Attribute", 0, 12);
            if (bf.Int(r, "OP") is not (1 or -1)) c.Error(bf, r, "OP", "the sign is 1 or -1");
            int et = bf.Int(r, "EffectType");
            // EffectType 3 needs both times, EffectType 2 only CircleTime, while 4 and 5 are
            // limited by a count and need that instead.
            if (et == 3) { Positive(c, bf, r, "SpanTime"); Positive(c, bf, r, "CircleTime"); }
            if (et == 2) Positive(c, bf, r, "CircleTime");
            if (et == 4) Positive(c, bf, r, "AttackNum");
            if (et == 5) Positive(c, bf, r, "HurtNum");
            // 0 switches the damage-over-time rules off for the row; every other value brings in
            // the demands on OPType and EffectType below.
            int dot = bf.Int(r, "DotAttribute");
            if (dot != 0 && dot != 99 && (dot < 0 || dot > 12)) c.Error(bf, r, "DotAttribute", "an attribute index 0..12 or 99");
            // A burn takes its amount as a fraction of the creator's attribute and ticks only as a periodic row.
            if (dot != 0 && (bf.Int(r, "OPType") != 1 || et != 3)) c.Error(bf, r, "DotAttribute", "a damage-over-time row is periodic (EffectType 3) and a fraction (OPType 1)");
            // Stacks exist for timed buffs only; any other stacking row breaks on its second application.
            if (bf.Int(r, "superpose") == 1 && et != 2) c.Error(bf, r, "superpose", "only a timed buff (EffectType 2) can stack");
        }

        var up = c.T("TavStageUp");
        // Counts rows, not ids, so one gap shifts everything behind it: with the ids 1, 3, 4 the
        // second row is reported as expecting 2 and the third as expecting 3. Fix the first report
        // before looking at the others.
        int expect = 1;
        foreach (var r in up.Rows)
        {
            if (up.Id(r) != expect) c.Error(up, r, "ID", $"stages are numbered 1, 2, 3 ... in order; expected {expect}");
            expect++;
            Lang(c, up, r, "MapName");
            Positive(c, up, r, "MapNum");
            Positive(c, up, r, "Map");
        }

        var loot = c.T("TavStageLoot");
        var common = c.Set.Common;
        // The number of levels in one stage: stairs times stars. It divides level ids below, so it
        // is kept at 1 or more even when the common settings are missing or hold a 0.
        int per = common == null ? 1 : Math.Max(1, common.MaxStairs * common.MaxStar);
        int level = 0;
        foreach (var r in loot.Rows)
        {
            if (loot.Id(r) != level) c.Error(loot, r, "ID", $"packed stage levels run 0, 1, 2 ... in order; expected {level}");
            // Level ids start at 0 and stages at 1. With 5 stairs of 4 stars, per is 20, so level
            // 45 gives 45 / 20 = 2 and lies in stage 3.
            int stage = loot.Id(r) / per + 1;
            if (!up.HasId(stage)) c.Error(loot, r, "ID", $"level {loot.Id(r)} lies in stage {stage}, which the stage table lacks");
            level++;
            Positive(c, loot, r, "EnemyLevel");
            Positive(c, loot, r, "EnemyPercentage");
            if (loot.Int(r, "VictoryStar") < 0 || loot.Int(r, "FailStar") < 0) c.Error(loot, r, "VictoryStar", "stars won or lost are not negative");
            var lib = BracketCell(c, loot, r, "SkillLibrary");
            int rank = loot.Int(r, "EnemySkillRank");
            // The library lists base skills, and the rank is the last digit of the real id: skill
            // 12 at rank 3 is row 123. Levels that draw no skills are exempt.
            if (lib != null && loot.Int(r, "SkillNumber") > 0)
            {
                foreach (var v in lib)
                    if (!c.T("TavSkill").HasId(v * 10 + rank)) c.Error(loot, r, "SkillLibrary", $"skill {v} at rank {rank} (id {v * 10 + rank}) does not exist");
            }
            Ref(c, loot, r, "FirstAward", "TavItem", what: "item");
            int kind = loot.Int(r, "RankAwardType");
            // RankAwardID 0 means the level has no award, so its kind and amount are left
            // unchecked. Otherwise the kind picks the table the id must be in, and only items need
            // an amount.
            if (loot.Int(r, "RankAwardID") != 0)
            {
                // The ladder lists awards of star-0 levels only; any other award could never be claimed.
                if (common != null && common.MaxStar > 0 && loot.Id(r) % common.MaxStar != 0)
                    c.Error(loot, r, "RankAwardID", $"level {loot.Id(r)} is not the first star of a stair, so its award is never shown");
                if (kind == 1) Ref(c, loot, r, "RankAwardID", "TavItem", what: "item");
                else if (kind == 2) Ref(c, loot, r, "RankAwardID", "TavFuncOpen", what: "feature");
                else c.Error(loot, r, "RankAwardType", "a rank award is of kind 1 (item) or 2 (feature)");
                if (kind == 1) Positive(c, loot, r, "RankAwardNum");
            }
            // The parsed rule yields the plain chest kinds, the gold chest id and the fixed counts
            // separately. The item lookups run even when the number of entries is wrong, so one
            // pass shows both sorts of problem.
            var drop = Lists.ParseDropBox(loot.Str(r, "DropBox"), out var err);
            if (drop == null) c.Error(loot, r, "DropBox", $"bad chest rule \"{loot.Str(r, "DropBox")}\": {err}");
            else
            {
                if (drop.Plain.Count != 2) c.Error(loot, r, "DropBox", "a chest rule has exactly two plain chest kinds");
                if (drop.Fixed.Count is < 3 or > 4) c.Error(loot, r, "DropBox", "the counts are two plain counts, the gold count and an optional cap");
                foreach (var (_, id) in drop.Plain) RefValue(c, loot, r, "DropBox", "TavItem", id, false, "item");
                RefValue(c, loot, r, "DropBox", "TavItem", drop.GoldId, false, "item");
            }
        }
        int stageCount = up.Rows.Count;
        if (loot.Rows.Count > 0 && loot.Rows.Count < stageCount * per && stageCount > 0)
        {
            // The last stage may be incomplete but must have its first level. With 3 stages of 20
            // levels, 2 * 20 + 1 = 41 rows are enough, and 40 are reported. An entirely empty
            // table does not get here.
            int needed = (stageCount - 1) * per + 1;
            // No cell stands for rows that are absent, so the report goes to the last existing
            // row, column 1.
            if (loot.Rows.Count < needed) c.Error(loot, loot.Rows[^1].Line, 1, $"the last stage has no levels: at least {needed} rows are needed");
        }

        foreach (var name in new[] { "TavTips", "TavName" })
        {
            var t = c.T(name);
            foreach (var r in t.Rows) Lang(c, t, r, "NameID");
        }
    }

    private static void ProgressionTables(Ctx c)
    {
        var ch = c.T("TavCharacter");
        var hu = c.T("TavHeroUp");
        foreach (var r in hu.Rows)
        {
            // The row's own id doubles as a reference: a hero upgrade row describes the character
            // with the same id. Soldier upgrades below follow the same rule.
            Ref(c, hu, r, "ID", "TavCharacter", false, "character");
            Lang(c, hu, r, "Name");
            Ref(c, hu, r, "FragmentItem", "TavItem", false, "item");
            Positive(c, hu, r, "CoinBase");
            Positive(c, hu, r, "CoinDiffer");
            Positive(c, hu, r, "StarSpan");
            var eq = BracketCell(c, hu, r, "Equip");
            if (eq != null) foreach (var e in eq) RefValue(c, hu, r, "Equip", "TavEquipment", e, false, "equipment");
            var unlock = BracketCell(c, hu, r, "SkillUnLock");
            var row = ch.ById(hu.Id(r));
            // Compares the two lists only when the unlock list was readable and the character
            // exists; both failures have already been reported at their own cells.
            if (unlock != null && row != null)
            {
                // The parse error is dropped here because BattleTables reports it at the
                // character's own cell. An unreadable list counts as having no skills.
                var own = Lists.Bracket(ch.Str(row, "Skill"), out _) ?? new List<int>();
                if (own.Count != unlock.Count) c.Error(hu, r, "SkillUnLock", $"one unlock level per own skill: the character has {own.Count}, the list {unlock.Count}");
            }
        }

        var su = c.T("TavSoldierUp");
        foreach (var r in su.Rows)
        {
            Ref(c, su, r, "ID", "TavCharacter", false, "character");
            Ref(c, su, r, "SuperSoldierID", "TavCharacter", false, "character");
            Lang(c, su, r, "Name");
            Ref(c, su, r, "FragmentItem", "TavItem", false, "item");
            Positive(c, su, r, "CoinBase");
            Positive(c, su, r, "CoinDiffer");
        }

        var sku = c.T("TavSkillUp");
        foreach (var r in sku.Rows)
        {
            Ref(c, sku, r, "FragmentItem", "TavItem", false, "item");
            Positive(c, sku, r, "CoinSpan");
            Positive(c, sku, r, "FragmentSpan");
            InRange(c, sku, r, "MaxLevel", 1, 9);
            int max = sku.Int(r, "MaxLevel");
            // A skill's levels are separate rows whose id is the base id times 10 plus the level:
            // base 12 with MaxLevel 3 needs 121, 122 and 123. Stopping at 9 keeps the level a
            // single digit, and an oversized MaxLevel is left to the range report above.
            for (int l = 1; l <= max && l <= 9; l++)
                if (!c.T("TavSkill").HasId(sku.Id(r) * 10 + l)) c.Error(sku, r, "MaxLevel", $"level {l} needs the skill {sku.Id(r) * 10 + l}");
        }

        var eqt = c.T("TavEquipment");
        foreach (var r in eqt.Rows)
        {
            InRange(c, eqt, r, "Type", 1, 3);
            Ref(c, eqt, r, "FrogmentItem", "TavItem", what: "item");
            Positive(c, eqt, r, "MoneyParameter1");
            Positive(c, eqt, r, "MoneyParameter2");
        }

        var it = c.Items;
        foreach (var r in it.Rows)
        {
            Lang(c, it, r, "Name");
            // The item kind governs Content, Coefficient and Link together, so a new kind has to
            // be considered at each test of type below.
            int type = it.Int(r, "Type");
            var content = Lists.Groups(it.Str(r, "Content"), out var err);
            if (content == null) c.Error(it, r, "Content", $"bad list \"{it.Str(r, "Content")}\": {err}");
            else
            {
                foreach (var g in content)
                {
                    // An entry such as "5|10" means ten of item 5. A group of another length is
                    // skipped after its report, since g[0] and g[1] are read next.
                    if (g.Count != 2) { c.Error(it, r, "Content", "each entry is an item id and an amount, \"id|amount\""); continue; }
                    RefValue(c, it, r, "Content", "TavItem", g[0], false, "item");
                    if (g[1] <= 0) c.Error(it, r, "Content", $"the amount of {g[0]} must be above 0");
                }
                if (type is 6 or 7 or 8 or 9 && content.Count == 0) c.Error(it, r, "Content", "a bundle or random pick needs entries");
            }
            var coeff = Lists.Groups(it.Str(r, "Coefficient"), out err);
            if (coeff == null) c.Error(it, r, "Coefficient", $"bad list \"{it.Str(r, "Coefficient")}\": {err}");
            else if (type == 9 && content != null)
            {
                if (coeff.Count != content.Count) c.Error(it, r, "Coefficient", "one {low|high} factor per entry");
                if (coeff.Any(g => g.Count != 2 || g[0] > g[1] || g[0] < 0)) c.Error(it, r, "Coefficient", "each factor is \"low|high\" with low ≤ high");
                // For this kind Link is the number of entries drawn and not an id, so it may not
                // exceed the entries on offer: with 4 entries, 1 to 4 pass.
                int link = it.Int(r, "Link");
                if (link <= 0 || link > content.Count) c.Error(it, r, "Link", $"draws 1..{content.Count} entries, not {link}");
            }
            if (type == 10) Ref(c, it, r, "Link", "TavResouceBuff", false, "resource buff");
            // A fragment's Link names what it builds; the chest show reads the fragments still needed through it.
            else if (type == 1) Ref(c, it, r, "Link", "TavHeroUp", false, "hero");
            else if (type == 2) Ref(c, it, r, "Link", "TavSoldierUp", false, "soldier");
            else if (type == 3) Ref(c, it, r, "Link", "TavSkillUp", false, "skill");
            Ref(c, it, r, "FuncOpenID", "TavFuncOpen", what: "feature");
            if (it.Float(r, "StageCoff") < 0) c.Error(it, r, "StageCoff", "the stage factor is not negative");
        }

        var fo = c.T("TavFuncOpen");
        // A win never takes the best stage level past the ladder's last row.
        int ladderTop = c.T("TavStageLoot").Rows.Count - 1;
        foreach (var r in fo.Rows)
        {
            Lang(c, fo, r, "Name");
            Lang(c, fo, r, "UnlockDes");
            int type = fo.Int(r, "Type");
            // Level ids start at 0, so a ladder of 100 rows ends at level 99: an UnlockValue of 99
            // passes and 100 is reported.
            if (type == 1 && fo.Int(r, "UnlockValue") > ladderTop)
                c.Error(fo, r, "UnlockValue", $"the ladder ends at the stage level {ladderTop}, so the feature never opens");
            if (type == 2)
            {
                var guide = c.T("TavGuide");
                // For this rule UnlockValue is a guide step. Because several guide rows can share
                // an id, one row with IsSave 1 is enough for the step to count as saved.
                int step = fo.Int(r, "UnlockValue");
                if (!guide.HasId(step)) c.Error(fo, r, "UnlockValue", $"no guide step has the id {step}");
                // Only steps marked to be saved go into the player's finished list that the rule reads.
                else if (guide.Rows.Where(g => guide.Id(g) == step).All(g => guide.Int(g, "IsSave") != 1))
                    c.Error(fo, r, "UnlockValue", $"the guide step {step} is never saved as finished, so the feature never opens");
            }
            if (type == 3) Ref(c, fo, r, "UnlockValue", "TavFuncOpen", false, "feature");
            if (type is < 0 or > 5) c.Error(fo, r, "Type", "unlock rules are 0..5");
        }

        var rb = c.T("TavResouceBuff");
        foreach (var r in rb.Rows)
        {
            Lang(c, rb, r, "Name");
            Lang(c, rb, r, "Des");
            InRange(c, rb, r, "EffectType", 0, 3);
            if (rb.Int(r, "LifeTime") == 0 || rb.Int(r, "LifeTime") < -1) c.Error(rb, r, "LifeTime", "seconds above 0, or -1 for permanent");
        }

        var pm = c.T("TavParameter");
        // A missing row 1 is passed over here without a report.
        var p1 = pm.ById(1);
        if (p1 != null)
        {
            // Entries are separated by '|' and their numbers by commas, so "1,2,30,1" is one valid
            // entry: kind 1, impact 2, 30 milliseconds, switch 1. The loop stops at the first bad
            // entry, which keeps the cell to one report.
            foreach (var entry in pm.Str(p1, "Param2").Split('|'))
            {
                var l = Lists.Comma(entry, out _);
                // Must come before the value test, which indexes l[0] to l[3].
                if (l == null || l.Count != 4) { c.Error(pm, p1, "Param2", $"\"{entry}\": a vibration entry is four numbers"); break; }
                if (l[0] is not (1 or 2 or 4 or 8 or 16) || l[1] is < 0 or > 2 || l[2] <= 0 || l[3] is not (0 or 1))
                {
                    c.Error(pm, p1, "Param2", $"\"{entry}\": kind 1, 2, 4, 8 or 16, impact 0..2, milliseconds above 0, switch 0 or 1");
                    break;
                }
            }
        }

        var gd = c.T("TavGuide");
        foreach (var r in gd.Rows)
        {
            Lang(c, gd, r, "GuildText", zeroAllowed: true);
            InRange(c, gd, r, "Type", 0, 6);
            // The links between steps may be 0. Only their targets are tested here; where a row of
            // links leads is not followed.
            Ref(c, gd, r, "NextGuild", "TavGuide", what: "guide");
            Ref(c, gd, r, "BeginGuild", "TavGuide", what: "guide");
            Ref(c, gd, r, "EndGuild", "TavGuide", what: "guide");
            Ref(c, gd, r, "MMCheck", "TavFuncOpen", what: "feature");
            if (gd.Int(r, "Type") == 4 && string.IsNullOrWhiteSpace(gd.Str(r, "BtnPath"))) c.Error(gd, r, "BtnPath", "a pointing step needs a button path");
        }
    }

    private static void ShopTables(Ctx c)
    {
        var show = c.T("TavShopShow");
        foreach (var r in show.Rows)
        {
            Lang(c, show, r, "Name", zeroAllowed: true);
            Ref(c, show, r, "FuncOpenID", "TavFuncOpen", what: "feature");
            InRange(c, show, r, "LimitType", 0, 4);
            InRange(c, show, r, "Label", 0, 3);
            Positive(c, show, r, "Disc");
            // Limit type 4 is the one kind that may leave LimitNum at 0.
            if (show.Int(r, "LimitType") != 4) Positive(c, show, r, "LimitNum");
        }

        var rc = c.T("TavRecharge");
        foreach (var r in rc.Rows)
        {
            Lang(c, rc, r, "UnitTitle");
            Lang(c, rc, r, "UnitDesc");
            Positive(c, rc, r, "UnitPriceCn");
            Positive(c, rc, r, "UnitPriceEn");
            Ref(c, rc, r, "ShopID", "TavShopShow", false, "shop entry");
            if (string.IsNullOrWhiteSpace(rc.Str(r, "GoogleID"))) c.Error(rc, r, "GoogleID", "every product needs a store id");
        }

        var shop = c.T("TavShop");
        foreach (var r in shop.Rows)
        {
            Ref(c, shop, r, "ItemID", "TavItem", false, "item");
            Ref(c, shop, r, "CostItem", "TavItem", false, "item");
            Positive(c, shop, r, "BuyNum");
            if (shop.Int(r, "Price") < 0) c.Error(shop, r, "Price", "a price is not negative");
        }

        // Covers what the simple offer tables share: each row's id must also be a shop entry, and
        // each listed column must point into its target table. The last field of a tuple tells
        // whether 0 is accepted in that column.
        void Offer(string name, params (string Col, string Target, bool Zero)[] refs)
        {
            var t = c.T(name);
            foreach (var r in t.Rows)
            {
                Ref(c, t, r, "ID", "TavShopShow", false, "shop entry");
                foreach (var (col, target, zero) in refs) Ref(c, t, r, col, target, zero);
            }
        }
        // This offer names goods in TavShop instead of a recharge product, which is why it is
        // absent from the product loop below.
        Offer("TavShopBuyMoney", ("ShopID", "TavShop", false));
        Offer("TavShopBuyDiamonds", ("RechargeID", "TavRecharge", false), ("ItemID", "TavItem", false));
        Offer("TavShopBuffGift", ("RechargeID", "TavRecharge", false), ("ItemID", "TavItem", false));
        Offer("TavShopRandomFragment", ("RechargeID", "TavRecharge", false), ("Goods", "TavItem", false), ("ItemMoney", "TavItem", true));
        Offer("TavShopNewGift", ("RechargeID", "TavRecharge", false), ("NextGift", "TavShopNewGift", true), ("ItemID", "TavItem", false));
        Offer("TavShopTimeGift", ("RechargeID", "TavRecharge", false), ("ItemId", "TavItem", false));
        Offer("TavShopCycleAward", ("RechargeID", "TavRecharge", false), ("Buff1", "TavItem", true), ("Buff2", "TavItem", true));

        // A paid order delivers the goods of its product's ShopID, so every offer's product must point back to it.
        foreach (var name in new[] { "TavShopBuyDiamonds", "TavShopBuffGift", "TavShopRandomFragment", "TavShopNewGift", "TavShopTimeGift", "TavShopCycleAward", "TavShopDayBox" })
        {
            var t = c.T(name);
            foreach (var r in t.Rows)
            {
                // A missing product is skipped because the reference checks on RechargeID deal
                // with it. If offer 205 names product 7, and product 7 has ShopID 206, the buyer
                // would receive the goods of 206, so the offer is reported.
                var product = rc.ById(t.Int(r, "RechargeID"));
                if (product != null && rc.Int(product, "ShopID") != t.Id(r))
                    c.Error(t, r, "RechargeID", $"the product {t.Int(r, "RechargeID")} delivers the goods of {rc.Int(product, "ShopID")}, not of this offer {t.Id(r)}");
            }
        }

        var bg = c.T("TavShopBuffGift");
        foreach (var r in bg.Rows)
        {
            // A voucher that does not exist was already reported by Offer, so only the kind of an
            // existing item is tested.
            var item = c.Items.ById(bg.Int(r, "ItemID"));
            if (item != null && c.Items.Int(item, "Type") != 10) c.Error(bg, r, "ItemID", "a buff gift grants a resource-buff voucher (item kind 10)");
        }

        var day = c.T("TavShopDayBox");
        foreach (var r in day.Rows)
        {
            Ref(c, day, r, "ID", "TavShopShow", false, "shop entry");
            // Rows of Type 0 must name a product. Rows of other types may leave RechargeID at 0,
            // but an id that is given must still exist.
            Ref(c, day, r, "RechargeID", "TavRecharge", zeroAllowed: day.Int(r, "Type") != 0);
            Ref(c, day, r, "ItemID", "TavItem", false, "item");
        }

        var box = c.T("TavShopBox");
        foreach (var r in box.Rows)
        {
            Ref(c, box, r, "ID", "TavShopShow", false, "shop entry");
            Lang(c, box, r, "Des");
            Ref(c, box, r, "ShopID", "TavShop", false, "shop goods");
            Positive(c, box, r, "RefreshTime");
            if (box.Int(r, "AddTime") < 0) c.Error(box, r, "AddTime", "seconds taken off are not negative");
        }

        var tg = c.T("TavShopTimeGift");
        // Uses an index because position carries meaning: the first four rows must have the Types
        // 0, 1, 2 and 3 in that order. Later rows may have any Type as far as this check goes.
        for (int i = 0; i < tg.Rows.Count; i++)
        {
            var r = tg.Rows[i];
            if (i < 4 && tg.Int(r, "Type") != i) c.Error(tg, r, "Type", $"row {i + 1} is the gift of kind {i} (hero, soldier, skill, stage in that order)");
            foreach (var col in new[] { "FirstCheckList", "SpaceCheckList" })
                if (Lists.PipeOrZero(tg.Str(r, col), out var err) == null) c.Error(tg, r, col, $"bad list \"{tg.Str(r, col)}\": {err}");
            Positive(c, tg, r, "LifeTime");
            if (tg.Int(r, "Space") < -1) c.Error(tg, r, "Space", "-1, 0 or a number of days");
        }

        var fg = c.T("TavShopFirstGift");
        foreach (var r in fg.Rows)
        {
            Lang(c, fg, r, "Title");
            Ref(c, fg, r, "Item", "TavItem", false, "item");
        }
    }

    private static void TaskTables(Ctx c)
    {
        var task = c.T("TavTask");
        foreach (var r in task.Rows)
        {
            var l = CommaCell(c, task, r, "Elements");
            if (l != null) foreach (var id in l) RefValue(c, task, r, "Elements", "TavDaliyTaskItems", id, false, "daily task");
        }

        var ti = c.T("TavDaliyTaskItems");
        foreach (var r in ti.Rows)
        {
            Lang(c, ti, r, "TaskDesc");
            Positive(c, ti, r, "TaskParam");
            // The result is a nullable value, hence rw.Value. Besides the listed pairs, the
            // default item must exist too.
            var rw = Lists.TaskReward(ti.Str(r, "ItemReward"), out var err);
            if (rw == null) c.Error(ti, r, "ItemReward", $"bad reward \"{ti.Str(r, "ItemReward")}\": {err}");
            else
            {
                foreach (var (_, item) in rw.Value.Pairs) RefValue(c, ti, r, "ItemReward", "TavItem", item, false, "item");
                RefValue(c, ti, r, "ItemReward", "TavItem", rw.Value.Default, false, "item");
            }
        }

        var at = c.T("TavAchievementType");
        foreach (var r in at.Rows) Lang(c, at, r, "Desc");
        var ai = c.T("TavAchievementItem");
        foreach (var r in ai.Rows)
        {
            Ref(c, ai, r, "atype", "TavAchievementType", false, "achievement category");
            Lang(c, ai, r, "languegeId");
            Ref(c, ai, r, "RewardItem", "TavItem", false, "item");
            var cond = CommaCell(c, ai, r, "condition");
            // The count is tested first, so an empty list is reported without cond[0] being read.
            if (cond != null && (cond.Count is < 1 or > 2 || cond[0] <= 0)) c.Error(ai, r, "condition", "a target above 0 and an optional second number");
        }

        var si = c.T("TavSignIn");
        foreach (var r in si.Rows)
        {
            Lang(c, si, r, "Name");
            Ref(c, si, r, "Award1", "TavItem", false, "item");
            Ref(c, si, r, "Award2", "TavItem", false, "item");
            Positive(c, si, r, "Num1");
            Positive(c, si, r, "Num2");
        }
        // The guard is needed because Rows[^1] throws on an empty table. The last row is the last
        // day, and its first award carries an extra rule: the item's Link must be a hero upgrade
        // row.
        if (si.Rows.Count > 0)
        {
            var last = si.Rows[^1];
            var voucher = c.Items.ById(si.Int(last, "Award1"));
            if (voucher != null && !c.T("TavHeroUp").HasId(c.Items.Int(voucher, "Link")))
                c.Error(si, last, "Award1", "the last day's award is a hero voucher whose Link names a hero");
        }

        var bp = c.T("TavBattlePass");
        var bpr = c.T("TavBattlePassReward");
        foreach (var r in bp.Rows)
        {
            Lang(c, bp, r, "PassName");
            Positive(c, bp, r, "LevelExp");
            Positive(c, bp, r, "DiamondUnlock");
            Positive(c, bp, r, "ContentNum");
            if (bp.Long(r, "STimeStamp") <= 0) c.Error(bp, r, "STimeStamp", "a season lasts more than 0 seconds");
            Ref(c, bp, r, "MaxLvReward", "TavItem", false, "item");
            var l = CommaCell(c, bp, r, "Content");
            if (l == null) continue;
            // Both conditions protect the loop below, which needs two numbers in rising order. A
            // first id equal to the last is valid and means a single row.
            if (l.Count != 2 || l[1] < l[0]) { c.Error(bp, r, "Content", "the first and last reward row ids, \"first,last\""); continue; }
            // Both ends are included. The loop stops at the first missing row, so a wrong range
            // gives one report instead of one for each absent id.
            for (int id = l[0]; id <= l[1]; id++)
                if (!bpr.HasId(id)) { c.Error(bp, r, "Content", $"the season needs the reward row {id}"); break; }
            // ContentNum must agree with the inclusive range: "11,40" spans 40 - 11 + 1 = 30 rows.
            if (l[1] - l[0] + 1 != bp.Int(r, "ContentNum")) c.Error(bp, r, "ContentNum", $"the season has {l[1] - l[0] + 1} reward rows");
        }
        // Goes through all reward rows, including those outside every season's range, and each
        // needs all three items.
        foreach (var r in bpr.Rows)
        {
            Ref(c, bpr, r, "Content1", "TavItem", false, "item");
            Ref(c, bpr, r, "Content2", "TavItem", false, "item");
            Ref(c, bpr, r, "Content3", "TavItem", false, "item");
        }
    }
}

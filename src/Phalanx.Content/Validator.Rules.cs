using Phalanx.Game.Config;

namespace Phalanx.Content;

public static partial class Validator
{
    /// <summary>A cell of the tuning asset is reported at the line where its key stands.</summary>
    private static void TuningError(Ctx c, string key, string msg)
    {
        var text = c.Set.CommonText;
        int at = text.IndexOf($"\"{key}\"", StringComparison.Ordinal);
        int line = 1, col = 1;
        if (at >= 0)
        {
            line = 1 + text.Take(at).Count(ch => ch == '\n');
            col = at - text.LastIndexOf('\n', Math.Max(0, at - 1));
        }
        c.Diags.Add(c.Set.CommonFile, line, col, $"{key}: {msg}");
    }

    private static void Tuning(Ctx c)
    {
        var d = c.Set.Common;
        if (d == null) return;
        void Pos(string key, float v) { if (!(v > 0)) TuningError(c, key, $"must be above 0 (it is divided by or counted down), not {v}"); }
        Pos(nameof(d.PhysicalOneTime), d.PhysicalOneTime);
        Pos(nameof(d.PhysicalMax), d.PhysicalMax);
        Pos(nameof(d.MaxStar), d.MaxStar);
        Pos(nameof(d.MaxStairs), d.MaxStairs);
        Pos(nameof(d.UpStarMax), d.UpStarMax);
        Pos(nameof(d.FightSkillNum), d.FightSkillNum);
        Pos(nameof(d.MapAera), d.MapAera);
        Pos(nameof(d.Frequency), d.Frequency);
        Pos(nameof(d.gap), d.gap);
        Pos(nameof(d.CatchFixTime), d.CatchFixTime);
        Pos(nameof(d.MAX_GROUPNUM), d.MAX_GROUPNUM);
        Pos(nameof(d.GuildCharacterUni), d.GuildCharacterUni);
        Pos(nameof(d.CampBaseLenght), d.CampBaseLenght);
        if (d.MinMov <= 0 || d.MinMov > 1) TuningError(c, nameof(d.MinMov), "the lowest speed factor is above 0 and at most 1");
        if (d.TeamColors.Length < 12) TuningError(c, nameof(d.TeamColors), $"one colour per team 1..12 is needed, there are {d.TeamColors.Length}");
        if (d.CameraFlowData.Length == 0) TuningError(c, nameof(d.CameraFlowData), "the camera needs at least one follow step");
        for (int i = 1; i < d.CameraFlowData.Length; i++)
            if (d.CameraFlowData[i].Num <= d.CameraFlowData[i - 1].Num) TuningError(c, nameof(d.CameraFlowData), "follow steps rise in Num");
        if (d.UpStarStarColor.Length == 0) TuningError(c, nameof(d.UpStarStarColor), "the star display needs colours");
        if (d.UpStarFrameColor.Length == 0) TuningError(c, nameof(d.UpStarFrameColor), "the star display needs frame colours");
        if (d.SoldierIDs.Length != d.Probabilitys.Length) TuningError(c, nameof(d.Probabilitys), "one weight per soldier id");
        if (d.Probabilitys.Any(p => p < 0) || d.Probabilitys.Sum() <= 0) TuningError(c, nameof(d.Probabilitys), "weights are not negative and add up to more than 0");
        foreach (var s in d.SoldierIDs)
            if (!c.T("TavSoldierUp").HasId(s)) TuningError(c, nameof(d.SoldierIDs), $"no soldier has the id {s}");
        foreach (var b in d.BigSoldierBuff)
            if (!c.T("TavBuff").HasId(b)) TuningError(c, nameof(d.BigSoldierBuff), $"no buff has the id {b}");
        if (!c.T("TavHeroUp").HasId(d.SendHeroId)) TuningError(c, nameof(d.SendHeroId), $"no hero has the id {d.SendHeroId}");
        if (!c.T("TavSoldierUp").HasId(d.SendSoldierId)) TuningError(c, nameof(d.SendSoldierId), $"no soldier has the id {d.SendSoldierId}");
        if (!c.Language.HasId(d.DefuatName)) TuningError(c, nameof(d.DefuatName), $"no language row has the id {d.DefuatName}");
        if (d.UNATK_TEAM <= 12) TuningError(c, nameof(d.UNATK_TEAM), "the neutral team lies above the 12 battle teams");
        if (c.Set.Blood != null)
            foreach (var e in c.Set.Blood.Datas)
                if (string.IsNullOrEmpty(e.B_Name)) c.Diags.Add($"{Compiler.AssetsDir}/BloodResConfig.json", 1, 1, "an entry without a name to replace");
    }

    /// <summary>Follows one link per row from every row; a walk that comes back to a row it passed never ends.</summary>
    private static void NoCycles(Ctx c, SourceTable t, string col, string what, Func<SourceRow, bool>? follows = null)
    {
        var next = new Dictionary<int, int>();
        foreach (var r in t.Rows)
            if (follows == null || follows(r)) next.TryAdd(t.Id(r), t.Int(r, col));
        var reported = new HashSet<int>();
        foreach (var r in t.Rows)
        {
            var seen = new HashSet<int>();
            int id = t.Id(r);
            while (id != 0 && next.TryGetValue(id, out var n))
            {
                if (!seen.Add(id))
                {
                    if (reported.Add(t.Id(r)) && seen.Contains(t.Id(r)))
                        c.Error(t, r, col, $"the {what} chain from {t.Id(r)} comes back to itself");
                    break;
                }
                id = n;
            }
        }
    }

    /// <summary>
    /// An unlock offer features the id of what was just unlocked and a purchase grants that id as an
    /// item, so every hero, soldier and skill that can push an offer needs an item of its own id
    /// (its fragments), and every stage's award must be an item.
    /// </summary>
    private static void OfferAwards(Ctx c)
    {
        var tg = c.T("TavShopTimeGift");
        var common = c.Set.Common;
        void Check(string table, int kind, int? skip)
        {
            if (tg.Rows.Count <= kind) return;
            var first = Lists.PipeOrZero(tg.Str(tg.Rows[kind], "FirstCheckList"), out _) ?? new List<int>();
            var t = c.T(table);
            foreach (var r in t.Rows)
            {
                int id = t.Id(r);
                if (id == skip || first.Contains(id)) continue;
                if (!c.Items.HasId(id)) c.Error(t, r, "ID", $"unlocking {id} offers a gift that grants the item {id}, which does not exist");
            }
        }
        Check("TavHeroUp", 0, common?.SendHeroId);
        Check("TavSoldierUp", 1, common?.SendSoldierId);
        Check("TavSkillUp", 2, null);
        var up = c.T("TavStageUp");
        foreach (var r in up.Rows.Skip(1)) Ref(c, up, r, "UnlockAward", "TavItem", false, "item");
    }

    private static readonly System.Text.RegularExpressions.Regex SoundKey =
        new("\"(\\w*(?:[Ss]fx|SFX|Sound))\"\\s*:\\s*\"([^\"]*)\"", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Every sound an object template names must be one the synthesizer makes, or it plays silence.</summary>
    private static void TemplateSounds(Ctx c)
    {
        var dir = Path.Combine(c.Set.Root, Compiler.TemplatesDir);
        if (c.Set.Sounds == null || !Directory.Exists(dir)) return;
        var known = new HashSet<string>(c.Set.Sounds.Sounds.Select(s => s.Name), StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Compiler.TemplatesDir + "/" + Path.GetRelativePath(dir, file).Replace('\\', '/');
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (System.Text.RegularExpressions.Match m in SoundKey.Matches(lines[i]))
                {
                    var name = m.Groups[2].Value;
                    if (name.Length == 0 || name == "0" || known.Contains(name)) continue;
                    c.Diags.Add(rel, i + 1, m.Groups[2].Index + 1, $"{m.Groups[1].Value}: no sound is named \"{name}\" ({Compiler.AssetsDir}/Sounds.json)");
                }
            }
        }
    }

    /// <summary>Kinds of template the battle or a screen draws as a figure; each must say how it looks.</summary>
    private static readonly string[] FigureKinds = { "unit", "turret", "figure" };

    /// <summary>Every unit, turret and screen figure names its figure, and only parts the renderer has.</summary>
    private static void TemplateFigures(Ctx c)
    {
        var dir = Path.Combine(c.Set.Root, Compiler.TemplatesDir);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Compiler.TemplatesDir + "/" + Path.GetRelativePath(dir, file).Replace('\\', '/');
            var text = File.ReadAllText(file);
            System.Text.Json.JsonDocument doc;
            try { doc = System.Text.Json.JsonDocument.Parse(text); }
            catch (System.Text.Json.JsonException) { continue; }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("kind", out var kind)
                    || Array.IndexOf(FigureKinds, kind.ValueKind == System.Text.Json.JsonValueKind.String ? kind.GetString() : null) < 0) continue;
                var name = root.TryGetProperty("name", out var n) && n.ValueKind == System.Text.Json.JsonValueKind.String
                    ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
                var at = text.IndexOf("\"figure\"", StringComparison.Ordinal);
                var line = at < 0 ? 1 : text.AsSpan(0, at).Count('\n') + 1;
                if (!root.TryGetProperty(Phalanx.Game.Battle.Figures.FigureLook.Field, out _))
                {
                    c.Diags.Add(rel, 1, 1, $"{name}: a {kind.GetString()} needs a 'figure' naming its parts");
                    continue;
                }
                try { Phalanx.Game.Battle.Figures.FigureLook.Read(root, name); }
                catch (Phalanx.Host.Templates.TemplateFormatException e) { c.Diags.Add(rel, line, 1, e.Message); }
            }
        }
    }

    private static void Chains(Ctx c)
    {
        var gd = c.T("TavGuide");
        NoCycles(c, gd, "NextGuild", "guide");
        NoCycles(c, gd, "BeginGuild", "guide restart");
        var fo = c.T("TavFuncOpen");
        NoCycles(c, fo, "UnlockValue", "unlock", r => fo.Int(r, "Type") == 3);
        NoCycles(c, c.T("TavShopNewGift"), "NextGift", "newcomer gift");

        // Bundles: an item whose entries lead back to it would expand forever when granted.
        var it = c.Items;
        var edges = new Dictionary<int, List<int>>();
        foreach (var r in it.Rows)
        {
            var g = Lists.Groups(it.Str(r, "Content"), out _);
            if (g != null && it.Int(r, "Type") != 10) edges[it.Id(r)] = g.Where(x => x.Count > 0).Select(x => x[0]).ToList();
        }
        var state = new Dictionary<int, int>();
        bool Visit(int id)
        {
            if (state.TryGetValue(id, out var s)) return s == 1;
            state[id] = 1;
            if (edges.TryGetValue(id, out var list))
                foreach (var n in list)
                    if (Visit(n)) { state[id] = 2; return true; }
            state[id] = 2;
            return false;
        }
        foreach (var r in it.Rows)
        {
            state.Clear();
            if (Visit(it.Id(r)) && Reaches(edges, it.Id(r), it.Id(r)))
                c.Error(it, r, "Content", $"the item {it.Id(r)} contains itself through its entries");
        }
    }

    private static bool Reaches(Dictionary<int, List<int>> edges, int from, int target)
    {
        var seen = new HashSet<int>();
        var stack = new Stack<int>(edges.TryGetValue(from, out var l) ? l : new List<int>());
        while (stack.Count > 0)
        {
            int n = stack.Pop();
            if (n == target) return true;
            if (!seen.Add(n)) continue;
            if (edges.TryGetValue(n, out var more)) foreach (var m in more) stack.Push(m);
        }
        return false;
    }

    /// <summary>
    /// Every item, hero, soldier and skill must come from somewhere a player can reach: a battle, a shop,
    /// a daily goal or what a new account starts with, and from there through the bundles they open.
    /// </summary>
    private static void Obtainable(Ctx c)
    {
        var it = c.Items;
        var sources = new HashSet<int>(CodeGrantedItems);
        void Add(string table, params string[] cols)
        {
            var t = c.T(table);
            foreach (var r in t.Rows) foreach (var col in cols) sources.Add(t.Int(r, col));
        }
        Add("TavShop", "ItemID");
        Add("TavShopBuyDiamonds", "ItemID");
        Add("TavShopBuffGift", "ItemID");
        Add("TavShopRandomFragment", "Goods", "ItemMoney");
        Add("TavShopNewGift", "ItemID");
        Add("TavShopDayBox", "ItemID");
        Add("TavShopTimeGift", "ItemId");
        Add("TavShopCycleAward", "Buff1", "Buff2");
        Add("TavShopFirstGift", "Item");
        Add("TavSignIn", "Award1", "Award2");
        Add("TavAchievementItem", "RewardItem");
        Add("TavBattlePass", "MaxLvReward");
        Add("TavBattlePassReward", "Content1", "Content2", "Content3");
        Add("TavStageLoot", "FirstAward");
        var loot = c.T("TavStageLoot");
        foreach (var r in loot.Rows)
        {
            if (loot.Int(r, "RankAwardType") == 1) sources.Add(loot.Int(r, "RankAwardID"));
            var drop = Lists.ParseDropBox(loot.Str(r, "DropBox"), out _);
            if (drop != null) { foreach (var (_, id) in drop.Plain) sources.Add(id); sources.Add(drop.GoldId); }
        }
        var ti = c.T("TavDaliyTaskItems");
        foreach (var r in ti.Rows)
        {
            var rw = Lists.TaskReward(ti.Str(r, "ItemReward"), out _);
            if (rw != null) { foreach (var (_, i) in rw.Value.Pairs) sources.Add(i); sources.Add(rw.Value.Default); }
        }

        // Close over bundle contents.
        var stack = new Stack<int>(sources);
        var reach = new HashSet<int>();
        while (stack.Count > 0)
        {
            int id = stack.Pop();
            if (!reach.Add(id)) continue;
            var row = it.ById(id);
            if (row == null) continue;
            var g = Lists.Groups(it.Str(row, "Content"), out _);
            if (g != null) foreach (var e in g) if (e.Count > 0) stack.Push(e[0]);
        }

        foreach (var r in it.Rows)
            if (!reach.Contains(it.Id(r))) c.Error(it, r, "ID", $"the item {it.Id(r)} cannot be obtained from any reward, shop or bundle");

        var common = c.Set.Common;
        var hu = c.T("TavHeroUp");
        foreach (var r in hu.Rows)
            if (hu.Id(r) != common?.SendHeroId && !reach.Contains(hu.Int(r, "FragmentItem")))
                c.Error(hu, r, "FragmentItem", $"the hero {hu.Id(r)} cannot be unlocked: its fragments are never granted");
        var su = c.T("TavSoldierUp");
        foreach (var r in su.Rows)
            if (su.Id(r) != common?.SendSoldierId && !reach.Contains(su.Int(r, "FragmentItem")))
                c.Error(su, r, "FragmentItem", $"the soldier {su.Id(r)} cannot be unlocked: its fragments are never granted");
        var sk = c.T("TavSkillUp");
        foreach (var r in sk.Rows)
            if (!reach.Contains(sk.Int(r, "FragmentItem")))
                c.Error(sk, r, "FragmentItem", $"the skill {sk.Id(r)} cannot be unlocked: its fragments are never granted");
    }
}

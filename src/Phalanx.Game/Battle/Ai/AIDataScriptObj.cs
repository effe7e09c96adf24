/*
 * Loads the computer legions' tuning from a JSON asset and hands out one shared record. The first
 * read of Instance loads the asset, has Parse check it and keeps the result; later reads return
 * that same object. Parse either returns a record whose HeroData is set and within range, or
 * throws InvalidDataException naming the asset.
 */
using System.Text.Json;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Battle.Ai;

/// <summary>The data asset "AssetsData/AIData": the tuning of every computer legion, read once per run.</summary>
public sealed class AIDataScriptObj
{
    public const string AssetName = "AssetsData/AIData";

    public AIHeroData HeroData { get; set; } = new();

    private static readonly Phalanx.Host.Scene.HostSlot<AIDataScriptObj> instance = new();

    public static AIDataScriptObj Instance
    {
        get
        {
            if (instance.Value is { } loaded) return loaded;
            var asset = ResourceStore.Current.Load(AssetName);
            // A missing asset plays with the class defaults; a damaged one is a content error worth stopping for.
            var made = asset == null ? new AIDataScriptObj() : Parse(asset.Text, AssetName);
            // Stored only after Parse has returned, so a damaged asset leaves the slot empty and
            // the next read tries, and throws, again.
            instance.Value = made;
            return made;
        }
        set => instance.Value = value;
    }

    /// <summary>
    /// Key names must match in case, and an unknown key is an error, so a misspelt field fails the
    /// load instead of quietly keeping its default. A key that is left out does keep the default.
    /// </summary>
    private static readonly JsonSerializerOptions StrictJson = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks the record; negative times or radii would freeze or invert the machine.</summary>
    public static AIDataScriptObj Parse(string json, string where)
    {
        AIDataScriptObj? obj;
        try
        {
            obj = JsonSerializer.Deserialize<AIDataScriptObj>(json, StrictJson);
        }
        catch (JsonException e)
        {
            // Callers get one exception type for both malformed JSON and bad values, with the
            // asset's name in front.
            throw new InvalidDataException($"{where}: {e.Message}");
        }
        if (obj == null) throw new InvalidDataException($"{where}: the asset is empty");
        // An explicit "HeroData": null overwrites the initializer's object, so the defaults are
        // put back before the checks read it.
        obj.HeroData ??= new AIHeroData();
        var d = obj.HeroData;
        void Need(bool ok, string field)
        {
            if (!ok) throw new InvalidDataException($"{where}: HeroData.{field} must be a number of 0 or more");
        }
        Need(d.PursuitCoolFixTime >= 0, nameof(d.PursuitCoolFixTime));
        Need(d.PursuitStateFixTime >= 0, nameof(d.PursuitStateFixTime));
        Need(d.ReadyAtkR >= 0, nameof(d.ReadyAtkR));
        Need(d.CollectStateFixTime >= 0, nameof(d.CollectStateFixTime));
        Need(d.CollectionJudgeR >= 0, nameof(d.CollectionJudgeR));
        Need(d.SubAtkFixTime >= 0, nameof(d.SubAtkFixTime));
        Need(d.MinGroupNum >= 0, nameof(d.MinGroupNum));
        Need(d.EscapeCoolFixtime >= 0, nameof(d.EscapeCoolFixtime));
        Need(d.EscapeStaetFixTime >= 0, nameof(d.EscapeStaetFixTime));
        Need(d.OpeningTruceTime >= 0, nameof(d.OpeningTruceTime));
        // The two FPW values may be negative; they only have to be finite.
        Need(float.IsFinite(d.AtkFPW), nameof(d.AtkFPW));
        Need(float.IsFinite(d.EscapeFPW), nameof(d.EscapeFPW));
        return obj;
    }
}

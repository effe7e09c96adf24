using Phalanx.Protocol;
using GameGata = Phalanx.Protocol.Common.PullOrPushGameData.GameGata;

namespace Phalanx.Server;

/// <summary>What the server does to a save copy before it keeps it.</summary>
public static class SaveCopies
{
    /// <summary>Replaces the device id in the copy's account by its hash.</summary>
    public static void HideDeviceId(GameGata data) => data.playerData = SaveCopyDeviceId.Hide(data.playerData);

    /// <summary>The stored JSON of a copy with its device id hashed; a text that cannot be read comes back as it is.</summary>
    public static string HideDeviceId(string gameDataJson)
    {
        GameGata? data;
        try { data = ProtocolJson.Deserialize<GameGata>(gameDataJson); }
        catch (System.Text.Json.JsonException) { return gameDataJson; }
        if (data == null) return gameDataJson;
        var before = data.playerData;
        HideDeviceId(data);
        return ReferenceEquals(before, data.playerData) ? gameDataJson : ProtocolJson.Serialize(data);
    }
}

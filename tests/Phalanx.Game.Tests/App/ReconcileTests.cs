/*
 * Checks how Main.Reconcile settles a pulled server copy against the local save. The constructor
 * prepares a logged-in shell with its tables loaded but without the start-up run. Each case writes
 * a local save, builds a server reply and calls Reconcile, then reads the outcome from coins,
 * account id, store backups and the upload flag. A second test feeds unreadable server copies and
 * requires the local save to stay as it was.
 */
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Protocol;

namespace Phalanx.Game.Tests.App;

/// <summary>The pulled server copy against the local save, for every pairing of accounts and times.</summary>
public sealed class ReconcileTests : IDisposable
{
    private const string Me = "me-device";
    /// <summary>
    /// The amounts differ so that the coin count alone tells which copy won.
    /// </summary>
    private const int LocalCoins = 111, ServerCoins = 222;
    private readonly ShellWorld w = new();

    public ReconcileTests()
    {
        // Set before the first frame is stepped, so the start-up run does not interfere with the
        // state prepared here.
        w.Main.RunStartUp = false;
        w.Headless.Step();
        Assert.True(TavManager.GetSingleton().Initialize(Main.TableFolder));
        w.Main.mLoginInfo = new SDKManager.SDKLoginInfo { userId = Me };
        Phalanx.Game.App.Net.NetworkHelper.Inst!.OnInit("session");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Fresh means neither copy was kept: no coins, under the logged-in account's id.
    /// </summary>
    public enum Expect { Local, Server, Fresh }

    /// <summary>The server keeps the device id of its copy as this hash.</summary>
    private static readonly string MeHashed = SaveCopyDeviceId.HashOf(Me);

    public static TheoryData<string?, string?, int, Expect, bool, bool> Cases => new()
    {
        // local account, server account (null: the server has no save), server time against local,
        // what the save holds after, whether the store was backed up, whether the local save was uploaded
        { Me, Me, +1, Expect.Server, true, false },
        { Me, MeHashed, +1, Expect.Server, true, false },
        { Me, MeHashed, -1, Expect.Local, false, true },
        { Me, MeHashed, 0, Expect.Local, false, false },
        { "someone-else", MeHashed, 0, Expect.Server, true, false },
        { Me, SaveCopyDeviceId.HashOf("someone-else"), 0, Expect.Server, true, false },
        { Me, Me, -1, Expect.Local, false, true },
        { Me, Me, 0, Expect.Local, false, false },
        { "someone-else", Me, 0, Expect.Server, true, false },
        { null, Me, 0, Expect.Server, false, false },
        { Me, null, 0, Expect.Local, false, true },
        { "someone-else", null, 0, Expect.Fresh, true, false },
        { null, null, 0, Expect.Fresh, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_server_copy_and_the_local_save_settle_safely(string? localId, string? serverId, int serverNewer, Expect expect, bool backedUp, bool uploaded)
    {
        var p = Player.Inst;
        p.LoadSaveData();
        // With a null local id nothing is saved here, which is why those rows expect no backup.
        if (localId != null)
        {
            p.PlayerData.UUID = localId;
            p.AddCoin(LocalCoins);
            Assert.True(p.SavePlayerDataImmediately());
        }
        long localTime = p.PlayerData.OutGameTime;
        // Cleared after the save so that the flag read at the end reflects Reconcile.
        w.Main.isPushingData = false;

        var resp = new Common.PullOrPushGameData.PullGameData.Response();
        if (serverId != null)
        {
            // The offset is relative to the local save's time: +1 makes the server copy 1000 units
            // later, -1 makes it 1000 earlier and 0 ties them.
            var copy = new Account { UUID = serverId, OutGameTime = localTime + serverNewer * 1000L };
            copy.Items.Data[Player.CoinID] = ServerCoins;
            resp.refreshTimestamp = 1;
            resp.gameData = new Common.PullOrPushGameData.GameGata { playerData = copy.Save2Network() };
        }

        w.Main.Reconcile(resp);

        // A missing coin entry counts as 0, the amount a fresh account is expected to have.
        int coins = p.PlayerData.Items.Data.TryGetValue(Player.CoinID, out var c) ? c : 0;
        Assert.Equal(expect switch { Expect.Local => LocalCoins, Expect.Server => ServerCoins, _ => 0 }, coins);
        // A server copy that carried the hashed id must still end up under the plain device id.
        Assert.Equal(expect == Expect.Local ? localId : Me, p.PlayerData.UUID);
        Assert.Equal(backedUp, w.Store.Backups.Count == 1);
        // The backup must hold the save that was displaced, so it carries the earlier local id.
        if (backedUp) Assert.Equal(localId, w.Store.Backups[0].Values["Account_UUID"]);
        Assert.Equal(uploaded, w.Main.isPushingData);
    }

    /// <summary>
    /// Empty text, JSON cut off midway and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"mKeys\":[\"UUID\"")]
    [InlineData("[1,2]")]
    public void A_server_copy_whose_account_cannot_be_read_leaves_the_local_save_alone(string playerData)
    {
        var p = Player.Inst;
        p.LoadSaveData();
        p.PlayerData.UUID = Me;
        p.AddCoin(LocalCoins);
        Assert.True(p.SavePlayerDataImmediately());
        w.Main.isPushingData = false;

        w.Main.Reconcile(new Common.PullOrPushGameData.PullGameData.Response
        {
            refreshTimestamp = 1,
            gameData = new Common.PullOrPushGameData.GameGata { playerData = playerData },
        });

        Assert.Equal(LocalCoins, p.PlayerData.Items.Data[Player.CoinID]);
        Assert.Equal(Me, p.PlayerData.UUID);
        Assert.Empty(w.Store.Backups);
        // The id is checked in the store as well as in memory, so a bad copy can neither replace
        // the live account nor overwrite the saved one.
        Assert.Equal(Me, w.Store.GetString("Account_UUID"));
        Assert.Contains(w.Log, l => l.Level == Phalanx.Host.Diagnostics.LogLevel.Error);
    }
}

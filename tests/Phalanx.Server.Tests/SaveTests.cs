/*
 * Checks how player saves are uploaded, pulled, replaced and deleted, and how the device id inside
 * them is hidden. A save belongs to the account, so any session of that account sees it and other
 * accounts do not. The server stores the device id in the account text only as a hash, and a
 * client that knows its own id puts it back with SaveCopyDeviceId.Restore. Most tests go over HTTP
 * through LiveServer; the table of account texts calls the hashing directly, and the upgrade test
 * opens a database file of its own.
 */
using Phalanx.Protocol;
using GameGata = Phalanx.Protocol.Common.PullOrPushGameData.GameGata;
using Pull = Phalanx.Protocol.Common.PullOrPushGameData.PullGameData;
using Push = Phalanx.Protocol.Common.PullOrPushGameData.PushGameData;

namespace Phalanx.Server.Tests;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// Development mode is needed for admin_deleteGameData; a server without it answers that
    /// request with UnknownRequest.
    /// </summary>
    private readonly LiveServer live = new(devMode: true);
    public void Dispose() => live.Dispose();

    /// <summary>
    /// Builds a filled save. Several fields are JSON held as text, in which mKeys and mValues are
    /// parallel lists paired by position, and shopData nests one such text inside another. The name
    /// is pasted in unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static GameGata Save(string name) => new()
    {
        playerData = $"{{\"mKeys\":[\"Name\",\"OutGameTime\"],\"mValues\":[\"{name}\",\"1700000000000\"]}}",
        activitiesData = { daliySign = "", achievement = "{\"mKeys\":[],\"mValues\":[]}", passCard = "{}", daliyTask = "{}" },
        otherData = { shopData = "{\"mKeys\":[\"PPwwyy\"],\"mValues\":[\"{\\\"mKeys\\\":[],\\\"mValues\\\":[]}\"]}" },
    };

    [Fact]
    public async Task Pull_before_any_upload_reports_no_save()
    {
        var token = await live.Token("fresh");
        var reply = await live.Ok<Pull.Response>(new Pull.Request { token = token });
        // A timestamp of 0 is how the reply says there is no save; gameData is still an object,
        // not null.
        Assert.Equal(0, reply.refreshTimestamp);
        Assert.NotNull(reply.gameData);
    }

    [Fact]
    public async Task Upload_then_pull_gives_the_same_save_to_any_session_of_the_account_only()
    {
        var token = await live.Token("player");
        // Moves the clock off its start so that the timestamp checked below must come from the
        // upload and not from the login.
        live.Clock.Advance(500);
        var push = await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Ada") } });
        Assert.Equal(LiveServer.StartMs + 500, push.refreshTimestamp);

        var laterSession = await live.Token("player");
        var pulled = await live.Ok<Pull.Response>(new Pull.Request { token = laterSession });
        Assert.Equal(push.refreshTimestamp, pulled.refreshTimestamp);
        // Both sides are serialized so that the comparison covers every written field, not object
        // identity.
        Assert.Equal(ProtocolJson.Serialize(Save("Ada")), ProtocolJson.Serialize(pulled.gameData));

        var stranger = await live.Token("someone-else");
        Assert.Equal(0, (await live.Ok<Pull.Response>(new Pull.Request { token = stranger })).refreshTimestamp);

        // A second upload replaces the first, and it is sent with the older token, which still
        // works after the later login.
        await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Bea") } });
        pulled = await live.Ok<Pull.Response>(new Pull.Request { token = token });
        Assert.Contains("Bea", pulled.gameData!.playerData);
    }

    [Fact]
    public async Task An_upload_without_a_save_is_refused_and_keeps_the_old_one()
    {
        var token = await live.Token("careful");
        await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = Save("Kept") } });
        // A null save is refused rather than taken as a wish to clear the stored one, as the pull
        // below confirms.
        Assert.Equal(ErrorCodes.InvalidArgument, await live.Fails(new Push.Request { token = token, body = { gameData = null } }));
        Assert.Contains("Kept", (await live.Ok<Pull.Response>(new Pull.Request { token = token })).gameData!.playerData);
    }

    [Fact]
    public async Task Development_save_delete_removes_one_device_save()
    {
        var a = await live.Token("dev-a");
        var b = await live.Token("dev-b");
        foreach (var t in new[] { a, b })
            await live.Ok<Push.Response>(new Push.Request { token = t, body = { gameData = Save("X") } });

        // The request carries no token and names its target by device id. The save of dev-b shows
        // that only the named device is affected.
        var reply = await live.PostRaw("admin", "{\"reqType\":\"admin_deleteGameData\",\"body\":{\"deviceId\":\"dev-a\"}}");
        Assert.Equal("{}", reply);
        Assert.Equal(0, (await live.Ok<Pull.Response>(new Pull.Request { token = a })).refreshTimestamp);
        Assert.NotEqual(0, (await live.Ok<Pull.Response>(new Pull.Request { token = b })).refreshTimestamp);
    }

    [Fact]
    public async Task The_stored_copy_holds_the_device_id_only_as_its_hash_and_the_client_gets_its_own_back()
    {
        const string device = "5b1c0e2a-device-secret";
        var token = await live.Token(device);
        // UUID is the second key, so the device id must be the second value; the hashing finds it
        // by that position.
        var account = $"{{\"mKeys\":[\"Name\",\"UUID\",\"OutGameTime\"],\"mValues\":[\"Ada\",\"{device}\",\"1700000000000\"]}}";
        var save = Save("Ada");
        save.playerData = account;
        await live.Ok<Push.Response>(new Push.Request { token = token, body = { gameData = save } });

        // Reads the store directly, because the promise is about the text at rest and not only
        // about what a pull returns.
        var stored = live.Server.Store.GetSave((await live.Login(device)).uid)!.GameDataJson;
        Assert.DoesNotContain(device, stored);
        // Fixes the exact stored text: field order, the escaping at each level of nesting, and
        // isNewPlayer written although Save does not set it. Adding, renaming or moving a field of
        // the save changes this text.
        const string golden =
            "{\"isNewPlayer\":false,\"playerData\":\"{\\\"mKeys\\\":[\\\"Name\\\",\\\"UUID\\\",\\\"OutGameTime\\\"]," +
            "\\\"mValues\\\":[\\\"Ada\\\",\\\"sha256:7c1f8e1b5bd6d0e7b9bd0d7f31b4a8d7f0f4c9a1e6b2c7d3a4f5e6b7c8d9e0f1\\\",\\\"1700000000000\\\"]}\"," +
            "\"activitiesData\":{\"daliySign\":\"\",\"achievement\":\"{\\\"mKeys\\\":[],\\\"mValues\\\":[]}\",\"passCard\":\"{}\",\"daliyTask\":\"{}\"}," +
            "\"otherData\":{\"shopData\":\"{\\\"mKeys\\\":[\\\"PPwwyy\\\"],\\\"mValues\\\":[\\\"{\\\\\\\"mKeys\\\\\\\":[],\\\\\\\"mValues\\\\\\\":[]}\\\"]}\"}}";
        // The expected hash is computed from the device id here, and in the text it follows the
        // prefix "sha256:".
        Assert.Equal(golden.Replace("7c1f8e1b5bd6d0e7b9bd0d7f31b4a8d7f0f4c9a1e6b2c7d3a4f5e6b7c8d9e0f1", PublicId.Sha256Hex(device)), stored);

        var pulled = (await live.Ok<Pull.Response>(new Pull.Request { token = token })).gameData!;
        // A pull returns the hash as well; the real id comes back only on the client side, through
        // Restore with the client's own id.
        Assert.DoesNotContain(device, pulled.playerData);
        var mine = System.Text.Json.JsonDocument.Parse(SaveCopyDeviceId.Restore(pulled.playerData, device)!).RootElement;
        Assert.Equal(System.Text.Json.JsonDocument.Parse(account).RootElement.ToString(), mine.ToString());
        // Another device cannot turn the hash back into anything.
        Assert.Equal(pulled.playerData, SaveCopyDeviceId.Restore(pulled.playerData, "someone-else"));
    }

    /// <summary>
    /// Only values paired with a UUID key change: in the second row both UUID entries are hashed,
    /// while X keeps the same "dev". An empty id stays empty, and a number in that place becomes an
    /// empty string. The fifth row holds an id already hashed and fewer values than keys, and comes
    /// back as it was, so hashing twice does no harm. Text that is not JSON, or not an object,
    /// passes through untouched.
    /// </summary>
    public static TheoryData<string, string> AccountTexts => new()
    {
        // what the client uploads, what the server keeps ("#" stands for the hash of "dev")
        { "{\"mKeys\":[\"UUID\"],\"mValues\":[\"dev\"]}", "{\"mKeys\":[\"UUID\"],\"mValues\":[\"#\"]}" },
        { "{\"mKeys\":[\"UUID\",\"X\",\"UUID\"],\"mValues\":[\"dev\",\"dev\",\"dev\"]}", "{\"mKeys\":[\"UUID\",\"X\",\"UUID\"],\"mValues\":[\"#\",\"dev\",\"#\"]}" },
        { "{\"mKeys\":[\"UUID\"],\"mValues\":[\"\"]}", "{\"mKeys\":[\"UUID\"],\"mValues\":[\"\"]}" },
        { "{\"mKeys\":[\"UUID\"],\"mValues\":[42]}", "{\"mKeys\":[\"UUID\"],\"mValues\":[\"\"]}" },
        { "{\"mKeys\":[\"UUID\",\"Name\"],\"mValues\":[\"#\"]}", "{\"mKeys\":[\"UUID\",\"Name\"],\"mValues\":[\"#\"]}" },
        { "{\"mKeys\":[\"Name\"],\"mValues\":[\"dev\"]}", "{\"mKeys\":[\"Name\"],\"mValues\":[\"dev\"]}" },
        { "not json", "not json" },
        { "[\"dev\"]", "[\"dev\"]" },
    };

    [Theory]
    [MemberData(nameof(AccountTexts))]
    public void Only_the_device_id_of_an_account_text_is_hashed(string uploaded, string kept)
    {
        var hash = SaveCopyDeviceId.HashOf("dev");
        // "#" is replaced on both sides, so a row can also feed in a value that is already a hash.
        Assert.Equal(kept.Replace("#", hash), SaveCopyDeviceId.Hide(uploaded.Replace("#", hash)));
    }

    [Fact]
    public void Saves_stored_before_hashing_have_their_device_ids_hashed_when_the_store_opens()
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, ServerOptions.DatabaseFileName);
        try
        {
            using (var store = new Storage.SqliteGameStore(db))
            {
                var uid = store.GetOrCreateAccount("h", 1).Uid;
                var old = new GameGata { playerData = "{\"mKeys\":[\"UUID\"],\"mValues\":[\"old-device\"]}" };
                // Writes straight to the store and so passes by the server's handling of an
                // upload, with the plain device id in the text.
                store.PutSave(uid, ProtocolJson.Serialize(old), 1);
            }
            // As a server from before the hashing left it.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Pooling=False"))
            {
                // The first store is already disposed here, and with pooling off this connection
                // lets go of the file as soon as it is closed.
                c.Open();
                using var cmd = c.CreateCommand();
                // user_version is the number SQLite leaves to the application for its schema
                // version. Version and columns are rolled back together, because SQLite refuses to
                // add a column that already exists.
                cmd.CommandText = "PRAGMA user_version = 0; ALTER TABLE orders DROP COLUMN claim_token; ALTER TABLE orders DROP COLUMN claim_until;";
                cmd.ExecuteNonQuery();
            }
            // Opening the store is the step under test: nothing else runs between the rollback and
            // the read.
            using (var store = new Storage.SqliteGameStore(db))
            {
                var text = store.GetSave(store.FindAccountByDevice("h")!.Value)!.GameDataJson;
                Assert.DoesNotContain("old-device", text);
                // Finding the hash shows that the save was rewritten and not merely emptied.
                Assert.Contains(PublicId.Sha256Hex("old-device"), text);
            }
        }
        finally
        {
            // Pooled connections can hold the database file open after their owners are disposed,
            // which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}

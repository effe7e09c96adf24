/*
 * Checks the settings popup and the redeem-code dialog twice over: first on a local account with
 * no server link, then against a running server. The first class presses the buttons and reads
 * back the stored settings, the clipboard, the toasts and the answers of the native side. The
 * second brings the game to the lobby, starts a request from a dialog and pumps frames until the
 * request has ended, because the answers arrive some frames later. Its tests seed codes before the
 * start-up and read the diamonds before the request, so that a second grant would show.
 */
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Platform;
using Phalanx.Protocol;

namespace Phalanx.Game.Tests.Screens;

/// <summary>The settings popup and the redeem-code dialog over a fresh account, without a server.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly DialogWorld w = new((SettingPanel.CopiedText, "已复制", "Copied"), (SettingPanel.NothingToDeliverText, "没有订单", "No orders"),
        (CDKeyPanel.NoCodeText, "兑换码不存在", "No such code"), (400005, "兑换码无效", "Not valid"));

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Values below 3 are raised to 3. NaN needs care when the floor is changed: comparisons with
    /// it are false and Math.Max passes it on, yet it has to end at 3 as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(3f, 3f)]
    [InlineData(5f, 5f)]
    [InlineData(float.NaN, 3f)]
    public void The_plain_take_delay_from_the_server_is_never_below_3_seconds(float server, float kept)
    {
        SettingPanel.Vconfiger = server;
        Assert.Equal(kept, SettingPanel.Vconfiger);
        // Setting the one value also writes both of the player's video delays, so the three must
        // agree.
        Assert.Equal(kept, Player.Inst.LineOffVideoTime);
        Assert.Equal(kept, Player.Inst.ResultVideoTime);
    }

    [Theory]
    [InlineData("MusicButton", SOUNDSETTING.MUSIC_KEY, "MusicSet")]
    [InlineData("SoundButton", SOUNDSETTING.SFX_KEY, "SfxSet")]
    [InlineData("VibrateButton", SOUNDSETTING.VIBRATE_KEY, "VibrateSet")]
    public void A_switch_flips_its_stored_setting_and_records_each_change(string button, string key, string record)
    {
        var s = SettingPanel.Instance;
        s.ShowPanel();
        var b = s.view!.GetChild<Phalanx.Host.Ui.UiButton>(button)!;
        // A fresh store has no entry for the key, which counts as on. Stored values are 0 for on
        // and -1 for off.
        Assert.True(b.Selected);
        b.FireClick();
        Assert.Equal(-1, PersistenceHelper.Store.GetInt(key, 0));
        Assert.False(b.Selected);
        b.FireClick();
        Assert.Equal(0, PersistenceHelper.Store.GetInt(key, 0));
        Assert.True(b.Selected);
        // Each record carries the state after the flip, so switching off comes first as "False".
        Assert.Equal(["False", "True"], w.Analytics(record));
        // Reopened, the switch shows what is stored.
        b.FireClick();
        s.ClosePanel();
        s.ShowPanel();
        Assert.False(b.Selected);
    }

    [Fact]
    public void The_user_id_is_shown_and_copied_only_in_its_public_form()
    {
        // Two ids are in play: the one the login left in the store and the account's UUID, which
        // is still empty at this point.
        PersistenceHelper.Store.SetString(Main.LogUID, "device-from-login");
        var s = SettingPanel.Instance;
        s.ShowPanel();
        // Before the account knows its id the login's id is shown; the copy takes the account's, still empty.
        Assert.Equal(PublicId.Of("device-from-login"), s.m_UIDNum!.Text);
        s.m_Copy1!.FireClick();
        Assert.Equal("", Clipboard.Text);
        Assert.Contains("Copied", w.Toasts());

        w.A.UUID = "device-secret";
        // The shown id is taken when the panel opens, so it has to be shown again to pick up the
        // new UUID.
        s.ShowPanel();
        Assert.Equal(PublicId.Of("device-secret"), s.m_UIDNum.Text);
        s.m_Copy1.FireClick();
        Assert.Equal(PublicId.Of("device-secret"), Clipboard.Text);
        Assert.DoesNotContain("device-secret", s.m_UIDNum.Text);

        s.m_Copy2!.FireClick();
        Assert.Equal(s.m_qn!.Text, Clipboard.Text);
        Assert.NotEmpty(Clipboard.Text);
    }

    [Fact]
    public void Leaving_asks_the_native_side_first_and_shows_the_game_s_own_dialog_when_it_declines()
    {
        var s = SettingPanel.Instance;
        s.ShowPanel();
        w.Native.Results["exitOK"] = true;
        s.m_ExitBtn!.FireClick();
        // HasInstance is asked first so that the check does not create the exit dialog merely by
        // reading Instance.
        Assert.False(ExitPanel.HasInstance && ExitPanel.Instance.Visiable());
        w.Native.Results["exitOK"] = false;
        s.m_ExitBtn.FireClick();
        Assert.True(ExitPanel.Instance.Visiable());
    }

    [Fact]
    public void Re_delivery_without_a_server_link_says_there_is_nothing_and_waits_on_nothing()
    {
        var s = SettingPanel.Instance;
        s.ShowPanel();
        s.m_SM!.FireClick();
        // The waiting flag and the loading panel must both be clear, since no answer will ever
        // come to reset them.
        Assert.False(s.isRequesting);
        Assert.False(LoadingPanel.HasInstance && LoadingPanel.Instance.Visiable());
        Assert.Contains("No orders", w.Toasts());
    }

    /// <summary>
    /// The last case uses full-width punctuation, so the test for letters and digits has to cope
    /// with more than ASCII signs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("---")]
    [InlineData(" - - ")]
    [InlineData("！？")]
    public void A_code_without_any_letter_or_digit_is_refused_and_the_dialog_stays(string text)
    {
        SettingPanel.Instance.ShowPanel();
        SettingPanel.Instance.m_CDKeyBtn!.FireClick();
        var d = CDKeyPanel.Instance;
        Assert.True(d.Visiable());
        Assert.Equal("", d.sInput!.Text);
        d.sInput.Text = text;
        d.sOKBtn!.FireClick();
        Assert.Contains("No such code", w.Toasts());
        Assert.True(d.Visiable());
    }
}

/// <summary>Re-delivery and redeem codes against the real server.</summary>
public sealed class SettingsServerTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Starts the game, ends two guides and stamps the sign-in, then waits for the resulting save
    /// to be uploaded. Without that wait an upload from the set-up could still be running when a
    /// test makes its own request.
    /// </summary>
    private void Lobby()
    {
        w.StartUp();
        Player.Inst.EndGuide(TutorialManager.FirstGuideID);
        Player.Inst.EndGuide(1090);
        Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
        w.PumpUntil(() => !Player.Inst.mSaveFlag && !w.Main.isPushingData, "the save uploaded");
    }

    /// <summary>
    /// Searches the visible labels directly under the UI root for the exact text, so a toast counts
    /// only while it is on screen.
    /// </summary>
    private bool Toasted(string text) =>
        Phalanx.Host.Ui.UiRoot.Inst.Children.OfType<Phalanx.Host.Ui.UiLabel>().Any(l => l.Visible && l.Title == text);

    private static string Text(int id) => UIManager.GetLanguage(id);

    [Fact]
    public void Re_delivery_grants_a_paid_order_once_and_then_finds_nothing()
    {
        Lobby();
        // The callback ignores the outcome, so whatever is granted later comes from the
        // re-delivery and not from this purchase.
        SDKHelper.Inst.Recharge(10010, (_, _) => { }, null);
        w.PumpUntil(() => w.Native.Payments.Count == 1, "the payment dialog");
        // Paid on the server, but the game never heard of it.
        w.Server.MarkOrderPaid(w.Native.Payments[0]);
        int diamonds = Player.Inst.Diamonds;
        var s = SettingPanel.Instance;
        s.ShowPanel();
        s.m_SM!.FireClick();
        Assert.True(s.isRequesting);
        Assert.True(LoadingPanel.Instance.Visiable());
        // A second tap while the server is asked changes nothing.
        s.m_SM.FireClick();
        w.PumpUntil(() => !s.isRequesting, "the server's list");
        Assert.False(LoadingPanel.Instance.Visiable());
        Assert.True(Player.Inst.Diamonds > diamonds);
        int granted = Player.Inst.Diamonds;
        CongratulationsPanel.Instance.ClosePanel();

        // The game must have told the server that the order was delivered before it asks again;
        // otherwise the order could still be on the server's list.
        w.PumpUntil(() => !w.Main.mIsRequestDealInfo, "the delivery reported");
        s.m_SM.FireClick();
        w.PumpUntil(() => !s.isRequesting, "the second answer");
        Assert.Equal(granted, Player.Inst.Diamonds);
        Assert.True(Toasted(Text(SettingPanel.NothingToDeliverText)));
    }

    [Fact]
    public void A_redeem_code_is_sent_whole_granted_once_and_the_dialog_closes_on_every_answer()
    {
        w.SeedRedeemCodes("""[ { "code": "ab-12", "cdkType": 2, "items": { "1002": 50 } } ]""");
        Lobby();
        int diamonds = Player.Inst.Diamonds;
        var d = CDKeyPanel.Instance;

        // Sends one code and waits for the dialog to close, which happens on success and on
        // refusal alike; the caller tells the two apart by diamonds and toast.
        void Redeem(string code)
        {
            d.ShowPanel();
            d.sInput!.Text = code;
            d.sOKBtn!.FireClick();
            w.PumpUntil(() => !d.Visiable(), "the server's verdict on " + code);
        }

        Redeem("ab-12");
        Assert.Equal(diamonds + 50, Player.Inst.Diamonds);
        // The reward show of the first grant is closed before the same code is tried again, which
        // must then answer with text 400009 and no diamonds.
        CongratulationsPanel.Instance.ClosePanel();
        Redeem("ab-12");
        Assert.Equal(diamonds + 50, Player.Inst.Diamonds);
        Assert.True(Toasted(Text(400009)));
        Redeem("NOPE-7");
        Assert.Equal(diamonds + 50, Player.Inst.Diamonds);
        Assert.True(Toasted(Text(CDKeyPanel.NoCodeText)));
    }

    /// <summary>
    /// A code past its date and a code whose single use went to another player get the same answer,
    /// text 400010.
    /// </summary>
    [Theory]
    [InlineData("""[ { "code": "OLD-1", "cdkType": 2, "items": { "1002": 50 }, "expiresAt": "2001-01-01T00:00:00Z" } ]""", false)]
    [InlineData("""[ { "code": "OLD-1", "cdkType": 1, "items": { "1002": 50 }, "maxUses": 1 } ]""", true)]
    public void An_expired_or_used_up_code_says_so_and_grants_nothing(string seed, bool takenByAnother)
    {
        // Codes are seeded, and the use by another player is made, before the game starts, so the
        // server already holds the final state when the code arrives.
        w.SeedRedeemCodes(seed);
        if (takenByAnother) w.RedeemElsewhere("OLD-1");
        Lobby();
        int diamonds = Player.Inst.Diamonds;
        var d = CDKeyPanel.Instance;
        d.ShowPanel();
        d.sInput!.Text = "OLD-1";
        d.sOKBtn!.FireClick();
        w.PumpUntil(() => !d.Visiable(), "the server's verdict");
        Assert.Equal(diamonds, Player.Inst.Diamonds);
        Assert.True(Toasted(Text(400010)));
        // The answer must differ from the one for an unknown code.
        Assert.False(Toasted(Text(CDKeyPanel.NoCodeText)));
    }
}

/*
 * Shows and flips the sound and vibration settings, and gives access to copying, code entry,
 * re-delivery of purchases and leaving the game. Inite finds the widgets and attaches the
 * handlers; ShowPanel fills in version and id, then calls OnRefresh. The SOUNDSETTING flags are
 * the source for the switches: each toggle changes its flag, records the change and redraws
 * through OnRefresh. Re-delivery runs from OnClickCMD to GetDealOrderCallback, with isRequesting
 * held in between. The static properties can be used without opening the panel.
 */
using Phalanx.Game.App;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Ui;
using Phalanx.Protocol;

namespace Phalanx.Game.Settings;

/// <summary>
/// The settings popup: music, sound and vibration switches, version and user id, copy buttons, the
/// redeem-code entry, the re-delivery of paid purchases and leaving the game. It also keeps the values
/// of the login reply that the reward screens read.
/// </summary>
public sealed partial class SettingPanel : BasePanel<SettingPanel>
{
    /// <summary>
    /// Holds the login values behind the static properties. Vconfiger starts at its lower limit, so
    /// readers get a valid delay before any reply has been stored.
    /// </summary>
    private sealed class Reply
    {
        public bool A4B, SettingQ;
        public float Vconfiger = 3f;
    }

    private static readonly Phalanx.Host.Scene.HostState<Reply> reply = new();

    /// <summary>The login reply's a4b switch; nothing reads it.</summary>
    public static bool A4B { get => reply.Value.A4B; set => reply.Value.A4B = value; }

    /// <summary>The login reply's group-show switch; nothing reads it.</summary>
    public static bool SettingQ { get => reply.Value.SettingQ; set => reply.Value.SettingQ = value; }

    /// <summary>Seconds before a reward screen offers to decline the video; never below 3.</summary>
    public static float Vconfiger
    {
        get => reply.Value.Vconfiger;
        // NaN needs its own test because NaN < 3 is false and would slip through. So 1 becomes 3,
        // 5 stays 5 and NaN becomes 3.
        set => reply.Value.Vconfiger = float.IsNaN(value) || value < 3f ? 3f : value;
    }

    public const int CopiedText = 400002;
    public const int NothingToDeliverText = 400004;

    public UiText? m_title, m_Ver, m_VerNum, m_UIDNum, m_q, m_qn;
    public UiButton? m_Music, m_SFX, m_Vibrate, m_SM, m_Return, m_Copy1, m_Copy2, m_CDKeyBtn, m_ExitBtn;
    public UiController? m_MusicSwitch, m_SoundSwitch, m_ShakeSwitch;
    /// <summary>
    /// True from sending the request for undelivered orders until its callback; taps in between are
    /// ignored.
    /// </summary>
    public bool isRequesting;

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite("SettingPanel", false);
        CenterView();
        var v = view!;
        m_title = v.GetChild<UiText>("title");
        m_Ver = v.GetChild<UiText>("Ver");
        m_VerNum = v.GetChild<UiText>("VerNum");
        m_UIDNum = v.GetChild<UiText>("UserIDNumber");
        m_Music = v.GetChild<UiButton>("MusicButton");
        m_SFX = v.GetChild<UiButton>("SoundButton");
        m_SM = v.GetChild<UiButton>("SM");
        m_Return = v.GetChild<UiButton>("Return");
        m_Vibrate = v.GetChild<UiButton>("VibrateButton");
        m_MusicSwitch = v.GetController("MusicSwitch");
        m_SoundSwitch = v.GetController("SoundSwitch");
        m_ShakeSwitch = v.GetController("ShakeSwitch");
        m_Copy1 = v.GetChild<UiButton>("Copy1");
        m_Copy2 = v.GetChild<UiButton>("Copy2");
        m_q = v.GetChild<UiText>("QQ");
        m_qn = v.GetChild<UiText>("QQNumber");
        m_CDKeyBtn = v.GetChild<UiButton>("Cdkey");
        m_ExitBtn = v.GetChild<UiButton>("Exit");
        m_Return?.OnClick.Add(ClosePanel);
        m_Music?.OnClick.Add(OnMusicButtonClick);
        m_SFX?.OnClick.Add(OnSFXButtonClick);
        m_Vibrate?.OnClick.Add(OnClickVibrateBtnClick);
        m_SM?.OnClick.Add(OnClickCMD);
        // The account's own id is what support asks for; the screen shows and copies only its public form.
        m_Copy1?.OnClick.Add(() => OnClickToCopyBoard(PublicId.Of(Player.Inst.PlayerData?.UUID)));
        // The text is read at the tap, not here, so a number set on the label later is the one
        // copied.
        m_Copy2?.OnClick.Add(() => OnClickToCopyBoard(m_qn?.Text ?? ""));
        m_CDKeyBtn?.OnClick.Add(static () => CDKeyPanel.Instance.ShowPanel());
        m_ExitBtn?.OnClick.Add(ExitClick);
        // Pairs each button with its language id; both copy buttons share 115001. Buttons missing
        // from the view are null and skipped by the check in the loop.
        foreach (var (b, id) in new[] { (m_Copy1, 115001), (m_Copy2, 115001), (m_CDKeyBtn, 115002), (m_SM, 115003), (m_ExitBtn, 115004),
                     (m_Music, 115016), (m_SFX, 115017), (m_Vibrate, 115018) })
            if (b != null) b.Title = UIManager.GetLanguage(id);
        if (m_title != null) m_title.Text = UIManager.GetLanguage(115005);
        if (m_Ver != null) m_Ver.Text = UIManager.GetLanguage(115006);
        if (v.GetChild<UiText>("UserID") is { } uidLabel) uidLabel.Text = UIManager.GetLanguage(115007);
        if (m_q != null) m_q.Text = UIManager.GetLanguage(115008);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        if (m_VerNum != null) m_VerNum.Text = Main.VersionText;
        var uid = Player.Inst.PlayerData?.UUID;
        // Falls back to the id saved under Main.LogUID when the player data has none, so the label
        // can be filled in that case too. Either way PublicId.Of converts it before it is shown.
        if (string.IsNullOrEmpty(uid)) uid = PersistenceHelper.Store.GetString(Main.LogUID, "");
        if (m_UIDNum != null) m_UIDNum.Text = PublicId.Of(uid);
        OnRefresh();
    }

    /// <summary>
    /// Writes each flag to two places, the button's Selected state and a controller with index 1
    /// for on and 0 for off. Both are set from the flag, so they cannot drift apart or keep a state
    /// the button took on by itself.
    /// </summary>
    public void OnRefresh()
    {
        if (m_Music != null) m_Music.Selected = SOUNDSETTING.MUSIC_ENABLE;
        if (m_SFX != null) m_SFX.Selected = SOUNDSETTING.SFX_ENABLE;
        if (m_Vibrate != null) m_Vibrate.Selected = SOUNDSETTING.VIBRATE_ENABLE;
        if (m_MusicSwitch != null) m_MusicSwitch.SelectedIndex = SOUNDSETTING.MUSIC_ENABLE ? 1 : 0;
        if (m_SoundSwitch != null) m_SoundSwitch.SelectedIndex = SOUNDSETTING.SFX_ENABLE ? 1 : 0;
        if (m_ShakeSwitch != null) m_ShakeSwitch.SelectedIndex = SOUNDSETTING.VIBRATE_ENABLE ? 1 : 0;
    }

    public void OnMusicButtonClick()
    {
        // Starts from the stored flag and not from the button's Selected, which a click may
        // already have changed.
        bool on = !SOUNDSETTING.MUSIC_ENABLE;
        SOUNDSETTING.MUSIC_ENABLE = on;
        SDKHelper.Inst.RecordFunc("MusicSet", on);
        OnRefresh();
    }

    public void OnSFXButtonClick()
    {
        bool on = !SOUNDSETTING.SFX_ENABLE;
        SOUNDSETTING.SFX_ENABLE = on;
        SDKHelper.Inst.RecordFunc("SfxSet", on);
        OnRefresh();
    }

    public void OnClickVibrateBtnClick()
    {
        bool on = !SOUNDSETTING.VIBRATE_ENABLE;
        // The flag must be written before OnRefresh, which reads it back to draw the switch.
        SOUNDSETTING.VIBRATE_ENABLE = on;
        SDKHelper.Inst.RecordFunc("VibrateSet", on);
        OnRefresh();
    }

    public void OnClickToCopyBoard(string text)
    {
        HitHelper.Show(CopiedText);
        Clipboard.SetText(text);
    }

    /// <summary>Asks the server for paid orders never delivered and grants them; one request at a time.</summary>
    public void OnClickCMD()
    {
        if (isRequesting) return;
        // Without a link, or while start-up's own request runs, no answer would ever come back to this screen.
        if (!Main.IsOnDestroy() || Main.Inst.mIsRequestDealInfo || App.Net.NetworkHelper.Inst == null)
        {
            // The same text as for an empty answer, so the player sees one message whether no
            // request could be sent or nothing was owed.
            HitHelper.Show(NothingToDeliverText);
            return;
        }
        // Set before the request goes out: if the callback ran at once, setting it afterwards
        // would leave it true and block later taps.
        isRequesting = true;
        LoadingPanel.Instance.ShowPanel();
        Main.Inst.RequestDealInfos(GetDealOrderCallback);
    }

    public void GetDealOrderCallback(List<shop_checkDealNotDone.Response.BodyDetail>? list)
    {
        // The flag and the loading panel are cleared before the list is looked at, so a null or
        // empty answer also frees the button for another try.
        isRequesting = false;
        LoadingPanel.Instance.ClosePanel();
        // Only a list with at least one order goes to ShopMGR for granting; null and empty both
        // end in the toast.
        if (list != null && list.Count > 0) ShopMGR.Inst.ShopBayCallBack(list, null);
        else HitHelper.Show(NothingToDeliverText);
    }

    public void ExitClick()
    {
        // Comparing with true covers a missing SDKManager: the null result, like false, falls
        // through to the game's own ExitPanel.
        if (SDKManager.Inst?.ExitAppOK() == true) return;
        ExitPanel.Instance.ShowPanel();
    }
}

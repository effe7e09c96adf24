/*
 * Makes the store refuse saves through FailSaves and follows the result frame by frame: Change
 * asks for a save, the stepped frames attempt it, and the tests read the dialog, the toast, the
 * attempt count and the committed data. The fault decides the path. A read-only or damaged store
 * brings up the dialog at once and waits for its retry button, while a full one is retried with
 * growing pauses and blocks play only after SaveWatch.BlockAfter. The tests of play begin with
 * InPlay, so that the start-up save and its upload are finished before a fault is set.
 */
using Phalanx.Game.App;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Progression;

/// <summary>Saves that fail after start-up: what the player is shown, when the game tries again, and that nothing is lost.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// HasInstance is asked first, since there may be no panel until a save has failed.
    /// </summary>
    private bool DialogShown => SaveFailPanel.HasInstance && SaveFailPanel.Instance.Visiable();

    /// <summary>
    /// Toasts are recognised by their text in the current language, among the visible labels
    /// directly under the UI root.
    /// </summary>
    private int ToastsShown => UiRoot.Inst.Children.Count(c => c.Visible && c is UiLabel l && l.Title == UIManager.GetLanguage(SaveTexts.FullStillTrying));

    private void InPlay()
    {
        w.StartUp();
        // Completes the upload that start-up leaves running; otherwise isPushingData could still
        // be true when PlayWithoutUploads checks it.
        w.SaveUploaded();
    }

    /// <summary>A change the player made, which the next frames save.</summary>
    private void Change(int coins)
    {
        Player.Inst.AddCoin(coins);
        Player.Inst.SavePlayerData();
    }

    /// <summary>The coins in the committed save (pending writes are not in it).</summary>
    private int CoinsStored => w.Store.Committed.TryGetValue("Account_Items", out var v) && v is string s
        ? System.Text.Json.JsonSerializer.Deserialize<PersistenceDictionary<int, int>>(s, SaveJson.Options)!.Data.GetValueOrDefault(Player.CoinID)
        : 0;

    /// <summary>Steps frames, checking that no upload starts while the save fails.</summary>
    private void PlayWithoutUploads(float seconds)
    {
        // Counts 30 frames to the second, so 30 seconds are 900 separate checks; one long step
        // would miss an upload that started and ended inside it.
        for (int i = 0; i < seconds * 30; i++)
        {
            w.Headless.Step();
            Assert.False(w.Main.isPushingData, "nothing is uploaded that was not saved");
        }
    }

    /// <summary>
    /// Pairs each fault that blocks at once with the text its dialog must show, for use both in
    /// play and at start-up.
    /// </summary>
    public static TheoryData<StoreFault, int> Blocking => new()
    {
        { StoreFault.ReadOnly, SaveTexts.ReadOnly },
        { StoreFault.Damaged, SaveTexts.Damaged },
    };

    [Theory]
    [MemberData(nameof(Blocking))]
    public void A_folder_that_cannot_be_written_or_a_damaged_store_stops_play_on_a_dialog_until_a_retry_saves(StoreFault fault, int text)
    {
        InPlay();
        // Taken before the fault, so the final check can show that the 50 coins earned while
        // saving failed were kept.
        int coins = Player.Inst.Coin;
        w.Store.FailSaves = fault;
        Change(50);
        w.Headless.StepFrames(2);

        Assert.True(DialogShown, "the dialog stands over play");
        Assert.Equal(UIManager.GetLanguage(text), SaveFailPanel.Instance.Text);
        Assert.NotEqual("", SaveFailPanel.Instance.Text);
        Assert.NotNull(SaveFailPanel.Instance.Mask);
        Assert.True(Player.Inst.mSaveFlag, "the save is still wanted");
        // Trying again every frame changes nothing: the game waits for the player.
        int attempts = w.Store.SaveAttempts;
        PlayWithoutUploads(30);
        Assert.Equal(attempts, w.Store.SaveAttempts);

        // A retry that still fails keeps the dialog; one that works saves what was played and uploads it.
        SaveFailPanel.Instance.m_Retry!.FireClick();
        w.Headless.StepFrames(2);
        // One click gives exactly one attempt, although two frames were stepped.
        Assert.Equal(attempts + 1, w.Store.SaveAttempts);
        Assert.True(DialogShown);
        // With null the store accepts saves again, but the blocked game does not find out until
        // the button is clicked.
        w.Store.FailSaves = null;
        SaveFailPanel.Instance.m_Retry!.FireClick();
        w.Headless.Step();
        // One frame after the click is enough for the save to go through and its upload to start.
        Assert.True(w.Main.isPushingData, "the save that went through is uploaded");
        w.SaveUploaded();
        Assert.False(DialogShown);
        Assert.Equal(coins + 50, CoinsStored);
    }

    /// <summary>
    /// Quitting has to work while the save is still failing, so the fault is left in place.
    /// </summary>
    [Fact]
    public void The_dialogs_quit_ends_the_game()
    {
        InPlay();
        w.Store.FailSaves = StoreFault.ReadOnly;
        Change(5);
        w.Headless.StepFrames(2);
        SaveFailPanel.Instance.m_Quit!.FireClick();
        Assert.True(w.Headless.Host.ApplicationQuitting);
    }

    /// <summary>
    /// A full disk may clear by itself, so the player first gets one toast and play goes on. Only a
    /// fault that lasts beyond the limit turns into the blocking dialog, which then behaves as for
    /// the other faults.
    /// </summary>
    [Fact]
    public void A_full_disk_is_retried_with_pauses_and_blocks_after_three_minutes()
    {
        InPlay();
        int coins = Player.Inst.Coin;
        w.Store.FailSaves = StoreFault.Full;
        Change(7);
        w.Headless.StepFrames(2);
        Assert.False(DialogShown, "a full disk first only says so");
        Assert.Equal(1, ToastsShown);

        // Taken after the first failed attempt, so the count covers only the automatic retries of
        // the following minute.
        int before = w.Store.SaveAttempts;
        PlayWithoutUploads(60);
        int inAMinute = w.Store.SaveAttempts - before;
        // Growing pauses up to 16 s: a handful of tries, not one a frame.
        Assert.InRange(inAMinute, 3, 10);
        Assert.False(DialogShown);

        // A minute has already gone by, so stepping the whole limit again passes it with
        // certainty.
        w.Headless.StepSeconds((float)SaveWatch.BlockAfter);
        Assert.True(DialogShown, "after three minutes play stops");
        Assert.Equal(UIManager.GetLanguage(SaveTexts.FullBlocked), SaveFailPanel.Instance.Text);

        w.Store.FailSaves = null;
        SaveFailPanel.Instance.m_Retry!.FireClick();
        w.SaveUploaded();
        Assert.False(DialogShown);
        Assert.Equal(coins + 7, CoinsStored);
    }

    [Fact]
    public void Space_freed_before_the_three_minutes_saves_at_the_next_try_without_a_dialog()
    {
        InPlay();
        w.Store.FailSaves = StoreFault.Full;
        Change(3);
        w.Headless.StepSeconds(10);
        w.Store.FailSaves = null;
        // Twenty seconds is longer than the longest pause of 16, so at least one automatic try
        // falls in this span whatever pause was running.
        w.Headless.StepSeconds(20);
        Assert.False(Player.Inst.mSaveFlag);
        Assert.Null(Player.Inst.SaveHealth.Fault);
        Assert.False(DialogShown);
    }

    [Theory]
    [MemberData(nameof(Blocking))]
    public void A_store_that_cannot_be_written_at_start_up_says_why_before_any_login(StoreFault fault, int text)
    {
        // Set before the first start-up frame, so the very first save already meets the fault.
        w.Store.FailSaves = fault;
        w.PumpUntil(() => DialogShown, "the save dialog");
        Assert.Equal(UIManager.GetLanguage(text), SaveFailPanel.Instance.Text);
        // Gives start-up ample time to move on wrongly; the checks after it show that it neither
        // logged in nor blamed the server.
        w.Headless.StepSeconds(30);
        Assert.False(w.Loader.NoServerShown, "the player is told about the folder, not about the server");
        Assert.False(w.Loader.BGBtn!.Visible, "start-up waits");
        Assert.False(w.Main.mSdkLogin);

        w.Store.FailSaves = null;
        SaveFailPanel.Instance.m_Retry!.FireClick();
        // Start-up picks up from the retry and runs to its end in the same session, with no
        // restart.
        w.StartUp();
        Assert.False(DialogShown);
    }
}

/*
 * Checks how sound plays share a limited set of voices, and how the silent device records plays
 * without making a sound. VoicePool hands out a handle for each play and reuses voices that are
 * free, so the central rule is that a spent handle must not touch the play that now has its voice.
 * FakeOutput stands below the pool and keeps each voice's state as a word the test can change. The
 * device tests look at the history of plays and at when a play object may be used again.
 */
using Phalanx.Host.Audio;

namespace Phalanx.Host.Tests.Audio;

public class VoicePoolTests
{
    /// <summary>A sound output whose voices sound until stopped or until the test lets them end.</summary>
    private sealed class FakeOutput : IVoiceOutput<int>
    {
        public readonly HashSet<string> Known = new() { "Shot", "Win" };
        public readonly Dictionary<int, string> State = new();
        public readonly List<int> Closed = new();
        private int next;

        public bool TryOpen(string name, out int voice)
        {
            // Voices are numbered from 0 in the order of opening, and a refused name uses up a
            // number too. A refused voice gets no State entry, so asking about it afterwards would
            // throw.
            voice = next++;
            if (!Known.Contains(name)) return false;
            State[voice] = "silent";
            return true;
        }

        /// <summary>
        /// A paused voice does not count as sounding, so the pool cannot tell a paused play from an
        /// ended one by this answer alone.
        /// </summary>
        public bool IsSounding(int voice) => State[voice] == "playing";
        public void Start(int voice, float volume) => State[voice] = "playing";
        public void Stop(int voice) => State[voice] = "silent";
        public void Pause(int voice) => State[voice] = "paused";
        public void Resume(int voice) => State[voice] = "playing";
        /// <summary>
        /// Closing is only noted and State stays as it is, so handles that go quiet after CloseAll
        /// do not owe it to this call.
        /// </summary>
        public void Close(int voice) => Closed.Add(voice);
        /// <summary>
        /// Only the test calls this, to let a sound run out by itself. The pool is not told and has
        /// to find out through IsSounding.
        /// </summary>
        public void End(int voice) => State[voice] = "silent";
    }

    private readonly FakeOutput output = new();

    [Fact]
    public void Each_play_of_a_sound_stops_on_its_own()
    {
        var pool = new VoicePool<int>(output);
        var a = pool.Play("Shot", 1f);
        var b = pool.Play("Shot", 1f);
        Assert.Equal(2, pool.VoiceCount("Shot"));

        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);

        // The voice given up is reused, and the spent handle can no longer reach it.
        var c = pool.Play("Shot", 1f);
        Assert.Equal(2, pool.VoiceCount("Shot"));
        a.Stop();
        a.Pause();
        Assert.True(c.IsPlaying);
    }

    [Fact]
    public void A_play_that_ended_frees_its_voice_and_its_handle_stays_away_from_the_next_play()
    {
        var pool = new VoicePool<int>(output);
        var first = pool.Play("Win", 1f);
        // Voice 0 is the one opened for the first play, as the fake counts from 0.
        output.End(0);
        Assert.False(first.IsPlaying);
        var second = pool.Play("Win", 1f);
        Assert.Equal(1, pool.VoiceCount("Win"));
        first.Stop();
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void A_paused_play_keeps_its_voice_and_resumes_where_it_was()
    {
        var pool = new VoicePool<int>(output);
        var a = pool.Play("Shot", 1f);
        a.Pause();
        Assert.True(a.IsPaused);
        Assert.False(a.IsPlaying);
        var b = pool.Play("Shot", 1f);
        // Two voices show that the paused one was not taken for a free one, which would have cut
        // off the play that a.Resume continues.
        Assert.Equal(2, pool.VoiceCount("Shot"));
        a.Resume();
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void Past_the_voices_of_a_sound_the_oldest_play_gives_up_its_voice()
    {
        var pool = new VoicePool<int>(output, voicesPerSound: 2);
        var oldest = pool.Play("Shot", 1f);
        var middle = pool.Play("Shot", 1f);
        var newest = pool.Play("Shot", 1f);
        Assert.Equal(2, pool.VoiceCount("Shot"));
        Assert.False(oldest.IsPlaying);
        Assert.True(middle.IsPlaying);
        Assert.True(newest.IsPlaying);
        // The newest play now has the voice of the oldest, so a stale handle that still reached it
        // would silence the wrong sound.
        oldest.Stop();
        Assert.True(newest.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_gives_a_stopped_handle_and_closing_spends_every_handle()
    {
        var pool = new VoicePool<int>(output);
        var none = pool.Play("Nothing", 1f);
        Assert.False(none.IsPlaying);
        Assert.Equal(0, pool.VoiceCount("Nothing"));

        var a = pool.Play("Shot", 1f);
        var b = pool.Play("Win", 1f);
        pool.CloseAll();
        Assert.Equal(2, output.Closed.Count);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPaused);
        // Resume on a spent handle must do nothing: the voice is closed.
        b.Resume();
        Assert.Equal(0, pool.VoiceCount("Win"));
    }

    [Fact]
    public void The_silent_device_keeps_each_play_and_only_the_latest_ones()
    {
        var device = new SilentAudioDevice();
        var win = device.PlaySound("RST_Win");
        var shot = device.PlaySound("Shot");
        win.Stop();
        shot.Pause();
        Assert.Equal(new[] { (true, false), (false, true) }, device.Plays.Select(p => (p.IsStopped, p.IsPaused)));
        shot.Resume();
        Assert.True(shot.IsPlaying);

        device.SfxMuted = true;
        Assert.False(device.PlaySound("Shot").IsPlaying);
        device.SfxMuted = false;

        for (int i = 0; i < SilentAudioDevice.HistoryLength + 10; i++) device.PlaySound("Step");
        // Ten plays more than the history holds push out the two at the start, so only "Step" is
        // left.
        Assert.Equal(SilentAudioDevice.HistoryLength, device.Plays.Count);
        Assert.Equal(SilentAudioDevice.HistoryLength, device.Sounds.Count);
        Assert.All(device.Plays, p => Assert.Equal("Step", p.Name));
    }

    [Fact]
    public void Plays_without_a_handle_are_reused_but_never_a_handle_someone_holds()
    {
        var device = new SilentAudioDevice();
        var held = device.PlaySound("RST_Win");
        held.Pause();
        for (int i = 0; i < SilentAudioDevice.HistoryLength * 3; i++) device.PlayOnce(i % 2 == 0 ? "Shot" : "Hit");

        Assert.Equal("RST_Win", held.Name);
        Assert.True(held.IsPaused);
        Assert.DoesNotContain(device.Plays, p => ReferenceEquals(p, held));
        Assert.Equal(SilentAudioDevice.HistoryLength, device.Plays.Count);
        Assert.Equal(SilentAudioDevice.HistoryLength, device.Plays.Distinct().Count());
        // The last i is 3 x HistoryLength - 1, which is odd, and so "Hit", only while
        // HistoryLength is even.
        Assert.Equal("Hit", device.Plays[^1].Name);
        Assert.Equal("Hit", device.Sounds[^1]);
        Assert.All(device.Plays, p => Assert.True(p.IsPlaying));

        device.SfxMuted = true;
        device.PlayOnce("Shot");
        // A muted PlayOnce leaves no entry, so the last sound is still the earlier one.
        Assert.Equal("Hit", device.Sounds[^1]);
    }

    [Fact]
    public void A_holder_hands_back_only_a_stopped_play_to_start_again_in_place_and_new_holders_take_plays_made_ahead()
    {
        var device = new SilentAudioDevice();
        var paused = device.PlaySound("Shot");
        paused.Pause();
        // The third argument offers an earlier play for reuse. A paused one can still be resumed
        // by its holder, so a new play is given instead.
        var other = device.PlaySound("Shot", 1f, paused);
        Assert.NotSame(paused, other);
        Assert.True(paused.IsPaused);

        other.Stop();
        Assert.Same(other, device.PlaySound("Hit", 1f, other));
        Assert.Equal(("Hit", true), (other.Name, other.IsPlaying));
        // A restart in place is logged as a sound of its own, though it brings no new object.
        Assert.Equal(new[] { "Shot", "Shot", "Hit" }, device.Sounds);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) device.PlaySound("Step");
        // The counter covers this thread only. Zero bytes means that the 100 handles were made
        // beforehand and that recording the plays allocates nothing either.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

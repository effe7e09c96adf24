/*
 * Checks that a kept sound can be paused, resumed, destroyed and started again through the same
 * AudioHandle. The constructor puts a SilentAudioDevice in the static AudioDevice.Current, and its
 * Plays list shows whether a call resumed a play or began another. Dispose resets that static, so
 * the device does not carry over to later tests.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Host.Audio;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Battle;

/// <summary>The kept sounds of units and bullets on the headless device: paused, played again, stopped.</summary>
public sealed class AudioHandleTests : IDisposable
{
    private readonly SilentAudioDevice device = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the list of plays starts empty.
    /// </summary>
    public AudioHandleTests() => AudioDevice.Current = device;

    public void Dispose() => AudioDevice.Reset();

    private AudioHandle Shot() => AudioMgr.PlayAttached("Gatling_Shot", new SceneHost().CreateObject("unit").Transform);

    [Fact]
    public void A_paused_sound_resumes_the_same_play_and_an_ended_one_plays_again()
    {
        var handle = Shot();
        var first = Assert.Single(device.Plays);
        handle.Pause(0.02f);
        Assert.False(handle.IsPlaying);
        handle.Play();
        Assert.True(handle.IsPlaying);
        // Still one play on the device: resuming went on with the paused one.
        Assert.Single(device.Plays);

        // Stopping the play itself, and not the handle, imitates a sound that reached its end, so
        // the next Play has to start a second one.
        first.Stop();
        Assert.False(handle.IsPlaying);
        handle.Play();
        Assert.True(handle.IsPlaying);
        Assert.Equal(2, device.Plays.Count);
        Assert.True(device.Plays[1].IsPlaying);
    }

    [Fact]
    public void A_destroyed_handle_stops_its_sound_and_never_plays_again()
    {
        var handle = Shot();
        handle.Destroy();
        Assert.True(device.Plays[0].IsStopped);
        handle.Play();
        Assert.False(handle.IsPlaying);
        Assert.Single(device.Plays);
    }

    [Fact]
    public void An_owner_starts_its_next_lifes_sound_in_the_handle_it_destroyed_and_never_in_one_still_playing()
    {
        var at = new SceneHost().CreateObject("bullet").Transform;
        var handle = AudioMgr.PlayAttached("Rocket_Fly", at);
        var play = Assert.Single(device.Plays);
        handle.Destroy();

        // The destroyed handle is offered as the third argument and comes back revived. The
        // device's play object is reused too, so the log of names, not the number of plays, shows
        // that the sound started twice.
        var again = AudioMgr.PlayAttached("Rocket_Fly", at, handle);
        Assert.Same(handle, again);
        Assert.True(again.IsPlaying);
        Assert.Same(play, device.Plays[^1]);
        Assert.Equal(new[] { "Rocket_Fly", "Rocket_Fly" }, AudioMgr.Played.TakeLast(2));

        // This time the offered handle is still playing, so a new one is made and the old sound
        // goes on.
        var other = AudioMgr.PlayAttached("Rocket_Fly", at, again);
        Assert.NotSame(again, other);
        Assert.True(again.IsPlaying);
    }

    [Fact]
    public void A_unit_back_for_another_life_shoots_in_the_sound_handle_its_death_stopped()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Shot", b => { b.StartVelocity = 300f; b.MaxVelocity = 300f; });
        var shooter = w.Actor(1, Vector3.Zero, atkSpeed: 0.5f, bullet: "Shot", setup: a => a.ShootSFX = "Gatling_Shot");
        var target = w.Actor(2, new Vector3(5, 0, 0), hp: 100000f);
        void Fight()
        {
            shooter.SetTarget(target);
            shooter.EnterAttackState();
            // 20 frames are about 0.67 s, enough for one shot at the 0.5 s interval, and the shot
            // brings the sound.
            w.Frames(20);
        }
        Fight();
        var handle = shooter.ShootSFXObj!;
        Assert.True(handle.IsPlaying);

        shooter.SetState(EActorState.DEAD);
        Assert.True(handle.Destroyed);
        Assert.True(device.Plays[^1].IsStopped);
        // The next life begins in the same unit, and its first shot must take up the destroyed
        // handle instead of making another.
        shooter.Initialize(1, EUnitType.SOLDIER, -1);
        Fight();
        Assert.Same(handle, shooter.ShootSFXObj);
        Assert.True(handle.IsPlaying);
    }
}

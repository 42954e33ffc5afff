/*
 * Drives the sound manager in a scene that holds only the sound part, and reads the outcome from
 * its audio sources, the preferences and a recording device. Tables pair each source field with
 * the call that drives it, so one theory covers a whole family: one-shots, or switches that play
 * and pause. The minigun, the rocket and enemy fire have start rules of their own and get separate
 * tests. With nothing saved, music stands at 0.6 and effects at 0.8, and the expected volumes
 * follow from these two.
 */
using SkyMech.Engine;
using SkyMech.Game.Audio;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of saved volumes swaps in a scene built with preferences
    /// already written.
    /// </summary>
    private SoundScene scene = new();

    private SoundManager Manager => scene.Manager;

    private RecordingAudioDevice Device => scene.Device;

    /// <summary>
    /// Field name and whether the source loops. The flags are written out by hand instead of being
    /// read from the bank, so a wrong flag there shows up. Being driven by a switch doesn't imply
    /// looping: robotOff and ignitionFailure are switched but run once.
    /// </summary>
    public static TheoryData<string, bool> Wiring => new()
    {
        { "mm", true }, { "ss", true }, { "gp", true },
        { "rocketFireSound", false }, { "miniGunFireSound", true }, { "blastSound", false }, { "enemyDieSound", false },
        { "enemyFireSound", false }, { "buttonClickSound", false }, { "robotDeath", false },
        { "cutScene1", true }, { "cutScene2", true }, { "cutScene3", true }, { "cutScene4", true },
        { "cutScene6", true }, { "cutScene7", true }, { "cutScene8", true }, { "cutScene9", true },
        { "ignitionFailure", false }, { "carEngine", true }, { "carCrash", false }, { "dialogueBox", false },
        { "levelComplete", false }, { "levelFail", false }, { "ouch", false }, { "flyTakeOff", false },
        { "coinSound", false }, { "stampSound", false }, { "warningBeep", true }, { "robotOff", false },
        { "spark", true }, { "claimReward", false }, { "scrollSound", false }, { "metalSound", false },
    };

    /// <summary>
    /// The name picks the source to inspect and the delegate starts it, so a method wired to the
    /// wrong source fails on the device's call list.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>> OneShots => new()
    {
        { "buttonClickSound", m => m.PlayButtonClickSound() },
        { "blastSound", m => m.PlayBlastSound() },
        { "enemyDieSound", m => m.PlayEnemyDieSound() },
        { "robotDeath", m => m.PlayRobotDeathSound() },
        { "carCrash", m => m.PlayCarCrashSound() },
        { "dialogueBox", m => m.PlayDialogueBoxSound() },
        { "levelComplete", m => m.PlayLevelCompleteSound() },
        { "levelFail", m => m.PlayLevelFailSound() },
        { "ouch", m => m.PlayOuchSound() },
        { "flyTakeOff", m => m.PlayFlyTakeOffSound() },
        { "coinSound", m => m.PlaycoinSound() },
        { "stampSound", m => m.PlayStampSound() },
        { "claimReward", m => m.PlayClaimRewardSound() },
        { "scrollSound", m => m.PlayScrollSound() },
        { "metalSound", m => m.PlayMetalSound() },
    };

    /// <summary>Switch operations, the source each drives and whether it follows the music volume.</summary>
    public static TheoryData<string, bool, Action<SoundManager, bool>> Switches => new()
    {
        { "mm", true, (m, on) => m.SetMainMenuMusic(on) },
        { "ss", true, (m, on) => m.SetSelectionScreenMusic(on) },
        { "gp", true, (m, on) => m.SetGp(on) },
        { "warningBeep", true, (m, on) => m.PlayWarningBeepSound(on) },
        { "spark", true, (m, on) => m.PlaySparkSound(on) },
        { "robotOff", true, (m, on) => m.PlayRobotOffSound(on) },
        { "cutScene1", false, (m, on) => m.SetCutScene1(on) },
        { "cutScene2", false, (m, on) => m.SetCutScene2(on) },
        { "cutScene3", false, (m, on) => m.SetCutScene3(on) },
        { "cutScene4", false, (m, on) => m.SetCutScene4(on) },
        { "cutScene6", false, (m, on) => m.SetCutScene6(on) },
        { "cutScene7", false, (m, on) => m.SetCutScene7(on) },
        { "cutScene8", false, (m, on) => m.SetCutScene8(on) },
        { "cutScene9", false, (m, on) => m.SetCutScene9(on) },
        { "ignitionFailure", false, (m, on) => m.SetIgnitionFailureSound(on) },
        { "carEngine", false, (m, on) => m.SetCarEngineSound(on) },
    };

    public void Dispose() => scene.Dispose();

    [Theory]
    [MemberData(nameof(Wiring))]
    public void Every_source_is_its_own_child_with_its_clip_and_waits_to_be_played(string field, bool loops)
    {
        var source = scene.Source(field);

        Assert.Equal($"SoundManager/{field}", source.transform.GetPath());
        Assert.Same(SoundBank.Get(field), source.clip);
        Assert.Equal(loops, source.loop);
        Assert.False(source.playOnAwake);
        Assert.False(source.isPlaying);
        // Building the scene must not start a sound, so the device has seen no transport call yet.
        Assert.Empty(Device.Calls);
    }

    [Fact]
    public void A_reload_builds_a_new_manager_over_the_same_clips()
    {
        var first = Manager;
        var clip = first.gp!.clip;

        scene.Reload();

        // Manager is looked up anew on each use, so after the reload it no longer gives the
        // instance held in first.
        Assert.NotSame(first, Manager);
        Assert.Same(clip, Manager.gp!.clip);
    }

    /// <summary>
    /// Null stands for a volume that was never saved, and the manager then takes 0.6 for music and
    /// 0.8 for effects.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.6f, 0.8f)]
    [InlineData(0.25f, 0.4f, 0.25f, 0.4f)]
    public void Creation_loads_both_volumes_and_sets_the_listener_to_the_music_volume(float? savedMusic, float? savedFx, float music, float fx)
    {
        // The scene made by the field initializer has already read its volumes, so it is closed
        // and a new one is built with the preferences written before its manager exists.
        scene.Dispose();
        scene = new SoundScene(() =>
        {
            if (savedMusic is { } m)
            {
                PlayerPrefs.SetFloat(MyPlayerPrefs.musicValue, m);
            }

            if (savedFx is { } f)
            {
                PlayerPrefs.SetFloat(MyPlayerPrefs.fxValue, f);
            }
        });

        Assert.Equal(music, Manager.musicValue);
        Assert.Equal(fx, Manager.soundValue);
        Assert.Equal(music, AudioListener.volume);
        // The music volume doubles as the master volume of the device, which is why it also limits
        // the effects.
        Assert.Equal(music, Device.MasterVolume);
        Assert.False(Manager.playerDied || Manager.levelCompleted || Manager.playRocketSoundOnce);
    }

    [Fact]
    public void Music_at_zero_silences_everything_and_leaves_the_effects_volume()
    {
        Manager.SetMainMenuMusic(true);

        Manager.musicValueChanged(0f);
        Manager.PlayButtonClickSound();

        Assert.Equal(0f, AudioListener.volume);
        // No step runs after the change, so the listener's new volume has to reach the device at
        // once.
        Assert.Equal(0f, Device.MasterVolume);
        Assert.Equal(0f, Manager.mm!.volume);
        Assert.Equal(0f, PlayerPrefs.GetFloat(MyPlayerPrefs.musicValue, -1f));
        Assert.Equal(0.8f, Manager.soundValue);
        // Changing the music must not write the effects key, or a default would turn into a saved
        // choice.
        Assert.False(PlayerPrefs.HasKey(MyPlayerPrefs.fxValue));
        // The click still plays at 0.8 on its own source. It is the master volume of 0 that
        // silences it.
        Assert.Equal(0.8f, Manager.buttonClickSound!.volume);
    }

    [Fact]
    public void The_effects_volume_is_stored_and_only_taken_by_the_next_start()
    {
        Manager.PlayBlastSound();

        Manager.soundValueChanged(0.3f);

        Assert.Equal(0.3f, PlayerPrefs.GetFloat(MyPlayerPrefs.fxValue, -1f));
        // The blast that is already playing keeps 0.8. A source takes the effects volume only when
        // it is started, so 0.3 appears after the next play call.
        Assert.Equal(0.8f, Manager.blastSound!.volume);
        Manager.PlayBlastSound();
        Assert.Equal(0.3f, Manager.blastSound.volume);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_its_source_at_the_effects_volume_and_at_zero_is_silent_while_music_is_not(string field, Action<SoundManager> play)
    {
        var source = scene.Source(field);
        Manager.soundValueChanged(0.35f);
        play(Manager);
        Assert.True(source.isPlaying);
        Assert.Equal(0.35f, source.volume);

        Manager.soundValueChanged(0f);
        play(Manager);
        Manager.SetSelectionScreenMusic(true);

        Assert.Equal(0f, source.volume);
        // At volume zero the source is still started, so the device counts two plays.
        Assert.Equal(2, Device.Count($"Play({field})"));
        Assert.Equal(0.6f, Manager.ss!.volume);
        Assert.Equal(0.6f, AudioListener.volume);
        // Two plays of the one-shot and one of the music. Changing a volume adds no transport
        // call.
        Assert.Equal(3, Device.Calls.Count);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_plays_at_its_family_volume_and_pauses_where_it_is(string field, bool musicFamily, Action<SoundManager, bool> set)
    {
        // The source is fetched by field name, while the delegate goes through the manager's
        // public switch.
        var source = scene.Source(field);
        // Sets effects to 0.5, away from the music's 0.6, so the final volume tells which family
        // the switch belongs to.
        Manager.soundValueChanged(0.5f);

        set(Manager, true);
        // Lets the playback position move on. The steps must stay shorter than a clip that doesn't
        // loop, such as robotOff, or there would be no position left to hold.
        scene.Host.Step(6);
        float at = source.time;
        set(Manager, false);
        scene.Host.Step(6);

        Assert.Equal(musicFamily ? 0.6f : 0.5f, source.volume);
        Assert.False(source.isPlaying);
        Assert.True(at > 0f);
        // Six more steps leave the position where it was, which tells a pause from a stop that
        // rewinds.
        Assert.Equal(at, source.time);
        Assert.Equal(new[] { $"Play({field})", $"Pause({field})" }, Device.Calls);
    }

    [Fact]
    public void The_minigun_starts_once_while_it_keeps_firing_and_stops_when_it_ends()
    {
        // Calls the switch on each frame, as held fire would. Only the first call may start the
        // source, since restarting it each frame would cut the sound off at its beginning.
        for (int frame = 0; frame < 30; frame++)
        {
            Manager.SetMiniGunFiredSound(true);
            scene.Host.Step();
        }

        var gun = Manager.miniGunFireSound!;
        Assert.True(gun.isPlaying);
        Assert.Equal(1, Device.Count("Play(miniGunFireSound)"));
        Assert.Equal(0.8f, gun.volume);

        // It loops, so it keeps going past its length.
        Assert.True(gun.clip!.length < 1f);
        Assert.True(gun.time > 0f);

        Manager.SetMiniGunFiredSound(false);
        Assert.False(gun.isPlaying);
        // The minigun is stopped, not paused like the other switches, so the device must see Stop
        // here.
        Assert.Equal(1, Device.Count("Stop(miniGunFireSound)"));
    }

    [Fact]
    public void After_the_level_ends_the_minigun_can_stop_but_not_start()
    {
        Manager.SetMiniGunFiredSound(true);
        Manager.levelCompleted = true;

        // The end of the level blocks only the start. If it blocked the stop as well, a gun firing
        // at that moment would loop on.
        Manager.SetMiniGunFiredSound(false);
        Assert.False(Manager.miniGunFireSound!.isPlaying);

        Manager.SetMiniGunFiredSound(true);
        Assert.False(Manager.miniGunFireSound.isPlaying);
        // The one play is the one from before the level ended.
        Assert.Equal(1, Device.Count("Play(miniGunFireSound)"));
    }

    [Fact]
    public void A_second_rocket_sound_waits_until_the_rocket_button_is_ready_again()
    {
        // The first call plays and sets playRocketSoundOnce. While that flag is true, further
        // calls are ignored, and the manager doesn't clear it as time passes.
        Manager.SetRocketFiredSound(true);
        scene.Host.Step(3);
        Manager.SetRocketFiredSound(true);

        Assert.True(Manager.playRocketSoundOnce);
        Assert.Equal(1, Device.Count("Play(rocketFireSound)"));

        // Clearing the flag stands in for the rocket button becoming ready, and the next call
        // plays again.
        Manager.playRocketSoundOnce = false;
        Manager.SetRocketFiredSound(true);
        Assert.Equal(2, Device.Count("Play(rocketFireSound)"));

        Manager.SetRocketFiredSound(false);
        Assert.False(Manager.rocketFireSound!.isPlaying);
        // Switching the sound off stops the source but leaves the flag set, so a stop alone
        // doesn't allow another rocket sound.
        Assert.True(Manager.playRocketSoundOnce);
    }

    [Fact]
    public void Enemy_fire_is_a_quiet_one_shot_at_a_random_lower_pitch()
    {
        // Many shots are needed because the pitch is random: one shot would show neither the
        // limits nor the spread.
        for (int i = 0; i < 200; i++)
        {
            Manager.PlayEnemyFireSound();
        }

        var source = Manager.enemyFireSound!;
        // A third of the effects volume: 0.8 / 3 is about 0.267.
        Assert.Equal(0.8f / 3f, source.volume, 5);
        Assert.Equal(200, Device.OneShots.Count);
        Assert.All(Device.OneShots, shot =>
        {
            Assert.Equal("enemyFireSound", shot.clip);
            // The one-shot is scaled by a further 0.2, so about 0.053 reaches the device.
            Assert.Equal(0.8f / 3f * 0.2f, shot.volume, 5);
            Assert.InRange(shot.pitch, 0.86f, 1f);
        });

        // Random, and spread over the range rather than stuck at one value.
        var pitches = Device.OneShots.Select(s => s.pitch).ToArray();
        // The allowed range is 0.14 wide, so 200 draws that vary by no more than 0.1 would point
        // to a pitch that hardly changes.
        Assert.True(pitches.Max() - pitches.Min() > 0.1f);
        // One-shots run beside the source's own playback, so shots can overlap and the source
        // never counts as playing.
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Each case has one reason for silence: a dead player at the normal effects volume, or a
    /// living one with effects at zero.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(false, 0f)]
    public void Enemy_fire_is_silent_once_the_player_died_or_with_effects_at_zero(bool died, float effects)
    {
        Manager.playerDied = died;
        Manager.soundValueChanged(effects);

        Manager.PlayEnemyFireSound();

        // Here the shot is skipped altogether, unlike the other one-shots, which still start at
        // volume zero.
        Assert.Empty(Device.OneShots);
    }
}

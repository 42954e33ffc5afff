/*
 * Owns the game scene's audio sources and starts, pauses or stops them at the saved volumes. Awake
 * publishes the instance and reads both volumes; the sliders change them through musicValueChanged
 * and soundValueChanged, which also save them. Callers reach the manager through Instance, while
 * OnEnable ties it to static combat events so that weapons and characters need not know it. Most
 * sounds go through Switch, for those turned on and off, or Shot, for single effects; the guns
 * have their own methods with extra conditions.
 */
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Shell;

/// <summary>
/// Every piece of music and every effect of the game scene, each its own audio source, with the two volume
/// settings. Music volume doubles as the global listener volume, so the music slider is the master volume.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>
    /// The raw reference, which is not cleared here when the manager goes. Read Instance instead,
    /// which checks that it is still alive.
    /// </summary>
    public static SoundManager? instance;

    public float musicValue;
    public float soundValue;
    /// <summary>
    /// Set from outside: playerDied silences PlayEnemyFireSound, and levelCompleted keeps the
    /// minigun loop from starting.
    /// </summary>
    public bool playerDied;
    public bool levelCompleted;
    /// <summary>
    /// Latch for SetRocketFiredSound. That method sets it and a stop does not clear it, so the next
    /// start needs it set to false from outside.
    /// </summary>
    public bool playRocketSoundOnce;

    public AudioSource? mm;
    public AudioSource? ss;
    public AudioSource? gp;
    public AudioSource? rocketFireSound;
    public AudioSource? miniGunFireSound;
    public AudioSource? blastSound;
    public AudioSource? enemyDieSound;
    public AudioSource? enemyFireSound;
    public AudioSource? buttonClickSound;
    public AudioSource? robotDeath;
    public AudioSource? cutScene1;
    public AudioSource? cutScene2;
    public AudioSource? cutScene3;
    public AudioSource? cutScene4;
    public AudioSource? cutScene6;
    public AudioSource? cutScene7;
    public AudioSource? cutScene8;
    public AudioSource? cutScene9;
    public AudioSource? ignitionFailure;
    public AudioSource? carEngine;
    public AudioSource? carCrash;
    public AudioSource? dialogueBox;
    public AudioSource? levelComplete;
    public AudioSource? levelFail;
    public AudioSource? ouch;
    public AudioSource? flyTakeOff;
    public AudioSource? coinSound;
    public AudioSource? stampSound;
    public AudioSource? warningBeep;
    public AudioSource? robotOff;
    public AudioSource? spark;
    public AudioSource? claimReward;
    public AudioSource? scrollSound;
    public AudioSource? metalSound;

    /// <summary>The live manager, or null when none is alive.</summary>
    public static SoundManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Saves the value and applies it at once to the menu music and the listener. Other sources
    /// that use musicValue take the new number when Switch next starts them.
    /// </summary>
    public void musicValueChanged(float val)
    {
        musicValue = val;
        PlayerPrefs.SetFloat(MyPlayerPrefs.musicValue, val);
        if (mm is not null)
        {
            mm.volume = val;
        }

        AudioListener.volume = val;
    }

    /// <summary>
    /// Touches no source: each effect reads soundValue when it starts, so a loop already playing
    /// keeps its old volume until then.
    /// </summary>
    public void soundValueChanged(float val)
    {
        soundValue = val;
        PlayerPrefs.SetFloat(MyPlayerPrefs.fxValue, val);
    }

    public void SetMainMenuMusic(bool check) => Switch(mm, check, musicValue);

    public void SetSelectionScreenMusic(bool check) => Switch(ss, check, musicValue);

    public void SetGp(bool check) => Switch(gp, check, musicValue);

    /// <summary>
    /// This beep, the spark and the robot-off sound take musicValue, unlike the cut scenes below,
    /// which take soundValue.
    /// </summary>
    public void PlayWarningBeepSound(bool check) => Switch(warningBeep, check, musicValue);

    public void PlaySparkSound(bool check) => Switch(spark, check, musicValue);

    public void PlayRobotOffSound(bool check) => Switch(robotOff, check, musicValue);

    public void SetCutScene1(bool check) => Switch(cutScene1, check, soundValue);

    public void SetCutScene2(bool check) => Switch(cutScene2, check, soundValue);

    public void SetCutScene3(bool check) => Switch(cutScene3, check, soundValue);

    public void SetCutScene4(bool check) => Switch(cutScene4, check, soundValue);

    public void SetCutScene6(bool check) => Switch(cutScene6, check, soundValue);

    public void SetCutScene7(bool check) => Switch(cutScene7, check, soundValue);

    public void SetCutScene8(bool check) => Switch(cutScene8, check, soundValue);

    public void SetCutScene9(bool check) => Switch(cutScene9, check, soundValue);

    public void SetIgnitionFailureSound(bool check) => Switch(ignitionFailure, check, soundValue);

    public void SetCarEngineSound(bool check) => Switch(carEngine, check, soundValue);

    public void PlayButtonClickSound() => Shot(buttonClickSound);

    public void PlayBlastSound() => Shot(blastSound);

    public void PlayEnemyDieSound() => Shot(enemyDieSound);

    public void PlayRobotDeathSound() => Shot(robotDeath);

    public void PlayCarCrashSound() => Shot(carCrash);

    public void PlayDialogueBoxSound() => Shot(dialogueBox);

    public void PlayLevelCompleteSound() => Shot(levelComplete);

    public void PlayLevelFailSound() => Shot(levelFail);

    public void PlayOuchSound() => Shot(ouch);

    public void PlayFlyTakeOffSound() => Shot(flyTakeOff);

    public void PlaycoinSound() => Shot(coinSound);

    public void PlayStampSound() => Shot(stampSound);

    public void PlayClaimRewardSound() => Shot(claimReward);

    public void PlayScrollSound() => Shot(scrollSound);

    public void PlayMetalSound() => Shot(metalSound);

    /// <summary>
    /// Also the handler of WeaponController.OnGunSound. Repeated calls with true are harmless to
    /// the loop, since Play is called only when it is not already playing; the volume is therefore
    /// fixed at the start of each burst.
    /// </summary>
    public void SetMiniGunFiredSound(bool check)
    {
        if (miniGunFireSound is null)
        {
            return;
        }

        // After the level ends the loop may still stop, but never start again.
        if (!check)
        {
            miniGunFireSound.Stop();
        }
        else if (!levelCompleted && !miniGunFireSound.isPlaying)
        {
            miniGunFireSound.volume = soundValue;
            miniGunFireSound.Play();
        }
    }

    /// <summary>
    /// Starts the sound once per latch: a second call with true does nothing, even after a stop,
    /// while playRocketSoundOnce is still set.
    /// </summary>
    public void SetRocketFiredSound(bool check)
    {
        if (rocketFireSound is null)
        {
            return;
        }

        if (!check)
        {
            rocketFireSound.Stop();
        }
        else if (!playRocketSoundOnce)
        {
            playRocketSoundOnce = true;
            rocketFireSound.volume = soundValue;
            rocketFireSound.Play();
        }
    }

    /// <summary>
    /// Drops the position the event passes. It is a named method so that OnDisable can remove the
    /// same handler; a separate lambda would not match.
    /// </summary>
    private void OnBlast(System.Numerics.Vector3 at) => PlayBlastSound();

    /// <summary>
    /// An enemy plane's gun. Played directly: the shared enemy report draws a random pitch, and a sound must
    /// not shift the game's random stream.
    /// </summary>
    private void PlayEnemyPlaneReport()
    {
        // Without a source or a clip the report is skipped. The source is shared with
        // PlayEnemyFireSound, so this plays at whatever pitch that method last set.
        if (enemyFireSound is { clip: { } report } source)
        {
            source.volume = soundValue / 3f;
            source.PlayOneShot(report, 0.2f);
        }
    }

    /// <summary>
    /// Uses PlayOneShot and leaves playRocketSoundOnce alone, so each launch is heard whatever
    /// state SetRocketFiredSound is in.
    /// </summary>
    private void PlayRocketLaunch()
    {
        if (rocketFireSound is { clip: { } clip } rocket)
        {
            rocket.PlayOneShot(clip, soundValue);
        }
    }

    public void PlayEnemyFireSound()
    {
        if (playerDied || enemyFireSound is null)
        {
            return;
        }

        // A third of the effects volume: the default 0.8 gives about 0.27.
        enemyFireSound.volume = soundValue / 3f;
        // Drawn before the volume test below, so a muted game uses up as many random numbers as an
        // audible one.
        enemyFireSound.pitch = Engine.Random.Range(0.86f, 1.0f);
        if (enemyFireSound.volume > 0f && enemyFireSound.clip is not null)
        {
            enemyFireSound.PlayOneShot(enemyFireSound.clip, 0.2f);
        }
    }

    /// <summary>
    /// These events are static and outlive the scene. Each handler added here needs its match in
    /// OnDisable, or a disabled manager would still be called and, once enabled again, would play
    /// each sound twice.
    /// </summary>
    protected override void OnEnable()
    {
        Explosion.OnBlast += OnBlast;
        RocketDamage_AreaHandler.OnBlast += PlayBlastSound;
        NPCAttack.OnFired += PlayEnemyFireSound;
        CharacterDamage.OnFallen += PlayEnemyDieSound;
        HeroCtrl.OnTakeOff += PlayFlyTakeOffSound;
        WeaponController.OnEnemyReport += PlayEnemyPlaneReport;
        WeaponController.OnRocketLaunched += PlayRocketLaunch;
        WeaponController.OnGunSound += SetMiniGunFiredSound;
    }

    protected override void OnDisable()
    {
        Explosion.OnBlast -= OnBlast;
        RocketDamage_AreaHandler.OnBlast -= PlayBlastSound;
        NPCAttack.OnFired -= PlayEnemyFireSound;
        CharacterDamage.OnFallen -= PlayEnemyDieSound;
        HeroCtrl.OnTakeOff -= PlayFlyTakeOffSound;
        WeaponController.OnEnemyReport -= PlayEnemyPlaneReport;
        WeaponController.OnRocketLaunched -= PlayRocketLaunch;
        WeaponController.OnGunSound -= SetMiniGunFiredSound;
    }

    /// <summary>
    /// The last manager to wake becomes the instance. Missing keys read as 0.6 for music and 0.8
    /// for effects, and nothing is written back.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        musicValue = PlayerPrefs.GetFloat(MyPlayerPrefs.musicValue, PrefDefaults.MusicValue);
        soundValue = PlayerPrefs.GetFloat(MyPlayerPrefs.fxValue, PrefDefaults.FxValue);
        AudioListener.volume = musicValue;
    }

    /// <summary>
    /// The volume is set on each start, which is how a changed setting reaches these sources.
    /// Turning off pauses, whereas the minigun and rocket sounds are stopped.
    /// </summary>
    private static void Switch(AudioSource? source, bool check, float volume)
    {
        if (source is null)
        {
            return;
        }

        if (check)
        {
            source.volume = volume;
            source.Play();
        }
        else
        {
            source.Pause();
        }
    }

    /// <summary>
    /// A source that was not assigned is simply silent, so a scene may leave some out.
    /// </summary>
    private void Shot(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        source.volume = soundValue;
        source.Play();
    }
}

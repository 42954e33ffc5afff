namespace SkyMech.Engine;

/// <summary>
/// Plays a clip. Position and the playing flag are kept here on unscaled time, so they are right with no
/// sound card and while the game's time scale is 0; the device only mirrors them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const double Epsilon = 1e-6;

    public AudioClip? clip;

    /// <summary>Plays on the first frame after the source is enabled, so code that adds it can set the clip first.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds).</summary>
    public bool ignoreListenerPause;

    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private bool playing;
    private bool paused;
    private bool heldByListener;
    private double position;
    private int startFrame = -1;
    private bool autoPlayPending;
    private int voice;
    private AudioClip? voiceClip;
    private IAudioDevice? voiceDevice;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback rate, 0.01..3; a pitch of 2 plays twice as fast and ends in half the time.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
            if (HasVoice)
            {
                voiceDevice!.SetPitch(voice, pitchValue);
            }
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (HasVoice)
            {
                voiceDevice!.SetLoop(voice, value);
            }
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            PushVolume();
        }
    }

    /// <summary>False while paused, and once a non-looping clip has played to its end.</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>Seconds into the clip. Setting it moves the engine's position only; devices do not seek.</summary>
    public float time
    {
        get => (float)position;
        set => position = clip is null ? 0.0 : Math.Clamp(value, 0.0, clip.length);
    }

    private bool HasVoice => voice != 0 && voiceDevice == AudioDevice.Current;

    private float EffectiveVolume => muteValue ? 0f : volumeValue;

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        var device = EnsureVoice(clip);
        playing = true;
        paused = false;
        position = 0.0;
        startFrame = Time.frameCount;
        heldByListener = AudioListener.pause && !ignoreListenerPause;
        if (voice != 0)
        {
            device.SetLoop(voice, loopValue);
            device.SetPitch(voice, pitchValue);
            device.SetVolume(voice, EffectiveVolume);
            device.Play(voice);
            if (heldByListener)
            {
                device.Pause(voice);
            }
        }
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> carries on from there.</summary>
    public void Pause()
    {
        if (!playing || paused)
        {
            return;
        }

        paused = true;
        if (HasVoice)
        {
            voiceDevice!.Pause(voice);
        }
    }

    public void UnPause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        if (HasVoice && !heldByListener)
        {
            voiceDevice!.Resume(voice);
        }
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0.0;
        if (HasVoice)
        {
            voiceDevice!.Stop(voice);
        }
    }

    /// <summary>Plays a clip over whatever this source is playing, without touching its state.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || muteValue)
        {
            return;
        }

        AudioDevice.Current.PlayOneShot(oneShot, Math.Clamp(volumeValue * volumeScale, 0f, 1f), pitchValue);
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.GetSystem<AudioSystem>();
        autoPlayPending = true;
    }

    protected internal override void Update()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake && !playing && clip is not null)
            {
                Play();
            }
        }

        Advance(Time.unscaledDeltaTime);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (HasVoice)
        {
            voiceDevice!.DestroyVoice(voice);
        }

        voice = 0;
        voiceDevice = null;
    }

    internal override void OnCloned()
    {
        voice = 0;
        voiceClip = null;
        voiceDevice = null;
        playing = false;
        paused = false;
        position = 0.0;
    }

    internal void Advance(float unscaledDelta)
    {
        if (!playing)
        {
            return;
        }

        bool hold = AudioListener.pause && !ignoreListenerPause;
        if (hold != heldByListener)
        {
            heldByListener = hold;
            if (HasVoice && !paused)
            {
                if (hold)
                {
                    voiceDevice!.Pause(voice);
                }
                else
                {
                    voiceDevice!.Resume(voice);
                }
            }
        }

        // A clip started during this frame has not played any of it yet.
        if (paused || hold || startFrame == Time.frameCount || clip is null)
        {
            return;
        }

        position += unscaledDelta * (double)pitchValue;
        double len = clip.length;
        if (position < len - Epsilon)
        {
            return;
        }

        if (loopValue && len > 0.0)
        {
            position %= len;
        }
        else
        {
            Stop();
        }
    }

    private IAudioDevice EnsureVoice(AudioClip forClip)
    {
        var device = AudioDevice.Current;
        if (voice != 0 && (voiceDevice != device || voiceClip != forClip))
        {
            if (voiceDevice == device)
            {
                device.DestroyVoice(voice);
            }

            voice = 0;
        }

        if (voice == 0)
        {
            voice = device.CreateVoice(forClip);
            voiceClip = forClip;
            voiceDevice = device;
        }

        return device;
    }

    private void PushVolume()
    {
        if (HasVoice)
        {
            voiceDevice!.SetVolume(voice, EffectiveVolume);
        }
    }
}

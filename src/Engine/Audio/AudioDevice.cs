namespace SkyMech.Engine;

/// <summary>
/// What the engine needs from a sound card. Voices are small integer handles, 0 meaning "none";
/// a device that cannot play hands out 0 and ignores every call. The engine keeps playback state itself,
/// so a device is only ever told what to do.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>The listener volume, 0..1.</summary>
    float MasterVolume { get; set; }

    int CreateVoice(AudioClip clip);

    void DestroyVoice(int voice);

    /// <summary>Plays from the start.</summary>
    void Play(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    bool IsPlaying(int voice);

    /// <summary>Fire-and-forget playback that may overlap itself.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Once a frame, for streaming and housekeeping.</summary>
    void Update();
}

/// <summary>No sound at all: headless runs and machines without a sound card.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public bool IsReady => false;

    public float MasterVolume { get; set; } = 1f;

    public int CreateVoice(AudioClip clip) => 0;

    public void DestroyVoice(int voice)
    {
    }

    public void Play(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
    }

    public void Update()
    {
    }
}

/// <summary>The device sources play on. The host sets it at start-up; until then everything is silent.</summary>
public static class AudioDevice
{
    private static IAudioDevice current = SilentAudioDevice.Instance;

    public static IAudioDevice Current
    {
        get => current;
        set
        {
            current = value ?? SilentAudioDevice.Instance;
            current.MasterVolume = AudioListener.volume;
        }
    }
}

/// <summary>The ears of the scene: one global volume and a pause for every source.</summary>
public static class AudioListener
{
    private static float masterVolume = 1f;

    /// <summary>0..1; out-of-range values are clamped.</summary>
    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioDevice.Current.MasterVolume = masterVolume;
        }
    }

    /// <summary>Holds every source that does not ignore it, keeping its position; menus use it.</summary>
    public static bool pause { get; set; }
}

/// <summary>Gives the device its once-a-frame update.</summary>
public sealed class AudioSystem : IFrameSystem
{
    public void Frame(float deltaTime) => AudioDevice.Current.Update();
}

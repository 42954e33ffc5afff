/*
 * Stands in for an audio device by appending each playback command to Calls as text, so a test can
 * check which commands were issued and in what order. Reading IsPlaying, setting MasterVolume and
 * calling Update leave no entry.
 */
namespace SkyMech.Engine.Tests.Audio;

/// <summary>A device that plays nothing and writes down every call as "Call(voice)".</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Handles start at 1 and are not reused after DestroyVoice, so a number in Calls identifies
    /// one voice for the life of the device.
    /// </summary>
    private int next = 1;

    public readonly List<string> Calls = new();

    public bool IsReady => true;

    public float MasterVolume { get; set; } = 1f;

    public int CreateVoice(AudioClip clip)
    {
        Calls.Add($"Create({clip.name})");
        return next++;
    }

    public void DestroyVoice(int voice) => Calls.Add($"Destroy({voice})");

    public void Play(int voice) => Calls.Add($"Play({voice})");

    public void Pause(int voice) => Calls.Add($"Pause({voice})");

    public void Resume(int voice) => Calls.Add($"Resume({voice})");

    public void Stop(int voice) => Calls.Add($"Stop({voice})");

    /// <summary>
    /// The format keeps at most two decimals: 0.256 is logged as 0.26 and 1 as 1.
    /// </summary>
    public void SetVolume(int voice, float volume) => Calls.Add($"Volume({voice},{volume:0.##})");

    public void SetPitch(int voice, float pitch) => Calls.Add($"Pitch({voice},{pitch:0.##})");

    public void SetLoop(int voice, bool loop) => Calls.Add($"Loop({voice},{loop})");

    /// <summary>
    /// Code that polls this sees a voice as finished even straight after Play.
    /// </summary>
    public bool IsPlaying(int voice) => false;

    /// <summary>
    /// The pitch is left out of the entry, so a test cannot check it here.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Calls.Add($"OneShot({clip.name},{volume:0.##})");

    public void Update()
    {
    }
}

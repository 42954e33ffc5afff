/*
 * Gives the sound tests a small scene and an audio device that records instead of playing. The
 * scene builds a host, makes the recording device the current one, runs the caller's preparation,
 * then registers and loads a scene with only the sound part. That order lets saved preferences and
 * the device be in place before the manager is created. The current device and the listener volume
 * are static, so disposal puts them back for the tests that follow.
 */
using System.Reflection;
using SkyMech.Engine;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Sound;

/// <summary>Plays nothing; writes down the transport calls per clip and every one-shot.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Maps voice ids to clip names, so the call list can be read by clip.
    /// </summary>
    private readonly Dictionary<int, string> voices = new();

    public List<string> Calls { get; } = new();

    public List<(string clip, float volume, float pitch)> OneShots { get; } = new();

    public bool IsReady => true;

    public float MasterVolume { get; set; } = 1f;

    public int CreateVoice(AudioClip clip)
    {
        // Ids count up from 1. Entries are never removed, so an id is not used twice and a
        // destroyed voice can still be named.
        int id = voices.Count + 1;
        voices[id] = clip.name;
        return id;
    }

    public void DestroyVoice(int voice)
    {
    }

    public void Play(int voice) => Calls.Add($"Play({voices[voice]})");

    public void Pause(int voice) => Calls.Add($"Pause({voices[voice]})");

    public void Resume(int voice) => Calls.Add($"Resume({voices[voice]})");

    public void Stop(int voice) => Calls.Add($"Stop({voices[voice]})");

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    /// <summary>
    /// The device reports nothing as playing, yet tests see sources as playing after a start, so a
    /// source's state doesn't simply mirror this answer.
    /// </summary>
    public bool IsPlaying(int voice) => false;

    /// <summary>
    /// Stores the volume and pitch as they arrive at the device, after the source has applied its
    /// own scaling.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots.Add((clip.name, volume, pitch));

    public void Update()
    {
    }

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A game host with a scene made of the sound part alone, playing into a recording device.</summary>
internal sealed class SoundScene : IDisposable
{
    private const string SceneName = "SoundOnly";

    public SoundScene(Action? beforeLoad = null)
    {
        Host = new GameHost();
        AudioDevice.Current = Device;
        // Runs once the host exists but before the manager does, which is the moment to write
        // preferences it should load.
        beforeLoad?.Invoke();
        SceneManager.Register(new SceneDefinition(SceneName, () => SoundPart.Build()));
        Reload();
    }

    public GameHost Host { get; }

    public RecordingAudioDevice Device { get; } = new();

    /// <summary>
    /// Looked up on each access, so it gives the new manager after a reload.
    /// </summary>
    public SoundManager Manager => SoundManager.Instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>The manager's source in the field of that name.</summary>
    public AudioSource Source(string field) =>
        (AudioSource?)typeof(SoundManager).GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(Manager)
        ?? throw new InvalidOperationException($"{field} is not wired");

    /// <summary>
    /// Loading the same scene again builds a new manager, and the step lets the host run one frame
    /// on it before a test looks.
    /// </summary>
    public void Reload()
    {
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public void Dispose()
    {
        AudioDevice.Current = SilentAudioDevice.Instance;
        AudioListener.volume = 1f;
        Host.Dispose();
    }
}

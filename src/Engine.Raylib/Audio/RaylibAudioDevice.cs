/*
 * Keeps two tables: one entry per clip with the raylib data its players share, and one per voice
 * handle with that caller's own settings and players. CreateVoice only records a voice; the first
 * Play loads what it needs through TryGetClip or TryLoadMusic, and later calls act on whatever is
 * loaded. PlayOneShot bypasses voices and draws on a small pool kept with the clip. Update has to
 * be called regularly while looping voices play, because it feeds their streams. Dispose unloads
 * players before the clip data they depend on, then closes the device if this object opened it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// Sound through raylib. Plain voices are aliases of one sound per clip, so sources of the same clip keep
/// their own volume and pitch; looping voices are music streams over an in-memory WAV, so loops have no gap.
/// Every call checks the device first: without one it stays silent and hands out no voices.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int OneShotPoolSize = 4;

    /// <summary>
    /// Keyed by object identity, so two clips with equal samples still get separate entries.
    /// Entries stay until Dispose because voices and pooled aliases depend on them.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly bool libraryLoaded;
    /// <summary>
    /// True only when this constructor opened the device; Dispose leaves a device that was already
    /// open running.
    /// </summary>
    private readonly bool ownsDevice;
    /// <summary>
    /// Handles start at 1, so the 0 that CreateVoice returns for "no voice" never matches an entry
    /// and later calls with it do nothing.
    /// </summary>
    private int nextVoice = 1;
    private float master = 1f;
    private bool disposed;

    public RaylibAudioDevice()
    {
        // The first raylib call is what loads the native library, so a missing or mismatched one
        // surfaces here and becomes silence instead of a failed start.
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                RL.InitAudioDevice();
                ownsDevice = RL.IsAudioDeviceReady();
            }

            libraryLoaded = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            libraryLoaded = false;
        }

        if (IsReady)
        {
            RL.SetMasterVolume(master);
        }
        else
        {
            Debug.LogWarning("Audio: no audio device, running silent");
        }
    }

    /// <summary>
    /// The order matters: the native query runs only once the library is known to have loaded,
    /// otherwise it would throw again.
    /// </summary>
    public bool IsReady => libraryLoaded && !disposed && RL.IsAudioDeviceReady();

    public float MasterVolume
    {
        get => master;
        set
        {
            // Stored even without a device, so the getter still returns what was set.
            master = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                RL.SetMasterVolume(master);
            }
        }
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!IsReady || clip.samples == 0)
        {
            return 0;
        }

        int id = nextVoice++;
        voices[id] = new Voice(clip);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (voices.Remove(voice, out var v) && IsReady)
        {
            Release(v);
        }
    }

    public void Play(int voice)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // Stops both kinds of player, since SetLoop may have changed since the last Play and the
        // other kind could still be sounding. Play therefore restarts and does not resume.
        StopStreams(v);
        v.paused = false;
        if (v.loop)
        {
            if (!v.hasMusic)
            {
                v.hasMusic = TryLoadMusic(v.clip, out v.music);
            }

            if (v.hasMusic)
            {
                // Volume and pitch set before the stream existed were only stored on the voice, so
                // they are applied here.
                RL.SetMusicVolume(v.music, v.volume);
                RL.SetMusicPitch(v.music, v.pitch);
                RL.PlayMusicStream(v.music);
            }
        }
        else
        {
            if (!v.hasSound && TryGetClip(v.clip, out var cs))
            {
                // The alias shares the clip's sample data but has its own playback state, so the
                // clip's sound must outlive it.
                v.sound = RL.LoadSoundAlias(cs.sound);
                v.hasSound = RL.IsSoundValid(v.sound);
            }

            if (v.hasSound)
            {
                RL.SetSoundVolume(v.sound, v.volume);
                RL.SetSoundPitch(v.sound, v.pitch);
                RL.PlaySound(v.sound);
            }
        }
    }

    public void Pause(int voice)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // Also makes Update skip this voice's stream until Resume, Play or Stop clears it.
        v.paused = true;
        if (v.loop && v.hasMusic)
        {
            RL.PauseMusicStream(v.music);
        }
        else if (v.hasSound)
        {
            RL.PauseSound(v.sound);
        }
    }

    public void Resume(int voice)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return;
        }

        v.paused = false;
        if (v.loop && v.hasMusic)
        {
            RL.ResumeMusicStream(v.music);
        }
        else if (v.hasSound)
        {
            RL.ResumeSound(v.sound);
        }
    }

    public void Stop(int voice)
    {
        if (IsReady && voices.TryGetValue(voice, out var v))
        {
            v.paused = false;
            StopStreams(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return;
        }

        v.volume = Math.Clamp(volume, 0f, 1f);
        if (v.hasMusic)
        {
            RL.SetMusicVolume(v.music, v.volume);
        }

        if (v.hasSound)
        {
            RL.SetSoundVolume(v.sound, v.volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // Keeps the rate positive: a pitch of 0 or -1 becomes 0.01.
        v.pitch = MathF.Max(0.01f, pitch);
        if (v.hasMusic)
        {
            RL.SetMusicPitch(v.music, v.pitch);
        }

        if (v.hasSound)
        {
            RL.SetSoundPitch(v.sound, v.pitch);
        }
    }

    /// <summary>Takes effect at the next Play.</summary>
    public void SetLoop(int voice, bool loop)
    {
        if (IsReady && voices.TryGetValue(voice, out var v))
        {
            v.loop = loop;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!IsReady || !voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        // Checks both players because the loop flag may have changed since the one now sounding
        // was started.
        return (v.hasMusic && RL.IsMusicStreamPlaying(v.music)) || (v.hasSound && RL.IsSoundPlaying(v.sound));
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || clip.samples == 0 || !TryGetClip(clip, out var cs))
        {
            return;
        }

        // A free alias if there is one, else the next in turn is cut off.
        int pick = -1;
        for (int i = 0; i < cs.aliasCount; i++)
        {
            if (!RL.IsSoundPlaying(cs.aliases[i]))
            {
                pick = i;
                break;
            }
        }

        // The pool grows only when every existing alias is busy, so a clip that never overlaps
        // itself uses one.
        if (pick < 0 && cs.aliasCount < OneShotPoolSize)
        {
            var alias = RL.LoadSoundAlias(cs.sound);
            if (RL.IsSoundValid(alias))
            {
                pick = cs.aliasCount;
                cs.aliases[cs.aliasCount++] = alias;
            }
        }

        if (pick < 0)
        {
            // With no alias at all the sound is dropped; returning here also keeps the modulo
            // below from dividing by zero.
            if (cs.aliasCount == 0)
            {
                return;
            }

            // With four aliases all busy, successive calls cut off slots 0, 1, 2, 3 and then 0
            // again.
            pick = cs.nextAlias;
            cs.nextAlias = (cs.nextAlias + 1) % cs.aliasCount;
        }

        var s = cs.aliases[pick];
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(s, MathF.Max(0.01f, pitch));
        RL.PlaySound(s);
    }

    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        // A music stream plays from a small buffer that must be refilled, or the sound breaks up;
        // plain sounds are fully loaded and need nothing here.
        foreach (var v in voices.Values)
        {
            if (v.hasMusic && !v.paused)
            {
                RL.UpdateMusicStream(v.music);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        if (IsReady)
        {
            foreach (var v in voices.Values)
            {
                Release(v);
            }

            foreach (var cs in clips.Values)
            {
                // Aliases go before the sound whose samples they share.
                for (int i = 0; i < cs.aliasCount; i++)
                {
                    RL.UnloadSoundAlias(cs.aliases[i]);
                }

                if (cs.hasSound)
                {
                    RL.UnloadSound(cs.sound);
                }
            }

            if (ownsDevice)
            {
                RL.CloseAudioDevice();
            }
        }

        // Music streams read these bytes until they are unloaded above.
        foreach (var cs in clips.Values)
        {
            if (cs.wav != null)
            {
                NativeMemory.Free(cs.wav);
                cs.wav = null;
            }
        }

        voices.Clear();
        clips.Clear();
        // Set last because IsReady turns false with it, which would skip the unloading above.
        disposed = true;
    }

    private void StopStreams(Voice v)
    {
        if (v.hasMusic)
        {
            RL.StopMusicStream(v.music);
        }

        if (v.hasSound)
        {
            RL.StopSound(v.sound);
        }
    }

    /// <summary>
    /// Frees only what the voice owns; the shared sound and WAV bytes stay with the clip entry.
    /// </summary>
    private void Release(Voice v)
    {
        StopStreams(v);
        if (v.hasMusic)
        {
            RL.UnloadMusicStream(v.music);
            v.hasMusic = false;
        }

        if (v.hasSound)
        {
            RL.UnloadSoundAlias(v.sound);
            v.hasSound = false;
        }
    }

    private bool TryGetClip(AudioClip clip, out ClipSound cs)
    {
        if (!clips.TryGetValue(clip, out cs!))
        {
            cs = new ClipSound();
            clips[clip] = cs;
        }

        // Tested apart from the lookup, as TryLoadMusic may have created the entry with only WAV
        // bytes. A failed load is remembered, so the samples are not converted again on every
        // play.
        if (!cs.hasSound && !cs.failed)
        {
            var pcm = Pcm16.Convert(clip.Data);
            fixed (short* data = pcm)
            {
                // raylib copies the samples into its own buffer.
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                cs.sound = RL.LoadSoundFromWave(wave);
            }

            cs.hasSound = RL.IsSoundValid(cs.sound);
            cs.failed = !cs.hasSound;
        }

        return cs.hasSound;
    }

    private bool TryLoadMusic(AudioClip clip, out Music music)
    {
        music = default;
        // Looks the entry up directly instead of through TryGetClip, so a clip that is only looped
        // never loads a plain sound.
        if (!clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound();
            clips[clip] = cs;
        }

        // Built once and shared by the clip's looping voices, each with its own stream over it.
        // Native memory keeps the address fixed while streams read it; 1000 samples take 44 + 2000
        // = 2044 bytes.
        if (cs.wav == null)
        {
            cs.wavBytes = Pcm16.WavSize(clip.samples);
            cs.wav = (byte*)NativeMemory.Alloc((nuint)cs.wavBytes);
            Pcm16.WriteWav(new Span<byte>(cs.wav, cs.wavBytes), clip.Data, clip.frequency);
        }

        // raylib expects a C string, hence the explicit terminator; the extension selects the
        // decoder.
        fixed (byte* fileType = ".wav\0"u8)
        {
            music = RL.LoadMusicStreamFromMemory((sbyte*)fileType, cs.wav, cs.wavBytes);
        }

        if (!RL.IsMusicValid(music))
        {
            return false;
        }

        music.Looping = true;
        return true;
    }

    private sealed class ClipSound
    {
        public Sound sound;
        public bool hasSound;
        public bool failed;
        public readonly Sound[] aliases = new Sound[OneShotPoolSize];
        public int aliasCount;
        public int nextAlias;
        public byte* wav;
        public int wavBytes;
    }

    /// <summary>
    /// Can hold an alias and a stream at once if the loop flag changed between plays; both are kept
    /// until Release.
    /// </summary>
    private sealed class Voice
    {
        public Voice(AudioClip clip) => this.clip = clip;

        public readonly AudioClip clip;
        public Sound sound;
        public bool hasSound;
        public Music music;
        public bool hasMusic;
        public bool loop;
        public bool paused;
        public float volume = 1f;
        public float pitch = 1f;
    }
}

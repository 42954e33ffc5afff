namespace SkyMech.Engine;

/// <summary>The playback state of one clip inside an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
        playback = new ClipPlayback(clip);
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Multiplies the scaled frame time; 0 freezes the pose.</summary>
    public float speed = 1f;

    /// <summary>Starts as the clip's own mode.</summary>
    public WrapMode wrapMode;

    public bool isPlaying { get; internal set; }

    public float length => clip.length;

    /// <summary>Seconds since play; keeps growing past the length while looping.</summary>
    public float time
    {
        get => (float)playback.time;
        set => playback.Seek(value);
    }

    /// <summary>Time in clip lengths: 1 is the end of the first pass.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal ClipPlayback playback { get; private set; }

    internal AnimationState CloneFresh() => new(name, clip) { speed = speed, wrapMode = wrapMode };
}

/// <summary>Plays one clip at a time on this object and its children; events in the clip call methods on this object.</summary>
public sealed class Animation : Behaviour, IAnimated
{
    /// <summary>The default clip: added on Awake and played on Start when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;

    public bool playAutomatically = true;

    private List<AnimationState> states = new();
    private int slot = -1;

    int IAnimated.animationSlot
    {
        get => slot;
        set => slot = value;
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.isPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int clipCount => states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states)
            {
                if (s.name == name)
                {
                    return s;
                }
            }

            return null;
        }
    }

    public void AddClip(AnimationClip newClip) => AddClip(newClip, newClip.name);

    /// <summary>Adds a clip under a name; a clip already under that name is replaced.</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        var state = new AnimationState(newName, newClip);
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name == newName)
            {
                states[i] = state;
                return;
            }
        }

        states.Add(state);
    }

    public void RemoveClip(string clipName) => states.RemoveAll(s => s.name == clipName);

    public AnimationClip? GetClip(string clipName) => this[clipName]?.clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null)
        {
            Debug.LogWarning($"Animation on '{gameObject.name}' has no default clip to play");
            return false;
        }

        if (this[clip.name] is null)
        {
            AddClip(clip);
        }

        return Play(clip.name);
    }

    /// <summary>Stops the other clips and plays this one from the start. False, with a warning, when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var state = this[clipName];
        if (state is null)
        {
            Debug.LogWarning($"Animation on '{gameObject.name}' has no clip named '{clipName}'");
            return false;
        }

        foreach (var s in states)
        {
            if (s != state && s.isPlaying)
            {
                s.isPlaying = false;
                s.playback.Seek(0.0);
            }
        }

        state.playback.Restart(transform, state.clip);
        state.isPlaying = true;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays where it is.</summary>
    public void Stop()
    {
        foreach (var s in states)
        {
            s.isPlaying = false;
            s.playback.Seek(0.0);
        }
    }

    public void Stop(string clipName)
    {
        var s = this[clipName];
        if (s is not null)
        {
            s.isPlaying = false;
            s.playback.Seek(0.0);
        }
    }

    public bool IsPlaying(string clipName) => this[clipName]?.isPlaying ?? false;

    /// <summary>Poses the object as the playing clip has it now, without firing events.</summary>
    public void Sample()
    {
        foreach (var s in states)
        {
            if (s.isPlaying)
            {
                s.playback.Advance(0.0, s.wrapMode == WrapMode.Loop ? WrapMode.Loop : WrapMode.ClampForever, gameObject, fireEvents: false);
            }
        }
    }

    protected internal override void Awake()
    {
        if (clip is not null && this[clip.name] is null)
        {
            AddClip(clip);
        }
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<AnimationSystem>().Add(this);

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<AnimationSystem>(out var system))
        {
            system.Remove(this);
        }
    }

    internal override void OnCloned()
    {
        var copies = new List<AnimationState>(states.Count);
        foreach (var s in states)
        {
            copies.Add(s.CloneFresh());
        }

        states = copies;
        slot = -1;
    }

    void IAnimated.Advance(float deltaTime)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.isPlaying)
            {
                continue;
            }

            var playback = s.playback;
            int gen = playback.generation;
            bool ended = playback.Advance(deltaTime * (double)s.speed, s.wrapMode, gameObject);
            if (ended && playback.generation == gen && s.isPlaying)
            {
                s.isPlaying = false;
                playback.Seek(0.0);
            }
        }
    }
}

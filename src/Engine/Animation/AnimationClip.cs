using System.Numerics;

namespace SkyMech.Engine;

/// <summary>What a clip does when playback reaches its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps counting as playing.</summary>
    ClampForever,
}

/// <summary>A method called by name on the animated object when playback passes <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        this.time = MathF.Max(0f, time);
        this.functionName = functionName;
    }

    public float time { get; }

    public string functionName { get; }

    /// <summary>Passed to a receiver taking a string.</summary>
    public string? stringParameter { get; init; }

    /// <summary>Passed to a receiver taking a float.</summary>
    public float floatParameter { get; init; }

    /// <summary>Passed to a receiver taking an int.</summary>
    public int intParameter { get; init; }

    internal bool warnedNoReceiver;
}

/// <summary>The curves that move one transform of the animated hierarchy.</summary>
public sealed class TransformCurves
{
    internal TransformCurves(string path) => this.path = path;

    /// <summary>"" for the animated object itself, or a child path such as "Arm/Hand".</summary>
    public string path { get; }

    public Vector3Curve? position { get; internal set; }

    public QuaternionCurve? rotation { get; internal set; }

    public Vector3Curve? scale { get; internal set; }

    internal float Duration() =>
        MathF.Max(position?.duration ?? 0f, MathF.Max(rotation?.duration ?? 0f, scale?.duration ?? 0f));

    internal void Apply(Transform target, float time)
    {
        if (position is not null)
        {
            target.localPosition = position.Evaluate(time);
        }

        if (rotation is not null)
        {
            target.localRotation = rotation.Evaluate(time);
        }

        if (scale is not null)
        {
            target.localScale = scale.Evaluate(time);
        }
    }
}

/// <summary>Keyframed local position, rotation and scale for a hierarchy, plus timed events.</summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurves> curveList = new();
    private readonly List<AnimationEvent> eventList = new();
    private float explicitLength;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once, float length = 0f)
    {
        this.name = name;
        this.wrapMode = wrapMode;
        explicitLength = MathF.Max(0f, length);
    }

    public string name { get; }

    public WrapMode wrapMode { get; set; }

    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>Seconds; at least as long as the last key or event.</summary>
    public float length
    {
        get
        {
            float content = eventList.Count == 0 ? 0f : eventList[^1].time;
            foreach (var c in curveList)
            {
                content = MathF.Max(content, c.Duration());
            }

            return MathF.Max(explicitLength, content);
        }
        set => explicitLength = MathF.Max(0f, value);
    }

    public IReadOnlyList<TransformCurves> transformCurves => curveList;

    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    public AnimationClip AddPositionKey(string path, float time, Vector3 value)
    {
        var c = CurvesFor(path);
        (c.position ??= new Vector3Curve()).AddKey(time, value);
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion value)
    {
        var c = CurvesFor(path);
        (c.rotation ??= new QuaternionCurve()).AddKey(time, value);
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string path, float time, Vector3 eulerDegrees) =>
        AddRotationKey(path, time, MathUtil.Euler(eulerDegrees));

    public AnimationClip AddScaleKey(string path, float time, Vector3 value)
    {
        var c = CurvesFor(path);
        (c.scale ??= new Vector3Curve()).AddKey(time, value);
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > animationEvent.time)
        {
            i--;
        }

        eventList.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Poses <paramref name="root"/> and its children as the clip has them at <paramref name="time"/>.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var targets = Bind(root.transform);
        Sample(targets, time);
    }

    internal TransformCurves CurvesFor(string path)
    {
        foreach (var c in curveList)
        {
            if (c.path == path)
            {
                return c;
            }
        }

        var created = new TransformCurves(path);
        curveList.Add(created);
        return created;
    }

    internal Transform?[] Bind(Transform root)
    {
        var targets = new Transform?[curveList.Count];
        for (int i = 0; i < curveList.Count; i++)
        {
            string p = curveList[i].path;
            targets[i] = p.Length == 0 ? root : root.Find(p);
        }

        return targets;
    }

    internal void Sample(Transform?[] targets, float time)
    {
        int n = Math.Min(targets.Length, curveList.Count);
        for (int i = 0; i < n; i++)
        {
            var t = targets[i];
            if (t.IsAlive())
            {
                curveList[i].Apply(t!, time);
            }
        }
    }
}

using System.Numerics;

namespace SkyMech.Engine;

/// <summary>Keys sorted by time, interpolated between neighbours and held flat outside the first and last key.</summary>
public abstract class KeyedCurve<T>
    where T : struct
{
    private readonly List<float> times = new();
    private readonly List<T> values = new();

    public int keyCount => times.Count;

    public float duration => times.Count == 0 ? 0f : times[^1];

    public T Evaluate(float time)
    {
        if (times.Count == 0)
        {
            return Empty;
        }

        int i = KeyIndex.Segment(times, time, out float t);
        return t <= 0f ? values[i] : Interpolate(values[i], values[i + 1], t);
    }

    protected abstract T Empty { get; }

    protected abstract T Interpolate(T from, T to, float t);

    /// <summary>Adds a key, replacing one already at the same time.</summary>
    protected void Insert(float time, T value)
    {
        int i = KeyIndex.InsertAt(times, time, out bool replace);
        if (replace)
        {
            values[i] = value;
        }
        else
        {
            times.Insert(i, time);
            values.Insert(i, value);
        }
    }
}

/// <summary>Vector keys, linearly interpolated.</summary>
public sealed class Vector3Curve : KeyedCurve<Vector3>
{
    protected override Vector3 Empty => Vector3.Zero;

    /// <summary>Adds a key, replacing one already at the same time.</summary>
    public Vector3Curve AddKey(float time, Vector3 value)
    {
        Insert(time, value);
        return this;
    }

    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

/// <summary>Rotation keys, interpolated along the shortest arc.</summary>
public sealed class QuaternionCurve : KeyedCurve<Quaternion>
{
    protected override Quaternion Empty => Quaternion.Identity;

    public QuaternionCurve AddKey(float time, Quaternion value)
    {
        Insert(time, Quaternion.Normalize(value));
        return this;
    }

    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}

internal static class KeyIndex
{
    public static int InsertAt(List<float> times, float time, out bool replace)
    {
        int i = times.BinarySearch(time);
        replace = i >= 0;
        return replace ? i : ~i;
    }

    /// <summary>The key at or before <paramref name="time"/> and the 0..1 fraction towards the next one.</summary>
    public static int Segment(List<float> times, float time, out float t)
    {
        t = 0f;
        int n = times.Count;
        if (n == 1 || time <= times[0])
        {
            return 0;
        }

        if (time >= times[n - 1])
        {
            return n - 1;
        }

        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = times[hi] - times[lo];
        t = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }
}

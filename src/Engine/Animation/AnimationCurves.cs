using System.Numerics;

namespace SkyMech.Engine;

/// <summary>Vector keys sorted by time, linearly interpolated and held flat outside the first and last key.</summary>
public sealed class Vector3Curve
{
    private readonly List<float> times = new();
    private readonly List<Vector3> values = new();

    public int keyCount => times.Count;

    public float duration => times.Count == 0 ? 0f : times[^1];

    /// <summary>Adds a key, replacing one already at the same time.</summary>
    public Vector3Curve AddKey(float time, Vector3 value)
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

        return this;
    }

    public Vector3 Evaluate(float time)
    {
        if (times.Count == 0)
        {
            return Vector3.Zero;
        }

        int i = KeyIndex.Segment(times, time, out float t);
        return t <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], t);
    }
}

/// <summary>Rotation keys, interpolated along the shortest arc.</summary>
public sealed class QuaternionCurve
{
    private readonly List<float> times = new();
    private readonly List<Quaternion> values = new();

    public int keyCount => times.Count;

    public float duration => times.Count == 0 ? 0f : times[^1];

    public QuaternionCurve AddKey(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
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

        return this;
    }

    public Quaternion Evaluate(float time)
    {
        if (times.Count == 0)
        {
            return Quaternion.Identity;
        }

        int i = KeyIndex.Segment(times, time, out float t);
        return t <= 0f ? values[i] : Quaternion.Slerp(values[i], values[i + 1], t);
    }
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

/*
 * Moves its object along a polyline over a set time. Begin stores the waypoints and their running
 * distances, then each Update turns elapsed time into eased progress and PointAt turns that into a
 * position. Reaching the end goes through Finish, which calls back, while Stop drops the callback.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Tween;

/// <summary>One running move; removes itself when it ends or is stopped.</summary>
public sealed class MoveTween : Behaviour
{
    private Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// Distance from the start to each point, index for index with points; the last entry is the
    /// whole length.
    /// </summary>
    private float[] cumulative = Array.Empty<float>();
    private double elapsed;
    private Action? onComplete;
    private bool running;

    public float time { get; private set; }

    public EaseType easeType { get; private set; }

    public bool isRunning => running && this.IsAlive();

    /// <summary>Ends the move where it is now, without calling back.</summary>
    public void Stop()
    {
        running = false;
        onComplete = null;
        Destroy(this);
    }

    internal void Begin(IReadOnlyList<Vector3> path, float duration, EaseType ease, Action? done)
    {
        points = new Vector3[path.Count + 1];
        points[0] = transform.position;
        for (int i = 0; i < path.Count; i++)
        {
            points[i + 1] = path[i];
        }

        cumulative = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        time = duration;
        easeType = ease;
        onComplete = done;
        elapsed = 0;
        running = true;
        // Finishes inside this call, so the callback runs before Begin returns and Update never
        // divides by a zero time.
        if (duration <= 0f)
        {
            Finish();
        }
    }

    protected override void Update()
    {
        if (!running)
        {
            return;
        }

        elapsed += Time.deltaTime;

        // Frame times summed in floats fall a hair short of the duration; that still counts as the end.
        if (elapsed >= time - 1e-5)
        {
            Finish();
            return;
        }

        transform.position = PointAt(Tweener.Evaluate(easeType, (float)(elapsed / time)));
    }

    private void Finish()
    {
        transform.position = points[^1];
        running = false;
        // Taken and cleared first, so a callback that starts another move on this object finds
        // this one already ended.
        var done = onComplete;
        onComplete = null;
        Destroy(this);
        done?.Invoke();
    }

    private Vector3 PointAt(float progress)
    {
        float total = cumulative[^1];
        if (total <= 0f)
        {
            return points[^1];
        }

        // With legs of 3 and 1, cumulative is 0, 3, 4; progress 0.875 gives 3.5, halfway along the
        // second leg.
        float along = progress * total;
        for (int i = 1; i < points.Length; i++)
        {
            if (along <= cumulative[i])
            {
                float segment = cumulative[i] - cumulative[i - 1];
                // A repeated first point makes a zero-length leg, which would otherwise divide 0
                // by 0.
                float f = segment > 0f ? (along - cumulative[i - 1]) / segment : 1f;
                return Vector3.Lerp(points[i - 1], points[i], f);
            }
        }

        return points[^1];
    }
}

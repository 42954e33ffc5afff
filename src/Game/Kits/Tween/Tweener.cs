using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Tween;

/// <summary>How a tween's progress bends over its time.</summary>
public enum EaseType
{
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInOutSine,
}

/// <summary>The tweening helpers the game uses: moves on scaled time with easing and a completion callback.</summary>
public static class Tweener
{
    /// <summary>Moves <paramref name="target"/> in world space to <paramref name="position"/> over <paramref name="time"/> scaled seconds.</summary>
    public static MoveTween MoveTo(GameObject target, Vector3 position, float time, EaseType easeType = EaseType.Linear, Action? onComplete = null) =>
        MoveTo(target, new[] { position }, time, easeType, onComplete);

    /// <summary>
    /// Moves <paramref name="target"/> from where it is through <paramref name="path"/>, at an even speed along the
    /// path before easing. A new move on the same object replaces the running one without calling it back.
    /// </summary>
    public static MoveTween MoveTo(GameObject target, IReadOnlyList<Vector3> path, float time, EaseType easeType = EaseType.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        Stop(target);
        var tween = target.AddComponent<MoveTween>();
        tween.Begin(path, time, easeType, onComplete);
        return tween;
    }

    /// <summary>Stops every move running on <paramref name="target"/>; their callbacks are not called.</summary>
    public static void Stop(GameObject target)
    {
        foreach (var running in target.GetComponents<MoveTween>())
        {
            running.Stop();
        }
    }

    /// <summary>Eased progress for a linear progress <paramref name="t"/> in [0, 1]; 0 and 1 map to themselves.</summary>
    public static float Evaluate(EaseType easeType, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easeType switch
        {
            EaseType.EaseInQuad => t * t,
            EaseType.EaseOutQuad => t * (2f - t),
            EaseType.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            EaseType.EaseInOutSine => t >= 1f ? 1f : 0.5f * (1f - MathF.Cos(MathF.PI * t)),
            _ => t,
        };
    }
}

/// <summary>One running move; removes itself when it ends or is stopped.</summary>
public sealed class MoveTween : Behaviour
{
    private Vector3[] points = Array.Empty<Vector3>();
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

        float along = progress * total;
        for (int i = 1; i < points.Length; i++)
        {
            if (along <= cumulative[i])
            {
                float segment = cumulative[i] - cumulative[i - 1];
                float f = segment > 0f ? (along - cumulative[i - 1]) / segment : 1f;
                return Vector3.Lerp(points[i - 1], points[i], f);
            }
        }

        return points[^1];
    }
}

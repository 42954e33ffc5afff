using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Tween;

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

using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Path;

/// <summary>
/// Moves its object along a list of world points at a steady speed, facing the way it goes. It can pause for a
/// while or until resumed, stop for good, loop, and tells when it reaches the last point.
/// </summary>
public sealed class PathMover : Behaviour
{
    /// <summary>The points of the path, in world space.</summary>
    public List<Vector3> waypoints = new();

    /// <summary>Metres per second.</summary>
    public float speed = 8f;

    /// <summary>Start from the first point again after the last.</summary>
    public bool loop;

    /// <summary>Start moving as soon as the component starts.</summary>
    public bool moveOnStart;

    /// <summary>Turn the object to face along the path.</summary>
    public bool faceAlong = true;

    private int next;
    private bool moving;
    private bool paused;
    private float pauseLeft;

    /// <summary>Raised once when the last point is reached (never while looping).</summary>
    public event Action? Arrived;

    /// <summary>True while it moves along its path (not paused, stopped or arrived).</summary>
    public bool isMoving => moving && !paused;

    public bool isPaused => paused;

    /// <summary>The index of the point it is heading for.</summary>
    public int NextPoint => next;

    /// <summary>Starts from the first point (placed there at once).</summary>
    public void StartMove()
    {
        if (waypoints.Count == 0)
        {
            return;
        }

        transform.position = waypoints[0];
        next = Math.Min(1, waypoints.Count - 1);
        moving = waypoints.Count > 1;
        paused = false;
        Face(waypoints[next] - waypoints[0]);
    }

    /// <summary>Stops for good where it is.</summary>
    public void Stop()
    {
        moving = false;
        paused = false;
    }

    /// <summary>Holds still for <paramref name="seconds"/>, or until <see cref="Resume"/> when 0 or less.</summary>
    public void Pause(float seconds = 0f)
    {
        if (!moving)
        {
            return;
        }

        paused = true;
        pauseLeft = seconds > 0f ? seconds : float.PositiveInfinity;
    }

    public void Resume() => paused = false;

    protected override void Start()
    {
        if (moveOnStart)
        {
            StartMove();
        }
    }

    protected override void Update()
    {
        if (!moving)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (paused)
        {
            pauseLeft -= dt;
            if (pauseLeft > 0f)
            {
                return;
            }

            paused = false;
        }

        float step = speed * dt;
        var at = transform.position;
        while (step > 0f && moving)
        {
            var target = waypoints[next];
            var to = target - at;
            float d = to.Length();
            if (d > step)
            {
                at += to * (step / d);
                Face(to);
                break;
            }

            at = target;
            step -= d;
            if (next + 1 < waypoints.Count)
            {
                next++;
            }
            else if (loop && waypoints.Count > 1)
            {
                next = 0;
            }
            else
            {
                moving = false;
                transform.position = at;
                Arrived?.Invoke();
                return;
            }
        }

        transform.position = at;
    }

    private void Face(Vector3 along)
    {
        var flat = new Vector3(along.X, 0f, along.Z);
        if (faceAlong && flat.LengthSquared() > 1e-6f)
        {
            transform.rotation = MathUtil.Euler(0f, MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg, 0f);
        }
    }
}

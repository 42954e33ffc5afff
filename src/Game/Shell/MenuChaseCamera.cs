using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Follows a target from behind and above, easing towards its place.</summary>
public sealed class MenuChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Left of and behind the target, so it flies on the right of the screen, clear of the menu column.</summary>
    public Vector3 offset = new(-3.5f, 3.2f, -11f);
    public float follow = 2.5f;

    /// <summary>How far left of the jet the camera aims, in metres, to push it further right on screen.</summary>
    public float aimSide = 3f;

    protected override void OnEnable()
    {
        // A cut, not a swoop: the shot starts already behind the jet.
        if (target is not null)
        {
            transform.position = Wanted();
            Aim();
        }
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        float k = 1f - MathF.Exp(-follow * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(), k);
        Aim();
    }

    private Vector3 Wanted()
    {
        var flatForward = target!.forward with { Y = 0f };
        var heading = flatForward.LengthSquared() > 1e-6f
            ? MathUtil.LookRotation(flatForward, Vector3.UnitY)
            : Quaternion.Identity;
        return target.position + Vector3.Transform(offset, heading);
    }

    private void Aim()
    {
        var side = target!.right with { Y = 0f };
        var aim = target.position + (target.forward * 6f) - (side * aimSide);
        transform.rotation = MathUtil.LookRotation(aim - transform.position, Vector3.UnitY);
    }
}

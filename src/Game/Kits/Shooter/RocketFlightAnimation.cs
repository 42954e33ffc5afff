using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// The homing rocket's launch: its body lifts out of the tube and rolls, the rocket picks its target
/// ("fireRocket") and then starts homing ("onCompletePart1"). Only the body child is keyed, so the
/// rocket itself stays free for the homing move.
/// </summary>
public static class RocketFlightAnimation
{
    public const string ClipName = "RocketFlight";
    public const string BodyPath = "Body";
    public const float FireRocketTime = 0.15f;
    public const float CompletePart1Time = 0.35f;

    public static AnimationClip CreateClip(string bodyPath = BodyPath, float fireRocketTime = FireRocketTime, float completePart1Time = CompletePart1Time)
    {
        var clip = new AnimationClip(ClipName, WrapMode.Once);
        clip.AddPositionKey(bodyPath, 0f, Vector3.Zero)
            .AddPositionKey(bodyPath, completePart1Time * 0.5f, new Vector3(0f, 0.6f, 0.4f))
            .AddPositionKey(bodyPath, completePart1Time, Vector3.Zero)
            .AddRotationKey(bodyPath, 0f, Vector3.Zero)
            .AddRotationKey(bodyPath, completePart1Time, new Vector3(0f, 0f, 180f))
            .AddEvent(fireRocketTime, "fireRocket")
            .AddEvent(completePart1Time, "onCompletePart1");
        return clip;
    }

    /// <summary>Gives <paramref name="rocket"/> an animation that plays the launch as soon as the rocket starts.</summary>
    public static Animation Attach(GameObject rocket)
    {
        var animation = rocket.GetComponent<Animation>() ?? rocket.AddComponent<Animation>();
        animation.clip = CreateClip();
        animation.playAutomatically = true;
        return animation;
    }
}

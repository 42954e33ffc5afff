using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

/// <summary>
/// A robot split at its joints for animation. Each mesh is modelled around its own pivot (the joint sits at the
/// mesh origin); the pivots say where each joint sits in model space (feet at y = 0, facing +Z), so placing every
/// part at its pivot rebuilds the rest pose. Left is the robot's own left (+X).
/// </summary>
public sealed record RobotParts(
    Mesh Torso,
    Mesh Head,
    Mesh LeftArm,
    Mesh RightArm,
    Mesh LeftLeg,
    Mesh RightLeg,
    Vector3 TorsoPivot,
    Vector3 HeadPivot,
    Vector3 LeftShoulderPivot,
    Vector3 RightShoulderPivot,
    Vector3 LeftHipPivot,
    Vector3 RightHipPivot)
{
    /// <summary>Each part with its rest-pose placement in model space.</summary>
    public IEnumerable<(Mesh mesh, Vector3 pivot)> Placed()
    {
        yield return (Torso, TorsoPivot);
        yield return (Head, HeadPivot);
        yield return (LeftArm, LeftShoulderPivot);
        yield return (RightArm, RightShoulderPivot);
        yield return (LeftLeg, LeftHipPivot);
        yield return (RightLeg, RightHipPivot);
    }
}

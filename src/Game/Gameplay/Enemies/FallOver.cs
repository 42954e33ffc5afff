using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Enemies;

/// <summary>
/// Lets a corpse drop instead of appearing flat: its first child starts upright and tips back to the pose the
/// scene gave it within <see cref="duration"/> seconds, falling faster as it goes.
/// </summary>
public sealed class FallOver : Behaviour
{
    public float duration = 0.45f;

    private Transform? body;
    private Quaternion lying;
    private Vector3 lyingAt;
    private float t;

    protected override void Start()
    {
        if (transform.childCount == 0)
        {
            enabled = false;
            return;
        }

        body = transform.GetChild(0);
        lying = body.localRotation;
        lyingAt = body.localPosition;
        Pose(0f);
    }

    protected override void Update()
    {
        t += Time.deltaTime / MathF.Max(duration, 1e-3f);
        Pose(MathF.Min(1f, t));
        if (t >= 1f)
        {
            enabled = false;
        }
    }

    private void Pose(float k)
    {
        float eased = k * k;
        body!.localRotation = Quaternion.Slerp(Quaternion.Identity, lying, eased);
        body.localPosition = Vector3.Lerp(Vector3.Zero, lyingAt, eased);
    }
}

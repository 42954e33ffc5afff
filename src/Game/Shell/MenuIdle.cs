/*
 * Sways and bobs a model with two sine waves around the local pose it had in Awake.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>A gentle breathing bob and sway for a standing model.</summary>
public sealed class MenuIdle : Behaviour
{
    public float bob = 0.035f;
    public float bobRate = 1.6f;
    public float swayDegrees = 4f;
    public float swayRate = 0.35f;

    private Vector3 basePosition;
    private Quaternion baseRotation;
    private float t;

    protected override void Awake()
    {
        basePosition = transform.localPosition;
        baseRotation = transform.localRotation;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        // Computed from the stored base, not the current position, so errors do not build up; with
        // the defaults it stays within 0.035 of it.
        transform.localPosition = basePosition + new Vector3(0f, bob * MathF.Sin(t * bobRate * 2f * MathF.PI), 0f);
        transform.localRotation = baseRotation * MathUtil.Euler(0f, swayDegrees * MathF.Sin(t * swayRate * 2f * MathF.PI), 0f);
    }
}

/*
 * Plays a timed morph from robot to jet each time the object is enabled. Awake stores the parts'
 * rest poses, OnEnable restarts the clock, and Apply derives the whole pose from that clock and
 * the stored poses, so nothing accumulates between frames.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>The transformation: the robot's parts fold in and spin while the jet unfolds out of them.</summary>
public sealed class MenuConverter : Behaviour
{
    public readonly List<Transform> robotParts = new();
    public Transform? jet;
    public ParticleBurst? sparks;
    public float seconds = 1.5f;

    private readonly List<(Vector3 position, Quaternion rotation)> rest = new();
    private float t;

    protected override void Awake()
    {
        foreach (var p in robotParts)
        {
            // Apply reads these by part index, so robotParts must be filled before Awake.
            rest.Add((p.localPosition, p.localRotation));
        }
    }

    protected override void OnEnable()
    {
        t = 0f;
        sparks?.Play();
        Apply();
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(t / seconds, 0f, 1f);
        float ease = k * k * (3f - (2f * k));
        var core = new Vector3(0f, 1.2f, 0f);
        for (int i = 0; i < robotParts.Count; i++)
        {
            var (position, rotation) = rest[i];
            // Reaches 1 at ease 0.71, so the parts are fully folded before the jet has finished
            // growing.
            float fold = Math.Clamp(ease * 1.4f, 0f, 1f);
            robotParts[i].localPosition = Vector3.Lerp(position, core, fold);
            robotParts[i].localRotation = rotation * MathUtil.Euler(fold * 90f, (i % 2 == 0 ? 1f : -1f) * fold * 160f, 0f);
            robotParts[i].localScale = Vector3.One * MathF.Max(0.01f, 1f - fold);
        }

        if (jet is not null)
        {
            // Stays at zero until ease passes 0.3, and the scale floor of 0.01 keeps the jet from
            // collapsing to nothing.
            float grow = Math.Clamp((ease - 0.3f) / 0.7f, 0f, 1f);
            jet.localScale = Vector3.One * MathF.Max(0.01f, grow);
            jet.localPosition = core;
            jet.localRotation = MathUtil.Euler(-70f * (1f - grow), 180f * (1f - grow), 0f);
        }
    }
}

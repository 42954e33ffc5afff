using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Enemies;

/// <summary>A hovering enemy (a training drone) bobs gently about the height it was placed at.</summary>
public sealed class EnemyHover : Behaviour
{
    public float amplitude = 0.12f;
    public float speed = 2.4f;

    /// <summary>Offset into the bob, so neighbours do not move in step.</summary>
    public float phase;

    private float baseY;

    protected override void Start() => baseY = transform.localPosition.Y;

    protected override void Update()
    {
        var p = transform.localPosition;
        transform.localPosition = p with { Y = baseY + (MathF.Sin((Time.time * speed) + phase) * amplitude) };
    }
}

/*
 * Swings the object's scale around 1 on a sine of game time, between 0.92 and 1.08 by default.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>Breathes a control's size so the eye finds it.</summary>
public sealed class HintPulse : Behaviour
{
    public float amount = 0.08f;
    public float speed = 5f;

    protected override void Update()
    {
        float s = 1f + (MathF.Sin(Time.time * speed) * amount);
        transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>
    /// Otherwise the control would keep its mid-swing size.
    /// </summary>
    protected override void OnDisable() => transform.localScale = Vector3.One;
}

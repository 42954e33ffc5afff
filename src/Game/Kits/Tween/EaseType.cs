namespace SkyMech.Game.Kits.Tween;

/// <summary>How a tween's progress bends over its time.</summary>
public enum EaseType
{
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInOutSine,
}

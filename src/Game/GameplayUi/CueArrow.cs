using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// An arrowhead pointing away from the screen's centre, on a dark edge so it reads over sky, smoke or fire:
/// the hit-direction cue's mark.
/// </summary>
public sealed class CueArrow : Graphic
{
    public static readonly Color Edge = new(0f, 0f, 0f, 0.6f);

    /// <summary>Where the arrow points, degrees clockwise from straight up on screen.</summary>
    public float angle;

    private readonly Vector2[] points = new Vector2[3];

    protected override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var c = screenRect.center;
        float a = angle * MathUtil.Deg2Rad;
        var along = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var across = new Vector2(-along.Y, along.X);
        float length = screenRect.height * 0.5f;
        float half = screenRect.width * 0.5f;
        Fill(painter, c, along, across, length + (4f * scale), half + (5f * scale), Edge.WithAlpha(Edge.a * drawColor.a));
        Fill(painter, c, along, across, length, half, drawColor);
    }

    private void Fill(IUiPainter painter, Vector2 c, Vector2 along, Vector2 across, float length, float half, Color color)
    {
        points[0] = c + (along * length);
        points[1] = c - (along * length * 0.6f) + (across * half);
        points[2] = c - (along * length * 0.6f) - (across * half);
        painter.FillFan(points, color);
    }
}

using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Scene-wide lighting: sky, hemispherical ambient, one sun and linear distance fog.
/// Each scene describes its own look: everything returns to the defaults when a scene is unloaded.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Colour of the sky overhead; the background behind a camera that clears to the sky.</summary>
    public static Color skyColor { get; set; }

    /// <summary>Colour of the sky at the horizon (the fog colour takes its place while fog is on).</summary>
    public static Color horizonColor { get; set; }

    /// <summary>Ambient light arriving from above (faces pointing up get all of it).</summary>
    public static Color ambientLight { get; set; }

    /// <summary>Ambient light bounced up from the ground (faces pointing down get all of it).</summary>
    public static Color ambientGroundLight { get; set; }

    /// <summary>The direction sunlight travels, from the sun towards the ground.</summary>
    public static Vector3 sunDirection { get; set; }

    public static Color sunColor { get; set; }

    public static float sunIntensity { get; set; }

    public static bool fog { get; set; }

    public static Color fogColor { get; set; }

    /// <summary>Distance from the camera where fog begins (linear fog).</summary>
    public static float fogStartDistance { get; set; }

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public static float fogEndDistance { get; set; }

    public static void Reset()
    {
        skyColor = new Color(0.36f, 0.58f, 0.88f);
        horizonColor = new Color(0.74f, 0.84f, 0.94f);
        ambientLight = new Color(0.46f, 0.52f, 0.62f);
        ambientGroundLight = new Color(0.30f, 0.27f, 0.24f);
        sunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        sunColor = new Color(1f, 0.95f, 0.86f);
        sunIntensity = 0.9f;
        fog = false;
        fogColor = new Color(0.74f, 0.84f, 0.94f);
        fogStartDistance = 60f;
        fogEndDistance = 300f;
    }
}

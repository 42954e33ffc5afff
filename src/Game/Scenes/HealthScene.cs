namespace SkyMech.Game.Scenes;

/// <summary>The start-up scene with the health notice.</summary>
public static class HealthScene
{
    public static void Build()
    {
    }
}

namespace SkyMech.Game;

/// <summary>The game's two scenes.</summary>
public static class SceneNames
{
    public const string Health = "health";
    public const string GamePlay = "GamePlay";
}

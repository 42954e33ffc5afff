using SkyMech.Engine;

namespace SkyMech.Game.Scenes;

/// <summary>The game's two scenes.</summary>
public static class GameScenes
{
    public const string Health = "health";
    public const string GamePlay = "GamePlay";

    public static void RegisterAll()
    {
        SceneManager.Register(new SceneDefinition(Health, HealthScene.Build));
        SceneManager.Register(new SceneDefinition(GamePlay, GamePlayScene.Build, GamePlayScene.Prepare));
    }
}

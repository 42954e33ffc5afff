using SkyMech.Engine;

namespace SkyMech.Game.Scenes;

/// <summary>Registers the builders of the game's two scenes.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(new SceneDefinition(SceneNames.Health, HealthScene.Build));
        SceneManager.Register(new SceneDefinition(SceneNames.GamePlay, GamePlayScene.Build, GamePlayScene.Prepare));
    }
}

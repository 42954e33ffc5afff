using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Scenes;

/// <summary>Registers the builders of the game's two scenes.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        // The kits' one hook into the game's state; their events are heard by the objects that care.
        Explosion.Rules = GameBlastRules.Instance;
        SceneManager.Register(new SceneDefinition(SceneNames.Health, HealthScene.Build));
        SceneManager.Register(new SceneDefinition(SceneNames.GamePlay, GamePlayScene.Build, GamePlayScene.Prepare));
    }
}

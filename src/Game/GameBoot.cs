using SkyMech.Engine;
using SkyMech.Game.Audio;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes;
using SkyMech.Game.Shell;

namespace SkyMech.Game;

/// <summary>Where a host program starts the game once its runtime exists.</summary>
public static class GameBoot
{
    /// <summary>Registers the scenes and runs the start-up hook, which opens the health screen.</summary>
    public static void Start(HostOptions? options = null)
    {
        if (options is not null)
        {
            HostOptions.Current = options;
        }

        // The sounds render on worker threads while the health notice and the intro are up.
        _ = SoundBank.PrepareInBackground();
        GameScenes.RegisterAll();
        Health.Initialize();
    }

    /// <summary>
    /// Starts a level as its card does: the level and the flag that the game scene opens on play, then the game
    /// scene, at the end of this frame, or at once when nothing runs yet (a host's first scene, a test).
    /// </summary>
    public static void StartLevel(int level, bool atOnce = false)
    {
        GameConstants.PlayLevel = true;
        GameConstants.currentLevel = level;
        if (atOnce)
        {
            Runtime.Current.LoadSceneNow(SceneNames.GamePlay);
        }
        else
        {
            SceneManager.LoadScene(SceneNames.GamePlay);
        }
    }
}

using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// Stands in for the gameplay hub's dialog wiring until the hub is in the scene: forwards the dialogs'
/// "show controls" to the HUD and turns next/restart/home into the loading overlay and one reload.
/// Remove it from the scene once <c>GamePlayManager</c> subscribes to these events itself.
/// </summary>
public sealed class HudSceneLink : Behaviour
{
    public GpUiManager? hud;
    public string sceneName = "GamePlay";

    protected override void OnEnable()
    {
        ObjectiveDialogueHandler.ShowControls += Forward;
        PauseHandler.ShowGameControls += Forward;
        PauseHandler.OnRestartPressed += Restart;
        LevelEndHandler.OnRestartPressed += Restart;
        LevelEndHandler.OnNextPressed += Next;
    }

    protected override void OnDisable()
    {
        ObjectiveDialogueHandler.ShowControls -= Forward;
        PauseHandler.ShowGameControls -= Forward;
        PauseHandler.OnRestartPressed -= Restart;
        LevelEndHandler.OnRestartPressed -= Restart;
        LevelEndHandler.OnNextPressed -= Next;
    }

    private void Forward(GameObject dialogueReference) => hud?.ShowControls(dialogueReference);

    private void Next()
    {
        hud?.ShowLoading();
        SceneManager.LoadScene(sceneName);
    }

    private void Restart()
    {
        hud?.ShowLoading();
        VarnelTamarUtills.showAd(1);
        SceneManager.LoadScene(sceneName);
    }
}

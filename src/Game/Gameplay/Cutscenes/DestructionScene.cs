using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// The script all destruction scenes share: after a first wait their fire or wreck appears, after a second
/// wait the player's camera comes back on and the scene switches itself off. It runs once, from Start.
/// </summary>
public abstract class DestructionScene : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>The robot's camera rig; its camera was switched off by the level setup early in the level.</summary>
    public GameObject? playerCam;

    /// <summary>The scene's fire or wreck, whichever field the scene has.</summary>
    public abstract GameObject? SceneObject { get; }

    protected IEnumerator Play(GameObject? sceneObject, float firstDelay, float secondDelay)
    {
        yield return wait.Again(firstDelay);
        if (sceneObject.IsAlive())
        {
            sceneObject!.SetActive(true);
        }

        yield return wait.Again(secondDelay);
        var cam = playerCam.IsAlive() ? playerCam!.GetComponentInChildren<Camera>(true) : null;
        if (cam is not null)
        {
            cam.enabled = true;
        }

        gameObject.SetActive(false);
    }
}

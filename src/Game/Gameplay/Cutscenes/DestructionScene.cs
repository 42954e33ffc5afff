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

/// <summary>A fire breaks out 2 s in; the view goes back 4 s later.</summary>
public sealed class CutScene1 : DestructionScene
{
    public GameObject? fire;

    public override GameObject? SceneObject => fire;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(fire, 2f, 4f);
}

/// <summary>The beast throws fire 2 s in; the view goes back 4 s later.</summary>
public sealed class DinoThrowFire : DestructionScene
{
    public GameObject? fire;

    public override GameObject? SceneObject => fire;

    protected override void Start() => StartCoroutine(DinoActions());

    private IEnumerator DinoActions() => Play(fire, 2f, 4f);
}

/// <summary>A fire breaks out 2 s in; the view goes back 6 s later.</summary>
public sealed class secondLevelDestrucionScene : DestructionScene
{
    public GameObject? fire;

    public override GameObject? SceneObject => fire;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(fire, 2f, 6f);
}

/// <summary>The beast leaves a wrecked car 4 s in; the view goes back 10 s later.</summary>
public sealed class DinoEdvasion : DestructionScene
{
    public GameObject? wreckedCar;

    public override GameObject? SceneObject => wreckedCar;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(wreckedCar, 4f, 10f);
}

/// <summary>A wrecked car appears 2 s in; the view goes back 5 s later.</summary>
public sealed class FifthLevelDestrucionScene : DestructionScene
{
    public GameObject? wreckedCar;

    public override GameObject? SceneObject => wreckedCar;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(wreckedCar, 2f, 5f);
}

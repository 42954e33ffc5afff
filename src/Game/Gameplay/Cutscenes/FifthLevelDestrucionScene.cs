using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>A wrecked car appears 2 s in; the view goes back 5 s later.</summary>
public sealed class FifthLevelDestrucionScene : DestructionScene
{
    public GameObject? wreckedCar;

    public override GameObject? SceneObject => wreckedCar;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(wreckedCar, 2f, 5f);
}

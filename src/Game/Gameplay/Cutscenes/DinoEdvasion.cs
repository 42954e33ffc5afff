using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>The beast leaves a wrecked car 4 s in; the view goes back 10 s later.</summary>
public sealed class DinoEdvasion : DestructionScene
{
    public GameObject? wreckedCar;

    public override GameObject? SceneObject => wreckedCar;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(wreckedCar, 4f, 10f);
}

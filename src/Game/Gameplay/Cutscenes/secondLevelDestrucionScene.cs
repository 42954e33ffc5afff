using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>A fire breaks out 2 s in; the view goes back 6 s later.</summary>
public sealed class secondLevelDestrucionScene : DestructionScene
{
    public GameObject? fire;

    public override GameObject? SceneObject => fire;

    protected override void Start() => StartCoroutine(particlesActive());

    private IEnumerator particlesActive() => Play(fire, 2f, 6f);
}

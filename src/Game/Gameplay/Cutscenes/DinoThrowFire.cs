using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>The beast throws fire 2 s in; the view goes back 4 s later.</summary>
public sealed class DinoThrowFire : DestructionScene
{
    public GameObject? fire;

    public override GameObject? SceneObject => fire;

    protected override void Start() => StartCoroutine(DinoActions());

    private IEnumerator DinoActions() => Play(fire, 2f, 4f);
}

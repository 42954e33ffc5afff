using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>The jet-to-robot reveal: a jet flies in, and 5 s after the scene starts the robot stands in its place.</summary>
public sealed class CutSceneHandler : Behaviour
{
    public const float RevealTime = 5f;

    public GameObject? jet;
    public GameObject? robotransform;

    protected override void Start() => StartCoroutine(Reveal());

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(RevealTime);
        robotransform?.SetActive(true);
        jet?.SetActive(false);
    }
}

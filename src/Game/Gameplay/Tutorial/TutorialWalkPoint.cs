using SkyMech.Engine;
using SkyMech.Game.Gameplay.Weapons;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>A target of the tutorial: the player's robot entering it fires its step, once per level run.</summary>
public sealed class TutorialWalkPoint : Behaviour
{
    public TutorialHandler? tutorialHandler;

    /// <summary>The flight target, whose step asks for the landing; otherwise the first walk target.</summary>
    public bool isLevelComplete;

    public bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || !other.gameObject.CompareTag(WeaponTags.Player))
        {
            return;
        }

        once = true;
        if (!tutorialHandler.IsAlive())
        {
            return;
        }

        if (isLevelComplete)
        {
            tutorialHandler!.FinalPointReached();
        }
        else
        {
            tutorialHandler!.JoyStickTutorialEnd();
        }
    }
}

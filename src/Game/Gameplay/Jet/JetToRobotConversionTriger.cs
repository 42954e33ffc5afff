/*
 * Trigger callbacks all funnel into one method that switches the button object on for enter and
 * stay, and off for exit.
 */
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>A conversion zone: its transformation buttons show only while something tagged "conversion" is inside.</summary>
public sealed class JetToRobotConversionTriger : Behaviour
{
    public const string ConversionTag = "conversion";

    public GameObject? transformButtons;

    protected override void OnTriggerEnter(Collider other) => Show(other, true);

    protected override void OnTriggerStay(Collider other) => Show(other, true);

    protected override void OnTriggerExit(Collider other) => Show(other, false);

    private void Show(Collider other, bool inside)
    {
        // Stay repeats while the zone is occupied, so the activeSelf test skips redundant
        // SetActive calls; buttons hidden meanwhile reappear on the next stay.
        if (other.gameObject.CompareTag(ConversionTag) && transformButtons is not null && transformButtons.activeSelf != inside)
        {
            transformButtons.SetActive(inside);
        }
    }
}

using SkyMech.Engine;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>
/// The level's own glue between the rescue steps the handlers leave to the scene: in an extra level, the first
/// person is revealed through the trios fade once the intro is over (that fade is what tells the hub where the
/// pick-up is); where two people are saved, the first is set down at the drop point (as the drop control does)
/// and the second is revealed the same way.
/// </summary>
public sealed class RescueSequence : Behaviour
{
    public TriosLevelHandler? trios;
    public HeroCtrl? hero;
    public PersonSwitchingHandler? switching;

    /// <summary>Reveal the first pick-up through the fade when the intro ends (extra levels).</summary>
    public bool revealFirst;
    public GameObject? firstPickUp;
    public GameObject? firstPerson;
    public GameObject? secondPickUp;
    public GameObject? secondPerson;

    private bool revealed;
    private bool dropped;

    protected override void OnEnable()
    {
        TriosLevelHandler.ShowLevelObjective += IntroOver;
        DropPerson.OnDropingPosition += Dropped;
        if (revealFirst && trios is null && !revealed)
        {
            // No trios handler: nothing can tell the hub where the person is; the pick-up still opens.
            revealed = true;
            Reveal(firstPickUp, firstPerson);
        }
    }

    protected override void OnDisable()
    {
        TriosLevelHandler.ShowLevelObjective -= IntroOver;
        DropPerson.OnDropingPosition -= Dropped;
    }

    private void IntroOver()
    {
        if (revealFirst && !revealed)
        {
            revealed = true;
            Reveal(firstPickUp, firstPerson);
        }
    }

    private void Dropped()
    {
        if (dropped)
        {
            return;
        }

        dropped = true;
        hero?.GotoNormalMode();
        switching?.HidePersonInHand();
        if (secondPickUp is not null)
        {
            Reveal(secondPickUp, secondPerson);
        }
    }

    private void Reveal(GameObject? pickUp, GameObject? person)
    {
        if (trios is null)
        {
            MissionSwitch.On(pickUp);
            MissionSwitch.On(person);
            return;
        }

        trios.pickingPosition2 = pickUp;
        trios.realCivilian2 = person;
        trios.ShowCriminals();
        trios.ShowPickingPosition();
    }
}

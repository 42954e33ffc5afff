/*
 * Shows the person in the robot's hand and hides the one lying on the ground, choosing the pair by
 * the current level index. Bind fills the pair for a level and SwitchPersons later reads it back,
 * so Bind has to come first for pairs not set elsewhere. Both methods hold the same table from
 * level index to field names, and a change to one table must be made in the other.
 */
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Robot;

/// <summary>Swaps the lying person of a rescue level for the one held in the robot's hand.</summary>
public sealed class PersonSwitchingHandler : Behaviour
{
    /// <summary>
    /// The number in these names is not the level index: level 1 uses the level2 pair, and level 9
    /// uses this one. Only from 13 on do the two agree.
    /// </summary>
    public GameObject? level1LyingPerson;
    public GameObject? level1PersonInHand;
    public GameObject? level2LyingPerson;
    public GameObject? level2PersonInHand;
    public GameObject? level3LyingPerson;
    public GameObject? level3PersonInHand;
    public GameObject? level4LyingPerson;
    public GameObject? level4PersonInHand;
    public GameObject? level5LyingPerson;
    public GameObject? level5PersonInHand;
    public GameObject? level6LyingPerson;
    public GameObject? level6PersonInHand;
    public GameObject? level8LyingPerson;
    public GameObject? level8PersonInHand;
    public GameObject? level9LyingPerson;
    public GameObject? level9PersonInHand;
    public GameObject? level13LyingPerson;
    public GameObject? level13PersonInHand;
    /// <summary>
    /// Levels 14 to 16 have two people lying down but a single one in the hand.
    /// </summary>
    public GameObject? level14LyingPerson1;
    public GameObject? level14LyingPerson2;
    public GameObject? level14PersonInHand;
    public GameObject? level15LyingPerson1;
    public GameObject? level15LyingPerson2;
    public GameObject? level15PersonInHand;
    public GameObject? level16LyingPerson1;
    public GameObject? level16LyingPerson2;
    public GameObject? level16PersonInHand;

    /// <summary>
    /// Overwritten from GameConstants at each switch, so a value set beforehand has no effect on
    /// the choice.
    /// </summary>
    public int currentLevel;

    /// <summary>Called by the pick-up: the model names follow the scene's numbering, not the level index.</summary>
    public void SwitchPersons()
    {
        currentLevel = GameConstants.currentLevel;
        // Indexes without a case, such as 3, 5, 8 and 10, change nothing.
        switch (currentLevel)
        {
            case 1: Swap(level2PersonInHand, level2LyingPerson); break;
            case 2: Swap(level5PersonInHand, level5LyingPerson); break;
            case 4: Swap(level3PersonInHand, level3LyingPerson); break;
            case 6: Swap(level4PersonInHand, level4LyingPerson); break;
            case 7: Swap(level6PersonInHand, level6LyingPerson); break;
            case 9: Swap(level1PersonInHand, level1LyingPerson); break;
            case 11: Swap(level8PersonInHand, level8LyingPerson); break;
            case 12: Swap(level9PersonInHand, level9LyingPerson); break;
            case 13: Swap(level13PersonInHand, level13LyingPerson); break;
            case 14: Swap(level14PersonInHand, level14LyingPerson1, level14LyingPerson2); break;
            case 15: Swap(level15PersonInHand, level15LyingPerson1, level15LyingPerson2); break;
            case 16: Swap(level16PersonInHand, level16LyingPerson1, level16LyingPerson2); break;
            default: break;
        }
    }

    /// <summary>
    /// Fills the fields the swap reads for <paramref name="level"/> (the scene's own numbering), so a level's
    /// builder need not know it; false for a level without a person.
    /// </summary>
    public bool Bind(int level, GameObject lying, GameObject inHand, GameObject? lying2 = null)
    {
        // Only stores references; visibility stays as it is until the swap. The second lying
        // person is kept for levels 14 to 16 alone and ignored elsewhere, and leaving it out there
        // sets that field to null. Binding level 2, for example, fills the level5 pair, which
        // SwitchPersons reads for index 2.
        switch (level)
        {
            case 1: (level2LyingPerson, level2PersonInHand) = (lying, inHand); break;
            case 2: (level5LyingPerson, level5PersonInHand) = (lying, inHand); break;
            case 4: (level3LyingPerson, level3PersonInHand) = (lying, inHand); break;
            case 6: (level4LyingPerson, level4PersonInHand) = (lying, inHand); break;
            case 7: (level6LyingPerson, level6PersonInHand) = (lying, inHand); break;
            case 9: (level1LyingPerson, level1PersonInHand) = (lying, inHand); break;
            case 11: (level8LyingPerson, level8PersonInHand) = (lying, inHand); break;
            case 12: (level9LyingPerson, level9PersonInHand) = (lying, inHand); break;
            case 13: (level13LyingPerson, level13PersonInHand) = (lying, inHand); break;
            case 14: (level14LyingPerson1, level14LyingPerson2, level14PersonInHand) = (lying, lying2, inHand); break;
            case 15: (level15LyingPerson1, level15LyingPerson2, level15PersonInHand) = (lying, lying2, inHand); break;
            case 16: (level16LyingPerson1, level16LyingPerson2, level16PersonInHand) = (lying, lying2, inHand); break;
            default: return false;
        }

        return true;
    }

    /// <summary>Called by the drop animation.</summary>
    public void HidePersonInHand()
    {
        // No level check is needed, as SetActive skips an object that is not there.
        SetActive(level14PersonInHand, false);
        SetActive(level15PersonInHand, false);
    }

    /// <summary>
    /// Takes the person to show first, the reverse of Bind's order, where the lying one leads.
    /// Hiding comes before showing, and the optional second lying person may be null.
    /// </summary>
    private static void Swap(GameObject? shown, GameObject? hidden, GameObject? hidden2 = null)
    {
        SetActive(hidden, false);
        SetActive(hidden2, false);
        SetActive(shown, true);
    }

    private static void SetActive(GameObject? go, bool value)
    {
        // A level's scene need not fill each field, so the check must come before the call.
        if (go.IsAlive())
        {
            go!.SetActive(value);
        }
    }
}

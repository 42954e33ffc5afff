using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// Keeps the HUD to what the level can use: a rescue level shows no kill counter, and no weapon controls unless
/// the robot has been given its weapons there after all, and a contract, which has no timer, shows no
/// time meter that never drains.
/// </summary>
public sealed class HudLevelKind : Behaviour
{
    /// <summary>The kill counter and anything else only a level with a kill target needs.</summary>
    public GameObject[] killsOnly = [];

    /// <summary>Fire, rocket, lock-on and the weapon stance: no use without weapons.</summary>
    public GameObject[] weaponsOnly = [];

    /// <summary>One of the robot's weapons: in a rescue level, while it is hidden so are <see cref="weaponsOnly"/>.</summary>
    public GameObject? weapon;

    /// <summary>The time meter's parts.</summary>
    public GameObject[] timerOnly = [];

    private bool rescue;
    private bool[] hiddenWeapons = [];

    /// <summary>True once the level has said it is a rescue level, without shooting.</summary>
    public bool IsRescueOnly => rescue;

    protected override void OnEnable()
    {
        rescue = false;
        LevelHandler.SetLevelType += OnLevelType;
        bool timed = GameConstants.currentLevel <= GameConstants.TotalLevels;
        foreach (var part in timerOnly)
        {
            part.SetActive(timed);
        }
    }

    protected override void OnDisable() => LevelHandler.SetLevelType -= OnLevelType;

    // The objective's OK and a pick-up switch controls back on; the level's kind wins over both.
    protected override void LateUpdate()
    {
        if (!rescue)
        {
            return;
        }

        Hide(killsOnly);
        bool armed = weapon.IsAlive() && weapon!.activeSelf;
        if (hiddenWeapons.Length != weaponsOnly.Length)
        {
            hiddenWeapons = new bool[weaponsOnly.Length];
        }

        for (int i = 0; i < weaponsOnly.Length; i++)
        {
            // Hidden here while unarmed; given back as they were once the robot is armed after all.
            if (!armed && weaponsOnly[i].activeSelf)
            {
                weaponsOnly[i].SetActive(false);
                hiddenWeapons[i] = true;
            }
            else if (armed && hiddenWeapons[i])
            {
                weaponsOnly[i].SetActive(true);
                hiddenWeapons[i] = false;
            }
        }
    }

    private void OnLevelType(int type) => rescue = type == 2;

    private static void Hide(GameObject[] parts)
    {
        foreach (var part in parts)
        {
            if (part.activeSelf)
            {
                part.SetActive(false);
            }
        }
    }
}

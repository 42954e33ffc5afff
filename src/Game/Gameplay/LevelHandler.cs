using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay;

/// <summary>
/// Turns the selected level index into the level's facts and announces them to the hub at fixed delays
/// after the level starts: weapons, content and start position at about 1 s; type, pick-up point and
/// kill target at 2 s; the objective at 1, 10 or 16 s. Child k of this object is level k.
/// </summary>
public sealed class LevelHandler : Behaviour
{
    public const string LogPrefix = "LevelHandler: ";

    public LevelModel? levelModel;
    public int currentLevel;
    public bool isShootingLevel;
    public bool isRescueLevel;
    public bool isDualLevel;
    public string objectiveText = string.Empty;
    public Transform? startPosition;
    public Transform? pickUpPosition;
    public int criminalsToKill;

    /// <summary>The robot's camera rig, whose camera is switched off once the level content is on.</summary>
    public GameObject? playerCam;

    public delegate void LevelType(int type);

    public delegate void LevelObjectiveText(string text);

    public delegate void RobotWeapons();

    public delegate void StartPosition(Transform position);

    public delegate void PickingUpPosition(Transform position);

    public delegate void EnemiesToKill(int count);

    /// <summary>1 shooting, 2 rescue, 3 dual; once per flag the record sets.</summary>
    public static event LevelType? SetLevelType;

    /// <summary>The objective's string-table key.</summary>
    public static event LevelObjectiveText? SetLevelObjectiveText;

    public static event RobotWeapons? ShowWeaponary;

    public static event StartPosition? SetStartPosition;

    public static event PickingUpPosition? SetPickUpPosition;

    public static event EnemiesToKill? SetEnemiesToKill;

    /// <summary>Seconds from the level start to the objective dialog, as the level catalog gives them.</summary>
    public static float ObjectiveDelay(int level) => LevelCatalog.Shipped.Get(level)?.ObjectiveDelay ?? 10f;

    /// <summary>Re-raises the objective; also asked for by the hub when a mission wants it shown again.</summary>
    public void SetObjectiveText() => SetLevelObjectiveText?.Invoke(objectiveText);

    protected override void OnEnable()
    {
        currentLevel = GameConstants.currentLevel;
        var model = ModelOf(currentLevel);
        if (model is null)
        {
            ReturnToMainMenu($"level {currentLevel} has no record");
            return;
        }

        string? missing = model.ResolveMarkers();
        if (missing is not null)
        {
            ReturnToMainMenu($"the record of level {currentLevel} names a missing child '{missing}'");
            return;
        }

        if (model.fault is not null)
        {
            ReturnToMainMenu($"level {currentLevel} cannot be won: {model.fault}");
            return;
        }

        levelModel = model;
        startPosition = model.startPosition;
        isShootingLevel = model.isShootingLevel;
        isRescueLevel = model.isRescueLevel;
        isDualLevel = model.isDualLevel;
        objectiveText = model.objectiveText;

        StartCoroutine(Announce());
        StartCoroutine(ObjectiveAfter(model.objectiveDelay));
        StartCoroutine(LevelStart());
    }

    private LevelModel? ModelOf(int index) =>
        index >= 0 && index < transform.childCount ? transform.GetChild(index).GetComponent<LevelModel>() : null;

    private IEnumerator Announce()
    {
        yield return new WaitForSeconds(2f);
        if (SetLevelType is not null)
        {
            if (isShootingLevel)
            {
                SetLevelType(1);
            }

            if (isRescueLevel)
            {
                SetLevelType(2);
            }

            if (isDualLevel)
            {
                SetLevelType(3);
            }
        }

        // Extra levels get their kill target from their mission handler and their pick-up point from theirs.
        if (GameConstants.currentLevel > GameConstants.TotalLevels || levelModel is null)
        {
            yield break;
        }

        if (isRescueLevel)
        {
            pickUpPosition = levelModel.pickingPosition;
            RaisePickUp();
        }
        else if (isShootingLevel || isDualLevel)
        {
            criminalsToKill = levelModel.criminalCount;
            if (isDualLevel)
            {
                pickUpPosition = levelModel.pickingPosition;
                RaisePickUp();
            }

            SetEnemiesToKill?.Invoke(criminalsToKill);
        }
    }

    private void RaisePickUp()
    {
        if (pickUpPosition is not null)
        {
            SetPickUpPosition?.Invoke(pickUpPosition);
        }
    }

    /// <summary>The level's own objective time has come (the dialog is shown then, whatever asked first).</summary>
    public bool objectiveDue;

    private IEnumerator ObjectiveAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        objectiveDue = true;
        SetObjectiveText();
    }

    private IEnumerator LevelStart()
    {
        yield return new WaitForSeconds(1f);
        yield return null;
        if (isShootingLevel || isDualLevel)
        {
            ShowWeaponary?.Invoke();
        }

        ModelOf(currentLevel)?.gameObject.SetActive(true);
        var cam = playerCam is not null ? playerCam.GetComponentInChildren<Camera>(true) : null;
        if (cam is not null)
        {
            cam.enabled = false;
        }

        yield return null;
        if (startPosition is not null)
        {
            SetStartPosition?.Invoke(startPosition);
        }
    }

    /// <summary>A level that cannot be set up goes back to the main menu rather than running broken.</summary>
    private static void ReturnToMainMenu(string problem)
    {
        Debug.LogError(LogPrefix + problem + ": back to the main menu");
        GameConstants.PlayLevel = false;
        GameConstants.TakeToSs = false;
        GameConstants.takeToMm = false;
        GameConstants.isWatchVideoLevel = false;
        SceneManager.LoadScene(SceneNames.GamePlay);
    }
}

using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Levels;

namespace SkyMech.Game.Shell;

/// <summary>
/// Created with every load of "GamePlay": reads the hand-over flags once and opens the main menu, the
/// selection screens or the level. The groups it switches are all built inactive.
/// </summary>
public sealed class GameManager : Behaviour
{
    public GameObject? mainMenu;
    public GameObject[] ssDetails = Array.Empty<GameObject>();
    public GameObject? levelHandler;
    public GameObject? gpManager;
    public GameObject? gpUiManager;
    public GameObject? Environment;
    public GameObject? character;
    public GameObject? npcManager;
    public GameObject? mainCam;
    public GameObject? robotControls;
    public GameObject? jetControls;
    public GameObject? jetMap;
    public GameObject? convertToJetButton;

    /// <summary>This load of the scene plays a level rather than showing the menu or the selection screens.</summary>
    public bool levelInPlay;

    /// <summary>How long the level's opening cutscene keeps the controls hidden.</summary>
    public static float OpeningWait(int level) => LevelCatalog.Shipped.Get(level)?.ControlsDelay ?? 10f;

    public void onChangeLangClick()
    {
        string lang = PlayerPrefs.GetString(PrefKeys.Lang, string.Empty) switch
        {
            "zh" => "en",
            "en" => "zh",
            _ => "en",
        };
        PlayerPrefs.SetString(PrefKeys.Lang, lang);
        LocalizationManagers.GetInstance.setLang(lang);
    }

    protected override void Awake()
    {
        if (GameConstants.TakeToSs)
        {
            SetLevelSelection();
        }
        else if (!GameConstants.PlayLevel || GameConstants.takeToMm)
        {
            SetMm();
        }
        else
        {
            SetGame();
        }

        LocalizationManagers.GetInstance.setLang(SystemLanguage.Saved());
    }

    private void SetLevelSelection()
    {
        GameConstants.PlayLevel = false;
        SoundManager.Instance?.SetSelectionScreenMusic(true);
        GameConstants.TakeToSs = false;
        GameConstants.takeToMm = false;
        foreach (var screen in ssDetails)
        {
            screen?.SetActive(true);
        }
    }

    private void SetMm()
    {
        GameConstants.takeToMm = false;
        mainMenu?.SetActive(true);
    }

    private void SetGame()
    {
        Debug.Log("game set");
        levelInPlay = true;
        GameConstants.PlayLevel = false;
        Environment?.SetActive(true);
        levelHandler?.SetActive(true);
        mainCam?.SetActive(true);
        npcManager?.SetActive(true);
        gpUiManager?.SetActive(true);
        gpManager?.SetActive(true);
        if (character is not null && character.transform.childCount > 1)
        {
            character.transform.GetChild(1).gameObject.SetActive(true);
        }

        // The engine has one global listener, so there is no second listener on this object to switch off.
        StartCoroutine(OpeningControls(GameConstants.currentLevel));
    }

    private IEnumerator OpeningControls(int level)
    {
        yield return new WaitForSeconds(OpeningWait(level));
        jetMap?.SetActive(true);
        convertToJetButton?.SetActive(true);
        robotControls?.SetActive(true);
        jetControls?.SetActive(false);
    }
}

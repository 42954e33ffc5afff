using System.Collections;
using System.Globalization;
using System.Numerics;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Tutorial;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Gameplay;

/// <summary>
/// Ties one level run together: turns the static events of the level, HUD, dialogs, weapons, robot and
/// enemies into actions, and owns the kill count, the death scene, the warning beep, the landing effect,
/// the rewarded boosts and the reload for the next level or a restart.
/// </summary>
/// <remarks>
/// Events still to wire as their owners land (same subscribe/unsubscribe pairs in OnEnable/OnDisable):
/// </remarks>
public sealed partial class GamePlayManager : Behaviour
{
    public const float CompletionDelay = 1.5f;
    public const float FirstCounterWait = 10f;
    public const float DeathSparkTime = 4f;
    public const float DeathDialogWait = 2f;
    public const float WarningBeepTime = 10f;
    public const float DustTime = 0.5f;
    public const float LandingShake = 0.2f;
    public const float CombatPulse = 0.1f;
    public const int MinigunMin = 3;
    public const int MinigunMax = 7;
    public const float RocketDamage = 2000f;
    public const float RocketBoost = 500f;
    public const float MinigunBoost = 10f;
    public const float WaveHeal = 10f;
    public const float BarrelOpenTime = 0.7f;
    public const float BarrelSpeed = 5f;
    public const string BarrelOpen = "gun_open";
    public const string BarrelClose = "gun_close";
    public const float JetBarStep = 0.2f;

    /// <summary>Longest the objective dialog waits for the level's incidents to end.</summary>
    public const float IncidentWaitLimit = 20f;

    /// <summary>Longest wait for the robot to land when the pick-up is pressed in flight.</summary>
    public const float PickUpLandingWait = 4f;

    public static GamePlayManager? instance;

    public GameObject? myPlayer;
    public GameObject? playerCam;
    public HeroCtrl? playerController;
    public HeroControllerExtension? playerControllerExtension;
    public ShakeCamera? camObj;
    public GameObject? dustParticles;
    public MiniGun_FireScript_Handler? miniGunFireHandler;
    public MiniGun_FireScript_Handler? miniGunFireHandler2;
    public LauncherMechanics_Handler? rocketLauncherHandler;
    public GpUiManager? gpUiManager;
    public LevelHandler? levelHandler;
    public Transform? pickingUpPosition;
    public int totalEnemiesToKill;
    public int enemiesKilledSoFar;
    public int currentLevelType;

    public GameObject? jet;
    public GameObject? jetcam;
    public GameObject? jetParent;
    public GameObject? transferRobo;
    public GameObject? jetButton;
    public GameObject? robotButton;
    public AudioSource? robotConversionSound;
    public AudioSource? boostSound;
    public Image? healthBarFiller;
    public Animation? Gun;
    public Animation? Gun1;
    public float timeToTransform = 2f;
    public GameObject? robotDeathScene;
    public GameObject? flareParticles;
    public bool downCheck;
    public Coroutine? fireCo;

    private bool objectiveShown;
    private bool objectiveHeld;
    private int missionAsks;

    private static readonly WaitForSeconds CombatPulseWait = new(CombatPulse);
    private static readonly WaitForSeconds BarrelOpenWait = new(BarrelOpenTime);

    /// <summary>The live hub, or null when none is (a destroyed one counts as none).</summary>
    public static GamePlayManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The hit points of the player's jet, or null once the jet is gone.</summary>
    private DamageManager? JetDamage => jet.IsAlive() ? jet!.GetComponent<DamageManager>() : null;

    /// <summary>A kill made by the player's jet (the plane death handler calls it).</summary>
    public static void EnemyDied() => Instance?.EnemyKilled();

    public void EnemyKilled()
    {
        enemiesKilledSoFar++;
        if (GameConstants.currentLevel <= GameConstants.TotalLevels)
        {
            StartCoroutine(UpdateKillCounter(0f));

            // Equality, not "at least": kills past the target must not complete the level again.
            if (enemiesKilledSoFar == totalEnemiesToKill && currentLevelType != 3)
            {
                StartCoroutine(CompleteAfter(CompletionDelay));
            }

            return;
        }

        // Extra levels run in waves: each full wave heals the robot and starts the count again.
        if (enemiesKilledSoFar == totalEnemiesToKill)
        {
            enemiesKilledSoFar = 0;
            playerControllerExtension?.AddHealth(WaveHeal);
            if (GameConstants.currentLevel != 17)
            {
                playerControllerExtension?.AddHealth(WaveHeal);
            }
        }
    }

    /// <summary>
    /// After each hit on the jet: the bar shows the hit points in five steps, a step lost for each fifth of them
    /// gone, and a lethal hit leaves it. (One step per hit, whatever its size, emptied the bar within five gun
    /// bullets of a jet that had dozens left in it.)
    /// </summary>
    public void JethealthBar()
    {
        if (JetDamage is { HP: > 0f } damage && healthBarFiller is not null)
        {
            float share = damage.HPmax > 0f ? Math.Clamp(damage.HP / damage.HPmax, 0f, 1f) : 0f;
            healthBarFiller.fillAmount = MathF.Ceiling((share / JetBarStep) - 1e-4f) * JetBarStep;
        }
    }

    /// <summary>Rewarded boost: the jet back to full hit points and a full bar, once the video has been watched.</summary>
    public void clickJetFullHealth() => Constant.Instance?.openVideo(() =>
    {
        if (JetDamage is { } damage)
        {
            damage.HP = damage.HPmax;
        }

        if (healthBarFiller is not null)
        {
            healthBarFiller.fillAmount = 1f;
        }
    });

    public void LevelCompleteHandler() => gpUiManager?.ShowLevelCompleteDialogue();

    public void SetPickUpPosition(Transform position) => pickingUpPosition = position;

    public void SetLevelType(int type)
    {
        currentLevelType = type;
        gpUiManager?.SetLevelType(type);
    }

    /// <summary>The level announces its objective as a string-table key; the dialog shows it in the player's language.</summary>
    /// <remarks>
    /// The level's timer and its mission may both ask for it; once the player has read and closed it, a later
    /// ask does not stop the game with the same dialog again.
    /// <para>
    /// It never opens over an incident: until every mission of the level has played its incident and asked, the
    /// dialog waits (levels 6, 7 and 9 ask for it at 1 s, while theirs is still playing), at most
    /// <see cref="IncidentWaitLimit"/> seconds in case a mission never asks.
    /// </para>
    /// </remarks>
    public void SetLevelObjectiveText(string text)
    {
        if (objectiveShown && gpUiManager?.objectiveDialogue is { activeSelf: false })
        {
            return;
        }

        if (missionAsks < MissionAsksDue())
        {
            if (!objectiveHeld)
            {
                objectiveHeld = true;
                StartCoroutine(ObjectiveAfterIncidents(text));
            }

            return;
        }

        objectiveShown = true;
        gpUiManager?.ShowObjectiveDialogue(LocalizationManagers.GetInstance.GetValue(text) ?? text);
    }

    public void ShowWeaponary() => playerControllerExtension?.ShowWeaponary();

    public void SetStartPosition(Transform position)
    {
        if (myPlayer.IsAlive())
        {
            myPlayer!.transform.SetPositionAndRotation(position.position, position.rotation);
        }
    }

    public void SetEnemiesToKill(int count)
    {
        totalEnemiesToKill = count;
        StartCoroutine(UpdateKillCounter(0f));
    }

    /// <summary>
    /// A mission asks for the objective at the end of its incident. Before the level's own objective time the
    /// dialog is left to that time, so it never opens over the controls' arrival or twice in a row.
    /// </summary>
    public void ShowLevelObjective()
    {
        missionAsks++;
        if (levelHandler is { objectiveDue: true })
        {
            levelHandler.SetObjectiveText();
        }
    }

    public void OnFlyPressed()
    {
        if (playerController is null)
        {
            return;
        }

        if (playerController.PlayerState())
        {
            playerController.StopFlying();
        }
        else
        {
            playerController.StartFlying();
        }

        if (gpUiManager is not null)
        {
            gpUiManager.isFlying = playerController.PlayerState();
        }
    }

    public void OnFirePressed(bool check)
    {
        miniGunFireHandler?.fireButton_State(check);
        miniGunFireHandler2?.fireButton_State(check);

        // While the guns fire the robot turns to face where the crosshair points.
        if (playerController is not null)
        {
            playerController.faceView = check;
        }
    }

    public void OnFireDown()
    {
        if (fireCo is not null)
        {
            StopCoroutine(fireCo);
        }

        fireCo = StartCoroutine(OpenBarrels());
    }

    public void OnFireUp()
    {
        if (fireCo is not null)
        {
            StopCoroutine(fireCo);
            fireCo = null;
        }

        OnFirePressed(false);
        PlayBarrels(BarrelClose);
        Constant.Instance?.wuchu();
    }

    public void OnEquipWeaponPressed()
    {
        if (playerController is not null)
        {
            StartCoroutine(PulseCombat(playerController));
        }
    }

    public void OnRocketFirePressed() => rocketLauncherHandler?.rocketLauncher_Clicked();

    /// <summary>Picks up on foot; pressed in flight, the robot lands first and then picks up.</summary>
    public void OnPickUpPressed()
    {
        if (playerController is null)
        {
            return;
        }

        if (!playerController.PlayerState())
        {
            playerController.PickUpPerson();
            return;
        }

        playerController.StopFlying();
        StartCoroutine(PickUpOnceLanded(playerController));
    }

    public void DisableJoyStick()
    {
        if (playerController is not null)
        {
            playerController.h = 0f;
            playerController.v = 0f;
        }
    }

    /// <summary>The tutorial has ended; the level goes on to its objective, so there is nothing more to do.</summary>
    public void TutorialComplete() => Debug.Log("GamePlayManager: tutorial complete");

    public void StopRobotFlying() => playerController?.StopFlying();

    public void ShowWarning()
    {
        if (GameConstants.isShowingWarning)
        {
            return;
        }

        GameConstants.isShowingWarning = true;
        SoundManager.Instance?.PlayWarningBeepSound(true);
        StartCoroutine(StopBeepAfter(WarningBeepTime));
    }

    public void CancelWarning()
    {
        GameConstants.isShowingWarning = false;
        SoundManager.Instance?.PlayWarningBeepSound(false);
    }

    public void OnRobotDied()
    {
        if (myPlayer.IsAlive())
        {
            if (robotDeathScene.IsAlive())
            {
                robotDeathScene!.transform.SetPositionAndRotation(myPlayer!.transform.position, myPlayer.transform.rotation);
            }

            myPlayer!.SetActive(false);
        }

        robotDeathScene?.SetActive(true);
        StartCoroutine(DeathScene());
    }

    public void SetRocketButton(bool ready) => gpUiManager?.setRocketLauncherButton(ready);

    public void NormalizedHealthLeft(float fraction) => gpUiManager?.UpdateHealthBar(fraction);

    public void HasPickedUpPerson() => gpUiManager?.HasPickedUp();

    public void OnLandingEffect()
    {
        dustParticles?.SetActive(true);
        if (camObj.IsAlive() && camObj!.isActiveAndEnabled)
        {
            camObj.shakeIntensity = LandingShake;
            camObj.DoShake();
        }

        StartCoroutine(HideDustAfter(DustTime));
    }

    public void ConsumePlayerHealth(float damage) => playerControllerExtension?.ApplyDamage(damage);

    public void GunBulletsFired(GameObject enemy)
    {
        float bonus = Constant.Instance?.fAddZiDanDamage ?? 0f;
        Damage(enemy, Random.Range(MinigunMin, MinigunMax + 1) + bonus);
    }

    public void RocketFired(GameObject enemy, HomingMissile_Launcher rocket)
    {
        rocket.DestroyGameobject();
        float bonus = Constant.Instance?.fAddDaoDanDamage ?? 0f;
        Damage(enemy, RocketDamage + bonus);
    }

    public void ShowControls(GameObject dialog) => gpUiManager?.ShowControls(dialog);

    public void OnPickingPosition()
    {
        if (!pickingUpPosition.IsAlive())
        {
            // An extra level learns its pick-up point only from its trios handler; without one the robot stays put.
            Debug.LogWarning($"GamePlayManager: level {GameConstants.currentLevel} has no pick-up position: the robot picks up where it stands");
        }
        else if (myPlayer.IsAlive())
        {
            myPlayer!.transform.SetPositionAndRotation(pickingUpPosition!.position, pickingUpPosition.rotation);
        }

        // The pick-up control comes up where the person is.
        gpUiManager?.ShowPickUpControl();

        if (gpUiManager is not null && playerController is not null)
        {
            gpUiManager.isFlying = playerController.PlayerState();
        }
    }

    public void RobotFlyingStopped()
    {
        if (gpUiManager is not null && playerController is not null)
        {
            gpUiManager.isFlying = playerController.PlayerState();
        }
    }

    public void OnNextPressed()
    {
        gpUiManager?.ShowLoading();
        SceneManager.LoadScene(SceneNames.GamePlay);
    }

    public void OnRestartPressed()
    {
        gpUiManager?.ShowLoading();
        VarnelTamarUtills.showAd(1);
        SceneManager.LoadScene(SceneNames.GamePlay);
    }

    /// <summary>Rewarded boost: stronger minigun and rockets for as long as the host bridge lives.</summary>
    public void clickAddDamage() => Constant.Instance?.openVideo(() =>
    {
        var bridge = Constant.Instance;
        if (bridge is null)
        {
            return;
        }

        bridge.fAddDaoDanDamage += RocketBoost;
        bridge.fAddZiDanDamage += MinigunBoost;
        bridge.showTip(PlayerPrefs.GetString(PrefKeys.Lang, string.Empty) == "en" ? "Weapon attack power greatly increased" : "武器攻击力大幅提升");
    });

    protected override void Awake()
    {
        VarnelTamarUtills.hideBanner();
        if (!instance.IsAlive())
        {
            instance = this;
        }

        if (myPlayer is not null)
        {
            playerController = myPlayer.GetComponent<HeroCtrl>();
            playerControllerExtension = myPlayer.GetComponent<HeroControllerExtension>();
        }

        camObj = playerCam?.GetComponent<ShakeCamera>();
    }

    protected override void OnEnable()
    {
        // Nothing shoots at the robot before the player has read the objective and pressed OK.
        NPCAttack.holdFire = true;
        LevelHandler.SetPickUpPosition += SetPickUpPosition;
        LevelHandler.SetLevelType += SetLevelType;
        LevelHandler.SetLevelObjectiveText += SetLevelObjectiveText;
        LevelHandler.ShowWeaponary += ShowWeaponary;
        LevelHandler.SetStartPosition += SetStartPosition;
        LevelHandler.SetEnemiesToKill += SetEnemiesToKill;
        GpUiManager.OnFlyPressed += OnFlyPressed;
        GpUiManager.OnFirePressed += OnFirePressed;
        GpUiManager.OnEquipWeaponPressed += OnEquipWeaponPressed;
        GpUiManager.OnRocketFirePressed += OnRocketFirePressed;
        GpUiManager.OnPickUpPressed += OnPickUpPressed;
        GpUiManager.DisableJoyStick += DisableJoyStick;
        GpUiManager.StopRobotFlying += StopRobotFlying;
        GpUiManager.ShowWarning += ShowWarning;
        GpUiManager.CancelWarning += CancelWarning;
        GpUiManager.OnRobotDied += OnRobotDied;
        LauncherMechanics_Handler.SetRocketButton += SetRocketButton;
        HeroControllerExtension.NormalizedHealthLeft += NormalizedHealthLeft;
        HeroControllerExtension.HasPickedUpPerson += HasPickedUpPerson;
        HeroControllerExtension.OnLandingEffect += OnLandingEffect;
        NPCAttack.ConsumePlayerHealth += ConsumePlayerHealth;
        MiniGun_FireScript_Handler.GunBulletsFired += GunBulletsFired;
        HomingMissile_Launcher.RocketFired += RocketFired;
        ObjectiveDialogueHandler.ShowControls += ShowControls;
        PauseHandler.ShowGameControls += ShowControls;
        CharacterDamage.EnemyKilled += EnemyKilled;
        LevelEndHandler.OnNextPressed += OnNextPressed;
        LevelEndHandler.OnRestartPressed += OnRestartPressed;
        PauseHandler.OnRestartPressed += OnRestartPressed;
        HeroCtrl.RobotFlyingStopped += RobotFlyingStopped;
        TriosLevelHandler.SetPickUpPosition += SetPickUpPosition;
        RobotBattleHandler.SetEnemiesToKill += SetEnemiesToKill;
        RobotBattleHandler.ShowLevelObjective += ShowLevelObjective;
        RobotBattleHandler.BattleWon += LevelCompleteHandler;
        AccidentHandler.ShowLevelObjective += ShowLevelObjective;
        HiestHandler.ShowLevelObjective += ShowLevelObjective;
        petrolPumpBlastHandler.ShowLevelObjective += ShowLevelObjective;
        PersonHitHandler.ShowLevelObjective += ShowLevelObjective;
        AmbulanceHandler.ShowLevelObjective += ShowLevelObjective;
        RoofTopFireHandler.ShowLevelObjective += ShowLevelObjective;
        TriosLevelHandler.ShowLevelObjective += ShowLevelObjective;
        PickUpHandler.OnPickingPosition += OnPickingPosition;
        FinalSpotHandler.LevelCompleteHandler += LevelCompleteHandler;
        TutorialHandler.DisableJoyStick += DisableJoyStick;
        TutorialHandler.LevelCompleteHandler += TutorialComplete;
        SubscribeJet();
        SubscribeKits();
    }

    protected override void OnDisable()
    {
        NPCAttack.holdFire = false;
        LevelHandler.SetPickUpPosition -= SetPickUpPosition;
        LevelHandler.SetLevelType -= SetLevelType;
        LevelHandler.SetLevelObjectiveText -= SetLevelObjectiveText;
        LevelHandler.ShowWeaponary -= ShowWeaponary;
        LevelHandler.SetStartPosition -= SetStartPosition;
        LevelHandler.SetEnemiesToKill -= SetEnemiesToKill;
        GpUiManager.OnFlyPressed -= OnFlyPressed;
        GpUiManager.OnFirePressed -= OnFirePressed;
        GpUiManager.OnEquipWeaponPressed -= OnEquipWeaponPressed;
        GpUiManager.OnRocketFirePressed -= OnRocketFirePressed;
        GpUiManager.OnPickUpPressed -= OnPickUpPressed;
        GpUiManager.DisableJoyStick -= DisableJoyStick;
        GpUiManager.StopRobotFlying -= StopRobotFlying;
        GpUiManager.ShowWarning -= ShowWarning;
        GpUiManager.CancelWarning -= CancelWarning;
        GpUiManager.OnRobotDied -= OnRobotDied;
        LauncherMechanics_Handler.SetRocketButton -= SetRocketButton;
        HeroControllerExtension.NormalizedHealthLeft -= NormalizedHealthLeft;
        HeroControllerExtension.HasPickedUpPerson -= HasPickedUpPerson;
        HeroControllerExtension.OnLandingEffect -= OnLandingEffect;
        NPCAttack.ConsumePlayerHealth -= ConsumePlayerHealth;
        MiniGun_FireScript_Handler.GunBulletsFired -= GunBulletsFired;
        HomingMissile_Launcher.RocketFired -= RocketFired;
        ObjectiveDialogueHandler.ShowControls -= ShowControls;
        PauseHandler.ShowGameControls -= ShowControls;
        CharacterDamage.EnemyKilled -= EnemyKilled;
        LevelEndHandler.OnNextPressed -= OnNextPressed;
        LevelEndHandler.OnRestartPressed -= OnRestartPressed;
        PauseHandler.OnRestartPressed -= OnRestartPressed;
        HeroCtrl.RobotFlyingStopped -= RobotFlyingStopped;
        TriosLevelHandler.SetPickUpPosition -= SetPickUpPosition;
        RobotBattleHandler.SetEnemiesToKill -= SetEnemiesToKill;
        RobotBattleHandler.ShowLevelObjective -= ShowLevelObjective;
        RobotBattleHandler.BattleWon -= LevelCompleteHandler;
        AccidentHandler.ShowLevelObjective -= ShowLevelObjective;
        HiestHandler.ShowLevelObjective -= ShowLevelObjective;
        petrolPumpBlastHandler.ShowLevelObjective -= ShowLevelObjective;
        PersonHitHandler.ShowLevelObjective -= ShowLevelObjective;
        AmbulanceHandler.ShowLevelObjective -= ShowLevelObjective;
        RoofTopFireHandler.ShowLevelObjective -= ShowLevelObjective;
        TriosLevelHandler.ShowLevelObjective -= ShowLevelObjective;
        PickUpHandler.OnPickingPosition -= OnPickingPosition;
        FinalSpotHandler.LevelCompleteHandler -= LevelCompleteHandler;
        TutorialHandler.DisableJoyStick -= DisableJoyStick;
        TutorialHandler.LevelCompleteHandler -= TutorialComplete;
        UnsubscribeJet();
        UnsubscribeKits();
    }

    protected override void Start()
    {
        SoundManager.Instance?.SetGp(true);
        StartCoroutine(UpdateKillCounter(FirstCounterWait));
        if (LevelCatalog.Shipped.Get(GameConstants.currentLevel)?.CameraFromHub == true)
        {
            StartCoroutine(EnablePlayerCamera());
        }
    }

    /// <summary>The gunners fire only while the HUD runs: not before the objective is dismissed, nor while paused.</summary>
    protected override void Update() => NPCAttack.holdFire = gpUiManager?.isGamePaused ?? false;

    private static void Damage(GameObject enemy, float amount)
    {
        var damage = enemy.IsAlive() ? enemy.GetComponent<CharacterDamage>() : null;
        damage?.ApplyDamage(amount, Vector3.Zero, enemy.transform.position, null, isPlayer: true, isExplosion: false);
    }

    private IEnumerator UpdateKillCounter(float wait)
    {
        yield return new WaitForSeconds(wait);
        gpUiManager?.UpdateEnemyBar(enemiesKilledSoFar.ToString(CultureInfo.InvariantCulture) + "/" + totalEnemiesToKill.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Each mission handler of the level asks for the objective once, when its incident is over.</summary>
    private static int MissionAsksDue() =>
        LevelCatalog.Shipped.Get(GameConstants.currentLevel)?.Missions.Count(m => m != nameof(TutorialHandler)) ?? 0;

    private IEnumerator ObjectiveAfterIncidents(string text)
    {
        float waited = 0f;
        while (missionAsks < MissionAsksDue() && waited < IncidentWaitLimit)
        {
            waited += Time.deltaTime;
            yield return null;
        }

        objectiveHeld = false;
        if (!objectiveShown)
        {
            if (missionAsks < MissionAsksDue())
            {
                Debug.LogWarning($"Level {GameConstants.currentLevel}: its missions did not ask for the objective within {IncidentWaitLimit} s; showing it");
                missionAsks = MissionAsksDue();
            }

            SetLevelObjectiveText(text);
        }
    }

    private IEnumerator CompleteAfter(float wait)
    {
        yield return new WaitForSeconds(wait);
        LevelCompleteHandler();
    }

    private IEnumerator EnablePlayerCamera()
    {
        yield return new WaitForSeconds(2f);
        var cam = Instance?.playerCam?.GetComponentInChildren<Camera>(true);
        if (cam is not null)
        {
            cam.enabled = true;
        }
    }

    private IEnumerator DeathScene()
    {
        SoundManager.Instance?.PlaySparkSound(true);
        yield return new WaitForSeconds(DeathSparkTime);
        SoundManager.Instance?.PlaySparkSound(false);
        flareParticles?.SetActive(false);
        yield return new WaitForSeconds(DeathDialogWait);

        // The dialog itself skips if a completion got in first.
        gpUiManager?.ShowLevelFailDialogue();
    }

    private IEnumerator StopBeepAfter(float wait)
    {
        yield return new WaitForSeconds(wait);
        SoundManager.Instance?.PlayWarningBeepSound(false);
    }

    private IEnumerator PickUpOnceLanded(HeroCtrl controller)
    {
        for (float waited = 0f; waited < PickUpLandingWait && controller.IsAlive() && controller.PlayerState(); waited += Time.deltaTime)
        {
            yield return null;
        }

        if (controller.IsAlive() && !controller.PlayerState())
        {
            controller.PickUpPerson();
        }
        else
        {
            gpUiManager?.ShowPickUpControl();
        }
    }

    private IEnumerator HideDustAfter(float wait)
    {
        yield return new WaitForSeconds(wait);
        dustParticles?.SetActive(false);
    }

    private IEnumerator PulseCombat(HeroCtrl controller)
    {
        controller.doCombat = !controller.doCombat;
        yield return CombatPulseWait;
        if (controller.IsAlive())
        {
            controller.doCombat = !controller.doCombat;
        }
    }

    /// <summary>The guns only fire once the barrels are open: a short tap opens and closes them without a shot.</summary>
    private IEnumerator OpenBarrels()
    {
        PlayBarrels(BarrelOpen);
        yield return BarrelOpenWait;
        fireCo = null;
        OnFirePressed(true);
    }

    private void PlayBarrels(string clip)
    {
        PlayBarrel(Gun, clip);
        PlayBarrel(Gun1, clip);
    }

    private static void PlayBarrel(Animation? barrel, string clip)
    {
        if (barrel.IsAlive() && barrel![clip] is { } state)
        {
            state.speed = BarrelSpeed;
            barrel.Play(clip);
        }
    }
}

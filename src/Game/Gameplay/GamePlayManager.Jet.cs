using System.Collections;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay;

/// <summary>The jet side of the hub: the transformation between the two bodies and the jet's altitude buttons.</summary>
public sealed partial class GamePlayManager
{
    public const string RobotParameter = "Robot";
    public const string DragonParameter = "Dragon";
    public const float JetLift = 5f;
    public const float ModeButtonDelay = 2f;
    public const float Ceiling = 150f;
    public const float Floor = 10f;
    public const float ClimbStep = 0.4f;
    public const float DiveStep = -0.7f;
    public const float ClearSkyDistance = 60f;
    public const float ClearSkyRadius = 1.5f;
    public const float ClearSkyStep = 30f;

    /// <summary>The minimap whose centre follows the active body.</summary>
    public RadarDots? bl_MiniMaphandler;

    private static readonly WaitForSeconds ModeButtonWait = new(ModeButtonDelay);

    private Coroutine? climbCo;
    private Coroutine? diveCo;
    private bool transforming;

    /// <summary>From the first step of a transformation until the way back is offered again.</summary>
    public bool isTransforming => transforming;

    /// <summary>True while the jet is the body in play.</summary>
    public bool isJetForm => jet is { activeSelf: true };

    /// <summary>
    /// A transformation starts only in live play: not while one runs, nor with a dead body, nor once the level
    /// is over, nor while paused (the objective, the pause and the revive dialogs, a robot already going down).
    /// </summary>
    public bool CanTransform() =>
        !transforming
        && !GameConstants.levelComplete && !GameConstants.levelFailed
        && gpUiManager is not { isGamePaused: true }
        && Time.timeScale >= 1f
        && playerControllerExtension is not { healthLeft: <= 0f }
        && JetDamage is { isDead: false }
        && transferRobo is not null && myPlayer is not null;

    /// <summary>Jet to robot: the jet folds into the transformation model, which unfolds into the robot.</summary>
    public void ConverToRobot()
    {
        if (!CanTransform() || !isJetForm)
        {
            return;
        }

        transforming = true;
        var plane = jet!;
        ReleaseJet(plane);
        SetJetSpeed(0f);
        robotButton?.SetActive(false);
        PlayEffect(robotConversionSound);
        gpUiManager?.JetControlsHide();

        var model = transferRobo!;
        model.transform.localPosition = plane.transform.localPosition;
        model.transform.localRotation = MathUtil.Euler(0f, plane.transform.localEulerAngles.Y, 0f);
        ShowModel(model, RobotParameter);
        plane.SetActive(false);
        jetcam?.SetActive(false);
        StartCoroutine(BecomeRobot());
    }

    /// <summary>Robot to jet: the robot rises into the transformation model, which unfolds into the jet.</summary>
    public void ConverToJet()
    {
        if (!CanTransform() || isJetForm || !myPlayer!.activeSelf)
        {
            return;
        }

        transforming = true;
        var robot = myPlayer!;
        LeaveRobotFlight();
        jetParent?.SetActive(true);
        jetButton?.SetActive(false);

        // The model faces the robot's way so the jet that comes out of it does not swing round.
        var model = transferRobo!;
        model.transform.localPosition = robot.transform.localPosition + new Vector3(0f, JetLift, 0f);
        model.transform.localRotation = robot.transform.localRotation;
        gpUiManager?.RobotControlsHide();
        SetJetSpeed(0f);
        PlayEffect(boostSound);
        PlayEffect(robotConversionSound);
        ShowModel(model, DragonParameter);
        playerCam?.SetActive(false);
        robot.SetActive(false);
        StartCoroutine(BecomeJet());
    }

    /// <summary>Climb button: held, the jet rises a step a frame up to the ceiling.</summary>
    public void upClicked(bool down) => Altitude(down, ref climbCo, ClimbStep);

    /// <summary>Dive button: held, the jet sinks a step a frame down to the floor.</summary>
    public void downClicked(bool down) => Altitude(down, ref diveCo, DiveStep);

    private void SubscribeJet()
    {
        GpUiManager.OnSwitchToRobotMode += ConverToRobot;
        GpUiManager.OnSwitchTojetMode += ConverToJet;
    }

    private void UnsubscribeJet()
    {
        GpUiManager.OnSwitchToRobotMode -= ConverToRobot;
        GpUiManager.OnSwitchTojetMode -= ConverToJet;
    }

    private IEnumerator BecomeRobot()
    {
        yield return new WaitForSeconds(timeToTransform);
        var robot = myPlayer!;
        robot.transform.localPosition = transferRobo!.transform.localPosition;
        robot.SetActive(true);
        playerCam?.SetActive(true);
        SetMinimapTarget(robot);
        transferRobo.SetActive(false);
        bool live = LevelRunning();
        if (live)
        {
            gpUiManager?.RobotControlsActive();
        }

        yield return ModeButtonWait;
        if (live && LevelRunning())
        {
            jetButton?.SetActive(true);
        }

        transforming = false;
    }

    private IEnumerator BecomeJet()
    {
        yield return new WaitForSeconds(timeToTransform);
        var plane = jet!;
        plane.transform.localPosition = transferRobo!.transform.localPosition;
        plane.transform.localRotation = myPlayer!.transform.localRotation;
        TurnToClearSky(plane.transform);
        jetcam?.SetActive(true);
        plane.SetActive(true);
        SetMinimapTarget(plane);
        transferRobo.SetActive(false);
        bool live = LevelRunning();
        if (live)
        {
            gpUiManager?.JetControlsActive();
        }

        yield return ModeButtonWait;
        if (live && LevelRunning())
        {
            robotButton?.SetActive(true);
        }

        transforming = false;
    }

    /// <summary>At the effects volume the player chose, like every other effect.</summary>
    private static void PlayEffect(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        source.volume = SoundManager.Instance?.soundValue ?? 1f;
        source.Play();
    }

    /// <summary>
    /// The jet leaves the model slowly, five metres up: facing a tower it would grind into it before the player
    /// had the controls. It keeps the robot's heading when that is clear, else turns to the nearest clear one.
    /// </summary>
    private static void TurnToClearSky(Transform plane)
    {
        var from = plane.position;
        var forward = plane.forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        for (int step = 0; step <= 6; step++)
        {
            for (int side = 1; side >= -1; side -= 2)
            {
                var turn = MathUtil.Euler(0f, side * step * ClearSkyStep, 0f);
                var direction = Vector3.Transform(forward, turn);
                if (!Physics.SphereCast(from, ClearSkyRadius, direction, out var hit, ClearSkyDistance) || hit.transform.IsChildOf(plane))
                {
                    plane.rotation = turn * plane.rotation;
                    return;
                }

                if (step == 0)
                {
                    break;
                }
            }
        }
    }

    private static bool LevelRunning() => !GameConstants.levelComplete && !GameConstants.levelFailed;

    /// <summary>
    /// Deactivation keeps the animator's values, so both are cleared before the model comes back: each
    /// transformation starts from the model's resting state.
    /// </summary>
    private static void ShowModel(GameObject model, string parameter)
    {
        var animator = model.GetComponent<Animator>();
        animator?.SetBool(RobotParameter, false);
        animator?.SetBool(DragonParameter, false);
        model.SetActive(true);
        animator?.SetBool(parameter, true);
    }

    /// <summary>The robot leaves flight and lowers its guns before it folds away, so nothing of it runs on in jet form.</summary>
    private void LeaveRobotFlight()
    {
        if (playerController is not null && playerController.PlayerState())
        {
            playerController.StopFlying();
        }

        if (gpUiManager is not null)
        {
            gpUiManager.isFlying = false;
        }

        if (fireCo is not null)
        {
            StopCoroutine(fireCo);
            fireCo = null;
        }

        OnFirePressed(false);
    }

    private void ReleaseJet(GameObject plane)
    {
        if (plane.GetComponent<PlayerController>() is { } controller)
        {
            controller.shouldShoot = false;
        }

        downCheck = false;
    }

    private void SetJetSpeed(float speed)
    {
        if (jet?.GetComponent<FlightSystem>() is { } flight)
        {
            flight.Speed = speed;
        }
    }

    private void SetMinimapTarget(GameObject body)
    {
        if (bl_MiniMaphandler is not null)
        {
            bl_MiniMaphandler.player = body.transform;
        }
    }

    private void Altitude(bool down, ref Coroutine? routine, float step)
    {
        downCheck = down;
        if (routine is not null)
        {
            // A second press before the first routine saw the release must not double the rate.
            StopCoroutine(routine);
            routine = null;
        }

        if (down)
        {
            routine = StartCoroutine(MoveJet(step));
        }
        else
        {
            Constant.Instance?.wuchu();
        }
    }

    private IEnumerator MoveJet(float step)
    {
        while (true)
        {
            yield return null;
            if (!downCheck || !jet.IsAlive())
            {
                yield break;
            }

            var position = jet!.transform.position;
            bool room = step > 0f ? position.Y < Ceiling : position.Y > Floor;
            if (!room)
            {
                yield break;
            }

            jet.transform.position = position + new Vector3(0f, step, 0f);
        }
    }
}

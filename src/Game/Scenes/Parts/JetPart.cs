using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The player's jet body, its camera and the transformation model between the robot and the jet, all built
/// inactive: a level starts in robot form.
/// </summary>
public static class JetPart
{
    public const string ModelName = "TransferRobo";
    public const string RisePath = "Rise";
    public const string JetPath = "Rise/Jet";
    public const string RestState = "Rest";
    public const string ToJetState = "ToJet";
    public const string ToRobotState = "ToRobot";

    /// <summary>Seconds of the transformation; the hub waits as long before the new body appears.</summary>
    public const float TransformTime = 2f;

    private static readonly string[] PartNames = ["Torso", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg"];
    private static readonly Vector3 Core = new(0f, 1.1f, 0f);

    public sealed record Result(GameObject Jet, GameObject JetCam, GameObject TransferRobo);

    /// <param name="parent">The character: the jet and the model share the robot's parent space.</param>
    public static Result Build(Transform parent, int variant, BuiltWorld? world)
    {
        var jet = BuildJet(parent, variant);

        // The kit's flight, weapons and views; the camera button steps from the chase view to the cockpit and back.
        var cam = AirCombatPart.ArmJet(jet, world);
        AddCockpitFrame(jet, cam.GetComponent<FlightView>());
        jet.GetComponent<DamageManager>()!.wreck = AirCombatPart.Wreck("JetWreck", ShellModels.Jet(variant));
        jet.SetActive(false);
        var model = BuildModel(parent, variant);
        return new Result(jet, cam, model);
    }

    /// <summary>The level whose opening shows a jet landing and turning into a robot beside the pile-up.</summary>
    public const int RevealLevel = 10;

    /// <summary>
    /// A jet swoops down onto <paramref name="at"/> (in the opening's own space) and, 5 s after the opening starts,
    /// a robot stands there in a shower of sparks. It lives under the opening, which switches off when its camera
    /// hands over, so nothing of it stays in play.
    /// </summary>
    public static CutSceneHandler BuildReveal(Transform opening, Vector3 at, int variant)
    {
        var root = new GameObject("JetReveal", opening);
        var jet = new GameObject("RevealJet", root.transform);
        jet.AddComponent<MeshRenderer>().mesh = ShellModels.Jet(variant);
        var from = at + new Vector3(26f, 22f, -30f);
        jet.transform.localPosition = from;
        jet.transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(at - from) * new Vector3(1f, 0f, 1f), Vector3.UnitY);
        Tweener.MoveTo(jet, [opening.TransformPoint(at + new Vector3(6f, 6f, -7f)), opening.TransformPoint(at + new Vector3(0f, 1.2f, 0f))], CutSceneHandler.RevealTime - 0.4f, EaseType.EaseOutQuad);

        var robot = new GameObject("RevealRobot", root.transform);
        robot.transform.localPosition = at;
        robot.transform.localRotation = jet.transform.localRotation;
        robot.AddComponent<MeshRenderer>().mesh = ShellModels.Robot(variant);
        var sparks = new GameObject("Sparks", robot.transform);
        sparks.transform.localPosition = Core;
        sparks.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        sparks.AddComponent<ParticleBurst>().Sparks(1.5f).burstCount = 40;
        robot.SetActive(false);

        var reveal = root.AddComponent<CutSceneHandler>();
        reveal.jet = jet;
        reveal.robotransform = robot;
        return reveal;
    }

    private static readonly Color Dash = Color.FromHex("#2A2F38");
    private static readonly Color DashTrim = Color.FromHex("#4A5260");
    private static readonly Color Gauge = new(0.3f, 1.6f, 2f);

    /// <summary>
    /// A dashboard along the bottom of the cockpit view and the canopy's bow at its sides, so the view reads as a
    /// cockpit; the frame rides on the cockpit camera and hides in the other views.
    /// </summary>
    private static void AddCockpitFrame(GameObject jet, FlightView? view)
    {
        if (jet.transform.Find("CockpitCamera") is not { } cockpit || view is null)
        {
            return;
        }

        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.36f, 0.5f), new Vector3(1.6f, 0.22f, 0.3f), Dash)
            .AddBox(new Vector3(0f, -0.25f, 0.42f), new Vector3(1.6f, 0.02f, 0.12f), DashTrim)
            .AddBox(new Vector3(-0.16f, -0.3f, 0.36f), new Vector3(0.12f, 0.07f, 0.01f), Gauge)
            .AddBox(new Vector3(0.16f, -0.3f, 0.36f), new Vector3(0.12f, 0.07f, 0.01f), Gauge);
        foreach (float side in new[] { -1f, 1f })
        {
            using var bow = mesh.WithTransform(Matrix4x4.CreateRotationZ(side * -0.35f) * Matrix4x4.CreateTranslation(side * 0.62f, 0f, 0.5f));
            mesh.AddBox(Vector3.Zero, new Vector3(0.05f, 0.9f, 0.05f), Dash);
        }

        var frame = new GameObject("CockpitFrame", cockpit);
        frame.AddComponent<MeshRenderer>().mesh = mesh.Build("CockpitFrame");
        frame.SetActive(false);
        var show = cockpit.gameObject.AddComponent<CockpitFrame>();
        show.view = view;
        show.frame = frame;
    }

    private static GameObject BuildJet(Transform parent, int variant)
    {
        var jet = new GameObject("Jet", parent);
        jet.transform.localPosition = new Vector3(0f, 3f, 0f);
        var body = new GameObject("Body", jet.transform);
        body.AddComponent<MeshRenderer>().mesh = ShellModels.Jet(variant);
        body.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("JetBody").AddBool(PlayerController.FlyingParameter);
        var rigidbody = jet.AddComponent<Rigidbody>();
        rigidbody.useGravity = false;
        rigidbody.isKinematic = true;
        var damage = jet.AddComponent<DamageManager>();
        damage.HP = damage.HPmax = GameplayPart.JetHitPoints;
        jet.AddComponent<PlayerController>().robo_Dragon = body;
        jet.AddComponent<PlayerManager>();
        jet.AddComponent<PlayerDead>();
        return jet;
    }

    private static GameObject BuildModel(Transform parent, int variant)
    {
        var model = new GameObject(ModelName, parent);
        var rise = new GameObject(RisePath, model.transform);
        var pose = new RobotPose();
        int i = 0;
        foreach (var (mesh, pivot) in ShellModels.RobotParts(variant).Placed())
        {
            var part = new GameObject(PartNames[i++], rise.transform);
            part.transform.localPosition = pivot;
            part.AddComponent<MeshRenderer>().mesh = mesh;
            pose.Pivots.Add(pivot);
        }

        var jetShape = new GameObject("Jet", rise.transform);
        jetShape.transform.localPosition = Core;
        jetShape.transform.localScale = Vector3.One * 0.01f;
        jetShape.AddComponent<MeshRenderer>().mesh = ShellModels.Jet(variant);

        var sparks = new GameObject("Sparks", rise.transform);
        sparks.transform.localPosition = Core;
        sparks.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var burst = sparks.AddComponent<ParticleBurst>().Sparks(1.5f);
        burst.burstCount = 40;

        // The model's own view: whichever body it comes from has just lost its camera.
        var cam = new GameObject("TransformCamera", model.transform) { tag = "MainCamera" };
        cam.transform.localPosition = new Vector3(4.6f, 1.9f, 5.4f);
        cam.transform.localRotation = MathUtil.LookRotation(new Vector3(0f, -0.5f, 0f) - cam.transform.localPosition, Vector3.UnitY);
        cam.AddComponent<Camera>().fieldOfView = 55f;

        model.AddComponent<Animator>().runtimeAnimatorController = BuildController(pose);
        model.SetActive(false);
        return model;
    }

    private static AnimatorController BuildController(RobotPose pose)
    {
        var controller = new AnimatorController(ModelName)
            .AddBool(GamePlayManager.RobotParameter)
            .AddBool(GamePlayManager.DragonParameter);
        controller.AddState(RestState, null);
        controller.AddState(ToJetState, Fold(pose, toJet: true));
        controller.AddState(ToRobotState, Fold(pose, toJet: false));
        controller.entryState = RestState;
        var rest = controller.FindState(RestState)!;
        rest.AddTransition(ToJetState).When(GamePlayManager.DragonParameter);
        rest.AddTransition(ToRobotState).When(GamePlayManager.RobotParameter);
        return controller;
    }

    /// <summary>
    /// The robot's parts fold into the core and spin away while the jet grows out of them (or the reverse). Toward
    /// the jet the whole form also rises from the robot's feet to the model's place, five units up.
    /// </summary>
    private static AnimationClip Fold(RobotPose pose, bool toJet)
    {
        var clip = new AnimationClip(toJet ? ToJetState : ToRobotState, WrapMode.ClampForever);
        const int steps = 8;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            float time = t * TransformTime;
            float k = toJet ? t : 1f - t;
            float ease = k * k * (3f - (2f * k));
            float fold = Math.Clamp(ease * 1.4f, 0f, 1f);
            for (int i = 0; i < pose.Pivots.Count; i++)
            {
                string path = RisePath + "/" + PartNames[i];
                float spin = (i % 2 == 0 ? 1f : -1f) * fold * 160f;
                clip.AddPositionKey(path, time, Vector3.Lerp(pose.Pivots[i], Core, fold));
                clip.AddRotationKey(path, time, new Vector3(fold * 90f, spin, 0f));
                clip.AddScaleKey(path, time, Vector3.One * MathF.Max(0.01f, 1f - fold));
            }

            float grow = Math.Clamp((ease - 0.3f) / 0.7f, 0f, 1f);
            clip.AddScaleKey(JetPath, time, Vector3.One * MathF.Max(0.01f, grow));
            clip.AddRotationKey(JetPath, time, new Vector3(-70f * (1f - grow), 180f * (1f - grow), 0f));
            float lift = toJet ? -GamePlayManager.JetLift * (1f - MathF.Min(1f, t * 1.6f)) : 0f;
            clip.AddPositionKey(RisePath, time, new Vector3(0f, lift, 0f));
        }

        return clip;
    }

    /// <summary>The rest placements of the robot's parts inside the model.</summary>
    public sealed class RobotPose
    {
        public List<Vector3> Pivots { get; } = new();
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Flight;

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
        jet.GetComponent<DamageManager>()!.wreck = AirCombatPart.Wreck("JetWreck", ShellModels.Jet(variant));
        jet.SetActive(false);
        var model = BuildModel(parent, variant);
        return new Result(jet, cam, model);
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

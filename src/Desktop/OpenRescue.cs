using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Desktop;

/// <summary>
/// "--open carry|hospital|final" on a rescue or dual level: the robot is set down at the person and presses the
/// pick-up button as a player does; then it stands with the person in its arms, turned towards the view ("carry"), is set a few metres
/// short of the hospital, facing its marker ("hospital"), or walks into it and completes the level ("final").
/// </summary>
internal sealed class OpenRescue : Behaviour
{
    public static readonly string[] Names = ["carry", "hospital", "final"];

    private const float ShortOfHospital = 9f;

    public string target = "carry";

    private Transform? robot;
    private float carried;
    private bool pressed;

    public static void Start(string target)
    {
        var go = new GameObject("OpenRescue");
        go.AddComponent<OpenRescue>().target = target;
    }

    protected override void Update()
    {
        robot ??= FindObjectOfType<HeroCtrl>()?.transform;
        if (robot is null)
        {
            return;
        }

        if (!pressed)
        {
            if (Zone(MissionPart.PickUpZoneName) is not { } person)
            {
                return;
            }

            if (Vector3.Distance(robot.position, person.position) > 1f)
            {
                robot.position = person.position;
                return;
            }

            if (FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == "PickUp" && b.gameObject.activeInHierarchy) is { } pickUp)
            {
                pickUp.onClick.Invoke();
                pressed = true;
            }

            return;
        }

        // The person is in the robot's arms a moment after the press.
        carried += Time.deltaTime;
        if (carried < 2.5f)
        {
            return;
        }

        if (target == "carry")
        {
            // Turned three-quarters to the view that follows it, so the person in its arms shows.
            robot.rotation *= MathUtil.Euler(0f, 150f, 0f);
            Destroy(gameObject);
            return;
        }

        if ((Zone(MissionPart.DropZoneName) ?? Zone(MissionPart.FinalSpotZoneName)) is { } hospital)
        {
            var away = robot.position - hospital.position;
            away.Y = 0f;
            away = away.LengthSquared() < 1e-3f ? Vector3.UnitZ : Vector3.Normalize(away);
            var stand = target == "final" ? hospital.position : hospital.position + (away * ShortOfHospital);
            robot.SetPositionAndRotation(new Vector3(stand.X, hospital.position.Y, stand.Z), MathUtil.Euler(0f, MathF.Atan2(-away.X, -away.Z) * MathUtil.Rad2Deg, 0f));
            Destroy(gameObject);
        }
    }

    private static Transform? Zone(string name) => GameObject.Find(name) is { activeInHierarchy: true } zone ? zone.transform : null;
}

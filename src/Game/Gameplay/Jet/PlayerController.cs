using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>
/// Flies the player's jet: the plane stick into the flight system every frame, and the held gun or rocket
/// button into the weapon controller. A plane carrying it (or a shooter with it on a child) is the player's.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string PlaneHorizontal = "PlaneHorizontal";
    public const string PlaneVertical = "PlaneVertical";
    public const string FlyingParameter = "isFlying";
    public const int Gun = 0;
    public const int Rockets = 1;
    public const float CruiseSpeed = 5f;

    /// <summary>Past this much pitch input the stick's turn is halved, so a loop does not corkscrew.</summary>
    public const float SteepStick = 0.8f;

    public FlightSystem? flight;
    public FlightView? View;
    public WeaponController? weaponhandler;
    public GameObject? robo_Dragon;
    public Animator? anim;

    /// <summary>On-screen objects hidden while the stick rests.</summary>
    public GameObject[] controls = Array.Empty<GameObject>();

    public bool Active = true;
    public bool shouldShoot;
    public bool shouldShootBullet;
    public bool shouldShootMissile;
    public float horizontalAxisVal;
    public float verticalAxisVal;

    private Rigidbody? body;

    /// <summary>Gun button: selects the gun and holds or releases the trigger.</summary>
    public void BulletButton(bool should) => Trigger(Gun, should);

    /// <summary>Rocket button: selects the rockets and holds or releases the trigger.</summary>
    public void RocketButton(bool should) => Trigger(Rockets, should);

    public void SwitchCamera()
    {
        View?.SwitchCameras();
        Constant.Instance?.wuchu();
    }

    public void ActiveControl() => SetControls(true);

    public void HideControl() => SetControls(false);

    /// <summary>Bound to a control that no longer fires anything; kept so the binding stays valid.</summary>
    public void Fire(bool should)
    {
    }

    /// <summary>A stick value the flight model can take: NaN or infinity reads as centred, the rest is held to -1..1.</summary>
    public static float Sane(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    protected override void Start()
    {
        flight = GetComponent<FlightSystem>();
        View = FindObjectOfType<FlightView>();
        weaponhandler = GetComponent<WeaponController>();
        body = GetComponent<Rigidbody>();
        if (robo_Dragon is not null)
        {
            anim = robo_Dragon.GetComponent<Animator>();
        }
    }

    protected override void Update()
    {
        if (flight is null || !Active)
        {
            return;
        }

        flight.SimpleControl = true;
        horizontalAxisVal = Sane(Input.GetAxis(PlaneHorizontal));
        verticalAxisVal = Sane(Input.GetAxis(PlaneVertical));
        if (verticalAxisVal >= SteepStick || verticalAxisVal <= -SteepStick)
        {
            horizontalAxisVal *= 0.5f;
        }

        flight.AxisControl(new Vector2(horizontalAxisVal, -verticalAxisVal));
        flight.DirectVelocity = false;
        flight.TurnControl(horizontalAxisVal);
        flight.SpeedUp(verticalAxisVal);

        if (shouldShootBullet)
        {
            weaponhandler?.BulletFire();
        }

        if (shouldShootMissile)
        {
            weaponhandler?.RocketFire();
        }

        flight.Speed = CruiseSpeed;
        if (verticalAxisVal != 0f)
        {
            SetKinematic(false);
        }
        else
        {
            anim?.SetBool(FlyingParameter, false);
            SetKinematic(true);
            HideControl();
        }

        if (shouldShoot)
        {
            flight.WeaponControl?.LaunchWeapon();
        }
    }

    /// <summary>A body switched off with its trigger held would fire again the moment it comes back.</summary>
    protected override void OnDisable() => shouldShoot = false;

    private void Trigger(int weapon, bool should)
    {
        if (weapon == Gun)
        {
            weaponhandler?.BulletFire();
        }
        else
        {
            weaponhandler?.RocketFire();
        }

        shouldShoot = should;
        if (!should)
        {
            Constant.Instance?.wuchu();
        }
    }

    private void SetKinematic(bool kinematic)
    {
        if (body is not null)
        {
            body.isKinematic = kinematic;
        }
    }

    private void SetControls(bool active)
    {
        foreach (var control in controls)
        {
            if (control is not null && control.activeSelf != active)
            {
                control.SetActive(active);
            }
        }
    }
}

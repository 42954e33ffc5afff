using System.Collections;
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Character;

/// <summary>
/// The robot's third-person controller: walk and run relative to the camera, jump, take off and fly with
/// gravity off, land, combat stance, carrying a person. Moves a dynamic rigidbody with a capsule, so static
/// colliders (buildings) and the ground stop it. The game drives it through <see cref="h"/>, <see cref="v"/>,
/// <see cref="doFly"/>, <see cref="doCombat"/> and the flight and pick-up operations.
/// </summary>
/// <remarks>
/// <see cref="doFly"/> is a request the controller consumes: it takes off on it from the ground when both
/// flight flags are clear, and lands on it in flight when <see cref="isFlying"/> is clear. Consuming it is
/// what lets the stop routine's toggle-and-retry end in a landing.
/// </remarks>
public sealed partial class HeroCtrl : Behaviour
{
    public delegate void HeroEvent();

    /// <summary>The robot takes off from the ground in its base form.</summary>
    public static event HeroEvent? OnTakeOff;

    /// <summary>The player turned auto-aim on or off.</summary>
    public static event HeroEvent? OnAutoAimToggled;

    public delegate void RobotFlyingStoppedHandler();

    /// <summary>Flight has stopped (or a start was asked for while already flying).</summary>
    public static event RobotFlyingStoppedHandler? RobotFlyingStopped;

    public enum BaseState
    {
        Base,
        Climb,
        Swim,
        Fly,
        Combat,
        PhysX,
    }

    /// <summary>The animator controller for each way of moving.</summary>
    public sealed class AnimControllers
    {
        public AnimatorController? baseC;
        public AnimatorController? climb;
        public AnimatorController? swim;
        public AnimatorController? fly;
        public AnimatorController? baseCWithPersonInHand;
        public AnimatorController? flyWithPersonInHand;
    }

    // Animator parameters the controller sets when the running controller declares them.
    public const string JumpParameter = "Jump";
    public const string PickUpParameter = "PickUp";
    public const string GroundedParameter = "Grounded";
    public const string MovingParameter = "Moving";
    public const string CombatParameter = "Combat";

    public BaseState baseState = BaseState.Base;

    public bool doFly = true;
    public bool doCombat;

    /// <summary>Movement inputs, -1..1: strafe and forward relative to the camera.</summary>
    public float h;
    public float v;

    /// <summary>Flight climb input, -1 (down) .. 1 (up).</summary>
    public float upDown;

    /// <summary>Read <see cref="h"/>, <see cref="v"/>, jump and climb from the device each frame; off when the game sets them.</summary>
    public bool readInputAxes = true;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public KeyCode jumpKey = KeyCode.Space;
    public KeyCode downKey = KeyCode.LeftControl;

    public bool isFlying;

    /// <summary>Flight lock; starts set so the robot stays on the ground until the first <see cref="StartFlying"/>.</summary>
    public bool isNotFlying = true;

    public bool isPersonInHand;

    public AnimControllers animCtrl = new();

    /// <summary>Optional: there are no animation assets, so everything works without one.</summary>
    public Animator? animator;

    /// <summary>The view movement is relative to; the main camera when unset.</summary>
    public Transform? cameraTransform;

    /// <summary>The orbit camera whose pitch limits flight changes; found on <see cref="cameraTransform"/> when unset.</summary>
    public HeroCamera? heroCamera;

    public bool canFly = true;

    /// <summary>Face where the camera looks, whatever the move (the game sets it while the guns fire).</summary>
    public bool faceView;

    public float runSpeed = 6f;
    public float walkSpeed = 2.5f;

    /// <summary>Walk instead of run (also the pace of the combat stance).</summary>
    public bool walk;

    public float acceleration = 30f;
    public float airControl = 8f;

    /// <summary>Degrees per second the body turns towards the move.</summary>
    public float turnSpeed = 540f;

    public float jumpSpeed = 5f;
    public float flySpeed = 10f;
    public float flyClimbSpeed = 5f;
    public float flyAcceleration = 15f;
    public float takeOffSpeed = 5f;
    public float groundDrag;
    public float flyDrag = 0.5f;

    /// <summary>How far below the feet still counts as standing.</summary>
    public float groundCheckDistance = 0.15f;

    /// <summary>Where a carried person is held; the robot itself when unset.</summary>
    public Transform? handPoint;

    /// <summary>The person the next pick-up takes into the hand.</summary>
    public GameObject? personToCarry;

    /// <summary>
    /// When no pick-up animation calls back, the controller finishes the pick-up itself after this many
    /// seconds (0 or less: wait for the animation).
    /// </summary>
    public float pickUpDuration = 1f;

    /// <summary>A fall that meets the ground at this speed (m/s) or faster is a hard landing; so is the end of a flight.</summary>
    public float hardLandingSpeed = 6f;

    private static readonly WaitForSeconds StopRetryWait = new(0.1f);

    private Rigidbody body = null!;
    private CapsuleCollider capsule = null!;
    private AnimatorController? activeController;
    private Coroutine? stopRetry;
    private Coroutine? pickUp;
    private WaitForSeconds? pickUpWait;
    private bool jumpRequested;
    private bool lastCombatInput;
    private bool grounded;
    private bool landingPending;
    private float fallSpeed;

    /// <summary>The animator controller the robot runs now (kept even without an animator).</summary>
    public AnimatorController? ActiveController => activeController;

    public bool IsGrounded => grounded;

    public Rigidbody Body => body;

    /// <summary>True while flying.</summary>
    public bool PlayerState() => baseState == BaseState.Fly;

    public void StartFlying()
    {
        SetPitchLimits(-50, 60);
        isFlying = false;
        isNotFlying = false;
        if (baseState == BaseState.Fly)
        {
            RaiseFlyingStopped();
        }
    }

    public void StopFlying()
    {
        ShowFlyParticles(false);
        SetPitchLimits(5, 5);
        isFlying = false;
        isNotFlying = true;
        if (baseState == BaseState.Fly)
        {
            // One retry loop at a time: a second toggle would cancel the first.
            if (stopRetry is null && isActiveAndEnabled)
            {
                doFly = !doFly;
                stopRetry = StartCoroutine(RetryStop());
            }

            return;
        }

        RaiseFlyingStopped();
    }

    /// <summary>Picks up (or puts down) a person; only on foot with the plain ground controller.</summary>
    public void PickUpPerson()
    {
        if (activeController != animCtrl.baseC || baseState == BaseState.Fly)
        {
            return;
        }

        isPersonInHand = !isPersonInHand;
        SetPickUpAnimValue(true);
        if (!isPersonInHand)
        {
            DropPerson();
        }
        else if (pickUpDuration > 0f && isActiveAndEnabled)
        {
            if (pickUp is not null)
            {
                StopCoroutine(pickUp);
            }

            pickUp = StartCoroutine(FinishPickUp());
        }
    }

    public void SetPickUpAnimValue(bool value) => SetBool(PickUpParameter, value);

    /// <summary>The hand has the person: switch to the carrying controller and hold them.</summary>
    public void ChangeAnimator()
    {
        SetController(animCtrl.baseCWithPersonInHand);
        if (isPersonInHand)
        {
            HoldPerson();
        }
    }

    public void GotoNormalMode()
    {
        StopFlying();
        isPersonInHand = !isPersonInHand;
        if (!isPersonInHand)
        {
            DropPerson();
        }

        SetController(animCtrl.baseC);
    }

    /// <summary>Jumps at the next physics step if standing.</summary>
    public void Jump() => jumpRequested = true;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        body.drag = groundDrag;
        capsule = GetComponent<CapsuleCollider>() ?? AddCapsule();
        animator ??= GetComponent<Animator>();

        // Stand-in controllers keep the pick-up and flight rules working when the scene gives none.
        animCtrl.baseC ??= Placeholder("baseC");
        animCtrl.climb ??= Placeholder("climb");
        animCtrl.swim ??= Placeholder("swim");
        animCtrl.fly ??= Placeholder("fly");
        animCtrl.baseCWithPersonInHand ??= Placeholder("baseCWithPersonInHand");
        animCtrl.flyWithPersonInHand ??= Placeholder("flyWithPersonInHand");
        SetController(baseState == BaseState.Fly
            ? (isPersonInHand ? animCtrl.flyWithPersonInHand : animCtrl.fly)
            : (isPersonInHand ? animCtrl.baseCWithPersonInHand : animCtrl.baseC));
        lastCombatInput = doCombat;
        RefreshAutoText();
    }

    protected override void Start()
    {
        cameraTransform ??= heroCamera?.transform ?? Camera.main?.transform;
        heroCamera ??= cameraTransform?.GetComponent<HeroCamera>();
        if (baseState == BaseState.Fly)
        {
            body.useGravity = false;
        }
    }

    protected override void OnDisable()
    {
        // A disabled controller means "stop here" (the final spot does it): no sliding on without friction.
        if (body.IsAlive())
        {
            body.velocity = new Vector3(0f, MathF.Min(0f, body.velocity.Y), 0f);
        }

        // Routines die with the object, not with the component; forget them so a re-enable can start afresh.
        if (stopRetry is not null)
        {
            StopCoroutine(stopRetry);
            stopRetry = null;
        }

        if (pickUp is not null)
        {
            StopCoroutine(pickUp);
            pickUp = null;
        }
    }

    protected override void Update()
    {
        if (!readInputAxes)
        {
            return;
        }

        h = Input.GetAxis(horizontalAxis);
        v = Input.GetAxis(verticalAxis);
        upDown = (Input.GetKey(jumpKey) ? 1f : 0f) - (Input.GetKey(downKey) ? 1f : 0f);
        if (Input.GetKeyDown(jumpKey))
        {
            jumpRequested = true;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        bool wasGrounded = grounded;
        grounded = CheckGround();
        TrackLanding(wasGrounded);
        UpdateCombat();
        UpdateFlight();

        var move = MoveDirection();
        if (baseState == BaseState.Fly)
        {
            Fly(move, dt);
        }
        else
        {
            Walk(move, dt);
        }

        Face(move, dt);
        jumpRequested = false;
        SetBool(GroundedParameter, grounded);
        SetBool(MovingParameter, move.LengthSquared() > 0.01f);
        TrackTarget();
    }

    private IEnumerator RetryStop()
    {
        yield return StopRetryWait;
        stopRetry = null;
        doFly = !doFly;
        StopFlying();
    }

    private IEnumerator FinishPickUp()
    {
        pickUpWait ??= new WaitForSeconds(pickUpDuration);
        pickUpWait.Seconds = pickUpDuration;
        yield return pickUpWait;
        pickUp = null;

        // The animation would have done this; skip if it already has.
        if (isPersonInHand && activeController == animCtrl.baseC)
        {
            SetPickUpAnimValue(false);
            ChangeAnimator();
            SendMessage("HasPickedUp");
            SendMessage("SwitchPersons");
        }
    }

    private void UpdateFlight()
    {
        bool onGround = baseState is BaseState.Base or BaseState.Combat;
        if (onGround && doFly && !isFlying && !isNotFlying)
        {
            isFlying = true;
            if (canFly)
            {
                TakeOff();
            }
        }
        else if (baseState == BaseState.Fly && doFly && !isFlying)
        {
            Land();
        }
    }

    private void TakeOff()
    {
        doFly = false;
        body.useGravity = false;
        body.drag = flyDrag;
        SetBool(JumpParameter, true);
        var vel = body.velocity;
        body.velocity = new Vector3(vel.X, takeOffSpeed, vel.Z);
        if (baseState == BaseState.Base)
        {
            OnTakeOff?.Invoke();
        }

        SetController(isPersonInHand ? animCtrl.flyWithPersonInHand : animCtrl.fly);
        SetBool(CombatParameter, false);
        baseState = BaseState.Fly;
        ShowFlyParticles(true);
    }

    private void Land()
    {
        doFly = false;
        landingPending = true;
        body.useGravity = true;
        ShowFlyParticles(false);
        body.drag = groundDrag;
        SetBool(JumpParameter, false);
        SetController(isPersonInHand ? animCtrl.baseCWithPersonInHand : animCtrl.baseC);
        baseState = BaseState.Base;
    }

    /// <summary>Each rising edge of the combat input draws or holsters the weapon.</summary>
    private void UpdateCombat()
    {
        bool rising = doCombat && !lastCombatInput;
        lastCombatInput = doCombat;
        if (!rising)
        {
            return;
        }

        if (baseState == BaseState.Base)
        {
            baseState = BaseState.Combat;
            SetBool(CombatParameter, true);
        }
        else if (baseState == BaseState.Combat)
        {
            baseState = BaseState.Base;
            SetBool(CombatParameter, false);
        }
    }

    private Vector3 MoveDirection()
    {
        var forward = cameraTransform?.forward ?? Vector3.UnitZ;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            // Looking straight down: the camera's up points where it faces.
            forward = cameraTransform?.up ?? Vector3.UnitZ;
            forward.Y = 0f;
        }

        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = (forward * Clamp(v)) + (right * Clamp(h));
        return move.LengthSquared() > 1f ? Vector3.Normalize(move) : move;
    }

    private void Walk(Vector3 move, float dt)
    {
        float speed = walk || baseState == BaseState.Combat ? walkSpeed : runSpeed;
        var vel = body.velocity;
        var planar = new Vector3(vel.X, 0f, vel.Z);
        planar = MathUtil.MoveTowards(planar, move * speed, (grounded ? acceleration : airControl) * dt);
        float up = vel.Y;
        if (grounded)
        {
            if (jumpRequested)
            {
                up = jumpSpeed;
                grounded = false;
                SetBool(JumpParameter, true);
            }
            else
            {
                SetBool(JumpParameter, false);
            }
        }

        body.velocity = new Vector3(planar.X, up, planar.Z);
    }

    /// <summary>
    /// There is no landing animation to call back, so the controller tells the robot when its feet meet the
    /// ground at the end of a flight or of a hard fall (dust and camera shake).
    /// </summary>
    private void TrackLanding(bool wasGrounded)
    {
        if (!grounded)
        {
            fallSpeed = MathF.Max(fallSpeed, -body.velocity.Y);
            return;
        }

        bool hard = landingPending || (!wasGrounded && fallSpeed >= hardLandingSpeed);
        landingPending = false;
        fallSpeed = 0f;
        if (hard && baseState != BaseState.Fly)
        {
            SendMessage("HandleLandingEffect");
        }
    }

    private void Fly(Vector3 move, float dt)
    {
        var target = (move * flySpeed) + new Vector3(0f, Clamp(upDown) * flyClimbSpeed, 0f);
        body.velocity = MathUtil.MoveTowards(body.velocity, target, flyAcceleration * dt);
    }

    private void Face(Vector3 move, float dt)
    {
        var facing = move;
        if ((baseState == BaseState.Combat || faceView) && cameraTransform is not null)
        {
            // In the stance, and while firing, the robot aims where the camera looks and strafes.
            facing = cameraTransform.forward;
            facing.Y = 0f;
        }

        if (facing.LengthSquared() < 0.01f)
        {
            return;
        }

        var goal = MathUtil.LookRotation(Vector3.Normalize(facing));
        transform.rotation = MathUtil.RotateTowards(transform.rotation, goal, turnSpeed * dt);
    }

    private bool CheckGround()
    {
        if (body.velocity.Y > 0.5f)
        {
            return false;
        }

        var feet = capsule.bounds.min;
        var origin = new Vector3(transform.position.X, feet.Y + 0.1f, transform.position.Z);
        float reach = 0.1f + groundCheckDistance;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, reach) && hit.collider != capsule)
        {
            return true;
        }

        return Physics.RaycastGround(origin, -Vector3.UnitY, out _, reach);
    }

    private void HoldPerson()
    {
        if (personToCarry is null)
        {
            return;
        }

        var hand = handPoint ?? transform;
        personToCarry.transform.SetParent(hand, false);
        personToCarry.transform.localPosition = Vector3.Zero;
        personToCarry.transform.localRotation = Quaternion.Identity;
    }

    private void DropPerson()
    {
        if (personToCarry is null || !personToCarry.transform.IsChildOf(transform))
        {
            return;
        }

        var at = transform.position + (transform.forward * 1.2f);
        personToCarry.transform.SetParent(null, true);
        personToCarry.transform.SetPositionAndRotation(at, transform.rotation);
    }

    private void SetController(AnimatorController? controller)
    {
        activeController = controller;
        if (animator is not null)
        {
            animator.runtimeAnimatorController = controller;
        }
    }

    private void SetBool(string parameter, bool value)
    {
        // Scene controllers may leave out some of the kit's parameters; skip those quietly.
        if (animator?.runtimeAnimatorController?.FindParameter(parameter) is not null)
        {
            animator.SetBool(parameter, value);
        }
    }

    /// <summary>The game's robot layer shows the thrusters; the kit only tells it.</summary>
    private void ShowFlyParticles(bool on) => SendMessage("SetFlyParticles", on);

    private void SetPitchLimits(int min, int max)
    {
        if (heroCamera.IsAlive())
        {
            heroCamera!.minAngleY = min;
            heroCamera.maxAngleY = max;
        }
    }

    private void RaiseFlyingStopped() => RobotFlyingStopped?.Invoke();

    private CapsuleCollider AddCapsule()
    {
        var c = gameObject.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 2f;
        c.center = new Vector3(0f, 1f, 0f);
        return c;
    }

    private static AnimatorController Placeholder(string name) =>
        new AnimatorController(name)
            .AddBool(JumpParameter)
            .AddBool(PickUpParameter)
            .AddBool(GroundedParameter, true)
            .AddBool(MovingParameter)
            .AddBool(CombatParameter);

    private static float Clamp(float value) => Math.Clamp(value, -1f, 1f);
}

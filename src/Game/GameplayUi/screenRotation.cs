using SkyMech.Engine;

namespace SkyMech.Game.GameplayUi;

/// <summary>Turns a camera rig about the vertical axis while the player drags the touch pad.</summary>
public sealed class screenRotation : Behaviour
{
    public float horizontalAimingSpeed = 40f;
    public float angleH;
    public float horizontalMovementValue;
    public Transform? cam;

    protected override void Awake() => cam ??= transform;

    protected override void LateUpdate()
    {
        horizontalMovementValue = Math.Clamp(Input.GetAxisRaw("Horizontal_Touch"), -1f, 1f);
        angleH += horizontalMovementValue * horizontalAimingSpeed * Time.deltaTime;
        if (cam is not null)
        {
            cam.rotation = MathUtil.Euler(0f, -angleH, 0f);
        }
    }
}

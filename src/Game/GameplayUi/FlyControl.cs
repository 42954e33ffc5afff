using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// The robot's fly control. Its own key takes off and lands; Space, which climbs in flight, also takes off from
/// the ground but never lands, so holding climb can never drop the robot out of the sky. The caption says what
/// the control does now: fly on the ground, land in the air.
/// </summary>
public sealed class FlyControl : Behaviour
{
    /// <summary>The fly and land key of the keyboard (the climb key only takes off).</summary>
    public const KeyCode ToggleKey = KeyCode.Q;

    public const KeyCode TakeOffKey = KeyCode.Space;

    public HeroCtrl? hero;

    public string flyCaption = "game.hud.fly";
    public string landCaption = "game.hud.land";

    private Button? button;
    private LocalizationText? caption;

    /// <summary>True while the control lands the robot rather than taking off.</summary>
    public bool Lands => hero is not null && hero.PlayerState() && !hero.isNotFlying;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        caption = transform.Find("Label")?.GetComponent<LocalizationText>();
    }

    protected override void Update()
    {
        if (hero is null || button is null)
        {
            return;
        }

        if (caption is not null)
        {
            caption.key = Lands ? landCaption : flyCaption;
        }

        // On the ground and not already on the way up: the climb key lifts off as the control would.
        if (Input.GetKeyDown(TakeOffKey) && !hero.PlayerState() && hero.isNotFlying && button.AcceptsKeys)
        {
            button.onClick.Invoke();
        }
    }
}

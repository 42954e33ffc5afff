using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Weapons;

/// <summary>The robot's rocket launcher: one homing rocket per press, then a 10 s reload.</summary>
public sealed class LauncherMechanics_Handler : Behaviour
{
    public const float ReloadTime = 10f;

    public delegate void RocketButtonState(bool ready);

    /// <summary>false: the rocket button is disabled (reloading); true: it is ready again.</summary>
    public static event RocketButtonState? SetRocketButton;

    public GameObject? rocketSpawn_Point;

    /// <summary>The rocket template, carrying <see cref="HomingMissile_Launcher"/>.</summary>
    public GameObject? rocket;

    private static readonly WaitForSeconds ReloadWait = new(ReloadTime);

    private bool reloading;

    public bool isReloading => reloading;

    /// <summary>Bound through the hub to the rocket button.</summary>
    public void rocketLauncher_Clicked()
    {
        // The button is disabled while reloading; a key press must not get round that.
        if (reloading || !isActiveAndEnabled)
        {
            return;
        }

        reloading = true;
        SetRocketButton?.Invoke(false);

        // The robot folds away when it becomes the jet, and its routines stop with it: the hub, which lives as
        // long as the level, keeps the reload's time so the button comes back 10 s after the shot regardless.
        var clock = GamePlayManager.Instance is { } hub ? (Behaviour)hub : this;
        clock.StartCoroutine(Reload());
        StartCoroutine(Launch());
    }

    private IEnumerator Reload()
    {
        yield return ReloadWait;
        reloading = false;
        SetRocketButton?.Invoke(true);
    }

    private IEnumerator Launch()
    {
        SoundManager.Instance?.SetRocketFiredSound(true);
        yield return null;
        if (rocket.IsAlive())
        {
            var at = rocketSpawn_Point.IsAlive() ? rocketSpawn_Point!.transform : transform;
            Instantiate(rocket!, at.position, at.rotation);
        }
    }
}

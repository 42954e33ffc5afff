using SkyMech.Engine;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// Beside <see cref="TrafficController"/> on the stop zone: a vehicle also waits behind one that has stopped ahead of
/// it, so a queue forms instead of cars driving through each other; the one ahead leaving lets it go.
/// </summary>
public sealed class TrafficQueue : Behaviour
{
    public PathMover? car;

    public Animation[] wheelAnims = Array.Empty<Animation>();

    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<PathMover>() is { isPaused: true } ahead && ahead != car && car is { isPaused: false })
        {
            car.Pause();
            Spin(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<PathMover>() is { } ahead && ahead != car && car is { isPaused: true })
        {
            car.Resume();
            Spin(true);
        }
    }

    private void Spin(bool on)
    {
        foreach (var wheels in wheelAnims)
        {
            if (!wheels.IsAlive())
            {
                continue;
            }

            if (on)
            {
                wheels.Play();
            }
            else
            {
                wheels.Stop();
            }
        }
    }
}

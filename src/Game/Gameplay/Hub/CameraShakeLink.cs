using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Weapons;

namespace SkyMech.Game.Gameplay.Hub;

/// <summary>Lets the miniguns shake the player camera's shaker without knowing its type.</summary>
public sealed class CameraShakeLink : ICameraShake
{
    private readonly ShakeCamera shaker;

    public CameraShakeLink(ShakeCamera shaker) => this.shaker = shaker;

    public bool IsShaking => shaker.isShakeRunning;

    public void Shake(float intensity)
    {
        if (!shaker.isActiveAndEnabled)
        {
            return;
        }

        shaker.shakeIntensity = intensity;
        shaker.DoShake();
    }
}

using System.Collections;
using System.Numerics;
using SkyMech.Engine;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// Shakes the camera object it sits on, one step per frame, with an intensity that decays linearly; the hub
/// shakes it on a hard landing and the minigun while it fires. At most one shake runs at a time.
/// </summary>
public sealed class ShakeCamera : Behaviour
{
    public bool shakePosition;
    public bool shakeRotation;
    public float shakeIntensity = 0.5f;

    /// <summary>Intensity lost per frame.</summary>
    public float shakeDecay = 0.02f;

    public Vector3 OriginalPos;
    public Quaternion OriginalRot = Quaternion.Identity;
    public bool isShakeRunning;

    public void DoShake()
    {
        OriginalPos = transform.position;
        OriginalRot = transform.rotation;
        StartCoroutine(ProcessShake());
    }

    private IEnumerator ProcessShake()
    {
        if (isShakeRunning)
        {
            yield break;
        }

        isShakeRunning = true;
        float intensity = shakeIntensity;
        while (intensity > 0f)
        {
            if (shakePosition)
            {
                transform.position = OriginalPos + (Random.insideUnitSphere * intensity);
            }

            if (shakeRotation)
            {
                float jitter = intensity * 0.2f;
                var shaken = new Quaternion(
                    OriginalRot.X + Random.Range(-jitter, jitter),
                    OriginalRot.Y + Random.Range(-jitter, jitter),
                    OriginalRot.Z + Random.Range(-jitter, jitter),
                    OriginalRot.W + Random.Range(-jitter, jitter));

                // A quaternion off unit length would scale the view, so the jittered one is renormalised.
                transform.rotation = Quaternion.Normalize(shaken);
            }

            intensity -= shakeDecay;
            yield return null;
        }

        // Left on its last shaken pose the camera would drift a little with every shake; put it back.
        if (shakePosition)
        {
            transform.position = OriginalPos;
        }

        if (shakeRotation)
        {
            transform.rotation = OriginalRot;
        }

        isShakeRunning = false;
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Kits.Character;

/// <summary>The game's lock-on: the lock-on button turns the robot to the nearest enemy and keeps it facing it.</summary>
public sealed partial class HeroCtrl
{
    /// <summary>Caption of the lock-on button.</summary>
    public Text? autoText;

    /// <summary>The transform turned towards the locked target (the robot itself once locked).</summary>
    public Transform? player;

    public GameObject? closestTarget;

    public float healthOfEnemy = 1f;

    public bool isTargetLocked;

    /// <summary>Bound to the lock-on button: locks the nearest enemy, or releases the lock.</summary>
    public void AutoAim()
    {
        if (!isTargetLocked)
        {
            player = transform;
            var nearest = NearestEnemy(transform.position);
            if (nearest is not null)
            {
                closestTarget = nearest;
                healthOfEnemy = HitPointsOf(nearest);
                FaceTarget(nearest.transform.position);
                isTargetLocked = true;
            }
        }
        else
        {
            isTargetLocked = false;
            closestTarget = null;
        }

        RefreshAutoText();
        OnAutoAimToggled?.Invoke();
    }

    /// <summary>The caption follows the language; an unknown language leaves it as it is.</summary>
    public void RefreshAutoText()
    {
        if (!autoText.IsAlive())
        {
            return;
        }

        // Unsaved yet (a level started before anything asked), the language is the one the game is about to show.
        string? caption = SystemLanguage.Saved() switch
        {
            "zh" => isTargetLocked ? "锁定敌人" : "取消锁定",
            "en" => isTargetLocked ? "TargetLocked" : "TargetUnlocked",
            _ => null,
        };
        if (caption is not null)
        {
            autoText!.text = caption;
        }
    }

    /// <summary>Run at the end of each physics step, so the lock wins over turning towards the move.</summary>
    private void TrackTarget()
    {
        if (!isTargetLocked && closestTarget is null)
        {
            return;
        }

        if (closestTarget.IsAlive() && isTargetLocked && healthOfEnemy > 0f)
        {
            healthOfEnemy = HitPointsOf(closestTarget!);
            FaceTarget(closestTarget!.transform.position);
            return;
        }

        isTargetLocked = false;
        closestTarget = null;
    }

    private void FaceTarget(Vector3 target)
    {
        var who = player.IsAlive() ? player! : transform;

        // Only the heading turns: pitching the whole body at a target below would tip the robot over.
        var flat = target - who.position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-6f)
        {
            who.rotation = MathUtil.LookRotation(Vector3.Normalize(flat));
        }
    }

    private static GameObject? NearestEnemy(Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            float d = Vector3.DistanceSquared(enemy.transform.position, from);

            // Strictly nearer only: the first of equally near enemies keeps the lock.
            if (d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }

        return best;
    }

    private static float HitPointsOf(GameObject enemy) =>
        enemy.GetComponentInParent<CharacterDamage>() is { } damage && damage.IsAlive() ? damage.hitPoints : 0f;
}

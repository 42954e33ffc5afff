using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// Puts the living enemies on the round minimap around the robot, turned with the view so that up is
/// where the camera looks. Dots are pooled: nothing is allocated while playing.
/// </summary>
public sealed class RadarDots : Behaviour
{
    /// <summary>World distance shown at the map's rim; farther enemies sit on the rim.</summary>
    public float reach = 80f;

    /// <summary>Map radius in reference units, less a margin so rim dots stay inside the disc.</summary>
    public float radius = 70f;

    public Color color = new(1f, 0.3f, 0.25f, 1f);

    public Color personColor = new(1f, 0.85f, 0.2f, 1f);

    public Color destinationColor = new(0.35f, 1f, 0.5f, 1f);

    /// <summary>The robot at the map's centre.</summary>
    public Transform? player;

    private readonly List<Image> pool = new();

    /// <summary>Dots on the map after the last frame.</summary>
    public int Shown { get; private set; }

    public static RadarDots Attach(GameObject map, Transform? player)
    {
        var dots = map.AddComponent<RadarDots>();
        dots.player = player;
        return dots;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var cam = Camera.main;
        if (player is not null && cam is not null)
        {
            var f = cam.transform.forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            float cos = MathF.Cos(yaw);
            float sin = MathF.Sin(yaw);
            var centre = player.position;
            var live = CharacterDamage.Live;
            for (int i = 0; i < live.Count; i++)
            {
                var enemy = live[i];
                if (enemy.isDead || !enemy.gameObject.CompareTag("Enemy"))
                {
                    continue;
                }

                Put(Dot(used++, color, 10f), enemy.transform.position - centre, cos, sin);
            }

            // The person to reach and the hospital or safe spot: larger, in their own colours, on the rim when far.
            var places = MissionMarker.Live;
            for (int i = 0; i < places.Count; i++)
            {
                var place = places[i];
                Put(Dot(used++, place.isDestination ? destinationColor : personColor, 16f), place.transform.position - centre, cos, sin);
            }
        }

        for (int i = used; i < pool.Count; i++)
        {
            if (pool[i].gameObject.activeSelf)
            {
                pool[i].gameObject.SetActive(false);
            }
        }

        Shown = used;
    }

    private void Put(Image dot, Vector3 d, float cos, float sin)
    {
        // Into view space on the ground: x to the view's right, y towards where it looks.
        var v = new Vector2((d.X * cos) - (d.Z * sin), (d.X * sin) + (d.Z * cos)) / reach;
        float length = v.Length();
        if (length > 1f)
        {
            v /= length;
        }

        dot.rectTransform!.anchoredPosition = new Vector2(v.X * radius, -v.Y * radius);
    }

    private Image Dot(int index, Color tint, float size)
    {
        Image dot;
        if (index < pool.Count)
        {
            dot = pool[index];
        }
        else
        {
            dot = Ui.Panel(this, "Enemy", UiPlace.Center(10f, 10f), color);
            dot.raycastTarget = false;
            pool.Add(dot);
        }

        dot.color = tint;
        if (dot.rectTransform!.sizeDelta.X != size)
        {
            dot.rectTransform.sizeDelta = new Vector2(size, size);
            dot.cornerRadius = size / 2f;
        }

        if (!dot.gameObject.activeSelf)
        {
            dot.gameObject.SetActive(true);
        }

        return dot;
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>
/// Builds the level handler's children from the records: child k is level k, carrying its
/// <see cref="LevelModel"/> and the markers its record places. Worlds add their content below these
/// objects. An index without a record still gets an empty child so the later levels keep their index.
/// </summary>
public static class LevelSetup
{
    /// <summary>Adds the handler and its level objects (all inactive) to <paramref name="handlerObject"/>.</summary>
    public static LevelHandler Build(GameObject handlerObject, LevelCatalog table)
    {
        var handler = handlerObject.GetComponent<LevelHandler>() ?? handlerObject.AddComponent<LevelHandler>();
        for (int i = 0; i < table.Span; i++)
        {
            var record = table.Get(i);
            var level = new GameObject(record?.ObjectName ?? $"Level{i}", handlerObject.transform);
            level.SetActive(false);
            if (record is not null)
            {
                Fill(level, record);
            }
        }

        return handler;
    }

    private static void Fill(GameObject level, LevelRecord record)
    {
        var model = level.AddComponent<LevelModel>();
        model.isShootingLevel = record.IsShootingLevel;
        model.isRescueLevel = record.IsRescueLevel;
        model.isDualLevel = record.IsDualLevel;
        model.objectiveText = record.Objective;
        model.criminalCount = record.KillTarget;
        model.carriesPerson = record.CarriesPerson;
        model.objectiveDelay = record.ObjectiveDelay;
        model.startPositionName = Place(level, record.Start);
        model.pickingPositionName = Place(level, record.Picking(GameConstants.TotalLevels));
    }

    /// <summary>Creates the marker when the record places it; returns its path (empty for no marker).</summary>
    private static string Place(GameObject level, LevelMarker? marker)
    {
        if (marker is null || marker.Child.Length == 0)
        {
            return string.Empty;
        }

        if (marker.Position is { Length: 3 } p)
        {
            var parent = level.transform;
            foreach (var part in marker.Child.Split('/'))
            {
                parent = parent.Find(part) ?? new GameObject(part, parent).transform;
            }

            parent.localPosition = new Vector3(p[0], p[1], p[2]);
            parent.localRotation = MathUtil.Euler(0f, marker.Yaw, 0f);
        }

        return marker.Child;
    }
}

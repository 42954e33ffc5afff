using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>One robot of the robot selection: name key, the four stat bars (0..1) and its price in coins.</summary>
public sealed record RobotInfo(string NameKey, float Stamina, float Health, float Energy, float Power, int Price);

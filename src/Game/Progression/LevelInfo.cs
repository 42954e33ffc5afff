namespace SkyMech.Game.Progression;

/// <summary>One level card: its index, string-table keys and kind.</summary>
public sealed record LevelInfo(int Index, string NameKey, string? ObjectiveKey, LevelKind Kind);

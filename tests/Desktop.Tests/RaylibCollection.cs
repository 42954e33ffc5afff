namespace SkyMech.Desktop.Tests;

/// <summary>raylib keeps global native state, so tests that touch it run one at a time.</summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection
{
}

namespace SkyMech.Engine.Tests;

/// <summary>Tests that change static engine settings (URL policy, openers, device id, analytics sinks).</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection
{
}

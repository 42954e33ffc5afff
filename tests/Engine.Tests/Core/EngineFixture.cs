/*
 * Gives the engine tests a shared base class, a recording component and a test collection that
 * does not run in parallel. xUnit builds a new test object for each case, so the RuntimeTest
 * constructor clears the static journal and opens a fresh host, and Dispose closes that host
 * afterwards.
 */
using SkyMech.Engine.Hosting;

namespace SkyMech.Engine.Tests.Core;

[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}

/// <summary>Records callbacks into a shared journal as "name.Callback".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so it outlives a host and mixes entries from different probes; the labels tell them
    /// apart.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Read when a callback fires, so it must be set before Awake runs for that entry to carry it.
    /// </summary>
    public string Label = "probe";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update() => Journal.Add(Label + ".Update");

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

public abstract class RuntimeTest : IDisposable
{
    protected RuntimeTest()
    {
        Probe.Journal.Clear();
        // Tests turn seconds into frame counts with this value, so changing it breaks their
        // expected numbers.
        Host = new HeadlessHost(frameTime: 0.02f);
    }

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

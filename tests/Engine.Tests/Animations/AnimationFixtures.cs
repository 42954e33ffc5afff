using System.Numerics;

namespace SkyMech.Engine.Tests.Animations;

/// <summary>Records the animation events it receives, with their arguments.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    public void Hit() => Calls.Add("Hit");

    public void Mark(string label) => Calls.Add(label);

    public void Amount(float value) => Calls.Add("Amount:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Count(int value) => Calls.Add("Count:" + value);

    public void Whole(AnimationEvent e) => Calls.Add("Whole@" + e.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

internal static class Clips
{
    /// <summary>Moves the object along X from 0 to 10 over one second.</summary>
    public static AnimationClip Slide(string name, WrapMode mode) =>
        new AnimationClip(name, mode)
            .AddPositionKey(string.Empty, 0f, Vector3.Zero)
            .AddPositionKey(string.Empty, 1f, new Vector3(10f, 0f, 0f));

    /// <summary>A clip that only fires labelled events (received by <see cref="EventRecorder.Mark"/>).</summary>
    public static AnimationClip Marks(string name, WrapMode mode, float length, params (float time, string label)[] marks)
    {
        var clip = new AnimationClip(name, mode, length);
        foreach (var (time, label) in marks)
        {
            clip.AddEvent(new AnimationEvent(time, "Mark") { stringParameter = label });
        }

        return clip;
    }

    /// <summary>Holds the object at one X position.</summary>
    public static AnimationClip Pose(string name, float x, WrapMode mode = WrapMode.Loop) =>
        new AnimationClip(name, mode, 0.5f).AddPositionKey(string.Empty, 0f, new Vector3(x, 0f, 0f));
}

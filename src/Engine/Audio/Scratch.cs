using System.Buffers;

namespace SkyMech.Engine.Audio;

/// <summary>A pooled work buffer: big loop-length buffers are reused rather than freshly paged in each time.</summary>
public ref struct Scratch
{
    private readonly float[] array;
    private readonly int length;

    public Scratch(int length, bool clear = true)
    {
        this.length = length;
        array = ArrayPool<float>.Shared.Rent(Math.Max(1, length));
        if (clear)
        {
            Array.Clear(array, 0, length);
        }
    }

    public readonly Span<float> Span => array.AsSpan(0, length);

    public readonly void Dispose() => ArrayPool<float>.Shared.Return(array);
}

/*
 * Stores the direction at unit length, so GetPoint takes a true distance and equality ignores how
 * long the input vector was.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalizing a zero vector would give NaN, so it falls back to +Z.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>
    /// Direction (0, 0, 5) is stored as (0, 0, 1), so distance 2 moves 2 units, not 10.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    /// <summary>
    /// Compares components exactly, with no tolerance for rounding.
    /// </summary>
    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public override string ToString() => $"Ray({origin} -> {direction})";
}

using System.Numerics;

namespace Wrenmark.Art;

/// <summary>Short helpers that keep the drawing code readable.</summary>
internal static class ArtMath
{
    public static Vector2 V(float x, float y) => new(x, y);

    public static float Deg(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>A repeatable scatter: the same pictures every start.</summary>
    public static Random Seeded(int seed) => new(seed);

    public static float Range(this Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);
}

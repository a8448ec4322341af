/*
 * Treats two vectors as equal when they lie less than a thousandth apart.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>Compares vectors to three decimals.</summary>
public sealed class VecEq : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

    /// <summary>
    /// Nearby vectors could hash differently, so one shared hash makes every comparison reach
    /// Equals.
    /// </summary>
    public int GetHashCode([DisallowNull] Vector2 obj) => 0;
}

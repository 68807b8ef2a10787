using System.Numerics;

namespace Polyfit.Framework.Core;

public static class Vector2Extension
{
    /// <summary>Rotates counter-clockwise by the given degrees, as <see cref="Utilities.Rotate"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees) => Utilities.Rotate(v, degrees);
}

using System.Numerics;
using EngineColor = Wingstep.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Wingstep.Desktop.Rendering;

/// <summary>Conversions from engine values to the forms Raylib expects.</summary>
internal static class RaylibInterop
{
    public static RayColor ToRay(EngineColor color, float opacity = 1f) =>
        new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * opacity));

    /// <summary>
    /// Engine matrices use the row-vector convention (v * M, translation in the last row); Raylib's Matrix4x4
    /// fields hold the column-vector form, so every matrix handed to Raylib is transposed.
    /// </summary>
    public static Matrix4x4 ToRay(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}

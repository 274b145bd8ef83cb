using System.Numerics;
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Content;

/// <summary>Short names for the primitive parts every model here is built from.</summary>
internal static class Parts
{
    public static ModelPart Box(float x, float y, float z, float sx, float sy, float sz, Color? color) =>
        new(Primitive.Cube, new Vector3(x, y, z), new Vector3(sx, sy, sz), color);

    public static ModelPart Ball(float x, float y, float z, float sx, float sy, float sz, Color? color) =>
        new(Primitive.Sphere, new Vector3(x, y, z), new Vector3(sx, sy, sz), color);

    /// <summary>A cylinder standing along y.</summary>
    public static ModelPart Tube(float x, float y, float z, float diameter, float height, Color? color) =>
        new(Primitive.Cylinder, new Vector3(x, y, z), new Vector3(diameter, height, diameter), color);

    /// <summary>Any primitive, turned by a rotation (its scale applies before the turn).</summary>
    public static ModelPart Turned(Primitive shape, Vector3 position, Vector3 scale, Quaternion rotation, Color? color) =>
        new(shape, position, scale, rotation, color);

    public static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

using System.Numerics;

namespace Wingstep.Engine.Rendering;

/// <summary>One primitive of a model, placed in the model's space.</summary>
/// <param name="Color">The part's own colour; null takes the renderer's material colour (so a material tints it).</param>
public sealed record ModelPart(Primitive Shape, Vector3 Position, Vector3 Scale, Quaternion Rotation, Color? Color)
{
    public ModelPart(Primitive shape, Vector3 position, Vector3 scale, Color? color = null)
        : this(shape, position, scale, Quaternion.Identity, color)
    {
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (+z when unrotated), +x right, +y up.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 500f;

    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>
    /// Distance from the camera at which the scene starts to fade into <see cref="Background"/>; with
    /// <see cref="FogEnd"/> it lets distant ground melt into the sky instead of ending at an edge. Off when the end is
    /// not beyond the start.
    /// </summary>
    public float FogStart { get; set; }

    /// <summary>Distance at which the scene has faded into <see cref="Background"/> completely.</summary>
    public float FogEnd { get; set; }

    /// <summary>Width over height of the window it draws into.</summary>
    public float Aspect => World.Screen.Width / (float)Math.Max(1, World.Screen.Height);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            // Mirrored in x so that world +x is on the screen's right when looking along +z (a left-handed view,
            // which the game's layout assumes). This flips triangle winding; the renderer accounts for it.
            return Matrix4x4.CreateLookAt(position, position + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearPlane, FarPlane);

    protected internal override void OnEnabled() => World.CameraList.Add(this);

    protected internal override void OnDisabled() => World.CameraList.Remove(this);
}

namespace Wingstep.Engine.Rendering;

/// <summary>The unit shapes models are built from; each fits in a 1×1×1 box centred on its origin.</summary>
public enum Primitive
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
}

using System.Numerics;
using Wingstep.Engine.Rendering;
using static Wingstep.Game.Content.Parts;

namespace Wingstep.Game.Content;

/// <summary>The gold coin (tinted by its material, so its colour can cycle) and the player's drop shadow.</summary>
internal static class PickupModels
{
    public static Model Coin() => new("coin",
    [
        Turned(Primitive.Cylinder, Vector3.Zero, new(0.8f, 0.12f, 0.8f), AboutX(90f), null),
        Turned(Primitive.Cylinder, Vector3.Zero, new(0.56f, 0.18f, 0.56f), AboutX(90f), null),
        Box(0f, 0f, 0f, 0.08f, 0.32f, 0.2f, Palette.PlaneTrim),
    ]);

    /// <summary>A flat dark disc at the feet; the part of the player whose leaving the view ends the game.</summary>
    public static Model Shadow() => new("shadow", [Tube(0f, 0f, 0f, 0.8f, 0.02f, Palette.Shadow)]);
}

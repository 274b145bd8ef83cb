/*
 * Holds fixed colours that the model builders read by name while assembling their parts, so
 * editing a value here recolours each part that uses it. Nothing is chosen here: the builders pick
 * by plane kind, cloud puff or land patch. Channels are given as bytes from 0 to 255, with a
 * fourth for opacity on some entries, except in Shadow, which takes fractions from 0 to 1.
 */
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Content;

/// <summary>The game's colours: a bright, soft sky palette.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.FromBytes(124, 196, 250);
    /// <summary>
    /// Goes to the middle puff of a cloud only; the puffs around it take CloudShade, and the
    /// difference between the two gives the cloud its volume.
    /// </summary>
    public static readonly Color CloudWhite = Color.FromBytes(250, 252, 255);
    public static readonly Color CloudShade = Color.FromBytes(214, 230, 248);
    // The land far below is seen through a lot of air: pale, bluish, low in contrast.
    public static readonly Color FarGround = Color.FromBytes(168, 212, 214);
    /// <summary>
    /// Land also blends this halfway with FarGround for some patches, giving about (175, 217, 209),
    /// so changing either colour shifts those too.
    /// </summary>
    public static readonly Color FarField = Color.FromBytes(182, 222, 204);
    public static readonly Color FarLake = Color.FromBytes(150, 200, 236);

    public static readonly Color PlaneOne = Color.FromBytes(244, 92, 84);
    public static readonly Color PlaneTwo = Color.FromBytes(56, 150, 240);
    /// <summary>
    /// KindColor falls back to this for any kind other than One and Two.
    /// </summary>
    public static readonly Color PlaneThree = Color.FromBytes(150, 96, 226);
    /// <summary>
    /// Shared beyond the planes: the bar on the coin uses it too.
    /// </summary>
    public static readonly Color PlaneTrim = Color.FromBytes(255, 255, 255);
    public static readonly Color Canopy = Color.FromBytes(170, 225, 255);
    public static readonly Color Propeller = Color.FromBytes(70, 70, 82);
    /// <summary>
    /// Colours the wing digits, which lie on a PlaneTrim disc, so it must stay dark against that to
    /// be readable.
    /// </summary>
    public static readonly Color Marking = Color.FromBytes(40, 44, 60);
    public static readonly Color FirstPlane = Color.FromBytes(255, 180, 60);

    public static readonly Color Gold = Color.FromBytes(255, 210, 40);
    public static readonly Color Amber = Color.FromBytes(255, 160, 30);
    public static readonly Color Lemon = Color.FromBytes(255, 240, 110);
    public static readonly Color Honey = Color.FromBytes(236, 180, 48);

    public static readonly Color Ink = Color.FromBytes(34, 30, 40);
    public static readonly Color EyeWhite = Color.FromBytes(255, 255, 255);
    public static readonly Color Blush = Color.FromBytes(255, 150, 160);
    /// <summary>
    /// An opacity of 0.35 lets the surface under the player show through the disc.
    /// </summary>
    public static readonly Color Shadow = new(0.1f, 0.2f, 0.35f, 0.35f);

    public static readonly Color UiText = Color.FromBytes(255, 255, 255);
    public static readonly Color UiDark = Color.FromBytes(38, 70, 120);
    public static readonly Color UiAccent = Color.FromBytes(255, 200, 60);
    public static readonly Color Cover = Color.FromBytes(96, 178, 245);
    public static readonly Color UiCard = Color.FromBytes(250, 252, 255);
    public static readonly Color UiCell = Color.FromBytes(206, 240, 255);
    /// <summary>
    /// Opacity 150 of 255 is about 59 percent.
    /// </summary>
    public static readonly Color UiChip = Color.FromBytes(22, 48, 92, 150);
    public static readonly Color UiDim = Color.FromBytes(10, 24, 50, 150);
    public static readonly Color UiOutline = Color.FromBytes(24, 46, 86, 230);
    public static readonly Color UiGo = Color.FromBytes(76, 200, 110);
    public static readonly Color UiBlue = Color.FromBytes(60, 150, 240);
    public static readonly Color UiOrange = Color.FromBytes(255, 150, 50);
    public static readonly Color UiGrey = Color.FromBytes(150, 166, 190);
    public static readonly Color UiHeart = Color.FromBytes(255, 82, 104);
    public static readonly Color UiGem = Color.FromBytes(90, 220, 255);
    public static readonly Color UiCoin = Color.FromBytes(255, 204, 40);
    public static readonly Color UiToast = Color.FromBytes(22, 28, 46);
}

/*
 * Holds the named colours that Models and StaffModels give to their visuals and outfits, each
 * parsed by Color.Hex once, when the class is initialised. Several names are shared by unrelated
 * models, so changing one value recolours them together. Translucent pads and markers take a
 * colour from here and set its opacity where they use it, through WithAlpha.
 */
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Content.Art;

/// <summary>The store's flat low-poly colours, in one place so the look stays consistent.</summary>
public static class Palette
{
    public static readonly Color White = Color.Hex("#FFFFFF");
    /// <summary>
    /// Doubles as the eyes, shoes, car wheels and the level 1 phone shell, and at 0.32 alpha as the
    /// dark floor of a spot for sale.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#23262E");
    public static readonly Color Charcoal = Color.Hex("#3B4049");
    public static readonly Color Slate = Color.Hex("#6B7480");
    public static readonly Color Silver = Color.Hex("#C9CED6");
    public static readonly Color Cream = Color.Hex("#F4EBDD");

    /// <summary>
    /// Ties the player's shirt to the checkout counter and the till preview.
    /// </summary>
    public static readonly Color StoreBlue = Color.Hex("#2F6FDE");
    public static readonly Color StoreBlueDark = Color.Hex("#1F4FA8");
    public static readonly Color ApronGreen = Color.Hex("#2FAE6A");
    public static readonly Color Alert = Color.Hex("#E5484D");

    public static readonly Color Coral = Color.Hex("#F27A5E");
    public static readonly Color Mint = Color.Hex("#5CCFA8");
    public static readonly Color Sunflower = Color.Hex("#F5C542");
    /// <summary>
    /// Shared by a customer's shirt, the upgrades pad, the repair counter's body and the wrench's
    /// grip.
    /// </summary>
    public static readonly Color Lilac = Color.Hex("#A88BEB");
    public static readonly Color Denim = Color.Hex("#3D5A80");
    public static readonly Color Navy = Color.Hex("#253858");
    public static readonly Color Khaki = Color.Hex("#B8A47E");

    public static readonly Color SkinLight = Color.Hex("#F2CDA8");
    public static readonly Color SkinTan = Color.Hex("#D9A273");
    public static readonly Color SkinDark = Color.Hex("#8D5B3C");
    public static readonly Color HairBrown = Color.Hex("#5A3A22");
    public static readonly Color HairBlack = Color.Hex("#22201F");
    public static readonly Color HairBlond = Color.Hex("#E3C16F");

    /// <summary>
    /// ScreenDim, ScreenBlue and ScreenTeal mark model levels 0, 1 and 2 alike on tablets,
    /// televisions and phones, so they must stay easy to tell apart.
    /// </summary>
    public static readonly Color ScreenDim = Color.Hex("#2A3340");
    public static readonly Color ScreenBlue = Color.Hex("#4FA3F7");
    public static readonly Color ScreenTeal = Color.Hex("#3EE0C8");
    public static readonly Color Gold = Color.Hex("#E2B44C");
    public static readonly Color RoseGold = Color.Hex("#E8A598");
    public static readonly Color Walnut = Color.Hex("#7A5235");

    public static readonly Color Pine = Color.Hex("#D8A866");
    public static readonly Color PineDark = Color.Hex("#B98645");
    public static readonly Color Cardboard = Color.Hex("#C89B62");
    public static readonly Color CardboardDark = Color.Hex("#B0844F");
    public static readonly Color Tape = Color.Hex("#E9D7A8");
    public static readonly Color BinGrey = Color.Hex("#7D8B99");
    /// <summary>
    /// Colours the bills and, at 0.35 alpha, the mat under a cash pile; MoneyDark has to contrast
    /// with it for the patch on each bill to show.
    /// </summary>
    public static readonly Color Money = Color.Hex("#4CBF6B");
    public static readonly Color MoneyDark = Color.Hex("#2E8A48");
    /// <summary>
    /// Written with eight hex digits where the other entries have six; door panes and car cabins
    /// use it without calling WithAlpha.
    /// </summary>
    public static readonly Color Glass = Color.Hex("#A8D8F0A0");

    /// <summary>
    /// The alternate tile is slightly darker in each channel: red drops from E9 to DC, 13 steps of
    /// 255.
    /// </summary>
    public static readonly Color FloorTile = Color.Hex("#E9E4DA");
    public static readonly Color FloorTileAlt = Color.Hex("#DCD5C8");
    public static readonly Color Wall = Color.Hex("#F7F3EC");
    /// <summary>
    /// Same value as StoreBlue but a separate literal, so a change to one does not carry over to
    /// the other.
    /// </summary>
    public static readonly Color WallTrim = Color.Hex("#2F6FDE");
    public static readonly Color Sidewalk = Color.Hex("#C4C7CC");
    public static readonly Color Road = Color.Hex("#5B6068");
    public static readonly Color RoadLine = Color.Hex("#F2F2F2");
    public static readonly Color Grass = Color.Hex("#8CCB6E");
    public static readonly Color Bark = Color.Hex("#7B5434");
    public static readonly Color Leaf = Color.Hex("#4FA65A");
    public static readonly Color LeafLight = Color.Hex("#6CC46F");
    public static readonly Color Terracotta = Color.Hex("#C9714B");

    // The mall unit: an oak floor, cool walls with a teal trim, the arcade's pale stone and the mall's grey back of house.
    public static readonly Color MallTeal = Color.Hex("#1F9AA5");
    public static readonly Color MallTealDark = Color.Hex("#15707A");
    /// <summary>
    /// Oak and OakAlt differ by a similarly small step, 13 in red and 16 in green and blue.
    /// </summary>
    public static readonly Color Oak = Color.Hex("#D4B185");
    public static readonly Color OakAlt = Color.Hex("#C7A175");
    public static readonly Color MallWall = Color.Hex("#E4EAF0");
    public static readonly Color ArcadeStone = Color.Hex("#EEEAE3");
    public static readonly Color ArcadeStoneAlt = Color.Hex("#DFDAD1");
    public static readonly Color ArcadeBorder = Color.Hex("#B7B0A4");
    public static readonly Color MallRoof = Color.Hex("#5E6570");
    public static readonly Color Shutter = Color.Hex("#9AA2AC");
    /// <summary>The laptops' pallet, shelf and rings.</summary>
    public static readonly Color Tangerine = Color.Hex("#F59E42");
}

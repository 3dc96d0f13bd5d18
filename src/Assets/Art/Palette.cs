/*
 * Holds two sets of colour data: named colours for artwork to share, and ten location themes that
 * each carry a full set of their own. The theme table writes its colours as literals instead of
 * reading Palette, so changing Palette.Water or Palette.Grass leaves the locations as they were.
 * Drawing code such as TrainArt reads Palette fields directly, while LocationThemes.Get turns a
 * location id into a position in the table. Both sets are built once, when their class is
 * initialised, and the fields are readonly from then on.
 */
using Farmline.Engine.Rendering;

namespace Farmline.Assets.Art;

/// <summary>The kit's named colours: bright and saturated, with one warm dark for every outline.</summary>
public static class Palette
{
    /// <summary>
    /// Red 58, green 36, blue 53: red leads, which keeps this dark warm rather than neutral.
    /// TrainArt outlines a wheel by painting a slightly larger Ink disc underneath it.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#3A2435");
    /// <summary>
    /// Slightly creamy (255, 253, 247), so it does not replace Color.White, which TrainArt uses for
    /// its highlights and smoke.
    /// </summary>
    public static readonly Color White = Color.Hex("#FFFDF7");
    public static readonly Color Cream = Color.Hex("#FFF3D6");
    public static readonly Color Paper = Color.Hex("#FBE9C4");
    public static readonly Color Blush = Color.Hex("#FF7A8A");

    /// <summary>
    /// TrainArt takes this as its trim colour, so a change here also recolours the train's bands,
    /// dome and wheel hubs.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#FFC53D");
    public static readonly Color GoldDeep = Color.Hex("#F0961C");
    public static readonly Color Gem = Color.Hex("#35D07F");
    public static readonly Color GemDeep = Color.Hex("#13A05B");
    public static readonly Color Ruby = Color.Hex("#F2405A");
    public static readonly Color Sky = Color.Hex("#6CCBFF");
    public static readonly Color SkyDeep = Color.Hex("#2D8CE6");
    public static readonly Color Grass = Color.Hex("#7CCB3F");
    public static readonly Color GrassDeep = Color.Hex("#4E9E2A");
    public static readonly Color Leaf = Color.Hex("#3FAE4A");
    public static readonly Color Wood = Color.Hex("#C47A3D");
    public static readonly Color WoodLight = Color.Hex("#E4A35C");
    public static readonly Color WoodDark = Color.Hex("#8A4E26");
    /// <summary>
    /// TrainArt paints the cab roof and cowcatcher with this. Its wheel red is a separate literal
    /// of the same value, so both need editing if they are to stay matched.
    /// </summary>
    public static readonly Color Roof = Color.Hex("#E5483E");
    public static readonly Color Stone = Color.Hex("#A9B3C2");
    public static readonly Color StoneDark = Color.Hex("#76829A");
    public static readonly Color Metal = Color.Hex("#8E9CB0");
    public static readonly Color Orange = Color.Hex("#FF9A2E");
    public static readonly Color Purple = Color.Hex("#9B6BF2");
    /// <summary>
    /// The meadow theme's flower colour is the same value written out again, and does not follow a
    /// change made here.
    /// </summary>
    public static readonly Color Pink = Color.Hex("#FF8FC0");
    public static readonly Color Water = Color.Hex("#4FC3F0");

    /// <summary>
    /// The button and panel fields share their names with constants in SpriteNames. Those are
    /// sprite paths held as strings and these are colours, so the class name in front decides which
    /// one is meant.
    /// </summary>
    public static readonly Color ButtonGreen = Color.Hex("#5CCB2E");
    public static readonly Color ButtonBlue = Color.Hex("#3BA4F2");
    public static readonly Color ButtonOrange = Color.Hex("#FF9F1C");
    public static readonly Color ButtonGrey = Color.Hex("#AEB4BF");
    public static readonly Color PanelLight = Color.Hex("#FFF6E3");
    public static readonly Color PanelDark = Color.Hex("#5B4370");

    /// <summary>
    /// The skin tones run from lightest to deepest, with red falling 255, 242, 201, 143.
    /// </summary>
    public static readonly Color SkinLight = Color.Hex("#FFD9B8");
    public static readonly Color SkinMid = Color.Hex("#F2B98C");
    public static readonly Color SkinTan = Color.Hex("#C98B5E");
    public static readonly Color SkinDeep = Color.Hex("#8F5B3A");

    public static readonly Color Denim = Color.Hex("#3F78D1");
    public static readonly Color Straw = Color.Hex("#F4D06F");
}

/// <summary>The colours and landscape of one location.</summary>
public sealed record LocationTheme(
    int Id,
    string Key,
    string Title,
    Color SkyTop,
    Color SkyBottom,
    Color Ground,
    Color GroundAlt,
    Color Hill,
    Color HillFar,
    Color Path,
    Color PathEdge,
    Color Foliage,
    Color FoliageAlt,
    Color Trunk,
    Color Flower,
    Color Rock,
    Color Water,
    Color Fence,
    TreeKind Tree,
    bool Snow = false);

/// <summary>
/// Members take their numbers from their order, starting with Round at 0, so inserting one in the
/// middle renumbers those after it. A theme must name its kind because the Tree parameter has no
/// default; meadow and fields both use Round.
/// </summary>
public enum TreeKind
{
    Round,
    Pine,
    Fruit,
    SnowPine,
    Palm,
    Coconut,
    Fir,
    Bamboo,
    Cypress,
    Misty,
}

/// <summary>The ten locations, by id 1..10.</summary>
public static class LocationThemes
{
    /// <summary>
    /// Order matters: Get finds a theme by position, so the theme with id n must sit at index n -
    /// 1. The fifteen colours are positional and share one type, so the compiler cannot notice two
    /// that are swapped. In each entry the first line runs from SkyTop to HillFar, the second from
    /// Path to Trunk, and the third from Flower to Fence, followed by the tree. Only winter passes
    /// Snow; the others keep its default of false.
    /// </summary>
    public static readonly IReadOnlyList<LocationTheme> All =
    [
        new(1, "meadow", "Spring Meadow",
            Color.Hex("#8FDBFF"), Color.Hex("#DDF6FF"), Color.Hex("#8AD45A"), Color.Hex("#76C24A"), Color.Hex("#6FC04A"), Color.Hex("#A5DD8A"),
            Color.Hex("#E9C98E"), Color.Hex("#C9A56A"), Color.Hex("#56B848"), Color.Hex("#7ED35A"), Color.Hex("#9A6236"),
            Color.Hex("#FF8FC0"), Color.Hex("#B7B9C6"), Color.Hex("#55C8F2"), Color.Hex("#F6E3C0"), TreeKind.Round),
        new(2, "fields", "Golden Fields",
            Color.Hex("#5EC2FF"), Color.Hex("#FFF0B8"), Color.Hex("#B9D957"), Color.Hex("#A6C946"), Color.Hex("#E8C24A"), Color.Hex("#F2DA82"),
            Color.Hex("#E6B873"), Color.Hex("#C28E4E"), Color.Hex("#4FAE3C"), Color.Hex("#8CCB3C"), Color.Hex("#9C6232"),
            Color.Hex("#FFD23F"), Color.Hex("#C2B49A"), Color.Hex("#4DBDEB"), Color.Hex("#E9B56A"), TreeKind.Round),
        new(3, "orchard", "Autumn Orchard",
            Color.Hex("#F7B267"), Color.Hex("#FFE8C2"), Color.Hex("#C9A54B"), Color.Hex("#B8913B"), Color.Hex("#D9822B"), Color.Hex("#E8AE63"),
            Color.Hex("#D7A16A"), Color.Hex("#A9713F"), Color.Hex("#F08A24"), Color.Hex("#E5532E"), Color.Hex("#7E4A26"),
            Color.Hex("#E5532E"), Color.Hex("#B6A08A"), Color.Hex("#5AAFD6"), Color.Hex("#C9874D"), TreeKind.Fruit),
        new(4, "winter", "Snowy Hills",
            Color.Hex("#A7C7F2"), Color.Hex("#EAF3FF"), Color.Hex("#F2F7FF"), Color.Hex("#DCE8F7"), Color.Hex("#E3EEFA"), Color.Hex("#C6D8F0"),
            Color.Hex("#C9D3E2"), Color.Hex("#9AA8BE"), Color.Hex("#2F8A6A"), Color.Hex("#46A57E"), Color.Hex("#6E4A33"),
            Color.Hex("#E8405A"), Color.Hex("#9EAAC0"), Color.Hex("#8FD3F5"), Color.Hex("#A8743F"), TreeKind.SnowPine, Snow: true),
        new(5, "oasis", "Desert Oasis",
            Color.Hex("#FFB35C"), Color.Hex("#FFE9B0"), Color.Hex("#F2CE7E"), Color.Hex("#E8BC66"), Color.Hex("#E9A55A"), Color.Hex("#F4C98A"),
            Color.Hex("#D9A864"), Color.Hex("#B88344"), Color.Hex("#3FAE5A"), Color.Hex("#7AC94A"), Color.Hex("#A0703E"),
            Color.Hex("#FF6F59"), Color.Hex("#D08C5B"), Color.Hex("#34C6D9"), Color.Hex("#C98F52"), TreeKind.Palm),
        new(6, "beach", "Tropical Beach",
            Color.Hex("#35C3F2"), Color.Hex("#BFF1FF"), Color.Hex("#F7E2A1"), Color.Hex("#EFD38A"), Color.Hex("#37C9B5"), Color.Hex("#7FE0D6"),
            Color.Hex("#F2D49B"), Color.Hex("#D4B06E"), Color.Hex("#22B35E"), Color.Hex("#5DD36B"), Color.Hex("#9A6B3D"),
            Color.Hex("#FF5FA2"), Color.Hex("#C9B8A0"), Color.Hex("#1FB7E8"), Color.Hex("#E8C48A"), TreeKind.Coconut),
        new(7, "valley", "Mountain Valley",
            Color.Hex("#6FB7F5"), Color.Hex("#D8EEFF"), Color.Hex("#6CC25A"), Color.Hex("#5AAE4C"), Color.Hex("#8C9BB8"), Color.Hex("#B7C3DA"),
            Color.Hex("#CDB08C"), Color.Hex("#A08663"), Color.Hex("#2E8B57"), Color.Hex("#4AA86A"), Color.Hex("#6E4A33"),
            Color.Hex("#FFD23F"), Color.Hex("#98A2B5"), Color.Hex("#4CB9F0"), Color.Hex("#B98652"), TreeKind.Fir),
        new(8, "terraces", "Rice Terraces",
            Color.Hex("#9BE3D0"), Color.Hex("#F0FFF4"), Color.Hex("#9CD64B"), Color.Hex("#86C23A"), Color.Hex("#63B83A"), Color.Hex("#A9D98A"),
            Color.Hex("#D6BE85"), Color.Hex("#B19A63"), Color.Hex("#4FB840"), Color.Hex("#9ADB4A"), Color.Hex("#7B8E3A"),
            Color.Hex("#FF9CB8"), Color.Hex("#A7AE9C"), Color.Hex("#6FD0E0"), Color.Hex("#C8A265"), TreeKind.Bamboo),
        new(9, "lavender", "Lavender Hills",
            Color.Hex("#B9A8F2"), Color.Hex("#FFE6F2"), Color.Hex("#A6CF6A"), Color.Hex("#94BF5A"), Color.Hex("#9A7BD9"), Color.Hex("#C6B3EE"),
            Color.Hex("#E8D2A8"), Color.Hex("#C4A87E"), Color.Hex("#5E9E46"), Color.Hex("#7FB85A"), Color.Hex("#7A5638"),
            Color.Hex("#A77BEA"), Color.Hex("#C2B6C9"), Color.Hex("#7FC8F0"), Color.Hex("#EEDCC4"), TreeKind.Cypress),
        new(10, "misty", "Misty Forest",
            Color.Hex("#8FB9B0"), Color.Hex("#E2F0EA"), Color.Hex("#5FAE6A"), Color.Hex("#4F9C5C"), Color.Hex("#4E8C72"), Color.Hex("#9CC3B5"),
            Color.Hex("#B99E7C"), Color.Hex("#8F785C"), Color.Hex("#2F7D55"), Color.Hex("#3F9666"), Color.Hex("#5C4030"),
            Color.Hex("#F5E663"), Color.Hex("#8E9C98"), Color.Hex("#5AB8C8"), Color.Hex("#8C6A48"), TreeKind.Misty),
    ];

    /// <summary>
    /// Clamps the id into 1..All.Count, then shifts it to a zero-based index, so an id out of range
    /// gives the nearest end of the table instead of throwing. With ten themes, 4 reads index 3
    /// (winter), 0 or -5 reads index 0 (meadow), and 11 reads index 9 (misty). The Id stored in the
    /// theme is not consulted.
    /// </summary>
    public static LocationTheme Get(int id) => All[Math.Clamp(id, 1, All.Count) - 1];
}

/*
 * Holds the colours for the pictures as an immutable record, together with the two built-in
 * themes. Default sets every colour, and Dusk is a copy of it that replaces only some, so a colour
 * Dusk leaves out follows any change to Default. Static initialisers run in textual order, so
 * Default must stay above Dusk, and both above All, or the later ones would pick up nulls. Program
 * finds a theme through Named, which ignores case, and lists the choices from All.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The palette every picture is drawn from. Drawing code reads colours only from here, so a new
/// look (or a content pack) is a new theme, not new drawing code.
/// </summary>
public sealed record Theme
{
    /// <summary>
    /// The only required member. A colour left out of a theme built from scratch compiles and stays
    /// at SKColor's default, fully transparent black, so new themes are easier to start with a
    /// "with" copy.
    /// </summary>
    public required string Name { get; init; }

    // Sky and light.
    public SKColor SkyTop { get; init; }
    /// <summary>
    /// Sits 55% of the way down the sky gradient, at y = 396 on a 720-pixel canvas, between SkyTop
    /// and SkyHorizon.
    /// </summary>
    public SKColor SkyMiddle { get; init; }
    public SKColor SkyHorizon { get; init; }
    public SKColor Cloud { get; init; }
    /// <summary>
    /// Tints the bottom of each cloud's gradient and also its soft shadow.
    /// </summary>
    public SKColor CloudShade { get; init; }
    public SKColor Sun { get; init; }
    /// <summary>
    /// Fades from 55% opacity to nothing at 3.2 times the sun's radius, and also lights the splash
    /// screen behind the logo.
    /// </summary>
    public SKColor SunGlow { get; init; }

    // Landscape.
    public SKColor HillFar { get; init; }
    /// <summary>
    /// The landscape colours are all replaced in Dusk, so a change to one in Default leaves the
    /// evening scene as it was.
    /// </summary>
    public SKColor HillFarBack { get; init; }
    public SKColor HillNear { get; init; }
    public SKColor HillNearShade { get; init; }
    public SKColor TreeLeaf { get; init; }
    public SKColor TreeTrunk { get; init; }
    public SKColor Silhouette { get; init; }
    public SKColor Grass { get; init; }
    public SKColor GrassDark { get; init; }
    public SKColor Sand { get; init; }
    public SKColor SandDark { get; init; }
    public SKColor Soil { get; init; }
    public SKColor SoilDark { get; init; }

    // Tower.
    public SKColor Stone { get; init; }
    /// <summary>
    /// Used for the highlight along a stone's top edge and, for roughly half the stones, as the
    /// colour their tint leans towards.
    /// </summary>
    public SKColor StoneLight { get; init; }
    /// <summary>
    /// The other direction for a stone's tint; it also darkens the foot of each stone and colours
    /// the specks and cracks, so it affects far more than the shading.
    /// </summary>
    public SKColor StoneDark { get; init; }
    /// <summary>
    /// Fills the whole block before the stones are laid over it, so it shows only in the joints and
    /// around the rim.
    /// </summary>
    public SKColor Mortar { get; init; }
    public SKColor Roof { get; init; }
    /// <summary>
    /// Colours the tile ribs, the underside of the eaves and the ridge, and needs to stay distinct
    /// from Roof for those to be seen.
    /// </summary>
    public SKColor RoofDark { get; init; }
    /// <summary>
    /// The gold of the eave edge, the tip balls, the ridge ends and the tower's lit windows. Dusk
    /// inherits it, along with TrimDark and Wall.
    /// </summary>
    public SKColor Trim { get; init; }
    public SKColor TrimDark { get; init; }
    /// <summary>
    /// Also the base for the posts, door, upper tier and window frames, which darken it by 10% to
    /// 60%; a very dark wall would merge them.
    /// </summary>
    public SKColor Wall { get; init; }

    // Characters.
    public SKColor Monster { get; init; }
    /// <summary>
    /// Dusk replaces all four monster colours and the pupil but keeps EyeWhite, so recolouring the
    /// monster means editing both themes.
    /// </summary>
    public SKColor MonsterDark { get; init; }
    public SKColor MonsterBelly { get; init; }
    public SKColor MonsterGlow { get; init; }
    public SKColor EyeWhite { get; init; }
    public SKColor Pupil { get; init; }
    /// <summary>
    /// From here Dusk changes only the two tunic colours in this group; steel, wood, skin, helmet
    /// and cheek come from Default.
    /// </summary>
    public SKColor Steel { get; init; }
    public SKColor SteelLight { get; init; }
    public SKColor Wood { get; init; }
    public SKColor WoodDark { get; init; }
    public SKColor Skin { get; init; }
    public SKColor Tunic { get; init; }
    public SKColor TunicDark { get; init; }
    public SKColor Helmet { get; init; }
    public SKColor Cheek { get; init; }

    // Effects.
    public SKColor FlashCore { get; init; }
    public SKColor FlashEdge { get; init; }
    public SKColor Fire { get; init; }
    public SKColor FireDeep { get; init; }
    public SKColor Smoke { get; init; }

    // Interface.
    public SKColor Outline { get; init; }
    public SKColor TextLight { get; init; }
    public SKColor Gold { get; init; }
    public SKColor GoldDeep { get; init; }
    /// <summary>
    /// Dusk replaces none of the button colours, so they look the same in both themes.
    /// </summary>
    public SKColor ButtonGo { get; init; }
    public SKColor ButtonAlt { get; init; }
    public SKColor ButtonHome { get; init; }
    public SKColor ButtonPlain { get; init; }
    public SKColor FireButton { get; init; }
    public SKColor Panel { get; init; }
    public SKColor PanelBorder { get; init; }
    public SKColor Health { get; init; }
    public SKColor Charge { get; init; }
    public SKColor ChargeHot { get; init; }
    /// <summary>
    /// The splash gradient mixes the two splash colours for its middle stop, 45% of the way towards
    /// SplashBottom, so no third colour is needed here.
    /// </summary>
    public SKColor SplashTop { get; init; }
    public SKColor SplashBottom { get; init; }
    public SKColor Miss { get; init; }
    public SKColor Lantern { get; init; }

    /// <summary>Sunny day: the game's own look.</summary>
    public static Theme Default { get; } = new()
    {
        Name = "default",
        SkyTop = Hex("#5fb4ee"),
        SkyMiddle = Hex("#a6dbf7"),
        SkyHorizon = Hex("#f3fbff"),
        Cloud = Hex("#ffffff"),
        CloudShade = Hex("#d7ebf7"),
        Sun = Hex("#fffbe3"),
        SunGlow = Hex("#fff3b0"),
        HillFar = Hex("#8cc6b4"),
        HillFarBack = Hex("#b4dccf"),
        HillNear = Hex("#6cc05a"),
        HillNearShade = Hex("#4fa247"),
        TreeLeaf = Hex("#3f9a45"),
        TreeTrunk = Hex("#8a5a35"),
        Silhouette = Hex("#7fae9a"),
        Grass = Hex("#74c94f"),
        GrassDark = Hex("#4c9e3a"),
        Sand = Hex("#ecd39a"),
        SandDark = Hex("#d7b777"),
        Soil = Hex("#a5714a"),
        SoilDark = Hex("#7d5236"),
        Stone = Hex("#9ba3ad"),
        StoneLight = Hex("#c9d0d7"),
        StoneDark = Hex("#747c87"),
        Mortar = Hex("#5f6670"),
        Roof = Hex("#d8423a"),
        RoofDark = Hex("#9f2a2a"),
        Trim = Hex("#f4c542"),
        TrimDark = Hex("#c38d1f"),
        Wall = Hex("#b8342f"),
        Monster = Hex("#8e5bd6"),
        MonsterDark = Hex("#6337a8"),
        MonsterBelly = Hex("#c4a3f0"),
        MonsterGlow = Hex("#d38cff"),
        EyeWhite = Hex("#ffffff"),
        Pupil = Hex("#2a2040"),
        Steel = Hex("#3f4650"),
        SteelLight = Hex("#7d8894"),
        Wood = Hex("#b7773d"),
        WoodDark = Hex("#8a5326"),
        Skin = Hex("#ffd2a8"),
        Tunic = Hex("#3d7fd6"),
        TunicDark = Hex("#2a5aa3"),
        Helmet = Hex("#e04b3c"),
        Cheek = Hex("#ff9a8a"),
        FlashCore = Hex("#fffbe0"),
        FlashEdge = Hex("#ffc23a"),
        Fire = Hex("#ff9a2e"),
        FireDeep = Hex("#e2452b"),
        Smoke = Hex("#8d8a93"),
        Outline = Hex("#2f2a3a"),
        TextLight = Hex("#ffffff"),
        Gold = Hex("#ffd54a"),
        GoldDeep = Hex("#f29a1c"),
        ButtonGo = Hex("#4cc25a"),
        ButtonAlt = Hex("#f59a2e"),
        ButtonHome = Hex("#3d8fe0"),
        ButtonPlain = Hex("#8a94a6"),
        FireButton = Hex("#ee4d3c"),
        Panel = Hex("#fff4dc"),
        PanelBorder = Hex("#c7914e"),
        Health = Hex("#ef4343"),
        Charge = Hex("#ffd23f"),
        ChargeHot = Hex("#ff7a2a"),
        SplashTop = Hex("#1d1b3a"),
        SplashBottom = Hex("#f08a4b"),
        Miss = Hex("#b9c4d6"),
        Lantern = Hex("#e8423a"),
    };

    /// <summary>Evening: orange and violet sky, violet-teal hills, a green monster.</summary>
    public static Theme Dusk { get; } = Default with
    {
        Name = "dusk",
        SkyTop = Hex("#3a2f6b"),
        SkyMiddle = Hex("#9a5a9e"),
        SkyHorizon = Hex("#ffc07a"),
        Cloud = Hex("#f9b2a0"),
        CloudShade = Hex("#b9739a"),
        Sun = Hex("#ffe2a0"),
        SunGlow = Hex("#ff9a5a"),
        HillFar = Hex("#6d5a8e"),
        HillFarBack = Hex("#9a78a8"),
        HillNear = Hex("#3f6f67"),
        HillNearShade = Hex("#2f5552"),
        TreeLeaf = Hex("#2c5a50"),
        TreeTrunk = Hex("#5a3b32"),
        Silhouette = Hex("#5e4d7e"),
        Grass = Hex("#4f8a5e"),
        GrassDark = Hex("#356547"),
        Sand = Hex("#d9a77e"),
        SandDark = Hex("#b9845e"),
        Soil = Hex("#7a4c44"),
        SoilDark = Hex("#573431"),
        Stone = Hex("#8d8aa0"),
        StoneLight = Hex("#bdb6cf"),
        StoneDark = Hex("#67647c"),
        Mortar = Hex("#4f4b63"),
        Roof = Hex("#c2334a"),
        RoofDark = Hex("#852238"),
        Monster = Hex("#4fc27a"),
        MonsterDark = Hex("#2f8a57"),
        MonsterBelly = Hex("#a8ecc0"),
        MonsterGlow = Hex("#8cffb5"),
        Pupil = Hex("#1e2a22"),
        Tunic = Hex("#7a5ad6"),
        TunicDark = Hex("#5638a8"),
        Outline = Hex("#261c33"),
        Panel = Hex("#f6e6f0"),
        PanelBorder = Hex("#9a6a9e"),
        SplashTop = Hex("#120d24"),
        SplashBottom = Hex("#c0507a"),
        Lantern = Hex("#ff6a3a"),
    };

    /// <summary>Every theme by its name, in the order the help text lists them.</summary>
    public static IReadOnlyList<Theme> All { get; } = [Default, Dusk];

    /// <summary>The theme of that name, or null.</summary>
    public static Theme? Named(string name) =>
        All.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A six-digit string gives an opaque colour. SKColor.Parse throws on malformed text, and since
    /// this runs in static initialisers, one bad value makes the first use of Theme fail with a
    /// TypeInitializationException, whichever theme was asked for.
    /// </summary>
    private static SKColor Hex(string hex) => SKColor.Parse(hex);
}

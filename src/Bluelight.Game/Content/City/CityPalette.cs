/*
 * Gives the mesh builders one shared table of colours, which the road, prop and sea wall code
 * reads by name as it draws. Single entries are used as they stand, the two arrays are sets to
 * choose from by index, and a roof's colour is computed from its facade. There is no order of
 * calls to keep.
 */
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>The city's colours: bright and toy-like, warm and cool facades mixed.</summary>
internal static class CityPalette
{
    public static readonly Rgba Asphalt = new(54, 57, 66);
    public static readonly Rgba Marking = new(236, 236, 230);
    public static readonly Rgba Pavement = new(190, 190, 184);
    public static readonly Rgba Kerb = new(150, 150, 146);
    public static readonly Rgba Courtyard = new(172, 168, 160);
    public static readonly Rgba Grass = new(98, 164, 74);
    public static readonly Rgba PlazaStone = new(214, 196, 162);
    public static readonly Rgba Water = new(70, 150, 210);
    public static readonly Rgba WindowDark = new(44, 62, 88);
    public static readonly Rgba WindowLit = new(255, 224, 150);
    public static readonly Rgba Glass = new(86, 140, 186);
    public static readonly Rgba Pole = new(70, 74, 82);
    public static readonly Rgba Lamp = new(255, 240, 190);
    public static readonly Rgba Beacon = new(255, 60, 50);
    public static readonly Rgba Trunk = new(110, 78, 52);
    public static readonly Rgba Wood = new(150, 104, 62);
    public static readonly Rgba BarrierRed = new(214, 48, 40);
    public static readonly Rgba BarrierWhite = new(240, 240, 236);
    public static readonly Rgba RampOrange = new(255, 138, 20);
    public static readonly Rgba FenceYellow = new(255, 206, 0);
    public static readonly Rgba FenceDark = new(40, 40, 44);
    public static readonly Rgba BinGreen = new(46, 110, 70);
    public static readonly Rgba Sea = new(52, 128, 186);
    public static readonly Rgba SeaWall = new(218, 212, 196);
    public static readonly Rgba Coping = new(228, 224, 212);
    public static readonly Rgba Railing = new(40, 92, 150);
    /// <summary>
    /// Same numbers as BarrierWhite but an entry of its own, so changing one leaves the other
    /// alone.
    /// </summary>
    public static readonly Rgba RailingTop = new(240, 240, 236);

    public static readonly Rgba[] Facades =
    [
        new(204, 116, 86),   // terracotta
        new(226, 200, 152),  // sand
        new(238, 228, 204),  // cream
        new(170, 82, 64),    // brick
        new(96, 124, 160),   // slate blue
        new(74, 150, 150),   // teal
        new(156, 200, 180),  // mint
        new(160, 146, 190),  // lilac
    ];

    /// <summary>
    /// PropBuilder asks for an index between 0 and Length - 1 for each tree, so the array must not
    /// be empty, and adding or reordering greens recolours existing trees.
    /// </summary>
    public static readonly Rgba[] Leaves =
    [
        new(58, 132, 56),
        new(76, 150, 60),
        new(96, 160, 52),
        new(48, 116, 70),
    ];

    /// <summary>
    /// Derived from the facade, so a new facade colour needs no roof entry to match.
    /// </summary>
    public static Rgba Roof(Rgba facade) => facade.Scale(0.55f);
}

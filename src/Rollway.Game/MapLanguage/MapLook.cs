/*
 * Holds a map's surface and colours with their defaults, and reads them from a 'look' line for
 * MapCompiler to write into the scene.
 */
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>How a map looks, from its <c>look</c> line: the track's surface and colours, the sky, the ground.</summary>
internal sealed record MapLook
{
    /// <summary>
    /// MapCompiler appends the chosen word to "track-" to name a template, so a new surface needs a
    /// template of that name.
    /// </summary>
    public static readonly string[] Surfaces = { "wood", "metal" };

    public string Track { get; init; } = "wood";
    public Color Tint { get; init; } = Color.White;
    public Color SkyTop { get; init; } = new(0.35f, 0.6f, 0.95f, 1f);
    public Color SkyBottom { get; init; } = new(0.85f, 0.92f, 1f, 1f);
    public Color Fog { get; init; } = new(0.75f, 0.85f, 0.95f, 1f);
    public Color Ground { get; init; } = new(0.25f, 0.55f, 0.85f, 1f);
    public Color Pillars { get; init; } = new(0.85f, 0.8f, 0.7f, 1f);
    public Color Sun { get; init; } = Color.White;

    /// <summary>
    /// Starts from the defaults, so a second 'look' line keeps nothing of the first.
    /// </summary>
    public static MapLook Read(MapLine line)
    {
        line.What = "line 'look'";
        var look = new MapLook();
        look = look with
        {
            Track = line.Choice("track", -1, Surfaces, look.Track),
            Tint = line.Colour("tint", look.Tint),
            SkyTop = line.Colour("sky", look.SkyTop),
            SkyBottom = line.Colour("horizon", look.SkyBottom),
            Ground = line.Colour("ground", look.Ground),
            Pillars = line.Colour("pillars", look.Pillars),
            Sun = line.Colour("sun", look.Sun),
        };
        // A second step, because fog falls back to the horizon colour just read. The Fog default
        // above therefore counts only for maps without a 'look' line.
        look = look with { Fog = line.Colour("fog", look.SkyBottom) };
        line.CheckAllUsed();
        return look;
    }
}

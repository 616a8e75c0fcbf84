/*
 * Lays one piece at a time: Lay reads the line's fields through MapLine's range checks, then
 * extends the TrackLayout or changes its state. Pieces depend on what came before, since most
 * carry on with the track's current width. MapCompiler calls IsPiece first, then Lay in file
 * order.
 */
namespace Rollway.Game;

/// <summary>The track pieces of the map language, each laying its stretch onto the <see cref="TrackLayout"/>.</summary>
internal static class MapPieces
{
    /// <summary>
    /// Must match the cases in Lay: a word listed here without a case would pass IsPiece and lay
    /// nothing.
    /// </summary>
    public static readonly string[] Words = { "straight", "left", "right", "up", "down", "jump", "step", "width", "walls" };

    private static readonly string[] StepWays = { "up", "down" };

    /// <summary>
    /// Limits lengths written in the file. A turn's length comes from radius and angle and is held
    /// only by the compiler's limit for the whole track.
    /// </summary>
    private const float MaxLength = 400f;
    private const float MaxBank = 35f;

    public static bool IsPiece(string word) => Array.IndexOf(Words, word) >= 0;

    public static void Lay(MapLine line, TrackLayout track)
    {
        line.What = $"piece '{line.Word}'";
        switch (line.Word)
        {
            case "straight":
                {
                    float length = line.Number("length", 0, 0.5f, MaxLength, null);
                    // Both fields may be given and are netted: rise=2 drop=0.5 climbs 1.5 m.
                    float rise = line.Number("rise", -1, -40f, 40f, 0f) - line.Number("drop", -1, -40f, 40f, 0f);
                    CheckSlope(line, length, rise);
                    track.Run(length, 0f, rise, track.Width, 0f);
                    break;
                }
            case "left":
            case "right":
                {
                    float radius = line.Number("radius", 0, 3f, 500f, null);
                    float angle = line.Number("angle", 1, 5f, 360f, 90f);
                    float rise = line.Number("rise", -1, -40f, 40f, 0f) - line.Number("drop", -1, -40f, 40f, 0f);
                    float bank = line.Number("bank", -1, 0f, MaxBank, 0f);
                    // Keeps the inner edge away from the turn's centre: 6.5 m of width needs a
                    // radius of 4.875, which leaves 1.625 m inside.
                    if (radius < track.Width * 0.75f) throw line.Error("radius", $"{MapLine.Show(radius)} m is too tight for a track {MapLine.Show(track.Width)} m wide (at least {MapLine.Show(track.Width * 0.75f)})");
                    float sign = line.Word == "right" ? 1f : -1f;
                    // Arc length along the centre line: radius 20 and 90 degrees give about 31.4
                    // m.
                    float length = radius * angle * MathF.PI / 180f;
                    CheckSlope(line, length, rise);
                    // A bank lifts the outer edge: the floor leans into the turn.
                    track.Run(length, sign * angle, rise, track.Width, sign * bank);
                    break;
                }
            case "up":
            case "down":
                {
                    float length = line.Number("length", 0, 1f, MaxLength, null);
                    float height = line.Number("height", 1, 0.1f, 40f, null);
                    CheckSlope(line, length, height);
                    track.Run(length, 0f, line.Word == "up" ? height : -height, track.Width, 0f);
                    break;
                }
            case "jump":
                {
                    float gap = line.Number("gap", 0, 0.5f, 30f, null);
                    // Without a drop the far side lies half the gap lower, so a 4 m gap falls 2 m;
                    // a negative drop lands higher. No slope check, as there is no floor to roll
                    // on.
                    float drop = line.Number("drop", -1, -10f, 30f, gap * 0.5f);
                    track.Run(gap, 0f, -drop, track.Width, 0f, floor: false);
                    break;
                }
            case "step":
                {
                    string way = line.Choice("way", 0, StepWays, null);
                    float height = line.Number("height", 1, 0.1f, 20f, null);
                    track.StepHeight(way == "up" ? height : -height);
                    break;
                }
            case "width":
                {
                    float width = line.Number("width", 0, 1.5f, 20f, null);
                    // "width 4 over 10" reads as it is meant; "width 4 10" and "width 4 over=10" say the same.
                    int at = 1;
                    if (line.Values.Count > 2 && line.Values[1] == "over")
                    {
                        // Read only to mark "over" as used; otherwise CheckAllUsed would reject it
                        // as one value too many.
                        line.Text("#filler", 1);
                        at = 2;
                    }
                    float over = line.Number("over", at, 0f, MaxLength, 8f);
                    // Zero still lays half a metre, so the new width has a short run to change
                    // over.
                    if (over <= 0f) track.Run(0.5f, 0f, 0f, width, 0f);
                    else track.Run(over, 0f, 0f, width, 0f);
                    break;
                }
            case "walls":
                track.SetWalls(line.Number("height", 0, 0f, 5f, null));
                break;
        }
        line.CheckAllUsed();
    }

    /// <summary>A slope steeper than about 35 degrees is a wall to a rolling ball: use a step for that.</summary>
    private static void CheckSlope(MapLine line, float length, float rise)
    {
        // Allows two metres of height for every three of length, about 33.7 degrees: 15 m may
        // climb exactly 10.
        if (MathF.Abs(rise) * 1.5f > length) throw line.Error(rise > 0 ? "rise" : "drop", $"{MapLine.Show(MathF.Abs(rise))} m over {MapLine.Show(length)} m is too steep (at most {MapLine.Show(length / 1.5f)}; a step makes a sheer face)");
    }
}

/*
 * Turns each "at" line of a map into scene objects, pilot hints and running totals. Place reads
 * the distance and the word, looks up the track's frame there, and either handles the word itself
 * or hands it to PlaceKit or PlaceDecoration through the two tables. The results go into the scene
 * array the caller passed in, while hints gather in an array of their own. The track has to be
 * laid before Place is called, because distances are checked against its length at that moment.
 * The order of calls matters too: it numbers objects and checkpoints, and pilot lines inherit
 * values from earlier ones.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The things a map places on its track with <c>at DISTANCE WHAT ...</c>: coins, gates, glass, blocks, metal, the
/// obstacle kit, decorations and the pilot's hints. Each becomes one or more objects of the scene.
/// </summary>
internal sealed class MapPlacements
{
    /// <summary>The obstacle kit: the word a map uses, the template, and the component its fields go to.</summary>
    private static readonly Dictionary<string, (string Template, string Component)> kit = new(StringComparer.Ordinal)
    {
        ["spinner"] = ("spinner", "Spinner"),
        ["pendulum"] = ("pendulum", "Pendulum"),
        ["slider"] = ("slider", "Slider"),
        ["bumper"] = ("bumper", "Bumper"),
        ["speed"] = ("speed-strip", "SpeedStrip"),
        ["hurdle"] = ("hurdle", "Hurdle"),
        ["gate"] = ("narrow-gate", "NarrowGate"),
        ["updraft"] = ("updraft", "Updraft"),
        ["notice"] = ("notice", "MapNotice"),
    };

    /// <summary>Decorations beside the track: the word and the template.</summary>
    private static readonly Dictionary<string, string> decorations = new(StringComparer.Ordinal)
    {
        ["arch"] = "metal-arch",
        ["sign"] = "pulse-sign",
        ["stand"] = "coin-stand",
        ["crowd"] = "finish-crowd",
    };

    /// <summary>
    /// Built from both tables, so it must stay below them: static fields initialise in textual
    /// order. A new kit piece or decoration appears here by itself, but a new case in Place has to
    /// be added to the literal list by hand.
    /// </summary>
    public static readonly string[] Words =
        new[] { "coins", "arc", "checkpoint", "finish", "glass", "block", "metal", "pilot" }.Concat(kit.Keys).Concat(decorations.Keys).ToArray();

    private readonly TrackLayout track;
    private readonly MapLook look;
    /// <summary>
    /// The caller's own array, appended to in place.
    /// </summary>
    private readonly JsonArray objects;
    private readonly JsonArray hints = new();
    /// <summary>
    /// Lines placed so far, whatever their word; it keeps names apart when two lines put the same
    /// thing at the same distance.
    /// </summary>
    private int count;
    /// <summary>
    /// Side and speed of the latest pilot line, which the next one falls back on.
    /// </summary>
    private float hintSide, hintSpeed;

    public MapPlacements(TrackLayout track, MapLook look, JsonArray objects)
    {
        this.track = track;
        this.look = look;
        this.objects = objects;
    }

    public int Coins { get; private set; }
    public int Checkpoints { get; private set; }
    public bool HasFinish { get; private set; }

    /// <summary>The pilot's hints, in order along the track.</summary>
    public JsonArray Hints => hints;

    public void Place(MapLine line)
    {
        // "at 120 coins 5": the distance, then the word of what stands there.
        line.What = "line 'at'";
        // Value 0 is the distance and value 1 the word, so a word's own unnamed values begin at
        // index 2, held in "first" below.
        float at = line.Number("distance", 0, 0f, 100000f, null);
        if (line.Values.Count < 2) throw line.Error("what stands there is missing (one of " + string.Join(", ", Words) + ")");
        string word = line.Values[1];
        line.What = $"object '{word}'";
        // The result is dropped because the word is already known; the call is there to count it
        // as read before CheckAllUsed runs.
        line.Text("#word", 1);
        // TrackLayout.At clamps to the last sample, so without this check a thing placed too far
        // would silently stand at the track's end.
        if (at > track.Length) throw line.Error("distance", $"{MapLine.Show(at)} m is beyond the track's end at {MapLine.Show(MathF.Round(track.Length))} m");
        TrackFrame f = track.At(at);
        // For "at 120 coins 5" as the first line this gives "Coins 120 m #1", and its coins add
        // their own number: "Coins 120 m #1 1" to "Coins 120 m #1 5".
        string name = $"{char.ToUpperInvariant(word[0])}{word[1..]} {MapLine.Show(at)} m #{++count}";
        int first = 2;
        switch (word)
        {
            case "coins":
                {
                    int n = line.Count("count", first, 1, 60, null);
                    float spacing = line.Number("spacing", -1, 0.5f, 20f, 2f);
                    float side = Side(line, f);
                    float height = line.Number("height", -1, 0.3f, 6f, 0.9f);
                    // A row of n coins has n - 1 gaps: five coins 2 m apart from 120 m end at 128
                    // m. Past the end, the clamped lookup would pile the rest onto one spot.
                    if (at + spacing * (n - 1) > track.Length) throw line.Error("count", $"the row runs past the track's end at {MapLine.Show(MathF.Round(track.Length))} m");
                    for (int i = 0; i < n; i++) AddCoin(name + " " + (i + 1), track.At(at + i * spacing), side, height);
                    break;
                }
            case "arc":
                {
                    int n = line.Count("count", first, 2, 30, null);
                    float length = line.Number("length", -1, 1f, 40f, 6f);
                    float height = line.Number("height", -1, 0.5f, 10f, 2f);
                    float side = Side(line, f);
                    if (at + length > track.Length) throw line.Error("length", $"the arc runs past the track's end at {MapLine.Show(MathF.Round(track.Length))} m");
                    Vector3 a = track.At(at).Position, b = track.At(at + length).Position;
                    for (int i = 0; i < n; i++)
                    {
                        // Runs from 0 at the first coin to 1 at the last; the minimum count of 2
                        // keeps the divisor above zero.
                        float u = (float)i / (n - 1);
                        TrackFrame fi = track.At(at + u * length);
                        // The base height is a straight line between the floor heights at both
                        // ends, so a dip, step or gap in between does not bend the arc.
                        float lineY = a.Y + (b.Y - a.Y) * u;
                        // The factor 4u(1 - u) is 0 at both ends and 1 in the middle. With height
                        // 2 and five coins the offsets are 0.9, 2.4, 2.9, 2.4 and 0.9 m.
                        AddCoin(name + " " + (i + 1), fi with { Position = fi.Position with { Y = lineY } }, side, 0.9f + height * 4f * u * (1f - u));
                    }
                    break;
                }
            case "checkpoint":
                // Named by its own running number instead of the line's. GateScale gives null near
                // 6.5 m, which leaves the scale out; a 10 m track gives 10.2 / 6.7, about 1.52
                // across.
                objects.Add(SceneJson.Template("checkpoint-gate", "Checkpoint " + (++Checkpoints), f.Position, f.Heading, GateScale(f)));
                break;
            case "finish":
                if (HasFinish) throw line.Error("a map has one finish");
                HasFinish = true;
                objects.Add(SceneJson.Template("finish-line", "FinishLine", f.Position, f.Heading, GateScale(f)));
                break;
            case "glass":
                {
                    float width = line.Number("width", -1, 0.5f, 20f, f.Width);
                    float height = line.Number("height", -1, 0.5f, 6f, 2.6f);
                    float side = Side(line, f);
                    // The position is the pane's centre, so it is raised by half the height,
                    // straight up even where the floor is banked.
                    Vector3 p = f.Position + f.Right * side + Maths.Up * (height * 0.5f);
                    objects.Add(SceneJson.Template("glass-pane", name, p, f.Heading, new Vector3(width, height, 0.12f)));
                    break;
                }
            case "block":
                {
                    float width = line.Number("width", -1, 0.2f, 20f, 1.5f);
                    float height = line.Number("height", -1, 0.2f, 10f, 1f);
                    float length = line.Number("length", -1, 0.2f, 40f, 1f);
                    float side = Side(line, f);
                    // Raised by half its height along the floor's own normal, unlike glass, so on
                    // a bank the centre shifts sideways as well.
                    Vector3 p = f.Position + f.Right * side + f.Up * (height * 0.5f);
                    objects.Add(SceneJson.WithComponent(SceneJson.Template("block", name, p, f.Heading, new Vector3(width, height, length)), SceneJson.Tint(look.Tint)));
                    break;
                }
            case "metal":
                {
                    float length = line.Number("length", first, 0.5f, 60f, null);
                    if (at + length > track.Length) throw line.Error("length", $"the plate runs past the track's end at {MapLine.Show(MathF.Round(track.Length))} m");
                    // Short plates follow the floor's curve closely enough.
                    for (float d = 0f; d < length - 0.01f; d += 4f)
                    {
                        // A length of 10 gives plates of 4, 4 and 2 m centred 2, 6 and 9 m from
                        // the start. The 0.01 in the loop's condition keeps rounding from adding a
                        // sliver at the end.
                        float plate = Math.Min(4f, length - d);
                        TrackFrame fm = track.At(at + d + plate * 0.5f);
                        Vector3 p = fm.Position + fm.Up * 0.02f;
                        // Each plate is 5 cm longer than its share, so neighbours overlap
                        // slightly, and 5 cm narrower than the track.
                        objects.Add(SceneJson.Template("metal-plate", name + " " + (int)(d / 4f + 1), p, fm.Heading, new Vector3(fm.Width - 0.05f, 0.06f, plate + 0.05f)));
                    }
                    break;
                }
            case "pilot":
                {
                    int slot = line.Count("ball", -1, 1, 3, 0);
                    // Leaving out side or speed repeats the value of the previous pilot line
                    // handled, which need not be the nearest one along the track.
                    hintSide = line.Number("side", -1, -10f, 10f, hintSide);
                    hintSpeed = line.Number("speed", -1, 2f, 20f, hintSpeed);
                    // "rise=H": wait until the ball is H metres above the floor here (a balloon floating up a ledge).
                    float rise = line.Number("rise", -1, 0f, 30f, 0f);
                    // The height written is absolute: a floor at 3 m with rise 2 gives 5, and no
                    // rise gives -10000.
                    hints.Add(new JsonObject
                    {
                        ["at"] = SceneJson.Round(at),
                        ["slot"] = slot,
                        ["side"] = SceneJson.Round(hintSide),
                        ["speed"] = SceneJson.Round(hintSpeed),
                        ["height"] = rise > 0f ? SceneJson.Round(f.Position.Y + rise) : -10000f,
                    });
                    break;
                }
            default:
                // The tables are tried only after the cases above, so an entry sharing a case's
                // word would never be reached.
                if (kit.TryGetValue(word, out (string Template, string Component) piece)) PlaceKit(line, f, name, piece.Template, piece.Component, first);
                else if (decorations.TryGetValue(word, out string? template)) PlaceDecoration(line, f, name, template);
                else throw line.Error("unknown object '" + word + "' (one of " + string.Join(", ", Words) + ")");
                break;
        }
        // Has to come last, since each branch reads its own fields and an earlier check would meet
        // fields not read yet.
        line.CheckAllUsed();
    }

    /// <summary>
    /// Builds a template copy and passes the line's remaining fields on as overrides of the piece's
    /// component. The tests below compare template names, not map words, so renaming a template in
    /// the table means changing them too.
    /// </summary>
    private void PlaceKit(MapLine line, TrackFrame f, string name, string template, string component, int first)
    {
        float side = Side(line, f);
        JsonObject o = SceneJson.Template(template, name, f.Position + f.Right * side, f.Heading);
        var fields = new JsonObject();
        if (template == "notice")
        {
            string? text = line.Text("text", first);
            if (string.IsNullOrWhiteSpace(text)) throw line.Error("text", "a notice needs its text in quotes");
            fields["text"] = text;
        }
        // Fields keep their names, so a map writes the component's own field names. Values that
        // parse as numbers are stored as numbers, others as text. Text on a piece other than a
        // notice is skipped unread and left to CheckAllUsed.
        foreach ((string key, string value) in line.Fields)
        {
            if (key is "side" or "text") continue;
            line.Text(key, -1);
            fields[key] = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : value;
        }
        // Pieces that span the track take its width where the map does not say.
        if (template is "hurdle" or "narrow-gate" or "notice" && !fields.ContainsKey("width"))
            fields["width"] = SceneJson.Round(template == "hurdle" ? f.Width + 0.1f : template == "notice" ? f.Width + 2f : f.Width);
        // The leading colon addresses the component on the copy's root; with no fields, no
        // override is written.
        if (fields.Count > 0) SceneJson.Override(o, ":" + component, fields);
        objects.Add(o);
    }

    private void PlaceDecoration(MapLine line, TrackFrame f, string name, string template)
    {
        // The default is 5 m beyond the right edge, 8.25 m from the centre of a 6.5 m track;
        // negative values go left.
        float side = line.Number("side", -1, -60f, 60f, f.Width * 0.5f + 5f);
        float height = line.Number("height", -1, -40f, 40f, 0f);
        // Uses the level right direction instead of the banked one, which would sink or lift
        // things this far out on a banked turn.
        objects.Add(SceneJson.Template(template, name, f.Position + TrackLayout.RightOf(f.Heading) * side + Maths.Up * height, f.Heading));
    }

    private void AddCoin(string name, TrackFrame f, float side, float height)
    {
        objects.Add(SceneJson.Template("coin", name, f.Position + f.Right * side + f.Up * height, f.Heading));
        Coins++;
    }

    /// <summary>The sideways offset (metres to the right of the centre line), kept on the floor.</summary>
    private static float Side(MapLine line, TrackFrame f)
    {
        // On a 6.5 m track the limit is 3.25, so "left" means -1.625 and "right" 1.625; any other
        // text is read again as a number within the limit.
        string? text = line.Text("side", -1);
        if (text == null) return 0f;
        float limit = f.Width * 0.5f;
        float side = text switch
        {
            "left" => -limit * 0.5f,
            "right" => limit * 0.5f,
            "centre" or "center" => 0f,
            _ => line.Number("side", -1, -limit, limit, 0f),
        };
        return side;
    }

    /// <summary>Gates are made for a track 6.5 m wide; they stretch or shrink across to the track's width.</summary>
    private static Vector3? GateScale(TrackFrame f) => MathF.Abs(f.Width - 6.5f) < 0.05f ? null : new Vector3((f.Width + 0.2f) / 6.7f, 1f, 1f);
}

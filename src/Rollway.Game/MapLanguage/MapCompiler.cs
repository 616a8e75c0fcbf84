/*
 * Compiles map text in two passes over the parsed lines. The first reads the settings and lays the
 * pieces, in file order, onto one TrackLayout, setting the 'at' lines aside; the second places
 * those once the whole track is known. In between, the helpers turn the finished layout into scene
 * objects. They append to one shared JsonArray and sample the track by distance, so they must run
 * after the last piece is laid. A SceneLoadException ends the compile, so no partial scene is
 * returned.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Turns a map file (the map language, see docs/maps.md) into a scene: the track's centre line and its spline, the
/// track meshes, the map rig with the ball at the start, the start and end walls, the kill volumes below and above,
/// the ground, pillars, and everything the file places along the way. A mistake fails with a message naming the
/// file, the line, the piece or object and the field.
/// </summary>
public static class MapCompiler
{
    /// <summary>The file extension of map files in the content's scene folder.</summary>
    public const string Extension = ".map";

    /// <summary>Where the ball waits, in metres from the start.</summary>
    public const float BallStart = 4f;

    /// <summary>
    /// Upper limit for the whole track in metres, the start run included; MapPieces has its own,
    /// smaller limit for a single piece.
    /// </summary>
    private const float MaxLength = 3000f;

    /// <summary>The scene, as the JSON text of a scene file, of the map file <paramref name="file"/> holding <paramref name="text"/>.</summary>
    public static string Compile(string file, string text)
    {
        var lines = new List<MapLine>();
        string[] raw = text.Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            MapLine? line = MapLine.Parse(file, i + 1, raw[i].TrimEnd('\r'));
            if (line != null) lines.Add(line);
        }

        // These defaults hold until a line replaces them. A repeated 'map', 'time' or 'look' line
        // is accepted and the last one wins.
        string name = Path.GetFileNameWithoutExtension(file);
        float expected = 90f;
        MapLook look = new();
        TrackLayout? track = null;
        var placements = new List<MapLine>();
        foreach (MapLine line in lines)
        {
            switch (line.Word)
            {
                case "map":
                    line.What = "line 'map'";
                    name = line.Text("name", 0) ?? throw line.Error("name", "missing: map \"The map's name\"");
                    line.CheckAllUsed();
                    break;
                case "time":
                    line.What = "line 'time'";
                    expected = line.Number("seconds", 0, 10f, 900f, null);
                    line.CheckAllUsed();
                    break;
                case "look":
                    look = MapLook.Read(line);
                    break;
                case "start":
                    if (track != null) throw new SceneLoadException($"{file}: line {line.LineNumber}, line 'start': the start comes before the first piece and only once");
                    track = Start(line);
                    break;
                case "at":
                    // Kept for later because a placement may stand in the file before the pieces
                    // that reach its distance.
                    placements.Add(line);
                    break;
                default:
                    if (!MapPieces.IsPiece(line.Word))
                        throw new SceneLoadException($"{file}: line {line.LineNumber}: unknown piece '{line.Word}' (pieces: {string.Join(", ", MapPieces.Words)}; "
                            + "other lines: map, time, look, start, at)");
                    // A piece without a 'start' line before it gets the default start. A 'start'
                    // line further down then fails, since the track already exists.
                    track ??= Start(null);
                    MapPieces.Lay(line, track);
                    // Checked after each piece, so the message names the piece that went over the
                    // limit.
                    if (track.Length > MaxLength) throw line.Error($"the track is longer than {MaxLength} m");
                    break;
            }
        }
        // The default start is 10 m long, so it needs at least 10 m of pieces after it. The
        // minimum also keeps the default finish, 8 m before the end, at 12 m or later, well past
        // the ball at 4 m.
        if (track == null || track.Length < 20f) throw new SceneLoadException($"{file}: the track is missing or shorter than 20 m");
        track.EndStretch();
        if (track.FindCrossing() is (float a, float b))
            throw new SceneLoadException($"{file}: the track crosses itself: at {MapLine.Show(a)} m it runs into itself at {MapLine.Show(b)} m");

        var objects = new JsonArray();
        AddTrack(objects, track, look);
        AddRig(objects, track, look);
        AddSurroundings(objects, track, look);
        // Shares the objects array and counts what it places, so HasFinish, Checkpoints, Coins and
        // Hints are read only after the loop.
        var placed = new MapPlacements(track, look, objects);
        foreach (MapLine line in placements) placed.Place(line);
        if (!placed.HasFinish)
        {
            TrackFrame end = track.At(track.Length - 8f);
            objects.Add(SceneJson.Template("finish-line", "FinishLine", end.Position, end.Heading));
        }
        if (placed.Checkpoints == 0) throw new SceneLoadException($"{file}: a map needs at least one checkpoint (at DISTANCE checkpoint)");
        objects.Add(new JsonObject
        {
            ["name"] = "MapFacts",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "MapFacts",
                ["fields"] = new JsonObject
                {
                    ["mapName"] = name,
                    ["expectedSeconds"] = expected,
                    ["length"] = SceneJson.Round(track.Length),
                    ["coins"] = placed.Coins,
                    ["checkpoints"] = placed.Checkpoints,
                    ["hints"] = placed.Hints,
                },
            }),
        });
        return new JsonObject { ["objects"] = objects }.ToJsonString();
    }

    /// <summary>Registers the map language with the content, so build lists can name map files.</summary>
    public static void Register(SceneContent content) => content.AddSceneFormat(Extension, Compile);

    private static TrackLayout Start(MapLine? line)
    {
        // Used as they are without a 'start' line, and as fallbacks for fields the line leaves
        // out. Position -1 below means a value is accepted only as name=value.
        float width = 6.5f, walls = 0.9f, height = 20f, length = 10f;
        if (line != null)
        {
            line.What = "line 'start'";
            width = line.Number("width", -1, 2f, 20f, width);
            walls = line.Number("walls", -1, 0f, 5f, walls);
            height = line.Number("height", -1, 0f, 200f, height);
            length = line.Number("length", -1, 8f, 40f, length);
            line.CheckAllUsed();
        }
        var track = new TrackLayout(new Vector3(0f, height, 0f), width, walls);
        // The ball waits on level ground until the player steers.
        track.Run(length, 0f, 0f, width, 0f);
        return track;
    }

    private static void AddTrack(JsonArray objects, TrackLayout track, MapLook look)
    {
        // The spline the camera, the progress bar and the pilot follow: a smooth curve through every fourth metre.
        var through = new List<Vector3>();
        // The loop stops short of the end and the exact end is added after it, so the end is never
        // doubled: 21 m gives 0, 4, 8, 12, 16, 20 and 21.
        for (float d = 0f; d < track.Length; d += 4f) through.Add(track.At(d).Position);
        through.Add(track.At(track.Length).Position);
        var control = new JsonArray();
        for (int i = 0; i + 1 < through.Count; i++)
        {
            // Converts a Catmull-Rom curve to cubic Bezier segments: each handle lies a sixth of
            // the distance between the point's two neighbours away from it. For points at 0, 4, 8
            // and 12 m on a straight, the segment from 4 to 8 gets handles at 5.33 and 6.67. At
            // both ends the missing neighbour is replaced by the end point itself.
            Vector3 p0 = through[Math.Max(0, i - 1)], p1 = through[i], p2 = through[i + 1], p3 = through[Math.Min(through.Count - 1, i + 2)];
            // Neighbouring segments share a point, so only the first segment writes its start: 7
            // points give 1 + 6 * 3 = 19 control points.
            if (i == 0) control.Add(SceneJson.Vector(p1));
            control.Add(SceneJson.Vector(p1 + (p2 - p0) / 6f));
            control.Add(SceneJson.Vector(p2 - (p3 - p1) / 6f));
            control.Add(SceneJson.Vector(p2));
        }
        objects.Add(new JsonObject
        {
            ["name"] = "TrackSpline",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BezierSpline", ["fields"] = new JsonObject { ["ControlPoints"] = control } }),
        });
        // The walker finds the spline by object name and component type, so renaming TrackSpline
        // means changing this reference too.
        objects.Add(new JsonObject
        {
            ["name"] = "TrackWalker",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "SplineWalker", ["fields"] = new JsonObject { ["Spline"] = "TrackSpline:BezierSpline" } }),
        });

        string template = "track-" + look.Track;
        for (int k = 0; k < track.Stretches.Count; k++)
        {
            TrackStretch s = track.Stretches[k];
            // Parallel arrays: entry n of each describes the same sample. Both First and Last
            // belong to the stretch.
            var points = new JsonArray();
            var widths = new JsonArray();
            var banks = new JsonArray();
            for (int i = s.First; i <= s.Last; i++)
            {
                TrackSample t = track.Samples[i];
                points.Add(SceneJson.Vector(t.Position));
                widths.Add(SceneJson.Round(t.Width));
                banks.Add(SceneJson.Round(t.Bank));
            }
            var o = new JsonObject { ["template"] = template, ["name"] = "Track " + (k + 1) };
            SceneJson.Override(o, ":TrackPiece", new JsonObject { ["points"] = points, ["widths"] = widths, ["banks"] = banks, ["wallHeight"] = s.Wall });
            if (look.Tint != Color.White) SceneJson.WithComponent(o, SceneJson.Tint(look.Tint));
            objects.Add(o);
        }
        for (int k = 0; k < track.Risers.Count; k++)
        {
            var r = track.Risers[k];
            TrackFrame f = track.At(r.Distance);
            // The box reaches 0.4 m below the lower floor and ends level with the upper one. From
            // 10 to 12 m it is 2.4 m high with its centre at 10.8, so it spans 9.6 to 12.
            float height = r.High - r.Low + 0.4f;
            Vector3 centre = new(f.Position.X, r.Low - 0.4f + height * 0.5f, f.Position.Z);
            // Moves the box forward by half its 0.4 m thickness, so its near face stands exactly
            // at the step's distance.
            centre += TrackLayout.ForwardOf(r.Heading) * 0.2f;
            objects.Add(SceneJson.Shape("Step " + (k + 1), "Cube", "track-side", centre, r.Heading, new Vector3(r.Width + 0.6f, height, 0.4f), Color.White, solid: true));
        }
    }

    private static void AddRig(JsonArray objects, TrackLayout track, MapLook look)
    {
        // A start is at least 8 m long, so this point lies on its level run.
        TrackFrame start = track.At(BallStart);
        var rig = new JsonObject { ["template"] = "map-rig", ["name"] = "MapRig", ["position"] = SceneJson.Vector(start.Position) };
        SceneJson.Override(rig, "Look:SceneLook", new JsonObject
        {
            ["SkyTop"] = SceneJson.Colour(look.SkyTop),
            ["SkyBottom"] = SceneJson.Colour(look.SkyBottom),
            ["FogColor"] = SceneJson.Colour(look.Fog),
        });
        SceneJson.Override(rig, "Sun:DirectionalLight", new JsonObject { ["Color"] = SceneJson.Colour(look.Sun) });
        objects.Add(rig);

        // Each wall is pushed outwards by half its 0.4 m thickness, which leaves its inner face
        // flush with the end of the track.
        TrackFrame first = track.At(0f), last = track.At(track.Length);
        objects.Add(Wall("StartWall", first.Position - first.Forward * 0.2f, first, 0.8f));
        objects.Add(Wall("EndWall", last.Position + last.Forward * 0.2f, last, 1.6f));
    }

    /// <summary>
    /// The height counts from the floor, and the block goes 0.4 m deeper. For 0.8 the block is 1.2
    /// m high with its centre 0.2 m up, so it spans -0.4 to 0.8. The extra 0.6 m of width is 0.3 m
    /// on each side.
    /// </summary>
    private static JsonObject Wall(string name, Vector3 at, TrackFrame f, float height) =>
        SceneJson.Template("block", name, at + Maths.Up * (height * 0.5f - 0.2f), f.Heading, new Vector3(f.Width + 0.6f, height + 0.4f, 0.4f));

    private static void AddSurroundings(JsonArray objects, TrackLayout track, MapLook look)
    {
        (Vector3 min, Vector3 max) = track.Bounds();
        Vector3 centre = (min + max) * 0.5f;
        // The longer horizontal side plus 200 m at each end; the volumes are square, so the
        // shorter side gets a wider margin.
        float span = Math.Max(max.X - min.X, max.Z - min.Z) + 400f;
        // Level of the ground's upper surface. The lower kill volume is centred another 4 m down,
        // so the ground hides it from above.
        float ground = min.Y - 4f;
        objects.Add(SceneJson.Template("kill-volume", "Out", new Vector3(centre.X, min.Y - 8f, centre.Z), 0f, new Vector3(span, 4f, span)));
        objects.Add(SceneJson.Template("kill-volume", "OutSky", new Vector3(centre.X, max.Y + 24f, centre.Z), 0f, new Vector3(span, 4f, span)));
        // Lowered by half its 0.2 m thickness to put the top exactly at the ground level, and 300
        // m wider on each side than the kill volumes.
        objects.Add(SceneJson.Shape("Ground", "Cube", "water", new Vector3(centre.X, ground - 0.1f, centre.Z), 0f, new Vector3(span + 600f, 0.2f, span + 600f), look.Ground));
        int n = 0;
        for (float d = 12f; d < track.Length - 4f; d += 24f)
        {
            TrackFrame f = track.At(d);
            // Pillars end 0.6 m under the centre line. With the track at 20 and the ground at 16,
            // the top is 19.4, the height 3.4 and the centre 17.7.
            float top = f.Position.Y - 0.6f;
            // Gaps without a floor have nothing to hold up, and very short pillars are left out.
            // The number n grows only for pillars that are built, so their names have no holes.
            if (!f.Floor || top - ground < 1.5f) continue;
            Vector3 p = new(f.Position.X, (top + ground) * 0.5f, f.Position.Z);
            objects.Add(SceneJson.Shape("Pillar " + (++n), "Cylinder", "pillar", p, 0f, new Vector3(1.6f, top - ground, 1.6f), look.Pillars));
        }
    }
}

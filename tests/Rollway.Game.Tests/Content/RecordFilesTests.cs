/*
 * Compares the loaded map and ball records with the shipped JSON files, the build list, the
 * built-in ball table and the ball visuals in the scene. For the broken cases, BrokenRecords pairs
 * a case name with the start of the expected problem line, CopyOfContent makes a temporary copy,
 * Break spoils one thing in it and GameContent.Load reads the result. AddScratchMapAndBall edits a
 * copy in the same way, but to add valid records. The shipped folder is only read. Case names must
 * be spelt alike in BrokenRecords and in the switch in Break.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>The map and ball-type records of maps.json and balls.json: checked field by field, and kept in step with the build list.</summary>
public class RecordFilesTests
{
    /// <summary>
    /// The order is the ball's number, used by SetSphere, the OPT2 setting and the saved SPHERES
    /// flags. Moving a key would give stored progress another meaning.
    /// </summary>
    private static readonly string[] ShippedBallKeys = { "basket", "bowling", "balloon", "beach", "stone", "soccer", "hitech", "chrome", "alien" };

    [Fact]
    public void The_shipped_records_have_no_problem_and_name_the_scenes_of_the_build_list_in_order()
    {
        GameContent content = GameContent.Load();

        Assert.Empty(content.Records.Problems);
        SceneCatalog build = content.Content.LoadCatalog();
        Assert.Equal(build.Count - 1, content.Records.Maps.Count);
        // Record k belongs to build index k + 1, because index 0 is not a map. Record 0 must
        // therefore name the scene at index 1, "map1.map".
        for (int k = 0; k < content.Records.Maps.Count; k++)
            Assert.Equal(build[k + 1].Name + MapCompiler.Extension, content.Records.Maps[k].Scene);
        Assert.Equal(ShippedBallKeys, Enumerable.Range(0, content.BallTypes.Count).Select(i => content.BallTypes[i].Key));
        string[] names = ShippedMapNames();
        Assert.Equal("Wooden Run", names[0]);
        Assert.Equal(names, content.Maps.maps.Select(m => m.nome));
        // Indexes count from 0 but picture names from 1: the third map has index 2 and the picture
        // "map-3".
        Assert.Equal(Enumerable.Range(0, names.Length), content.Maps.maps.Select(m => m.index));
        Assert.Equal(Enumerable.Range(1, names.Length).Select(n => "map-" + n), content.Maps.maps.Select(m => m.image!.Name));
    }

    [Fact]
    public void The_built_in_copies_are_the_shipped_files()
    {
        GameContent shipped = GameContent.Load();
        // This table takes over when balls.json can't be used, so a value changed in the file must
        // be changed in the table as well.
        BallTypeTable builtIn = BallTypeTable.BuiltIn;

        Assert.Equal(shipped.BallTypes.Count, builtIn.Count);
        for (int i = 0; i < builtIn.Count; i++)
        {
            BallType a = shipped.BallTypes[i], b = builtIn[i];
            // Tuples are compared member by member and numbers exactly. A property added to
            // BallType is only kept in step once it is listed here.
            Assert.Equal((a.Key, a.Name, a.Price, a.Owned, a.Visual, a.Skin, a.Edge, a.Mass, a.UseGravity, a.AngularDrag, a.Drag, a.Radius),
                (b.Key, b.Name, b.Price, b.Owned, b.Visual, b.Skin, b.Edge, b.Mass, b.UseGravity, b.AngularDrag, b.Drag, b.Radius));
            Assert.Equal((a.Material, a.CentreOfMass, a.Family, a.KickField, a.KickAmount), (b.Material, b.CentreOfMass, b.Family, b.KickField, b.KickAmount));
        }
    }

    [Fact]
    public void Each_ball_record_finds_its_visual_in_the_rig_with_its_own_look()
    {
        using var kit = new ContentKit();
        kit.Host.Boot(1);
        Sphere ball = kit.One<Sphere>();

        // Checked first, since the loop uses one index for both lists.
        Assert.Equal(kit.Game.BallTypes.Count, ball.visuals.Length);
        for (int i = 0; i < ball.visuals.Length; i++)
        {
            // SetSphere picks a visual by the ball's number, so the array must follow the order of
            // the records. Visual 0, for instance, must be the one that record "basket" names and
            // wear the material "ball-basket".
            Assert.Equal(kit.Game.BallTypes[i].Visual, "Visuals/" + ball.visuals[i].Name);
            Assert.Equal("ball-" + kit.Game.BallTypes[i].Key, ball.visuals[i].GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material.Name);
        }
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("<BALL> No visual", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one thing in a copy of the content; the problem line names the file, the record and the field.
    /// MAP2 stands for the shipped name of map 2, whose map is still being written, LAST for the number of the last map.
    /// </summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "ball without mass", "balls.json: ball 3 'beach', field 'mass': missing" },
        { "ball mass as text", "balls.json: ball 4 'stone', field 'mass': expected a number, got \"heavy\"" },
        { "ball radius zero", "balls.json: ball 0 'basket', field 'radius': 0 is below 0.001" },
        { "unknown material", "balls.json: ball 1 'bowling', field 'material': 'iceMat' is not a surface field of the ball" },
        { "unknown skin", "balls.json: ball 8 'alien', field 'skin': there is no skin painter 'Marble'" },
        { "duplicate ball key", "balls.json: ball 7 'hitech', field 'key': 'hitech' is already the key of ball 6" },
        { "unknown kick field", "balls.json: ball 0 'basket', field 'kick': expected null, a number of 0 or more or a kick field of the ball" },
        { "unknown mode", "balls.json: ball 2 'balloon', field 'mode': 'soap' is not a behaviour family" },
        { "misspelt ball field", "balls.json: ball 5 'soccer': unknown field 'radious'" },
        { "two balls only", "balls.json: 2 ball types; the three ball slots need at least 3" },
        { "no ball file", "balls.json: the file does not exist in " },
        { "map scene that does not exist", "maps.json: map 2 'MAP2', field 'scene': there is no scene file 'map99.map'" },
        { "map scene outside the scenes folder", "maps.json: map 1 'Wooden Run', field 'scene': '../build.json' must be a plain file name inside scenes/" },
        { "map scene twice", "maps.json: map 2 'MAP2', field 'scene': 'map1.map' is already the scene of map 1" },
        { "map picture without grass", "maps.json: map 1 'Wooden Run', field 'picture.grass': missing" },
        { "map colour not a colour", "maps.json: map 2 'MAP2', field 'picture.track': expected a colour \"#RRGGBB\", got \"grey\"" },
        { "map nota above 1", "maps.json: map 1 'Wooden Run', field 'nota': 2 is outside 0..1" },
        { "maps file not JSON", "maps.json: not valid JSON" },
        { "build list in another order", "maps.json: map 1 'Wooden Run' names scene 'map1.map', but build.json has 'map2' at build index 1" },
        { "map scene without a record", "maps.json: build.json's map LAST 'mapLAST' has no record; it gets a locked one named after its scene" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_is_named_and_the_lists_keep_their_length_and_order(string brokenCase, string problem)
    {
        // Read from the shipped folder, so the expected names stay right whatever the case does to
        // its copy.
        string[] shipped = ShippedMapNames();
        // Fills the placeholders in the expected line. With five shipped maps, "map LAST
        // 'mapLAST'" becomes "map 5 'map5'". The quotes around MAP2 belong to the search text, so
        // they are put back around the real name.
        problem = problem.Replace("'MAP2'", "'" + shipped[1] + "'", StringComparison.Ordinal)
            .Replace("LAST", shipped.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string folder = CopyOfContent(f => Break(f, brokenCase));
        try
        {
            GameContent content = GameContent.Load(folder);

            // Only the start is compared because a line may go on with text that differs from run
            // to run, such as the temporary folder after "does not exist in". Other problems may
            // stand beside the expected one.
            Assert.Contains(content.Records.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
            // Whatever broke, the stored progress keeps its meaning: every shipped map, the nine balls in their order.
            Assert.Equal(ShippedMapNames().Length, content.Maps.maps.Count);
            // The keys are looked up by position in the shown list, so this holds the ball types
            // and the menu's list to the same order, even when balls.json is gone.
            Assert.Equal(ShippedBallKeys, content.Spheres.spheres.Select((_, i) => content.BallTypes[i].Key));
            Assert.Equal(9, content.Spheres.spheres.Count);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary copy does not stay behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_broken_ball_file_is_logged_once_and_play_goes_on_with_the_built_in_ball_types()
    {
        using var kit = new ContentKit(copyContent: true, editContent: f => Break(f, "ball mass as text")).Boot();
        Sphere ball = kit.One<Sphere>();

        ball.SetSphere(4);
        // A second map is loaded so that a message written again with each scene would raise the
        // counts below above one.
        kit.Runtime.Scenes.LoadNow(2);

        Assert.Equal(1, kit.Log.Count(l => l == "<START> balls.json: ball 4 'stone', field 'mass': expected a number, got \"heavy\""));
        Assert.Equal(1, kit.Log.Count(l => l == "<START> balls.json could not be used; the ball types are the ones built into the game"));
        // The file gives this mass as text, so the number can only come from the built-in table.
        Assert.Equal(1500f, ball.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(Sphere.Mode.stone, ball.mode);
    }

    [Fact]
    public void A_new_map_and_a_tenth_ball_need_only_content_files()
    {
        using var kit = new ContentKit(copyContent: true, editContent: AddScratchMapAndBall);
        // The new map's number and build index. Its place in the zero-based record list is one
        // lower.
        int scratch = ShippedMapNames().Length + 1;
        Assert.Empty(kit.Game.Records.Problems);
        Assert.Equal(scratch, kit.Game.Maps.maps.Count);
        // On fresh data only the first map is open. With five shipped maps this is 1, 0, 0, 0, 0,
        // 0.
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(0, scratch - 1)), kit.Game.Maps.maps.Select(m => m.stars));
        Assert.Equal("Scratch Map", kit.Game.Maps.maps[scratch - 1].nome);
        Assert.Equal("map-" + scratch, kit.Game.Maps.maps[scratch - 1].image!.Name);
        Assert.Equal(10, kit.Game.Spheres.spheres.Count);
        Assert.Equal(("SCRATCH", 77), (kit.Game.Spheres.spheres[9].name, kit.Game.Spheres.spheres[9].price));
        Assert.NotNull(kit.Game.Spheres.spheres[9].icon);

        kit.Host.Boot(scratch);
        Assert.Equal(scratch, kit.Runtime.Scenes.ActiveIndex);
        Sphere ball = kit.One<Sphere>();
        RigidBody body = ball.GetComponent<RigidBody>()!;
        ball.SetSphere(9);

        Assert.Equal(10, ball.visuals.Length);
        Assert.True(ball.visuals[9].ActiveSelf);
        Assert.False(ball.visuals[1].ActiveSelf);
        // The scratch visual holds its renderer itself, so no search through children is needed
        // here.
        Assert.Equal("ball-scratch", ball.visuals[9].GetComponent<MeshRenderer>()!.Material.Name);
        // Mass, radius and mode come straight from the scratch record, which shows that a ball
        // outside the built-in table is fully set up from its file.
        Assert.Equal((2f, 0.5f, Sphere.Mode.stone), (body.Mass, ball.GetComponent<SphereCollider>()!.Radius, ball.mode));
        Assert.Same(ball.stoneMat, ball.GetComponent<SphereCollider>()!.Material);
        Assert.Equal(8f, ball.inputForce);

        // The stored strings grow with the lists: one digit per map, one flag per ball.
        MenuControl menu = kit.One<MenuControl>();
        menu.SaveMapsInfo();
        Assert.Equal("1" + new string('0', scratch - 1), kit.Host.Settings.GetString("MAPS", ""));
        // The ball menu is opened and given one frame before its component is fetched and asked to
        // save.
        menu.MenuSpheres();
        kit.Host.Step();
        kit.One<MenuSpheres>().SaveSpheres();
        // Three owned balls, six that are not, and a tenth 0 from "owned": false in the scratch
        // record.
        Assert.Equal("1110000000", kit.Host.Settings.GetString("SPHERES", ""));
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("<START>", StringComparison.Ordinal) && l.Contains("could not", StringComparison.Ordinal));
    }

    /// <summary>What adding a map and a ball type takes: a map file, a line in build.json, a map record, a ball record and its visual in the rig.</summary>
    internal static void AddScratchMapAndBall(string folder)
    {
        // With five shipped maps this is "map6.map", a copy of map 1's scene under the next free
        // number.
        string file = "map" + (ShippedMapNames().Length + 1) + MapCompiler.Extension;
        File.Copy(Path.Combine(folder, "scenes", "map1" + MapCompiler.Extension), Path.Combine(folder, "scenes", file));
        // The scene goes to the end of build.json and its record to the end of maps.json, since
        // the two lists are matched by position.
        EditJson(folder, "build.json", root => root["scenes"]!.AsArray().Add(file));
        // In this raw string the doubled braces insert the file name, and the single ones are
        // plain JSON.
        EditJson(folder, "maps.json", root => root["maps"]!.AsArray().Add(JsonNode.Parse($$"""
            { "nome": "Scratch Map", "scene": "{{file}}", "picture": { "grass": "#336699", "track": "#CCCCCC", "tilt": 0.5 },
              "nota": 0.5, "unlocked": false }
            """)));
        // "visual" must match the node added to the rig below, and the key "scratch" gives the
        // material name "ball-scratch" used there.
        EditJson(folder, "balls.json", root => root["balls"]!.AsArray().Add(JsonNode.Parse("""
            { "key": "scratch", "name": "SCRATCH", "price": 77, "owned": false, "visual": "Visuals/Scratch",
              "skin": "Chrome", "edge": [1, 0, 1], "mass": 2, "gravity": true, "angularDrag": 0, "drag": 0,
              "radius": 0.5, "material": "stoneMat", "centreOfMass": [0, 0, 0], "mode": "stone", "kick": null }
            """)));
        EditJson(folder, Path.Combine("templates", "map-rig.json"), root =>
        {
            // The nodes are found by name, so their order in the rig doesn't matter; a missing one
            // makes First throw. The visual is added last, in line with the ball's place in
            // balls.json, and starts inactive until SetSphere(9) shows it.
            JsonNode ballObject = root["children"]!.AsArray().First(c => (string?)c!["name"] == "Ball")!;
            JsonNode visuals = ballObject["children"]!.AsArray().First(c => (string?)c!["name"] == "Visuals")!;
            visuals["children"]!.AsArray().Add(JsonNode.Parse("""
                { "name": "Scratch", "active": false, "scale": 1,
                  "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Sphere", "Material": "ball-scratch" } } ] }
                """));
        });
    }

    /// <summary>
    /// Makes exactly one change per case in the copied folder. An unknown case name throws, since
    /// otherwise unbroken content would be tested.
    /// </summary>
    private static void Break(string folder, string brokenCase)
    {
        // Balls are numbered from 0 here and in the problem lines alike.
        void Ball(int n, Action<JsonObject> edit) => EditJson(folder, "balls.json", root => edit(root["balls"]![n]!.AsObject()));
        // Maps are numbered from 0 here but from 1 in the problem lines, so Map(1, ...) is
        // reported as map 2.
        void Map(int k, Action<JsonObject> edit) => EditJson(folder, "maps.json", root => edit(root["maps"]![k]!.AsObject()));
        switch (brokenCase)
        {
            case "ball without mass": Ball(3, b => b.Remove("mass")); break;
            case "ball mass as text": Ball(4, b => b["mass"] = "heavy"); break;
            case "ball radius zero": Ball(0, b => b["radius"] = 0); break;
            case "unknown material": Ball(1, b => b["material"] = "iceMat"); break;
            case "unknown skin": Ball(8, b => b["skin"] = "Marble"); break;
            // Ball 7 takes the key of ball 6. The expected line therefore calls ball 7 'hitech' as
            // well, by its new key.
            case "duplicate ball key": Ball(7, b => b["key"] = "hitech"); break;
            case "unknown kick field": Ball(0, b => b["kick"] = "ballonForce"); break;
            case "unknown mode": Ball(2, b => b["mode"] = "soap"); break;
            // Adds a field and leaves the real radius in place, so the unknown name is the only
            // thing wrong.
            case "misspelt ball field": Ball(5, b => b["radious"] = 1); break;
            case "two balls only":
                EditJson(folder, "balls.json", root =>
                {
                    // Balls are dropped from the end, so numbers 0 and 1 keep their records.
                    JsonArray balls = root["balls"]!.AsArray();
                    while (balls.Count > 2) balls.RemoveAt(balls.Count - 1);
                });
                break;
            case "no ball file": File.Delete(Path.Combine(folder, "balls.json")); break;
            case "map scene that does not exist": Map(1, m => m["scene"] = "map99.map"); break;
            // This path leads to a file that exists in the copy, so the case tests the refusal of
            // a path and not a missing file.
            case "map scene outside the scenes folder": Map(0, m => m["scene"] = "../build.json"); break;
            case "map scene twice": Map(1, m => m["scene"] = "map1.map"); break;
            case "map picture without grass": Map(0, m => m["picture"]!.AsObject().Remove("grass")); break;
            case "map colour not a colour": Map(1, m => m["picture"]!["track"] = "grey"); break;
            case "map nota above 1": Map(0, m => m["nota"] = 2); break;
            // Written directly, because EditJson can only write valid JSON. The text breaks off
            // inside an object.
            case "maps file not JSON": File.WriteAllText(Path.Combine(folder, "maps.json"), "{ \"maps\": [ {"); break;
            case "build list in another order":
                EditJson(folder, "build.json", root =>
                {
                    // Maps 1 and 2 swap places; the rest of the list stays as shipped.
                    JsonArray scenes = root["scenes"]!.AsArray();
                    // A JsonNode can have only one parent, and placing an attached node in a
                    // second slot throws, so copies are swapped. The first copy is made before its
                    // slot is overwritten.
                    JsonNode first = scenes[1]!.DeepClone();
                    scenes[1] = scenes[2]!.DeepClone();
                    scenes[2] = first;
                });
                break;
            case "map scene without a record":
                // build.json still lists the last scene, so the loader has to supply a record for
                // it and the map count stays the same.
                EditJson(folder, "maps.json", root => root["maps"]!.AsArray().RemoveAt(root["maps"]!.AsArray().Count - 1));
                break;
            default: throw new ArgumentException(brokenCase);
        }
    }

    /// <summary>The map names as the shipped maps.json has them, in order.</summary>
    internal static string[] ShippedMapNames()
    {
        // Parses the file directly and not through GameContent, so the expected names do not
        // depend on the loader being tested. The map numbers in MapRequirementsTests come from
        // here too.
        string text = File.ReadAllText(Path.Combine(GameContent.DefaultFolder, "maps.json"));
        JsonNode root = JsonNode.Parse(text, documentOptions: readOptions)!;
        return root["maps"]!.AsArray().Select(m => (string)m!["nome"]!).ToArray();
    }

    /// <summary>
    /// With the default options a comment or a trailing comma in a content file would make the
    /// parse throw.
    /// </summary>
    private static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses the file, lets the caller change the tree in place and writes it over the old file.
    /// Comments are lost on the way, so the folder must be a copy and never the shipped content.
    /// </summary>
    internal static void EditJson(string folder, string file, Action<JsonNode> edit)
    {
        string path = Path.Combine(folder, file);
        JsonNode root = JsonNode.Parse(File.ReadAllText(path), documentOptions: readOptions)!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// The random name gives each case a folder of its own, so cases can't disturb each other. The
    /// caller owns the folder and must delete it.
    /// </summary>
    private static string CopyOfContent(Action<string> edit)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-records-" + Guid.NewGuid().ToString("N"));
        Copy(GameContent.DefaultFolder, folder);
        edit(folder);
        return folder;
    }

    /// <summary>
    /// Copies the whole tree, calling itself for subfolders. File.Copy throws if the target file
    /// exists, so the target folder must be new.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

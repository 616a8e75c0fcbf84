/*
 * Checks how JSON scene and template files become live objects, and what is said when they cannot.
 * Tests write files through ContentFolder, then either boot a headless host and inspect the
 * objects, or call SceneContent directly and catch the SceneLoadException. The first class covers
 * field values, references, templates, error messages, the build list and scene changes, using the
 * Gadget and Marker test components. The second loads the engine's own physics, audio and camera
 * components and lets them run for a while.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// References are paths from the top of the scene, and "Rig/Ball:Marker" names a component
    /// after the colon. Rig refers to Other, which comes later in the file, so references can only
    /// be bound once the objects exist. The text is also used by the reload test below.
    /// </summary>
    private const string FullScene = """
        {
          // comments and trailing commas are allowed in hand-written content
          "objects": [
            {
              "name": "Rig", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                { "type": "Gadget", "fields": {
                    "speed": 2.5, "count": 7, "on": true, "label": "hello",
                    "offset": [1, 2], "direction": [0, 0, 1], "turn": [90, 0, 0],
                    "tint": "#FF000080", "mode": "Flying", "steps": [1, 2, 3], "names": ["a", "b"],
                    "material": "Shiny", "mesh": "Cube", "clip": "Ding",
                    "target": "Rig/Ball", "anchor": "Other", "partner": "Other",
                    "marker": "Rig/Ball:Marker", "markers": ["Rig/Ball", "Other"],
                    "spot": { "at": [4, 5, 6], "wait": 0.5 },
                    "route": [{ "at": [1, 0, 0] }, { "wait": 2 }],
                    "Level": 4, "Enabled": true,
                } }
              ],
              "children": [
                { "name": "Ball", "active": false, "components": [{ "type": "Marker", "fields": { "id": 1 } }] }
              ]
            },
            { "name": "Other", "components": [{ "type": "Gadget" }, { "type": "Marker", "fields": { "id": 2 } }] },
          ]
        }
        """;

    [Fact]
    public void A_scene_file_builds_objects_with_every_kind_of_field()
    {
        using var folder = new ContentFolder().Scene("full.json", FullScene).Build("full.json");
        using HeadlessHost host = folder.Host().Boot();

        SceneObject rig = host.Runtime.FindByName("Rig")!;
        // Ball is inactive in the file, so this also shows that a lookup by path reaches inactive
        // objects.
        SceneObject ball = host.Runtime.FindByName("Rig/Ball")!;
        SceneObject other = host.Runtime.FindByName("Other")!;
        Gadget g = rig.GetComponent<Gadget>()!;

        Assert.Equal("Player", rig.Tag);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        // The file gives one number, 2, which stands for the same scale on the three axes.
        Assert.Equal(new Vector3(2, 2, 2), rig.Transform.LocalScale);
        // Rotations are in degrees: 90 about y swings forward from +z to +x. Compared with a
        // tolerance because the turn goes through floating-point trigonometry.
        AssertClose(new Vector3(1, 0, 0), rig.Transform.Forward);
        Assert.False(ball.ActiveSelf);

        Assert.Equal(2.5f, g.speed);
        Assert.Equal(7, g.count);
        Assert.True(g.on);
        Assert.Equal("hello", g.label);
        Assert.Equal(new Vector2(1, 2), g.offset);
        // A quaternion field is also written as angles in degrees; 90 about x carries +y to +z.
        AssertClose(new Vector3(0, 0, 1), Vector3.Transform(new Vector3(0, 1, 0), g.turn));
        // The digits are red, green, blue, alpha. The last pair, 80, is hexadecimal for 128,
        // giving an alpha of about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal(Gadget.Motion.Flying, g.mode);
        Assert.Equal(new[] { 1f, 2f, 3f }, g.steps);
        Assert.Equal(new[] { "a", "b" }, g.names);
        Assert.Same(folder.Assets.Get<Material>("Shiny"), g.material);
        Assert.Same(folder.Assets.Get<Mesh>("Cube"), g.mesh);
        Assert.Same(folder.Assets.Get<AudioClip>("Ding"), g.clip);
        Assert.Same(ball, g.target);
        Assert.Same(other.Transform, g.anchor);
        // The file names only the object; the field's type decides which of its components is
        // taken.
        Assert.Same(other.GetComponent<Gadget>(), g.partner);
        Assert.Equal(1, g.marker!.id);
        // The ids show that the list keeps the order of the file: Ball's marker has 1 and Other's
        // has 2.
        Assert.Equal(new[] { 1, 2 }, g.markers.Select(m => m.id));
        Assert.Equal(new Vector3(4, 5, 6), g.spot.at);
        Assert.Equal(0.5f, g.spot.wait);
        Assert.Equal(new Vector3(1, 0, 0), g.route[0].at);
        Assert.Equal(2f, g.route[1].wait);
        Assert.Equal(4, g.Level);

        // References are in place before the creation step runs.
        Assert.Equal(new[] { "create:Ball" }, g.events);
    }

    [Fact]
    public void Each_load_builds_fresh_objects_and_containers_from_the_file_read_once()
    {
        using var folder = new ContentFolder().Scene("full.json", FullScene).Build("full.json");
        using HeadlessHost host = folder.Host().Boot();
        Gadget first = host.Runtime.FindFirst<Gadget>()!;
        // Changes made to the live array and list. If a load handed out the containers it had
        // parsed, the next load would show 99 and "extra".
        first.steps[0] = 99;
        first.names.Add("extra");

        // The file changes on disk; the scene is read once and keeps its first reading.
        File.WriteAllText(Path.Combine(folder.Root, "scenes", "full.json"), "not json");
        Assert.True(host.Runtime.Scenes.LoadNow(0));

        Gadget second = host.Runtime.FindFirst<Gadget>()!;
        // A different instance, so the values below were set by the second load and not left over
        // from the first.
        Assert.NotSame(first, second);
        Assert.Equal(new[] { 1f, 2f, 3f }, second.steps);
        Assert.Equal(new[] { "a", "b" }, second.names);
        // One Rig and one Other. A count of 4 would mean that the objects of the first load were
        // still there.
        Assert.Equal(2, host.Runtime.Objects.Count(o => o.Name is "Rig" or "Other"));
    }

    [Fact]
    public void Templates_take_overrides_extra_children_and_keep_their_own_references_inside_each_copy()
    {
        // In a template, "Glow" and "." are read relative to the copy, "." being its root.
        // Override keys work the same way: ":Gadget" is a component on the root, "Glow:Marker" one
        // on a child, and "Glow" the child object itself. The anchor "A" set in an override is
        // looked up in the scene instead.
        using var folder = new ContentFolder()
            .Template("Coin", """
                { "tag": "Coin",
                  "components": [{ "type": "Gadget", "fields": { "speed": 1, "target": "Glow", "partner": ".", "mode": "Rolling" } }],
                  "children": [{ "name": "Glow", "components": [{ "type": "Marker", "fields": { "id": 5 } }] }] }
                """)
            .Scene("coins.json", """
                { "objects": [
                  { "template": "Coin", "name": "A", "position": [1, 0, 0] },
                  { "template": "Coin", "name": "B", "rotation": [0, 0, 0], "active": true,
                    "overrides": { ":Gadget": { "speed": 3, "anchor": "A" }, "Glow:Marker": { "id": 9 }, "Glow": { "tag": "Shiny" } },
                    "components": [{ "type": "Marker", "fields": { "id": 7 } }],
                    "children": [{ "name": "Extra" }] }
                ] }
                """)
            .Build("coins.json");
        using HeadlessHost host = folder.Host().Boot();

        // A takes the template nearly as it is and B changes it, so comparing them shows both the
        // defaults and that overrides stay with their own copy.
        SceneObject a = host.Runtime.FindByName("A")!, b = host.Runtime.FindByName("B")!;
        Gadget ga = a.GetComponent<Gadget>()!, gb = b.GetComponent<Gadget>()!;
        Assert.Equal("Coin", a.Tag);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        Assert.Equal(1f, ga.speed);
        Assert.Equal(3f, gb.speed);
        // B's override gives only speed and anchor; fields it does not mention keep the template's
        // values.
        Assert.Equal(Gadget.Motion.Rolling, gb.mode);
        // Both copies have a child called Glow, so a reference resolved across the whole scene
        // could pick the wrong one.
        Assert.Same(a.Transform.Find("Glow")!.SceneObject, ga.target);
        Assert.Same(b.Transform.Find("Glow")!.SceneObject, gb.target);
        Assert.Same(ga, ga.partner);
        Assert.Same(gb, gb.partner);
        // The one reference here that leaves its copy: B's anchor is the transform of the other
        // object.
        Assert.Same(a.Transform, gb.anchor);
        Assert.Equal(5, a.Transform.Find("Glow")!.SceneObject.GetComponent<Marker>()!.id);
        Assert.Equal(9, b.Transform.Find("Glow")!.SceneObject.GetComponent<Marker>()!.id);
        Assert.Equal("Shiny", b.Transform.Find("Glow")!.SceneObject.Tag);
        // The marker added at the place of use sits on the root, beside the template's Gadget, and
        // is separate from the one on Glow.
        Assert.Equal(7, b.GetComponent<Marker>()!.id);
        Assert.NotNull(b.Transform.Find("Extra"));
    }

    [Fact]
    public void Templates_are_copied_at_run_time_by_name_with_references_pointing_into_each_copy()
    {
        using var folder = new ContentFolder()
            .Template("Effect", """
                { "components": [{ "type": "Gadget", "fields": { "target": "Spark", "names": ["x"] } }],
                  "children": [{ "name": "Spark" }] }
                """)
            .Scene("empty.json", """{ "objects": [] }""")
            .Build("empty.json");
        using HeadlessHost host = folder.Host().Boot();

        // The scene itself is empty, so the template file is found by its name alone, without a
        // scene having used it.
        SceneObject one = host.Runtime.InstantiateTemplate("Effect", new Vector3(0, 1, 0), Quaternion.Identity)!;
        SceneObject two = host.Runtime.InstantiateTemplate("Effect")!;
        Gadget g1 = one.GetComponent<Gadget>()!, g2 = two.GetComponent<Gadget>()!;

        // The template gives no name of its own, so the copy is called after the template.
        Assert.Equal("Effect", one.Name);
        Assert.Equal(new Vector3(0, 1, 0), one.Transform.Position);
        Assert.Same(one.Transform.Find("Spark")!.SceneObject, g1.target);
        Assert.Same(two.Transform.Find("Spark")!.SceneObject, g2.target);
        Assert.Equal(new[] { "create:Spark" }, g1.events); // a live copy: its creation step ran
        // If both copies held the same list, this entry would turn up in the second one.
        g1.names.Add("only mine");
        Assert.Equal(new[] { "x" }, g2.names);

        // An unknown name gives null and a log line rather than an exception, so a running game
        // carries on.
        Assert.Null(host.Runtime.InstantiateTemplate("Nope"));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Template 'Nope' could not be copied: templates/Nope.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a scene text with the part of the message it must produce. Objects are given
    /// by their full path, such as A/B, and list items count from 0, so the "x" in [1, "x"] is item
    /// 1. For a mistake inside a template the message names the template's file first and then the
    /// place that used it. The rows that use Loop, Pane, Plain or Box rely on the templates written
    /// by the test below.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "objects": [{ "name": "A", "components": [{ "type": "NoSuchThing" }] }] }""",
            "scenes/bad.json: object 'A', component 'NoSuchThing': no component type is called 'NoSuchThing'" },
        { """{ "objects": [{ "name": "A", "children": [{ "name": "B", "components": [{ "type": "Gadget", "fields": { "sped": 1 } }] }] }] }""",
            "scenes/bad.json: object 'A/B', field 'Gadget.sped': Gadget has no public field or settable property 'sped'" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "speed": "fast" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.speed': expected a number, got \"fast\"" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "count": 1.5 } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.count': expected a whole number, got 1.5" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "mode": "Sideways" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.mode': 'Sideways' is not one of Idle, Rolling, Flying" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "direction": [1, 2] } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.direction': expected 3 numbers, got 2" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "tint": "#12" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.tint': '#12' is not a colour" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "steps": [1, "x"] } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.steps': item 1: expected a number, got \"x\"" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "target": "A/Missing" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.target': \"A/Missing\": there is no object 'A/Missing' in the scene" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "marker": "A" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.marker': \"A\": object 'A' has no Marker" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "material": "Velvet" } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.material': there is no Material asset named 'Velvet'" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "ReadOnlyLevel": 1 } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.ReadOnlyLevel': Gadget has no public field or settable property" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "fixedValue": 1 } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.fixedValue': Gadget has no public field or settable property" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "spot": { "when": 1 } } }] }] }""",
            "scenes/bad.json: object 'A', field 'Gadget.spot': Waypoint has no public field or settable property 'when'" },
        { """{ "objects": [{ "name": "A", "positon": [0, 0, 0] }] }""",
            "scenes/bad.json: object 'A': unknown key \"positon\"" },
        { """{ "objects": [{ "template": "Missing", "name": "T" }] }""",
            "templates/Missing.json: there is no template 'Missing'" },
        { """{ "objects": [{ "template": "Loop" }] }""",
            "template 'Loop' contains itself" },
        { """{ "objects": [{ "template": "Pane", "name": "P" }] }""",
            "templates/Pane.json: object 'Pane/Frame' (template 'Pane' used at scenes/bad.json 'P'), field 'Gadget.speed': expected a number, got true" },
        { """{ "objects": [{ "template": "Plain", "name": "P", "overrides": { "Frame:Marker": { "id": 1 } } }] }""",
            "scenes/bad.json: object 'P', override \"Frame:Marker\": the template's object 'Frame' has no Marker" },
        { """{ "objects": [{ "name": "A" }, ] ] }""",
            "scenes/bad.json: not valid JSON" },
        { """{ "things": [] }""",
            "scenes/bad.json: the top level: unknown key \"things\"" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "BoxCollider", "fields": { "Size": [1, 0, 1] } }] }] }""",
            "scenes/bad.json: object 'A', field 'BoxCollider.Size': [1, 0, 1] must be above 0 on every axis" },
        { """{ "objects": [{ "name": "A", "components": [{ "type": "SphereCollider", "fields": { "Radius": -0.5 } }] }] }""",
            "scenes/bad.json: object 'A', field 'SphereCollider.Radius': -0.5 must be above 0" },
        { """{ "objects": [{ "name": "A", "children": [{ "name": "B", "scale": [2, 0, 2] }] }] }""",
            "scenes/bad.json: object 'A/B', \"scale\": [2, 0, 2] has an axis of 0, which leaves the object without size" },
        { """{ "objects": [{ "template": "Box", "name": "P", "overrides": { "Frame:BoxCollider": { "Size": [0, 1, 1] } } }] }""",
            "templates/Box.json: object 'Box/Frame' (template 'Box' used at scenes/bad.json 'P'), field 'BoxCollider.Size': [0, 1, 1] must be above 0 on every axis" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_file_fails_with_the_file_the_object_path_and_the_field(string json, string expected)
    {
        // The templates are written for every row, though only some rows use them. Loop contains
        // itself, Pane has a wrong value type, and Plain and Box are valid until an override
        // breaks them. "Missing" is deliberately not among them.
        using var folder = new ContentFolder()
            .Template("Loop", """{ "children": [{ "template": "Loop" }] }""")
            .Template("Plain", """{ "children": [{ "name": "Frame" }] }""")
            .Template("Box", """{ "children": [{ "name": "Frame", "components": [{ "type": "BoxCollider" }] }] }""")
            .Template("Pane", """{ "children": [{ "name": "Frame", "components": [{ "type": "Gadget", "fields": { "speed": true } }] }] }""")
            .Scene("bad.json", json).Build("bad.json");
        // Check reports the mistake without a host or a running scene, so no objects need to be
        // built to find it.
        var e = Assert.Throws<SceneLoadException>(() => folder.Content().Check("bad.json"));
        // Contains rather than Equal, because several rows give only the part of the message that
        // matters.
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Both failures must leave the game where it was: map1 has a bad field, and map2 is in the
    /// build list but has no file.
    /// </summary>
    [Fact]
    public void A_missing_or_broken_map_is_logged_and_the_current_scene_stays()
    {
        using var folder = new ContentFolder()
            .Scene("boot.json", """{ "objects": [{ "name": "Boot", "components": [{ "type": "Marker" }] }] }""")
            .Scene("map1.json", """{ "objects": [{ "name": "A", "components": [{ "type": "Gadget", "fields": { "speed": "fast" } }] }] }""")
            .Build("boot.json", "map1.json", "map2.json");
        using HeadlessHost host = folder.Host().Boot();
        SceneObject boot = host.Runtime.FindByName("Boot")!;

        // Load only asks for the change; the step after it carries it out. Stepping between the
        // two requests gives each its own attempt and its own log line.
        host.Runtime.Scenes.Load(1);
        host.Step();
        host.Runtime.Scenes.Load(2);
        host.Step();

        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
        // The same object is still alive, which rules out that the boot scene was torn down and
        // built again.
        Assert.False(boot.IsDestroyed);
        Assert.Same(boot, host.Runtime.FindByName("Boot"));
        string[] lines = host.Log.Lines.ToArray();
        // One line per failed load, in the order of the requests, and nothing else logged since
        // the boot.
        Assert.Equal(2, lines.Length);
        Assert.Contains("scenes/map1.json: object 'A', field 'Gadget.speed'", lines[0]);
        Assert.Contains("scenes/map2.json: the file does not exist", lines[1]);
    }

    [Theory]
    [InlineData("""{ "scenes": ["../outside.json"] }""", "must be a plain file name")]
    [InlineData("""{ "scenes": [3] }""", "scene 0 is not a file name")]
    [InlineData("""[ "boot.json" ]""", "expected {\"scenes\"")]
    public void A_bad_build_list_is_refused(string json, string expected)
    {
        using var folder = new ContentFolder();
        // Written by hand because the folder's Build method can only produce a list of quoted
        // names in the expected shape.
        File.WriteAllText(Path.Combine(folder.Root, "build.json"), json);
        var e = Assert.Throws<SceneLoadException>(() => folder.Content().LoadCatalog());
        // The message opens with the name of the faulty file, as it does for scenes.
        Assert.StartsWith("build.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Build_list_order_gives_the_build_index_and_the_scene_count()
    {
        using var folder = new ContentFolder()
            .Scene("boot.json", """{ "objects": [{ "name": "Boot" }] }""")
            .Scene("map1.json", """{ "objects": [{ "name": "Map1" }] }""")
            .Build("boot.json", "map1.json");
        using HeadlessHost host = folder.Host().Boot();
        Assert.Equal(2, host.Runtime.Scenes.Count);
        // The scene's name is its file name without the extension.
        Assert.Equal("boot", host.Runtime.Scenes.ActiveName);

        // Unlike LoadNow, which has replaced the scene by the time it returns, Load leaves the old
        // one in place until the step.
        host.Runtime.Scenes.Load(1);
        Assert.NotNull(host.Runtime.FindByName("Boot")); // the load waits for the end of the frame
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        // The old scene's objects must be gone in the same step that brings in the new ones.
        Assert.Null(host.Runtime.FindByName("Boot"));
        Assert.NotNull(host.Runtime.FindByName("Map1"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, so the error over the three axes together must stay below 0.0001.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Uses real engine components rather than the test ones, to show that names in a file such as
/// "Size" or "Clip" reach their properties and that the loaded objects then behave in the
/// simulation.
/// </summary>
public class EngineComponentsFromFilesTests
{
    [Fact]
    public void The_engines_own_components_load_from_a_scene_file_and_a_ball_falls_onto_a_box()
    {
        using var folder = new ContentFolder()
            .Scene("level.json", """
                { "objects": [
                  { "name": "Floor", "scale": [10, 1, 10],
                    "components": [{ "type": "BoxCollider", "fields": { "Size": [1, 1, 1], "Material": "Rubber" } }] },
                  { "name": "Ball", "position": [0, 3, 0],
                    "components": [
                      { "type": "SphereCollider", "fields": { "Radius": 0.5 } },
                      { "type": "RigidBody", "fields": { "Mass": 2, "Drag": 0.1, "ContinuousCollision": true } },
                      { "type": "MeshRenderer", "fields": { "Mesh": "Cube" } },
                      { "type": "AudioSource", "fields": { "Clip": "Ding", "Volume": 0.5, "Loop": true } }
                    ] },
                  { "name": "Eye", "position": [0, 5, -10], "components": [{ "type": "Camera", "fields": { "FieldOfView": 50, "Background": "black" } }] }
                ] }
                """)
            .Build("level.json");
        // Added before the host boots, because the floor's collider names this material and an
        // asset that is not registered makes the load fail.
        folder.Assets.Add("Rubber", new PhysicMaterial("Rubber", bounciness: 0.2f, friction: 0.9f));
        using HeadlessHost host = folder.Host().Boot();

        SceneObject ball = host.Runtime.FindByName("Ball")!;
        Assert.Equal(2f, ball.GetComponent<RigidBody>()!.Mass);
        Assert.Same(folder.Assets.Get<AudioClip>("Ding"), ball.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(50f, host.Runtime.FindFirst<Camera>()!.FieldOfView);
        // "Material" on a collider finds a PhysicMaterial: the type of the property decides which
        // kind of asset the name is looked up as.
        Assert.Equal("Rubber", host.Runtime.FindFirst<BoxCollider>()!.Material!.Name);

        // Three seconds leave the ball time to drop from y 3 and stop bouncing. With the box's top
        // at 0.5 and a radius of 0.5 its centre rests near 1; the range allows for a little
        // remaining movement.
        host.StepSeconds(3);
        float y = ball.Transform.Position.Y;
        Assert.InRange(y, 0.8f, 1.3f); // resting on the box's top at y = 0.5
        // An empty log shows that the load and the run went through without a complaint.
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_template_with_physics_components_is_copied_at_run_time_into_independent_bodies()
    {
        using var folder = new ContentFolder()
            .Template("Crate", """
                { "components": [
                    { "type": "BoxCollider", "fields": { "Size": [1, 1, 1] } },
                    { "type": "RigidBody", "fields": { "Mass": 3 } } ] }
                """)
            .Scene("empty.json", """{ "objects": [] }""")
            .Build("empty.json");
        using HeadlessHost host = folder.Host().Boot();

        SceneObject falling = host.Runtime.InstantiateTemplate("Crate", new System.Numerics.Vector3(0, 10, 0), System.Numerics.Quaternion.Identity)!;
        // Five units to the side, so the two one-unit crates cannot touch and affect each other.
        SceneObject resting = host.Runtime.InstantiateTemplate("Crate", new System.Numerics.Vector3(5, 10, 0), System.Numerics.Quaternion.Identity)!;
        // Set on one copy only. If the copies shared a body or its settings, the other crate would
        // hang in the air too and fail the check on its fall.
        resting.GetComponent<RigidBody>()!.IsKinematic = true;
        host.StepSeconds(1);

        // It started at 10, so it must have fallen more than 3 units within the second.
        Assert.True(falling.Transform.Position.Y < 7f, $"fell to {falling.Transform.Position.Y}");
        Assert.Equal(10f, resting.Transform.Position.Y, 3);
        Assert.Equal(3f, falling.GetComponent<RigidBody>()!.Mass);
        Assert.Empty(host.Log.Lines);
    }
}

/*
 * Boots maps through ContentKit and checks that the loaded scenes hold the objects, tags,
 * components and references listed here. The two theories run once per shipped map, with the
 * numbers from Maps; the facts use map 1, the fixture gates.map or the loaded records alone.
 * AssertTriggersAndGlass is shared by the shipped maps and the fixture, and AssertFilled walks a
 * component's public fields by reflection. Each test builds its own kit and disposes of it at the
 * end.
 */
using System.Reflection;
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>What every shipped map must hold for the game's components to work, checked on the loaded scenes.</summary>
public class MapRequirementsTests
{
    /// <summary>
    /// Material names that a Metal-tagged object may show. The names are compared exactly, so a
    /// renamed or new steel material has to be entered here too.
    /// </summary>
    private static readonly string[] SteelLooks = { "track-metal", "spinner-bar", "pendulum-bob" };

    /// <summary>Every map of the shipped build list.</summary>
    public static TheoryData<int> Maps
    {
        get
        {
            // Numbers start at 1 because they are build indexes, and index 0 of the build list is
            // not a map. A name added to maps.json brings its own test cases without an edit here.
            var maps = new TheoryData<int>();
            for (int n = 1; n <= RecordFilesTests.ShippedMapNames().Length; n++) maps.Add(n);
            return maps;
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_holds_one_of_every_controller_and_the_tagged_objects(int map)
    {
        using var kit = new ContentKit();
        kit.Host.Boot(map);

        kit.One<ControlBalls>();
        kit.One<MenuControl>();
        kit.One<MenuSpheres>();
        kit.One<CameraControl>();
        kit.One<Sphere>();
        kit.One<InputCentral>();
        kit.One<BezierSpline>();
        kit.One<SplineWalker>();
        kit.One<VariableJoystick>();
        // The count must be exactly one, so a missing object and a doubled one both fail, with the
        // tag in the message.
        foreach (string tag in new[] { "Guide", "GuideSum", "Focus", "MainCamera" })
            Assert.True(kit.Runtime.FindAllWithTag(tag).Count == 1, $"one object tagged {tag}");
        Assert.NotEmpty(kit.Runtime.FindAllWithTag("Out"));
        Assert.Single(kit.Runtime.FindAllWithTag("Finished"));
        Assert.NotNull(kit.One<ControlBalls>().mapsInfo);
        // Same instance, not merely equal content: stars or prices changed through the game's
        // lists must be seen by the scene's components, and the other way round.
        Assert.Same(kit.Game.Maps, kit.One<ControlBalls>().mapsInfo);
        Assert.Same(kit.Game.Spheres, kit.One<MenuControl>().spheres);

        // Two seconds of play let the start-up and first frames write their messages before the
        // log is searched, ignoring case, for words that report trouble.
        kit.Advance(2f);
        Assert.DoesNotContain(kit.Log, l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("could not", StringComparison.OrdinalIgnoreCase)
                                            || l.Contains("skipped", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Trigger_volumes_and_glass_carry_what_the_ball_relies_on(int map)
    {
        using var kit = new ContentKit();
        kit.Host.Boot(map);
        AssertTriggersAndGlass(kit);
    }

    [Fact]
    public void Glass_panes_steel_plates_and_several_gates_placed_by_a_map_file_carry_what_the_ball_relies_on()
    {
        using var kit = ContentKit.WithMaps("gates.map");
        // The fixture map takes build index 1, the place of the first map.
        kit.Host.Boot(1);
        AssertTriggersAndGlass(kit);
        // These counts matter because the loops in the helper pass when a tag has no objects.
        // Without them the fixture could lose its glass or steel and the test would still succeed.
        Assert.True(kit.Runtime.FindAllWithTag("Glass").Count >= 5);
        Assert.True(kit.Runtime.FindAllWithTag("Checkpoint").Count >= 3);
        Assert.NotEmpty(kit.Runtime.FindAllWithTag("Metal"));
    }

    private static void AssertTriggersAndGlass(ContentKit kit)
    {
        foreach (string tag in new[] { "Finished", "Checkpoint" })
            foreach (SceneObject volume in kit.Runtime.FindAllWithTag(tag))
            {
                // The pattern below is false for null as well, so a volume without a collider
                // fails with its path in the message.
                Collider? c = volume.GetComponent<Collider>();
                Assert.True(c is { IsTrigger: true }, volume.Path + " is a trigger");
                // The animator is searched for upwards because it belongs to the gate and the
                // volume is a child, as with "Checkpoint 1" and its CheckpointVolume.
                Animator? animator = volume.GetComponentInParent<Animator>();
                Assert.NotNull(animator);
                // A transition on "Play" is not enough: the state it leads to must exist in the
                // same animator too.
                Assert.Contains(animator!.Transitions, t => t.Trigger == "Play" && animator.FindState(t.To) != null);
            }
        // The loop above accepts a map without checkpoints, so their presence is demanded
        // separately.
        Assert.NotEmpty(kit.Runtime.FindAllWithTag("Checkpoint"));
        foreach (SceneObject o in kit.Runtime.FindAllWithTag("Out")) Assert.True(o.GetComponent<Collider>()!.IsTrigger);
        List<SceneObject> coins = kit.Runtime.FindAllWithTag("Coin");
        Assert.True(coins.Count >= 10, "coins on the track");
        foreach (SceneObject coin in coins)
        {
            Assert.NotNull(coin.GetComponent<Coin>());
            Assert.True(coin.GetComponent<Collider>()!.IsTrigger);
        }
        // A map may have no glass, and then this loop checks nothing. Panes must be solid, not
        // triggers, since a light ball has to be held back by them.
        foreach (SceneObject pane in kit.Runtime.FindAllWithTag("Glass"))
        {
            Assert.False(pane.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(pane.GetComponent<MeshShatter>());
        }
        foreach (SceneObject metal in kit.Runtime.FindAllWithTag("Metal"))
        {
            // The object's own renderer comes first and a child's is the fallback, since the
            // tagged object may hold only the collider.
            MeshRenderer? look = metal.GetComponent<MeshRenderer>() ?? metal.GetComponentInChildren<MeshRenderer>();
            // Steel plates and arches, and the moving obstacles' steel bar and bob, which ring like them.
            Assert.True(look != null && SteelLooks.Contains(look.Material.Name) && look.Mesh != null, metal.Path + " looks like steel");
            Assert.NotNull(metal.GetComponent<Collider>());
        }
    }

    [Fact]
    public void Every_reference_field_of_the_menus_ball_camera_and_pools_is_filled()
    {
        using var kit = new ContentKit();
        kit.Host.Boot(1);

        AssertFilled(kit.One<MenuControl>());
        AssertFilled(kit.One<MenuSpheres>());
        PoolingCentral pools = kit.One<PoolingCentral>();
        AssertFilled(pools);
        // AssertFilled looks no deeper than the field itself, so here each pool is opened to see
        // that it has an object to copy and a count above zero. The cast means that a public field
        // of another type in PoolingCentral would fail this test.
        foreach (FieldInfo f in typeof(PoolingCentral).GetFields())
        {
            var pool = (PoolObjs)f.GetValue(pools)!;
            Assert.NotNull(pool.quem);
            Assert.True(pool.quantos > 0, f.Name + " has copies");
        }
        Sphere ball = kit.One<Sphere>();
        Assert.Equal(9, ball.visuals.Length);
        foreach (SceneObject v in ball.visuals)
        {
            // Inactive children are included because the visuals of the balls not in use are
            // switched off.
            MeshRenderer? r = v.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotNull(r);
            Assert.Equal(ShadingKind.Dissolve, r!.Material.Shading);
            Assert.NotNull(r.Material.Texture);
        }
        Assert.Equal(Sphere.ControlMode.joystick, ball.controlMode);
        Assert.True(ball.speed > 0);
        Assert.NotNull(ball.rollWood);
        Assert.NotNull(ball.rollMetal);
        Assert.NotNull(ball.GetComponent<RigidBody>());
        Assert.NotNull(ball.GetComponent<SphereCollider>());
        foreach (PhysicMaterial? m in new[] { ball.basketMat, ball.bowlingMat, ball.ballonMat, ball.beachMat, ball.stoneMat, ball.soccerMat })
            Assert.NotNull(m);
    }

    [Fact]
    public void Every_button_call_names_a_public_method_of_a_component_in_the_scene()
    {
        using var kit = new ContentKit();
        kit.Host.Boot(1);

        var buttons = new List<Button>();
        // The closed menus are inactive, so a plain search would miss their buttons.
        kit.Runtime.FindAllIncludingInactive(buttons);
        Assert.True(buttons.Count >= 20, "the menus have their buttons");
        foreach (Button b in buttons)
        {
            // A list entry's click is attached in code when the list is built, for the map it shows.
            if (b.GetComponent<ItemButton>() != null) continue;
            Assert.NotEmpty(b.Calls);
            foreach (string call in b.Calls)
            {
                // A call reads Object:Component.Method, with an optional argument in brackets.
                // "Menu:MenuControl.FadeWhite", for example, splits into the object Menu, the type
                // name MenuControl and the method FadeWhite. Text without a colon makes the slice
                // below throw, which fails the test as well.
                int colon = call.IndexOf(':');
                SceneObject? target = kit.Runtime.FindByName(call[..colon]);
                Assert.True(target != null, $"{b.SceneObject.Path}: '{call}' names an object in the scene");
                string rest = call[(colon + 1)..];
                int paren = rest.IndexOf('(');
                string member = paren < 0 ? rest : rest[..paren];
                // Split at the last dot. The left part is compared with the short type name, so it
                // must carry no namespace.
                string typeName = member[..member.LastIndexOf('.')], method = member[(member.LastIndexOf('.') + 1)..];
                Component? component = target!.Components.FirstOrDefault(c => c.GetType().Name == typeName);
                Assert.True(component != null, $"{b.SceneObject.Path}: '{call}' names a component the object has");
                // An opening bracket counts as one argument whatever follows it, so a call without
                // an argument is written without brackets.
                int arguments = paren < 0 ? 0 : 1;
                // GetMethods returns public methods, inherited ones included, so renaming a method
                // or making it private shows up here and not at the click.
                Assert.True(component!.GetType().GetMethods().Any(m => m.Name == method && m.GetParameters().Length == arguments),
                    $"{b.SceneObject.Path}: '{call}' names a public method");
            }
        }
    }

    [Fact]
    public void The_records_name_every_map_and_all_nine_balls_with_icons_and_prices()
    {
        GameContent content = GameContent.Load();
        // One less than the catalog, whose entry 0 has no map record.
        Assert.Equal(content.Content.LoadCatalog().Count - 1, content.Maps.maps.Count);
        Assert.All(content.Maps.maps, m => Assert.NotNull(m.image));
        Assert.Equal(9, content.Spheres.spheres.Count);
        Assert.Equal(9, content.Spheres.spheres.Select(s => s.name).Distinct().Count());
        Assert.All(content.Spheres.spheres, s => Assert.True(s.icon != null && s.price > 0));
        // The first three balls are owned from the start. The position in this list is the ball's
        // number, which the saved flags follow too.
        Assert.Equal(new[] { true, true, true, false, false, false, false, false, false }, content.Spheres.spheres.Select(s => s.available));
    }

    private static void AssertFilled(Component c)
    {
        // Public instance fields are read, inherited ones included. Value types and strings are
        // passed over, so only references to objects are demanded.
        foreach (FieldInfo f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            Assert.True(f.GetValue(c) != null, $"{c.GetType().Name}.{f.Name} is set in the scene");
        }
    }

    [Fact]
    public void The_white_fade_flashes_and_switches_itself_off_and_the_gates_play_when_triggered()
    {
        using var kit = new ContentKit();
        kit.Host.Boot(1);
        kit.Host.Step();
        MenuControl menu = kit.One<MenuControl>();

        menu.FadeWhite();
        kit.Host.Step();
        Assert.True(menu.fadeWhite!.ActiveSelf);
        // The opacity after the first frame is the reference. It must be lower 0.3 s later, and
        // the overlay must be inactive after 0.5 s more.
        float alphaEarly = menu.fadeWhite.GetComponent<Image>()!.Color.A;
        kit.Advance(0.3f);
        Assert.True(menu.fadeWhite.GetComponent<Image>()!.Color.A < alphaEarly, "the overlay fades");
        kit.Advance(0.5f);
        Assert.False(menu.fadeWhite.ActiveSelf);

        foreach (string gate in new[] { "Checkpoint 1", "FinishLine" })
        {
            Animator animator = kit.Runtime.FindByName(gate)!.GetComponent<Animator>()!;
            Assert.Equal("Idle", animator.CurrentState);
            // The trigger takes effect at the next step, not at once. The Play state must then end
            // by itself within 1.5 s, with nothing else set.
            animator.SetTrigger("Play");
            kit.Host.Step();
            Assert.Equal("Play", animator.CurrentState);
            kit.Advance(1.5f);
            Assert.Equal("Idle", animator.CurrentState);
        }
    }
}

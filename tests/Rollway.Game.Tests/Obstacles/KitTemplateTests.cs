/*
 * Loads obstacle templates from the shipped content and uses the game's log as the witness: good
 * fields must leave it free of problem lines, and bad ones must give one line each. Both tests
 * place copies through ObstacleKit, which applies the field changes while the holder is inactive,
 * then advance time so the components run before anything is checked.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Obstacles;

public class KitTemplateTests
{
    public static TheoryData<string, Type> Templates => new()
    {
        { "spinner", typeof(Spinner) },
        { "pendulum", typeof(Pendulum) },
        { "slider", typeof(Slider) },
        { "bumper", typeof(Bumper) },
        { "speed-strip", typeof(SpeedStrip) },
        { "hurdle", typeof(Hurdle) },
        { "narrow-gate", typeof(NarrowGate) },
        { "updraft", typeof(Updraft) },
        { "notice", typeof(MapNotice) },
    };

    /// <summary>
    /// Matches by case-sensitive substring, so a problem line worded without one of these markers
    /// passes unnoticed.
    /// </summary>
    private static bool IsProblem(string line) =>
        new[] { "<OBSTACLE>", "Physics:", "failed", "could not", "cannot", "not usable", "Template" }.Any(w => line.Contains(w, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_kit_template_loads_from_the_shipped_content_and_runs_without_a_log_problem(string template, Type component)
    {
        using var kit = new ObstacleKit();
        // Lines logged while the kit itself starts up are skipped later by this count.
        int before = kit.Log.Count;
        SceneObject copy = kit.Place(template, new Vector3(0, 0, 20), o =>
        {
            // An empty text is itself logged as an <OBSTACLE> problem, so the notice needs one to
            // pass.
            if (o.GetComponent<MapNotice>() is { } notice) notice.text = "A sign";
        });
        kit.Advance(2f);

        Assert.NotNull(copy.Components.FirstOrDefault(c => c.GetType() == component));
        Assert.DoesNotContain(kit.Log.Skip(before), IsProblem);
        // Root on the floor, everything solid of it standing on or above the floor.
        Assert.Equal(ObstacleKit.Ground + new Vector3(0, 0, 20), copy.Transform.Position);
        // Ground has height 0, so world Y is height above the floor. This tests each collider
        // object's origin, not its lowest point.
        foreach (Collider c in copy.GetComponentsInChildren<Collider>())
            Assert.True(c.Transform.Position.Y > -0.01f, $"{c.SceneObject.Path} sits at {c.Transform.Position.Y}");
    }

    [Fact]
    public void A_field_out_of_range_is_one_log_line_naming_the_object_and_field_and_the_default_is_used()
    {
        using var kit = new ObstacleKit();
        SceneObject spinner = kit.Place("spinner", new Vector3(0, 0, 20), o => o.GetComponent<Spinner>()!.speed = 99999f);
        SceneObject pendulum = kit.Place("pendulum", new Vector3(0, 0, 40), o => o.GetComponent<Pendulum>()!.period = float.NaN);
        SceneObject slider = kit.Place("slider", new Vector3(0, 0, 60), o => o.GetComponent<Slider>()!.size = new Vector3(0, 1, 1));
        // The width of 2 is less than the gap of 3 it has to hold.
        SceneObject gate = kit.Place("narrow-gate", new Vector3(0, 0, 80), o =>
        {
            var g = o.GetComponent<NarrowGate>()!;
            g.gap = 3f;
            g.width = 2f;
        });
        // Left untuned on purpose: its empty text is the fifth bad field.
        SceneObject notice = kit.Place("notice", new Vector3(0, 0, 100));
        kit.Advance(0.5f);

        // The fields themselves are overwritten with the defaults, so the bad values can no longer
        // be read back.
        Assert.Equal(90f, spinner.GetComponent<Spinner>()!.speed);
        Assert.Equal(3f, pendulum.GetComponent<Pendulum>()!.period);
        Assert.Equal(new Vector3(1.6f, 1.2f, 1.6f), slider.GetComponent<Slider>()!.size);
        Assert.Equal(7.2f, gate.GetComponent<NarrowGate>()!.width, 4);
        // Takes in the whole log, so the kit's own start must add no such line either; five
        // objects with one bad field each give exactly five.
        string[] lines = kit.Log.Where(l => l.StartsWith("<OBSTACLE>", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, lines.Length);
        // The path starts with the holder's name, which Place builds from the template name.
        Assert.Contains(lines, l => l.Contains("Holder spinner/Spinner", StringComparison.Ordinal) && l.Contains("Spinner.speed 99999", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Pendulum.period NaN", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Slider.size", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("NarrowGate.width 2", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("MapNotice.text is empty", StringComparison.Ordinal));
        Assert.False(notice.GetComponent<MapNotice>()!.Shown);
    }
}

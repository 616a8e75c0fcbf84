/*
 * Feeds map text to MapCompiler.Compile and checks either the message of the SceneLoadException or
 * the JSON scene that comes back. Most cases build on the valid text in Track, so a line appended
 * to it is the only mistake. The last test takes its map from docs/maps.md and lets the pilot play
 * it in the real game, so an edit to that page can fail it.
 */
using System.Text.Json;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.MapLanguage;

/// <summary>The map language: what a map file lays, and the message a mistake in one gets.</summary>
public class MapCompilerTests
{
    /// <summary>
    /// Exactly twelve lines, which makes an appended line number 13 in the expected messages.
    /// Adding or removing a line here, or changing the width or the length, means updating those
    /// messages too.
    /// </summary>
    private const string Track = """
        map "Small"
        time 45
        start width=6 walls=0.9
        straight 20
        right 20 90 bank=10
        down 20 2
        jump 3
        straight 20
        step up 1
        straight 20
        at 10 coins 5
        at 40 checkpoint
        """;

    /// <summary>
    /// Each pair is the appended line and the start of its message. Near-alike cases reach
    /// different checks: radius 2 is below the allowed 3, while radius 4 is in range but too tight
    /// for the 6 m width. The crossing message has no line number, since it concerns the track as a
    /// whole.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "strait 20", "test.map: line 13: unknown piece 'strait'" },
        { "left twenty", "test.map: line 13, piece 'left', field 'radius': expected a number, got 'twenty'" },
        { "left 2 90", "test.map: line 13, piece 'left', field 'radius': 2 is out of range (3 to 500)" },
        { "left 4 90", "test.map: line 13, piece 'left', field 'radius': 4 m is too tight for a track 6 m wide" },
        { "straight 10 lenght=3", "test.map: line 13, piece 'straight', field 'lenght': not a field of this piece" },
        { "straight 10 20", "test.map: line 13, piece 'straight': '20' is one value too many" },
        { "up 5 10", "test.map: line 13, piece 'up', field 'rise': 10 m over 5 m is too steep" },
        { "at 12 coinz 3", "test.map: line 13, object 'coinz': unknown object 'coinz'" },
        { "at 900 coins 3", "test.map: line 13, object 'coins', field 'distance': 900 m is beyond the track's end at 124 m" },
        { "at 120 coins 10", "test.map: line 13, object 'coins', field 'count': the row runs past the track's end" },
        { "at 20 glass height=tall", "test.map: line 13, object 'glass', field 'height': expected a number, got 'tall'" },
        { "at 20 pilot ball=4", "test.map: line 13, object 'pilot', field 'ball': 4 is out of range (1 to 3)" },
        { "look sky=blue", "test.map: line 13, line 'look', field 'sky': expected a colour like #4080C0, got 'blue'" },
        { "right 12 360", "test.map: the track crosses itself" },
        { "at 30 notice \"unclosed", "test.map: line 13: a text in quotes is not closed" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_refused_naming_the_file_the_line_the_piece_or_object_and_the_field(string line, string message)
    {
        // Only the start of the message is compared, so the compiler may add further text after
        // it.
        var e = Assert.Throws<SceneLoadException>(() => MapCompiler.Compile("test.map", Track + "\n" + line));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_map_without_a_checkpoint_or_a_track_is_refused()
    {
        // The first text has a track but no checkpoint, the second has a name but no track, so
        // each one reaches its own check.
        Assert.Contains("at least one checkpoint", Assert.Throws<SceneLoadException>(() => MapCompiler.Compile("a.map", "straight 40")).Message);
        Assert.Contains("the track is missing", Assert.Throws<SceneLoadException>(() => MapCompiler.Compile("b.map", "map \"Empty\"")).Message);
    }

    [Fact]
    public void The_track_breaks_at_the_jump_and_the_step_and_the_map_holds_its_facts()
    {
        using JsonDocument scene = JsonDocument.Parse(MapCompiler.Compile("test.map", Track));
        JsonElement[] objects = scene.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        string[] names = objects.Select(o => o.GetProperty("name").GetString()!).ToArray();

        // The level start, the turn and the slope; the stretch after the gap; the stretch above the step.
        Assert.Equal(new[] { "Track 1", "Track 2", "Track 3" }, names.Where(n => n.StartsWith("Track ", StringComparison.Ordinal)));
        Assert.Single(names, "Step 1");
        // The single line "at 10 coins 5" becomes five objects, one for each coin.
        Assert.Equal(5, names.Count(n => n.StartsWith("Coins 10 m", StringComparison.Ordinal)));
        Assert.Single(names, "Checkpoint 1");
        Assert.Single(names, "FinishLine");
        Assert.Contains("Out", names);
        Assert.Contains("OutSky", names);
        JsonElement facts = objects.Single(o => o.GetProperty("name").GetString() == "MapFacts").GetProperty("components")[0].GetProperty("fields");
        Assert.Equal("Small", facts.GetProperty("mapName").GetString());
        // Compared to one decimal place; the message for "at 900 coins 3" gives this same length
        // as 124 m.
        Assert.Equal(124.5, facts.GetProperty("length").GetDouble(), 1);
        Assert.Equal(5, facts.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void The_example_on_the_map_writers_page_compiles_and_the_pilot_finishes_it()
    {
        string page = File.ReadAllText(Path.Combine(RepositoryFolder(), "docs", "maps.md"));
        int start = page.IndexOf("## An example", StringComparison.Ordinal);
        // The example is the text between the first two code fences after the heading. The opening
        // fence must stand bare, because a language word after it would be read as part of the
        // map.
        int open = page.IndexOf("```", start, StringComparison.Ordinal) + 3;
        string example = page[open..page.IndexOf("```", open, StringComparison.Ordinal)];

        // Written over map 1 before the host boots, so scene 1 is the example.
        using var kit = new ContentKit(copyContent: true, editContent: folder => File.WriteAllText(Path.Combine(folder, "scenes", "map1.map"), example));
        kit.Host.Boot(1);
        // Collected before the run, so the same pane can be checked afterwards for having been
        // switched off.
        List<SceneObject> panes = kit.Runtime.FindAllWithTag(Tags.Glass);
        PilotTrial trial = PilotTrial.Run(kit.Host, 1);

        Assert.True(trial.Finished && trial.Losses.Count == 0, trial.Summary);
        Assert.Single(panes);
        Assert.False(panes[0].ActiveSelf, "the bowling ball broke the glass wall");
    }

    private static string RepositoryFolder()
    {
        // Climbs from the test's output folder to the first folder that holds Rollway.slnx. At the
        // drive's root Parent is null, the loop ends and the method throws, so the tests have to
        // run from inside the repository.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rollway.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository folder above " + AppContext.BaseDirectory);
    }
}

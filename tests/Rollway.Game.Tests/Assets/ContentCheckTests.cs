/*
 * Runs the content check on the shipped content and on edited copies, and compares its problem
 * lines with the expected wording. A ContentKit makes the copy, applies the edit passed to it and
 * exposes the copy's folder, the game and the log. Some tests stop at the check's result, while
 * others boot the game on the damaged copy to see what it logs and which scene it opens instead.
 * Edits replace exact text in the content, so the tests depend on how the shipped files are
 * written.
 */
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Assets;

/// <summary>
/// The content check on the shipped folder and on copies broken one way each: every problem is one line naming the
/// file and the field, and a scene list naming a missing map is in the log as soon as the game starts.
/// </summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_has_no_problem() => Assert.Empty(ContentCheck.Run());

    /// <summary>
    /// A row holds the file to edit, the text to find, its replacement and a part of the expected
    /// problem line. The match is on a part, so the arch row can stop before the number of the arch
    /// that happens to be named.
    /// </summary>
    public static TheoryData<string, string, string, string> Problems => new()
    {
        { "build.json", "\"map21.map\"", "\"map21.map\", \"map99.map\"", "scenes/map99.map: the file does not exist" },
        { "scenes/map1.map", "width=7", "width=-7", "scenes/map1.map: line 5, line 'start', field 'width': -7 is out of range (2 to 20)" },
        { "scenes/map1.map", "straight 25", "straight 0", "scenes/map1.map: line 7, piece 'straight', field 'length': 0 is out of range (0.5 to 400)" },
        { "scenes/map1.map", "walls=0.9", "wals=0.9", "scenes/map1.map: line 5, line 'start', field 'wals': not a field of this" },
        { "templates/checkpoint-gate.json", "8.3,", "0,", "templates/checkpoint-gate.json: object 'CheckpointGate/BannerSolid' (template 'checkpoint-gate' used at scenes/map1.map 'Checkpoint 1'), field 'BoxCollider.Size': [0, 1.8, 0.3] must be above 0 on every axis" },
        { "templates/metal-arch.json", "[0.5, 8, 0.5]", "[0.5, 0, 0.5]", "templates/metal-arch.json: object 'MetalArch/PostL' (template 'metal-arch' used at scenes/map1.map 'Arch 230 m #" },
        { "balls.json", "\"price\": 100", "\"price\": -100", "balls.json: ball 0 'basket', field 'price': -100 is below 0" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_broken_file_is_one_line_naming_the_file_and_the_field(string file, string from, string to, string expected)
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder => Edit(folder, file, from, to));
        List<string> problems = ContentCheck.Run(kit.ContentCopy);
        // Exactly one line must hold the expected text, so a template fault reported once for
        // every place that uses it would fail. The other problems are not restricted in number,
        // and the message prints them to show what was reported instead.
        Assert.True(problems.Count(p => p.Contains(expected, StringComparison.Ordinal)) == 1,
            $"one line holds \"{expected}\":\n" + string.Join("\n", problems));
        Assert.All(problems, p => Assert.DoesNotContain('\n', p));
    }

    [Fact]
    public void A_template_no_scene_copies_is_checked_too_since_the_game_copies_it_by_name()
    {
        // The new template is valid JSON with one value out of range. Comparing the whole list
        // shows that nothing else is reported, and the line has no "used at" part because no scene
        // refers to the template.
        using var kit = new ContentKit(copyContent: true, editContent: folder => File.WriteAllText(
            Path.Combine(folder, "templates", "spare-track.json"),
            """{ "name": "Spare", "components": [{ "type": "TrackPiece", "fields": { "thickness": 0 } }] }"""));
        Assert.Equal(["templates/spare-track.json: object 'Spare' (template 'spare-track'), field 'TrackPiece.thickness': 0 must be above 0"], ContentCheck.Run(kit.ContentCopy));
    }

    [Fact]
    public void A_scene_list_naming_a_missing_map_is_logged_once_at_start_and_its_load_still_opens_map_1()
    {
        using var kit = new ContentKit(copyContent: true,
            editContent: folder => Edit(folder, "build.json", "\"map21.map\"", "\"map21.map\", \"map99.map\""));
        // The check runs before the boot, and the log is read after both, so a second report of
        // the same map during the boot would fail the single-line assertion.
        kit.Game.CheckScenes();
        kit.Boot();

        string[] lines = kit.Log.Where(l => l.Contains("map99.map", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(lines);
        Assert.StartsWith("<START> Scene 22 cannot be loaded (scenes/map99.map: the file does not exist", line, StringComparison.Ordinal);
        Assert.EndsWith("; when it is opened, map 1 opens in its place", line, StringComparison.Ordinal);
        // The flag has to be false here, otherwise its being true after the later load would prove
        // nothing.
        Assert.False(kit.Game.SceneLoadFellBack, "map 1 opened as asked");

        // The added map follows map 21 in the list and has index 22, the number the log line
        // gives. Loading it ends at index 1 with the fallback flag set.
        kit.Runtime.Scenes.Load(22);
        kit.Host.Step(3);
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.True(kit.Game.SceneLoadFellBack, "the load of map 22 fell back");
    }

    [Fact]
    public void A_build_list_that_cannot_be_read_is_a_problem_and_its_boot_counts_as_a_fallback()
    {
        // The text is well-formed JSON, but "scenes" is a number where a list is expected, so the
        // shape is what gets reported. Booting on it does not throw: the failure goes to the log
        // and sets the fallback flag.
        using var kit = new ContentKit(copyContent: true, editContent: folder => File.WriteAllText(Path.Combine(folder, "build.json"), "{\"scenes\": 3}"));
        Assert.Contains("build.json: expected {\"scenes\": [\"boot.json\", ...]}", ContentCheck.Run(kit.ContentCopy));
        kit.Boot();
        Assert.Contains(kit.Log, l => l.StartsWith("<START> The game's scenes could not be loaded: build.json", StringComparison.Ordinal));
        Assert.True(kit.Game.SceneLoadFellBack);
    }

    /// <summary>
    /// The text to replace must be present, so a change in the shipped content fails here with a
    /// clear message and not later as a missing problem line.
    /// </summary>
    private static void Edit(string folder, string file, string from, string to)
    {
        string path = Path.Combine(folder, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, ReplaceFirst(text, from, to));
    }

    /// <summary>
    /// Changes the first occurrence alone, so a value such as "width=7" that may recur in a map is
    /// broken in one place. The text must occur: an index of -1 would make the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
    }
}

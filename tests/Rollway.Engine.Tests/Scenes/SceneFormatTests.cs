/*
 * Checks two ways a scene reaches the engine: through a translator registered for a file
 * extension, and from a file outside the content folder. Each test builds a temporary content
 * folder, takes a SceneContent from it and boots a headless host on scene 0. The results are then
 * read off the live objects, so loading is covered from text to component fields.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Scenes;

/// <summary>Scene files in a language of their own: a translator turns their text into a scene.</summary>
public class SceneFormatTests
{
    /// <summary>A toy language: each line "NAME COUNT" is an object with a gadget of that count; "!" is a mistake.</summary>
    private static string Translate(string file, string text)
    {
        var objects = new List<string>();
        // Blank lines are dropped and the rest trimmed, so "First 3" gives an object named First
        // whose Gadget has count 3.
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line == "!") throw new SceneLoadException(file + ": a mistake");
            string[] words = line.Split(' ');
            objects.Add($"{{\"name\": \"{words[0]}\", \"components\": [{{\"type\": \"Gadget\", \"fields\": {{\"count\": {words[1]}}}}}]}}");
        }
        return "{\"objects\": [" + string.Join(",", objects) + "]}";
    }

    [Fact]
    public void A_scene_file_of_a_registered_extension_is_translated_and_its_mistakes_fail_the_load_only()
    {
        using var folder = new ContentFolder().Scene("a.toy", "First 3\nSecond 4").Scene("b.toy", "!").Build("a.toy", "b.toy");
        SceneContent content = folder.Content();
        content.AddSceneFormat("toy", Translate);
        using var host = new HeadlessHost(content);
        host.Boot(0);

        Assert.Equal(3, host.Runtime.FindByName("First")!.GetComponent<Gadget>()!.count);
        Assert.Equal(4, host.Runtime.FindByName("Second")!.GetComponent<Gadget>()!.count);
        // Booting scene 0 never tripped over b.toy; its mistake surfaces only when that scene is
        // checked. The message shows that the translator is handed the path with its "scenes/"
        // prefix.
        var e = Assert.Throws<SceneLoadException>(() => content.Check("b.toy"));
        Assert.Equal("scenes/b.toy: a mistake", e.Message);
    }

    [Fact]
    public void A_file_outside_the_folder_is_read_again_at_every_load()
    {
        using var folder = new ContentFolder().Template("Thing", "{\"components\": [{\"type\": \"Gadget\", \"fields\": {\"count\": 9}}]}").Build();
        SceneContent content = folder.Content();
        string outside = Path.Combine(Path.GetTempPath(), "rollway-outside-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(outside, "{\"objects\": [{\"template\": \"Thing\", \"name\": \"A\"}]}");
            SceneEntry entry = content.EntryForFile(outside);
            // The catalog holds just this entry, so index 0 is the outside file, while its
            // template still comes from the content folder.
            using var host = new HeadlessHost(new SceneCatalog(new[] { entry }));
            host.Boot(0);
            Assert.Equal(9, host.Runtime.FindByName("A")!.GetComponent<Gadget>()!.count);

            File.WriteAllText(outside, "{\"objects\": [{\"template\": \"Thing\", \"name\": \"B\"}]}");
            // The same entry is loaded a second time. Text kept from the first load would bring
            // back A instead of B.
            host.Runtime.Scenes.LoadNow(0);
            Assert.Null(host.Runtime.FindByName("A"));
            Assert.NotNull(host.Runtime.FindByName("B"));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}

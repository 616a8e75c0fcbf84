using Rollway.Engine;

namespace Rollway.Engine.Tests.Scenes;

/// <summary>
/// The first scenes of a build list read ahead, before the assets are made: their loads bind the assets registered
/// afterwards, translate no file twice, and a file that cannot be read fails its own load as it would have anyway.
/// </summary>
public class ReadAheadTests
{
    private sealed class CountingToy
    {
        public int Translations;

        /// <summary>Each line "NAME COUNT" is an object with a gadget of that count, using the material Shiny; "!" is a mistake.</summary>
        public string Translate(string file, string text)
        {
            Interlocked.Increment(ref Translations);
            var objects = new List<string>();
            foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (line == "!") throw new SceneLoadException(file + ": a mistake");
                string[] words = line.Split(' ');
                objects.Add($"{{\"name\": \"{words[0]}\", \"components\": [{{\"type\": \"Gadget\", \"fields\": {{\"count\": {words[1]}, \"material\": \"Shiny\"}}}}]}}");
            }
            return "{\"objects\": [" + string.Join(",", objects) + "]}";
        }
    }

    private sealed class Kit { }

    [Fact]
    public void A_scene_read_before_its_assets_are_registered_is_translated_once_and_binds_the_assets_added_later()
    {
        using var folder = new ContentFolder().Scene("a.toy", "First 3").Scene("b.toy", "Second 4").Build("a.toy", "b.toy");
        var assets = new AssetLibrary();
        var content = new SceneContent(folder.Root, new ComponentTypes(typeof(ContentFolder).Assembly), assets);
        var toy = new CountingToy();
        content.AddSceneFormat("toy", toy.Translate);

        content.ReadAhead(1);
        Assert.Equal(1, toy.Translations);
        assets.AddAll(folder.Assets);
        assets.AddAll(new AssetLibrary().AddKind<Kit>());
        using var host = new HeadlessHost(content);
        host.Boot(0);
        host.Runtime.Scenes.LoadNow(1);

        // a.toy was read once, ahead; b.toy at its load.
        Assert.Equal(2, toy.Translations);
        Assert.Same(folder.Assets.Get<Material>("Shiny"), host.Runtime.FindByName("Second")!.GetComponent<Gadget>()!.material);
        host.Runtime.Scenes.LoadNow(0);
        Assert.Same(folder.Assets.Get<Material>("Shiny"), host.Runtime.FindByName("First")!.GetComponent<Gadget>()!.material);
        Assert.Equal(3, host.Runtime.FindByName("First")!.GetComponent<Gadget>()!.count);
        Assert.True(assets.IsKind(typeof(Kit)));
    }

    [Theory]
    [InlineData("{\"scenes\": [\"bad.toy\"]}", "scenes/bad.toy: a mistake")]
    [InlineData("{\"scenes\": [\"gone.json\"]}", "scenes/gone.json: the file does not exist in")]
    [InlineData("{\"scenes\": [\"torn.json\"]}", "scenes/torn.json: not valid JSON")]
    [InlineData("{\"scenes\": 7}", "build.json: expected")]
    public void A_file_that_cannot_be_read_ahead_is_left_for_its_load_to_report(string build, string message)
    {
        using var folder = new ContentFolder().Scene("bad.toy", "!").Scene("torn.json", "{\"objects\": [");
        File.WriteAllText(Path.Combine(folder.Root, "build.json"), build);
        SceneContent content = folder.Content();
        content.AddSceneFormat("toy", new CountingToy().Translate);

        content.ReadAhead(2);

        var e = Assert.Throws<SceneLoadException>(() =>
        {
            SceneCatalog catalog = content.LoadCatalog();
            catalog[0].Prepare();
        });
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}

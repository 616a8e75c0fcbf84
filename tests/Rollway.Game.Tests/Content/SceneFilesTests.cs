/*
 * Loads the shipped content once, checks the catalog's size against the map records and the
 * shipped map names, then prepares each scene in turn, so a scene load error fails with that
 * scene's own message.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

public class SceneFilesTests
{
    [Fact]
    public void Every_scene_of_the_build_list_loads_without_a_complaint()
    {
        GameContent content = GameContent.Load();
        SceneCatalog files = content.Content.LoadCatalog();
        // The boot scene, then one scene per map record.
        Assert.Equal(content.Records.Maps.Count + 1, files.Count);
        Assert.Equal(RecordFilesTests.ShippedMapNames().Length, content.Records.Maps.Count);
        for (int i = 0; i < files.Count; i++)
        {
            SceneLoadException? problem = Record.Exception(() => files[i].Prepare()) as SceneLoadException;
            Assert.True(problem == null, problem?.Message);
        }
    }
}

using System.Numerics;

namespace Rollway.Engine.Tests.Scenes;

public class ReloadTests
{
    /// <summary>A floor, a rolling ball and two breakable panes: bodies, static colliders and parked pieces.</summary>
    private static void Build(SceneBuilder b)
    {
        SceneObject floor = b.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        SceneObject ball = b.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 0.5f, -4);
        ball.AddComponent<RigidBody>().Velocity = new Vector3(0, 0, 3);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        for (int i = 0; i < 2; i++)
        {
            SceneObject pane = b.CreateObject("pane " + i);
            pane.Transform.Position = new Vector3(i * 4 - 2, 1.3f, 2);
            pane.Transform.LocalScale = new Vector3(2, 2.6f, 0.12f);
            pane.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
            pane.AddComponent<BoxCollider>();
            pane.AddComponent<MeshShatter>();
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused behind a menu or an ad card: no physics step runs between the loads
    public void A_reloaded_scene_leaves_no_object_or_physics_body_of_the_one_before(float timeScale)
    {
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("glass", Build) });
        using var host = new HeadlessHost(scenes).Boot();
        host.Step(30);

        Assert.True(host.Runtime.FindByName("pane 0")!.GetComponent<MeshShatter>()!.PreparedPieceCount >= 2);
        int objects = host.Runtime.Objects.Count;
        int libraryBodies = host.Runtime.Physics.LibraryBodyCount;
        host.Runtime.Time.TimeScale = timeScale;

        for (int i = 0; i < 20; i++)
        {
            Assert.True(host.Runtime.Scenes.LoadNow(0));
            host.Step(30);
            // Paused or not, what the scene before had in the physics library is gone with it at once.
            Assert.InRange(host.Runtime.Physics.LibraryBodyCount, 0, libraryBodies);
        }
        host.Runtime.Time.TimeScale = 1f;
        host.Step(3);

        Assert.Equal(objects, host.Runtime.Objects.Count);
        Assert.Equal(libraryBodies, host.Runtime.Physics.LibraryBodyCount);
    }
}

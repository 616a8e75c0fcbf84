using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// A static collider turned in place (a spinning coin, a turned bar): a centred sphere is the same shape at any
/// turn, so the physics world need not hear of it, but every other shape, and every child, must follow the turn.
/// </summary>
public class TurnedStaticTests
{
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Maths.Up, MathF.PI / 2f);

    // A long bar along x; once turned a quarter about y it lies along z, under the probe at z 4.
    private static bool ProbeHits(PhysicsFixture f) =>
        f.Runtime.Physics.Solids.SphereCast(new Vector3(0, 5, 4), 0.2f, -Maths.Up, 10f, out _);

    [Theory]
    [InlineData(false)] // the bar alone on its object
    [InlineData(true)]  // the bar beside a centred sphere on the same object
    public void A_turned_bar_is_found_where_it_now_lies(bool withSphere)
    {
        using var f = new PhysicsFixture();
        f.Runtime.Physics.Gravity = Vector3.Zero;
        SceneObject bar = f.StaticBox("bar", Vector3.Zero, new Vector3(10, 1, 1));
        if (withSphere) bar.AddComponent<SphereCollider>().Radius = 0.3f;
        f.Steps(1);
        Assert.False(ProbeHits(f));

        bar.Transform.LocalRotation = QuarterTurn;
        f.Steps(1);

        Assert.True(ProbeHits(f));
    }

    [Fact]
    public void A_bar_under_a_turned_sphere_follows_it()
    {
        using var f = new PhysicsFixture();
        f.Runtime.Physics.Gravity = Vector3.Zero;
        SceneObject hub = f.Runtime.CreateObject("hub");
        hub.AddComponent<SphereCollider>().Radius = 0.3f;
        SceneObject bar = f.StaticBox("bar", Vector3.Zero, new Vector3(10, 1, 1));
        bar.Transform.SetParent(hub.Transform);
        f.Steps(1);
        Assert.False(ProbeHits(f));

        hub.Transform.LocalRotation = QuarterTurn;
        f.Steps(1);

        Assert.True(ProbeHits(f));
    }

    [Fact]
    public void A_turned_sphere_that_is_also_moved_is_found_at_its_new_place()
    {
        using var f = new PhysicsFixture();
        f.Runtime.Physics.Gravity = Vector3.Zero;
        SceneObject coin = f.Runtime.CreateObject("coin");
        coin.AddComponent<SphereCollider>().Radius = 0.5f;
        f.Steps(1);
        Assert.False(ProbeHits(f));

        coin.Transform.LocalRotation = QuarterTurn;
        coin.Transform.Position = new Vector3(0, 0, 4);
        coin.Transform.LocalRotation = QuarterTurn * QuarterTurn;
        f.Steps(1);

        Assert.True(ProbeHits(f));
    }
}

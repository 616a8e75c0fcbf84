/*
 * Checks the physics world's solid queries: SphereCast, Nearest and Overlaps. The nested Lane sets
 * up a row of differing bodies along +z, without gravity, and runs one step before a test asks
 * anything. The tests then compare the collider, distance, point and normal of the hit with values
 * worked out from that layout. Changes to colliders are followed by another step before the
 * queries are asked again, and a world without colliders is queried as well.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class SolidQueryTests
{
    /// <summary>
    /// Along +z from the origin: a trigger volume at z 2, a dynamic ball at z 4, a kinematic ball at z 6, a static
    /// wall at z 8 (1 thick) and a floor plane of triangles at y −2 under all of it.
    /// </summary>
    private sealed class Lane : IDisposable
    {
        public readonly PhysicsFixture F = new();
        public readonly SceneObject Trigger, Loose, Moved, Wall, Floor;

        public Lane()
        {
            // Without this the loose ball, the only dynamic body in the lane, would start to fall
            // during the step below and the expected distances would drift.
            F.Runtime.Physics.Gravity = Vector3.Zero;
            Trigger = F.StaticBox("trigger", new Vector3(0, 0, 2), new Vector3(3, 3, 1));
            Trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            Loose = F.Ball("loose", new Vector3(0, 0, 4), radius: 0.5f);
            Moved = F.Ball("moved", new Vector3(0, 0, 6), radius: 0.5f);
            Moved.GetComponent<RigidBody>()!.IsKinematic = true;
            // Centred at 8.5 and 1 thick, so the face towards the origin lies at z 8.
            Wall = F.StaticBox("wall", new Vector3(0, 0, 8.5f), new Vector3(6, 6, 1));
            Floor = F.Runtime.CreateObject("floor");
            Floor.Transform.Position = new Vector3(0, -2, 0);
            Floor.AddComponent<MeshCollider>().Mesh = Primitives.Plane(40, 40);
            F.Steps(1);
        }

        public SolidQuery Solids => F.Runtime.Physics.Solids;
        public static RigidBody Body(SceneObject o) => o.GetComponent<RigidBody>()!;
        public void Dispose() => F.Dispose();
    }

    [Theory]
    // radius, skip, kinds → what is hit first along +z and how far the sphere's centre travelled
    [InlineData(0.25f, null, SolidKinds.Any, "loose", 3.25f)]      // the trigger is passed through
    [InlineData(0.25f, "loose", SolidKinds.Any, "moved", 5.25f)]   // the skipped body is passed through
    [InlineData(0.25f, null, SolidKinds.Still, "moved", 5.25f)]    // a loose body is no still solid; a kinematic one is
    [InlineData(0.5f, "moved", SolidKinds.Still, "wall", 7.5f)]
    public void A_sphere_cast_stops_at_the_first_solid_it_is_allowed_to_see(float radius, string? skip, SolidKinds kinds, string first, float travelled)
    {
        using var lane = new Lane();
        RigidBody? skipped = skip == null ? null : Lane.Body(lane.F.Runtime.FindByName(skip)!);

        // The direction has length 3 on purpose: the distance must come back in world units, not
        // in multiples of the vector given.
        Assert.True(lane.Solids.SphereCast(Vector3.Zero, radius, new Vector3(0, 0, 3), 20f, out SolidHit hit, skipped, kinds));

        Assert.Equal(first, hit.Collider!.SceneObject.Name);
        Assert.Equal(travelled, hit.Distance, 2);
        // The normal points from the surface back towards the caster, against the direction of
        // travel.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The hit point lies on the struck surface, one radius ahead of where the sphere's centre
        // stopped.
        Assert.Equal(travelled + radius, hit.Point.Z, 2);
    }

    [Fact]
    public void A_sphere_cast_reports_nothing_beyond_its_reach_and_a_start_inside_at_distance_zero()
    {
        using var lane = new Lane();
        // A reach of 3 falls short of the 3.25 the sphere needs to touch the loose ball.
        Assert.False(lane.Solids.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, 3f, out SolidHit none));
        Assert.Null(none.Collider);
        Assert.False(lane.Solids.SphereCast(Vector3.Zero, 0.25f, Vector3.Zero, 3f, out _), "no direction, no cast");

        // The wall spans z 8 to 9, so this cast starts in its middle. No surface was crossed,
        // hence a zero normal along with the zero distance.
        Assert.True(lane.Solids.SphereCast(new Vector3(0, 0, 8.5f), 0.1f, Vector3.UnitZ, 3f, out SolidHit inside));
        Assert.Equal("wall", inside.Collider!.SceneObject.Name);
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(Vector3.Zero, inside.Normal);

        // Straight down onto the triangles of the floor.
        Assert.True(lane.Solids.SphereCast(new Vector3(0, 0, -3), 0.5f, -Maths.Up, 10f, out SolidHit floor));
        Assert.Equal("floor", floor.Collider!.SceneObject.Name);
        // From y 0 down to the floor at -2 is 2, less the radius of 0.5.
        Assert.Equal(1.5f, floor.Distance, 2);
        Assert.True(Vector3.Distance(Maths.Up, floor.Normal) < 1e-3f, $"normal {floor.Normal}");
    }

    [Theory]
    // point → nearest solid, gap to it (0 inside)
    [InlineData(0f, 0f, 7.4f, "wall", 0.6f)]
    [InlineData(2f, 1f, 8.5f, "wall", 0f)]       // inside the wall
    [InlineData(0f, 0f, 2f, "loose", 1.5f)]      // in the trigger: the trigger is no solid
    [InlineData(0f, -1.4f, -3f, "floor", 0.6f)]
    public void The_nearest_solid_and_the_gap_to_it(float x, float y, float z, string nearest, float gap)
    {
        using var lane = new Lane();
        var point = new Vector3(x, y, z);

        Assert.True(lane.Solids.Nearest(point, 5f, out SolidHit hit));

        Assert.Equal(nearest, hit.Collider!.SceneObject.Name);
        Assert.Equal(gap, hit.Distance, 2);
        // The gap is bracketed from both sides: a sphere 0.05 larger must touch something, and one
        // 0.05 smaller must not.
        Assert.True(lane.Solids.Overlaps(point, gap + 0.05f));
        // Inside a solid there is no smaller sphere to try, since gap - 0.05 would be negative.
        if (gap == 0f) return;
        Assert.False(lane.Solids.Overlaps(point, gap - 0.05f));
        Assert.False(lane.Solids.Nearest(point, gap - 0.05f, out _), "nothing within a shorter reach");
        Assert.Equal(gap, Vector3.Distance(point, hit.Point), 2);
        // For a point outside, the normal runs from the nearest surface point towards the query
        // point.
        Assert.True(Vector3.Distance(Vector3.Normalize(point - hit.Point), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Colliders_switched_off_leave_the_queries_at_the_next_step_and_an_empty_world_has_no_solids()
    {
        using var lane = new Lane();
        lane.Wall.GetComponent<BoxCollider>()!.Enabled = false;
        lane.Loose.SetActive(false);
        lane.F.Steps(1);
        // With the wall and the loose ball off and the kinematic ball skipped, nothing is left on
        // the line; the floor lies 2 below it.
        Assert.False(lane.Solids.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, 20f, out _, Lane.Body(lane.Moved)));
        Assert.True(lane.Solids.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, 20f, out SolidHit hit));
        Assert.Equal("moved", hit.Collider!.SceneObject.Name);
        Assert.False(lane.Solids.Overlaps(new Vector3(0, 0, 8.5f), 0.4f));

        using var empty = new PhysicsFixture();
        Assert.False(empty.Runtime.Physics.Solids.Nearest(Vector3.Zero, 100f, out _));
        Assert.False(empty.Runtime.Physics.Solids.SphereCast(Vector3.Zero, 1f, Vector3.UnitX, 100f, out _));
    }
}

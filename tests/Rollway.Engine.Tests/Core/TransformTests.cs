/*
 * Fixes the axis and rotation conventions of Maths and checks that Transform keeps to them through
 * a hierarchy. The first tests cover Euler angles and look rotations as plain maths; the rest
 * create objects in a runtime and check world poses, conversions there and back, and reparenting.
 * Close and SameRotation do the comparing, since rounding rules out exact equality.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class TransformTests
{
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    // A positive turn about y is clockwise seen from above: forward turns to the right.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    // A positive turn about x tips forward down.
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    // A positive turn about z takes right to up.
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // z first, then x, then y: right -> up (z) -> forward (x) -> right (y).
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void Euler_angles_turn_axes_as_the_world_conventions_say(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Close(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Maths.Euler(x, y, z)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_reads_back()
    {
        // In a quaternion product the right-hand factor acts first, so z stands last here.
        Quaternion composed = Quaternion.CreateFromAxisAngle(Maths.Up, 30 * Maths.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Maths.Right, 20 * Maths.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Maths.Forward, 10 * Maths.Deg2Rad);
        SameRotation(composed, Maths.Euler(20, 30, 10));

        foreach (Vector3 e in new[] { new Vector3(20, 30, 10), new Vector3(350, 200, 45), new Vector3(0, 270, 0), new Vector3(80, 10, 300) })
        {
            Vector3 back = Maths.ToEuler(Maths.Euler(e));
            // Compared as rotations, because different angle triples can describe the same turn.
            SameRotation(Maths.Euler(e), Maths.Euler(back));
            Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        }
        // The tolerance is in degrees here, and wider, as the angles come back through inverse
        // trigonometry.
        Close(new Vector3(20, 30, 10), Maths.ToEuler(Maths.Euler(20, 30, 10)), 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_and_keeps_up_upward()
    {
        // The inputs need not have unit length. The last one points straight up, where the
        // direction gives no heading to build the rotation from.
        foreach (Vector3 d in new[] { new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(1, 2, 3), new Vector3(0, 1, 0) })
        {
            Quaternion q = Maths.LookRotation(d);
            Close(Vector3.Normalize(d), Vector3.Transform(Maths.Forward, q));
            Vector3 right = Vector3.Transform(Maths.Right, q);
            Assert.True(MathF.Abs(right.Y) < 1e-4f, "right stays level");
            // Skipped for the vertical direction: with forward straight up, the up axis has to lie
            // level.
            if (d.X != 0 || d.Z != 0) Assert.True(Vector3.Transform(Maths.Up, q).Y > 0, "up stays upward");
        }

        var runtime = new Runtime(new RuntimeOptions());
        SceneObject o = runtime.CreateObject("eye");
        o.Transform.Position = new Vector3(1, 1, 1);
        // The argument is a point, not a direction: from (1, 1, 1) to (1, 1, 5) is (0, 0, 4),
        // which is plain forward.
        o.Transform.LookAt(new Vector3(1, 1, 5));
        Close(Maths.Forward, o.Transform.Forward);
    }

    [Fact]
    public void Points_and_directions_go_to_world_axes_and_back_through_a_scaled_turned_parent()
    {
        var runtime = new Runtime(new RuntimeOptions());
        SceneObject parent = runtime.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = runtime.CreateObject("child", parent.Transform);
        // Traced to world axes: (0, 0, 1) doubles to (0, 0, 2), the quarter turn takes it to (2,
        // 0, 0), and the parent's position makes it (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalRotation = Maths.Euler(0, 90, 0);

        Close(new Vector3(12, 0, 0), child.Transform.Position); // forward of a right-facing parent, doubled
        Close(new Vector3(0, 0, -1), child.Transform.Forward);  // two quarter turns
        Close(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Close(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are only turned: neither the scale of 2 nor the offset of 10 applies, so the
        // length stays 1.
        Close(new Vector3(1, 0, 0), parent.Transform.TransformDirection(new Vector3(0, 0, 1)));
        Close(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));
        Vector3 p = new(3, -4, 5);
        Close(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));

        // World setters land where asked, whatever the parent.
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Maths.Euler(0, 45, 0);
        Close(new Vector3(1, 2, 3), child.Transform.Position);
        SameRotation(Maths.Euler(0, 45, 0), child.Transform.Rotation);

        // Moving the parent carries the child; reparenting keeps the world pose.
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        Vector3 before = child.Transform.Position;
        // No second argument is given, so the world pose is kept and the local values have to be
        // worked out anew.
        child.Transform.SetParent(null);
        Close(before, child.Transform.Position);
        // The child was never given a scale of its own; the 2 came from the parent and must now be
        // held by the child.
        Close(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void A_parent_cannot_become_a_child_of_its_own_descendant()
    {
        var runtime = new Runtime(new RuntimeOptions());
        SceneObject a = runtime.CreateObject("a");
        SceneObject b = runtime.CreateObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refused call must leave the hierarchy as it was, with b still under a.
        Assert.Same(a.Transform, b.Transform.Parent);
    }
}

/*
 * Checks how the follow camera keeps out of colliders that stand between its target and its chase
 * point. Each test builds a CameraRig, places boxes through Box, sets the camera's fields, steps
 * the host and compares the shown position with WantedPosition, where the camera would be with
 * nothing in the way. Setting fixPosition asks for a snap on the next step, while a very high
 * smoothVelo takes the chase smoothing out of the numbers. The expected values rest on the
 * landscape offset of (0, 4, −8) and on plain box geometry.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Camera;

public class SolidAvoidanceTests
{
    private static readonly Vector3 Offset = new(0, 5, -10); // (0, 4, −8) on the rig's landscape screen

    /// <summary>
    /// The size is the full extent about the centre: a wall 0.5 deep at z −4 has its near face at
    /// −3.75, which the expected positions below are worked out from.
    /// </summary>
    private static SceneObject Box(CameraRig rig, string name, Vector3 at, Vector3 size)
    {
        SceneObject o = rig.Host.Runtime.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>The target slides along +x past a post standing between it and the chase point, one step at a time.</summary>
    private static List<(Vector3 Shown, Vector3 Wanted, Vector3 Destino, float Lag)> SlidePast(CameraRig rig, int steps)
    {
        rig.Cam.smoothVelo = 1000f; // the chase lands on its destination each step
        rig.Target.Position = new Vector3(-6, 0, 0);
        // A snap on the first step drops whatever the camera did before, so runs on different rigs
        // start alike and can be compared index by index.
        rig.Cam.fixPosition = true;
        var track = new List<(Vector3, Vector3, Vector3, float)>();
        for (int i = 0; i < steps; i++)
        {
            // The target moves before the step, so entry i belongs to x = −6 + 0.12 · (i + 1); 150
            // steps end at x 12, well past a post at x 3.
            rig.Target.Position += new Vector3(0.12f, 0, 0); // 6 units a second
            rig.Host.Step();
            track.Add((rig.Position, rig.Cam.WantedPosition, rig.Cam.Destino, rig.Cam.distancePosition));
        }
        return track;
    }

    /// <summary>
    /// The same slide is played without and with the post, and the two tracks are compared step by
    /// step. Avoidance may change only the shown position: if it fed back into the chase point, the
    /// destination or the lag, the tracks would drift apart.
    /// </summary>
    [Fact]
    public void A_post_between_the_target_and_the_chase_point_is_met_in_small_moves_and_the_modes_never_notice()
    {
        using var clear = new CameraRig(CameraControl.CameraModo.back, Offset);
        List<(Vector3 Shown, Vector3 Wanted, Vector3 Destino, float Lag)> free = SlidePast(clear, 150);

        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        // Halfway between the target's path and the chase point's: it crosses the line of sight, not the chase path.
        SceneObject post = Box(rig, "Post", new Vector3(3, 2, -4), new Vector3(0.5f, 10f, 0.5f));
        rig.Host.Step();
        List<(Vector3 Shown, Vector3 Wanted, Vector3 Destino, float Lag)> met = SlidePast(rig, 150);
        SolidQuery solids = rig.Host.Runtime.Physics.Solids;

        int held = 0;
        for (int i = 0; i < met.Count; i++)
        {
            // The modes run as if there were no post: same chase point, destination and lag.
            Assert.True(Vector3.Distance(free[i].Wanted, met[i].Wanted) < 1e-4f, $"step {i}: wanted {met[i].Wanted}, without the post {free[i].Wanted}");
            Assert.True(Vector3.Distance(free[i].Destino, met[i].Destino) < 1e-4f);
            Assert.Equal(free[i].Lag, met[i].Lag, 4);

            Assert.False(solids.Overlaps(met[i].Shown, 0.3f), $"step {i}: the camera at {met[i].Shown} is within its clearance of the post");
            if (met[i].Shown != met[i].Wanted) held++;
            if (i == 0) continue;
            // Subtracting the chase point's own move leaves what avoidance added, held to 8 units
            // a second plus a little for rounding. The first entry is skipped because it has no
            // predecessor.
            float extra = Vector3.Distance(met[i].Shown, met[i - 1].Shown) - Vector3.Distance(met[i].Wanted, met[i - 1].Wanted);
            Assert.True(extra <= 8f * CameraRig.Step + 1e-3f, $"step {i}: the camera moved {extra:0.000} farther than its chase point");
        }
        Assert.True(held > 5, "the camera moved in front of the post");
        // Entry 74 is the 75th move: −6 + 75 · 0.12 = 3, with the post squarely on the line of
        // sight.
        Assert.True(met[74].Shown != met[74].Wanted, "in front of the post while the target passes it (x 3)");
        Assert.Equal(met[^1].Wanted, met[^1].Shown); // and back out on its chase point once past it
        Assert.Equal(free[^1].Shown, met[^1].Shown);
        Assert.True(post.ActiveSelf);
    }

    [Fact]
    public void Once_the_way_clears_the_camera_goes_back_out_gradually_and_a_snap_goes_straight_in_front()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        rig.Cam.smoothVelo = 1000f;
        SceneObject wall = Box(rig, "Wall", new Vector3(0, 2, -4), new Vector3(20f, 20f, 0.5f));
        rig.Host.Step();

        // A snap puts the camera where the target sees it: in front of the wall, at once.
        rig.Cam.fixPosition = true;
        rig.Host.Step();
        // The target stands still from here on, so this one reading serves as the goal for the
        // whole way back out.
        Vector3 wanted = rig.Cam.WantedPosition;
        Assert.Equal(rig.Target.Position + Offset * 0.8f, wanted);
        // The near face is at −3.75, and 0.29, just under the 0.3 clearance, puts the limit at
        // −3.46; the upper bound of −3 catches a camera pulled in too far.
        Assert.True(rig.Position.Z > -4f + 0.25f + 0.29f && rig.Position.Z < -3f, $"in front of the wall: {rig.Position}");
        // Directions and lengths here are taken from the world origin, so they describe the line
        // of sight only while the target stands there.
        Assert.True(Vector3.Distance(Vector3.Normalize(wanted), Vector3.Normalize(rig.Position)) < 1e-3f, "on the line to the chase point");

        wall.SetActive(false);
        float last = rig.Position.Length();
        int steps = 0;
        // The loop ends only on exact equality, so the return has to land on the chase point and
        // not just approach it. The cap stops an endless wait, and the range check below then
        // fails.
        while (rig.Position != wanted && steps++ < 500)
        {
            rig.Host.Step();
            float now = rig.Position.Length();
            // Each step may only go outward, by at most 4 units a second.
            Assert.True(now >= last - 1e-4f && now - last <= 4f * CameraRig.Step + 1e-4f, $"step {steps}: from {last:0.000} to {now:0.000}");
            last = now;
        }
        // About 5.4 units back out at 4 units a second.
        Assert.InRange(steps, 60, 80);
        Assert.Equal(wanted, rig.Position);
    }

    [Theory]
    [InlineData(CameraControl.CameraModo.stop)]
    [InlineData(CameraControl.CameraModo.justLook)]
    [InlineData(CameraControl.CameraModo.track)]
    public void The_modes_that_hold_a_place_or_fly_a_path_are_left_where_their_rules_put_them(CameraControl.CameraModo mode)
    {
        using var rig = new CameraRig(mode, Offset);
        Vector3 at = rig.Position;
        // Both boxes are placed in every case, one around the camera and one around the track
        // walker, so each mode has a solid exactly where it should stay.
        Box(rig, "Block", at, new Vector3(2, 2, 2));
        Box(rig, "Tower", rig.TrackWalker.Transform.Position, new Vector3(2, 2, 2));
        rig.Host.Step(5);
        Assert.Equal(mode == CameraControl.CameraModo.track ? rig.TrackWalker.Transform.Position : at, rig.Position);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void Unusable_settings_from_a_scene_fall_back_to_the_defaults(float value)
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        rig.Cam.smoothVelo = 1000f;
        // All four settings get the bad value together. A NaN used in the arithmetic would reach
        // the position, and a clearance of 0 would leave the camera near −3.75, short of the −3.46
        // limit.
        rig.Cam.solidClearance = rig.Cam.solidPullSpeed = rig.Cam.solidReturnSpeed = rig.Cam.solidHiddenTime = value;
        Box(rig, "Wall", new Vector3(0, 2, -4), new Vector3(20f, 20f, 0.5f));
        rig.Host.Step();
        rig.Cam.fixPosition = true;
        rig.Host.Step(3);
        Vector3 at = rig.Position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"{at}");
        Assert.True(at.Z > -4f + 0.25f + 0.29f && at.Z < -3f, $"in front of the wall with the default clearance: {at}");
    }

    [Fact]
    public void Without_avoidance_the_chase_point_is_shown_even_inside_a_wall()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        rig.Cam.smoothVelo = 1000f;
        rig.Cam.avoidSolids = false;
        // The box is centred on the chase point itself, 2 units to each side, so any avoidance at
        // all would show as a different position.
        Box(rig, "Wall", new Vector3(0, 4, -8), new Vector3(4f, 4f, 4f));
        rig.Host.Step(3);
        Assert.Equal(rig.Target.Position + Offset * 0.8f, rig.Position);
    }
}

using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;
using Xunit.Abstractions;

namespace Rollway.Game.Tests.Camera;

/// <summary>
/// A map of gates (three checkpoints, a row of glass panes, steel plates, two posts, turns between them) played
/// headless by the scripted pilot, watching the follow camera at every physics step.
/// </summary>
public class MapFlightTests(ITestOutputHelper output)
{
    private const int Gates = 3;

    [Theory]
    [InlineData(1280, 720, 0f)]    // landscape: the chase height runs through the gates' banners
    [InlineData(720, 1280, 0f)]    // portrait: the camera sits higher and farther back
    [InlineData(1280, 720, -1.6f)] // the left half of the track: closer to the left posts, through the glass
    [InlineData(1280, 720, 2f)]
    public void Down_a_map_of_gates_the_chase_camera_stays_out_of_every_solid_and_never_jumps(int width, int height, float side)
    {
        using var kit = ContentKit.WithMaps("gates.map");
        kit.Host.SetScreenSize(width, height);
        kit.Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>().sideOffset = side;
        Sphere ball = kit.One<Sphere>();
        CameraControl follow = kit.One<CameraControl>();
        Engine.Camera lens = follow.GetComponent<Engine.Camera>()!;
        RigidBody ballBody = ball.GetComponent<RigidBody>()!;
        SolidQuery solids = kit.Runtime.Physics.Solids;
        Transform cam = follow.Transform;

        // The near plane's corners, worked out from the lens: a solid nearer than that is cut open on screen.
        float halfHeight = MathF.Tan(lens.FieldOfView * MathF.PI / 360f), halfWidth = halfHeight * width / height;
        float nearReach = lens.NearClip * MathF.Sqrt(1f + halfHeight * halfHeight + halfWidth * halfWidth);

        var faults = new List<string>();
        float closest = float.MaxValue, worstJump = 0f, longestHold = 0f, held = 0f;
        int heldSteps = 0;
        string closestTo = "";
        Vector3 lastShown = cam.Position, lastWanted = follow.WantedPosition;
        long steps = kit.Runtime.Time.PhysicsStepCount;
        for (int frame = 0; frame < 60 * 90 && !ball.finished; frame++)
        {
            kit.Host.Step();
            long now = kit.Runtime.Time.PhysicsStepCount;
            Assert.True(now - steps <= 1, "one physics step a frame at most");
            if (now == steps) continue;
            steps = now;
            if (follow.cameraModo != CameraControl.CameraModo.backTrack) continue;

            Vector3 at = cam.Position, wanted = follow.WantedPosition;
            if (solids.Nearest(at, 2f, out SolidHit hit, ballBody))
            {
                if (hit.Distance < closest) (closest, closestTo) = (hit.Distance, hit.Collider!.SceneObject.Path);
                if (hit.Distance <= 0f) faults.Add($"step {now}: inside {hit.Collider!.SceneObject.Path} at {at}");
                else if (hit.Distance < nearReach) faults.Add($"step {now}: {hit.Distance:0.000} from {hit.Collider!.SceneObject.Path}, near plane reaches {nearReach:0.000}");
            }
            // The camera never moves much faster than the modes move it: no snap in front of a solid or back out.
            float jump = Vector3.Distance(at, lastShown) - Vector3.Distance(wanted, lastWanted);
            worstJump = MathF.Max(worstJump, jump);
            (lastShown, lastWanted) = (at, wanted);

            bool holding = Vector3.Distance(at, wanted) > 1e-3f;
            held = holding ? held + kit.Runtime.Time.FixedDeltaTime : 0f;
            longestHold = MathF.Max(longestHold, held);
            if (holding) heldSteps++;
        }

        output.WriteLine($"closest {closest:0.000} to {closestTo} (near plane {nearReach:0.000}); worst extra move {worstJump:0.000}; " +
            $"held in front of solids {heldSteps} steps, longest {longestHold:0.00} s");
        Assert.True(ball.finished, "the pilot brought the ball to the finish");
        Assert.Equal(0, GameManager.ballsOut);
        Assert.Equal(Gates, kit.Log.Count(l => l == "<BALL> Trigger CheckpointVolume"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)) + $"\n({faults.Count} steps)");
        Assert.True(worstJump <= 0.2f, $"the camera jumped {worstJump:0.00} units farther than its modes moved it in one step");
        Assert.True(heldSteps > 0, "the gates made the camera move in front of them at least once");
        Assert.True(longestHold < 3f, $"the camera went back out to its chase point ({longestHold:0.0} s held)");
        Assert.True(closest >= nearReach, $"closest {closest:0.000} to {closestTo}");
    }

    [Fact]
    public void Every_drawn_part_of_the_gates_and_posts_the_camera_meets_is_inside_a_solid()
    {
        using var kit = ContentKit.WithMaps("gates.map");
        kit.Boot();
        kit.Advance(0.1f);
        SolidQuery solids = kit.Runtime.Physics.Solids;
        int parts = 0;
        List<SceneObject> posts = kit.Named("Block 150 m");
        Assert.Equal(2, posts.Count);
        foreach (SceneObject gate in new[] { "Checkpoint 1", "Checkpoint 2", "Checkpoint 3", "FinishLine" }.Select(n => kit.Runtime.FindByName(n)!).Concat(posts))
        {
            var renderers = new List<MeshRenderer>();
            gate.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (MeshRenderer r in renderers)
            {
                // The finish pad is a painted strip on the track, 4 cm high, that the camera never gets under.
                if (r.SceneObject.Name == "Pad") continue;
                parts++;
                (Vector3 min, Vector3 max) = r.Mesh!.Bounds;
                Vector3 centre = (min + max) / 2f;
                for (int corner = 0; corner < 9; corner++)
                {
                    Vector3 local = corner == 8 ? centre : new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                    Vector3 world = r.Transform.TransformPoint(Vector3.Lerp(centre, local, 0.95f));
                    bool inside = solids.Nearest(world, 0.01f, out SolidHit hit) && hit.Distance <= 0f;
                    Assert.True(inside, $"{r.SceneObject.Path} is drawn at {world} where no solid is");
                }
            }
        }
        // Three parts to a checkpoint gate, three to the finish beside its pad, one to a post.
        Assert.Equal(14, parts);
    }
}

/*
 * Checks the camera's modes by placing its target or guides by hand and stepping one or more
 * frames of 0.02 s. CameraRig builds a scene without a ball and exposes its objects, and a test
 * then sets positions, steps, and compares the camera with a computed point. The chase modes move
 * towards Destino at a rate given by smoothVelo, or jump there when fixPosition is set. The rig
 * resets shared static state both before building and on disposal, so a test neither inherits nor
 * leaves any.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Camera;

/// <summary>A follow camera, a target standing still, the two guide objects, two limit markers and a track with its walker.</summary>
public sealed class CameraRig : IDisposable
{
    public const float Step = 0.02f;
    public HeadlessHost Host { get; }
    /// <summary>
    /// These fields are filled by the map's build callback, so they are null until Boot has run in
    /// the constructor.
    /// </summary>
    public CameraControl Cam = null!;
    public Engine.Camera Lens = null!;
    public Transform Target = null!, Guide = null!, GuideSum = null!, LimitMin = null!, LimitMax = null!;
    public SceneObject TrackWalker = null!, FocusWalker = null!;
    public SplineWalker Walker = null!;

    public CameraRig(CameraControl.CameraModo mode, Vector3 offset, int width = 1280, int height = 720)
    {
        MapKit.ResetSharedState();
        var catalog = new SceneCatalog();
        catalog.Add(SceneEntry.FromCode("boot", _ => { }));
        catalog.Add(SceneEntry.FromCode("map", b =>
        {
            Target = b.CreateObject("Target").Transform;
            Target.Position = new Vector3(0, 0, 0);
            SceneObject guide = b.CreateObject("Guide");
            guide.Tag = "Guide";
            Guide = guide.Transform;
            SceneObject guideSum = b.CreateObject("GuideSum");
            guideSum.Tag = "GuideSum";
            GuideSum = guideSum.Transform;
            TrackWalker = b.CreateObject("TrackWalker");
            // Kept far from the origin, so a camera placed on this walker cannot be confused with
            // one following the target or held by limits.
            TrackWalker.Transform.Position = new Vector3(50, 50, 50);
            FocusWalker = b.CreateObject("FocusWalker");
            FocusWalker.Transform.Position = new Vector3(50, 50, 60);

            SceneObject track = b.CreateObject("Track");
            BezierSpline spline = track.AddComponent<BezierSpline>();
            // The points are symmetric about the origin, which puts the curve's middle, t = 0.5,
            // at x = 0.
            spline.ControlPoints = new[] { new Vector3(-10, 0, 0), new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0) };
            Walker = b.CreateObject("Walker").AddComponent<SplineWalker>();
            Walker.Spline = spline;

            SceneObject camObject = b.CreateObject("MainCamera");
            camObject.Tag = "MainCamera";
            camObject.Transform.Position = new Vector3(0, 3, -10);
            Lens = camObject.AddComponent<Engine.Camera>();
            Cam = camObject.AddComponent<CameraControl>();
            Cam.cameraModo = mode;
            Cam.offsetNormal = offset;
            Cam.useLimits = false;
            Cam.trackWalker = TrackWalker;
            Cam.focusWalker = FocusWalker;
            // The markers start as children of the camera so that a test can check that they are
            // detached.
            LimitMin = b.CreateObject("LimitMin", camObject.Transform).Transform;
            LimitMax = b.CreateObject("LimitMax", camObject.Transform).Transform;
            Cam.LimitMin = LimitMin;
            Cam.LimitMax = LimitMax;
        }));
        Host = new HeadlessHost(catalog) { FrameTime = Step };
        Host.SetScreenSize(width, height);
        // Index 1 is the map entry, as the empty boot entry was added first. Loading it runs the
        // callback above, and Cam can be used from the next line on.
        Host.Boot(1);
        Cam.target = Target; // no ball in this scene
    }

    public Vector3 Position
    {
        get => Cam.Transform.Position;
        set => Cam.Transform.Position = value;
    }

    public void Dispose()
    {
        Host.Dispose();
        MapKit.ResetSharedState();
    }
}

public class CameraModeTests
{
    private static readonly Vector3 Offset = new(0, 5, -10);

    /// <summary>
    /// A wide screen scales the offset by 0.8, a square or tall one leaves it whole. On 1280 by 720
    /// the goal is (2, 0, 0) + (0, 4, −8) = (2, 4, −8), and a first step covers 0.02 of the way, to
    /// (0.04, 0.08, −0.16).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.8f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(800, 800, 1f)]
    public void Back_chases_the_target_with_the_world_offset_scaled_by_the_aspect_factor(int w, int h, float factor)
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset, w, h);
        rig.Target.Position = new Vector3(2, 0, 0);
        rig.Position = new Vector3(0, 0, 0);
        Assert.Equal(factor, rig.Cam.AspectFactor);

        rig.Host.Step();

        Vector3 destino = new Vector3(2, 0, 0) + Offset * factor;
        Assert.Equal(destino, rig.Cam.Destino);
        Assert.Equal(Vector3.Lerp(Vector3.Zero, destino, 1f * CameraRig.Step), rig.Position);
        // The lag is measured after the move, so it is what remains to be covered. offsetAtual
        // below keeps the offset before scaling.
        Assert.Equal(Vector3.Distance(rig.Position, destino), rig.Cam.distancePosition, 4);
        Assert.Equal(Offset, rig.Cam.offsetAtual);
    }

    /// <summary>
    /// The screen here is wide, yet no 0.8 is applied. A guide turned by 90 degrees takes the
    /// offset (0, 5, −10) to (−10, 5, 0).
    /// </summary>
    [Theory]
    [InlineData(CameraControl.CameraModo.direction)]
    [InlineData(CameraControl.CameraModo.backGuide)]
    public void The_guide_modes_turn_the_full_offset_by_their_guide_on_any_screen(CameraControl.CameraModo mode)
    {
        using var rig = new CameraRig(mode, Offset);
        Transform g = mode == CameraControl.CameraModo.direction ? rig.Guide : rig.GuideSum;
        g.Position = new Vector3(1, 0, 1);
        g.EulerAngles = new Vector3(0, 90, 0);
        // Makes the camera arrive in one step, so the position can be compared with the goal
        // itself. The request is used up by that chase.
        rig.Cam.fixPosition = true;

        rig.Host.Step();

        Vector3 expected = new Vector3(1, 0, 1) + new Vector3(-10, 5, 0);
        Assert.True(Vector3.Distance(expected, rig.Position) < 1e-4f, $"{rig.Position}");
        Assert.False(rig.Cam.fixPosition);
    }

    /// <summary>
    /// The speed is 1 + 0.1 × lag², using the lag left by the previous frame: a lag of 10 gives 1 +
    /// 0.1 × 100 = 11. The back mode never recomputes it and goes on with the last value.
    /// </summary>
    [Fact]
    public void Direction_speeds_up_with_the_lag_and_the_other_chases_keep_that_speed()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.direction, Vector3.Zero);
        rig.Guide.Position = new Vector3(0, 0, 10);
        rig.Position = Vector3.Zero;
        rig.Cam.smoothVelo = 0f;
        rig.Host.Step(); // no lag measured yet: smoothVelo 1
        Assert.Equal(1f, rig.Cam.smoothVelo);
        float lag = rig.Cam.distancePosition;

        rig.Host.Step();
        Assert.Equal(1f + 0.1f * lag * lag, rig.Cam.smoothVelo, 3);

        rig.Cam.distancePosition = 10f;
        rig.Host.Step();
        Assert.Equal(11f, rig.Cam.smoothVelo, 4);

        rig.Cam.cameraModo = CameraControl.CameraModo.back;
        rig.Host.Step();
        Assert.Equal(11f, rig.Cam.smoothVelo, 4);
    }

    /// <summary>
    /// Modes that do not chase must leave the request standing, so a snap asked for during one of
    /// them still happens when a chase resumes.
    /// </summary>
    [Theory]
    [InlineData(CameraControl.CameraModo.stop)]
    [InlineData(CameraControl.CameraModo.rotate)]
    [InlineData(CameraControl.CameraModo.track)]
    [InlineData(CameraControl.CameraModo.justLook)]
    [InlineData(CameraControl.CameraModo.backTrack)]
    public void A_snap_request_survives_the_other_modes_and_the_next_chase_takes_it(CameraControl.CameraModo other)
    {
        using var rig = new CameraRig(other, Offset);
        rig.Cam.fixPosition = true;
        rig.Host.Step(5);
        Assert.True(rig.Cam.fixPosition);

        rig.Cam.cameraModo = CameraControl.CameraModo.back;
        rig.Host.Step();
        Assert.False(rig.Cam.fixPosition);
        Assert.Equal(rig.Target.Position + Offset * 0.8f, rig.Position);
    }

    /// <summary>
    /// Look, limits and a fake lag are all switched on to show that this mode skips even the steps
    /// shared with other modes.
    /// </summary>
    [Fact]
    public void Stop_does_nothing_at_all()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.stop, Offset);
        rig.Cam.olharPara = true;
        rig.Cam.useLimits = true;
        rig.Cam.distancePosition = 7f;
        Vector3 at = rig.Position;
        Quaternion turned = rig.Cam.Transform.Rotation;
        rig.Host.Step(10);
        Assert.Equal(at, rig.Position);
        Assert.Equal(turned, rig.Cam.Transform.Rotation);
        Assert.Equal(7f, rig.Cam.distancePosition);
    }

    /// <summary>
    /// The view widens by 0.2 a step while it is below 90. The check comes before the addition, so
    /// 89.9 becomes 90.1 and then stays.
    /// </summary>
    [Fact]
    public void JustLook_holds_still_and_widens_the_view_up_to_one_step_past_90()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.justLook, Offset);
        Vector3 at = rig.Position;
        rig.Lens.FieldOfView = 60f;
        rig.Host.Step();
        Assert.Equal(60.2f, rig.Lens.FieldOfView, 4);
        Assert.Equal(at, rig.Position);

        rig.Lens.FieldOfView = 89.9f;
        rig.Host.Step(5);
        Assert.Equal(90.1f, rig.Lens.FieldOfView, 4);
        Assert.Equal(at, rig.Position);
    }

    /// <summary>
    /// At a distance of 25 the orbit keeps its radius. The menu placement starts nearer, at about
    /// 19.65, and from there the camera drifts outwards as it turns.
    /// </summary>
    [Fact]
    public void Rotate_orbits_clockwise_and_backs_away_only_while_too_close()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.rotate, Offset);
        rig.Position = new Vector3(0, 0, -25);
        rig.Host.Step();
        // 30 degrees a second: 0.6 degrees clockwise seen from above moves −z towards −x.
        Assert.Equal(25f, rig.Position.Length(), 3);
        Assert.True(rig.Position.X < 0f);
        Assert.Equal(0.6f, Maths.ToEuler(rig.Cam.Transform.Rotation).Y, 3);

        rig.Cam.SetMainMenuCamera();
        float start = Vector3.Distance(rig.Position, rig.Target.Position);
        Assert.Equal(19.65f, start, 2);
        Assert.Equal(CameraControl.CameraModo.rotate, rig.Cam.cameraModo);
        rig.Host.Step(50);
        Assert.True(Vector3.Distance(rig.Position, rig.Target.Position) > start + 0.3f);
    }

    /// <summary>
    /// The finish placement also clears offsetFocus. Without a target the menu placement changes
    /// the mode but not the position, and the orbit step that follows must cope with the missing
    /// target.
    /// </summary>
    [Fact]
    public void The_menu_and_finish_placements_switch_to_rotate_even_without_a_target()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        rig.Cam.offsetFocus = Vector3.One;
        rig.Cam.SetFinishedCamera(rig.Target);
        Assert.Equal(new Vector3(0, 5, -25), rig.Position);
        Assert.Equal(25.5f, rig.Position.Length(), 2);
        Assert.Equal(Vector3.Zero, rig.Cam.offsetFocus);

        rig.Cam.target = null;
        rig.Cam.cameraModo = CameraControl.CameraModo.back;
        rig.Position = new Vector3(1, 2, 3);
        rig.Cam.SetMainMenuCamera();
        Assert.Equal(new Vector3(1, 2, 3), rig.Position);
        Assert.Equal(CameraControl.CameraModo.rotate, rig.Cam.cameraModo);
        rig.Host.Step(); // an orbit with nothing to orbit leaves the camera be
        Assert.Equal(new Vector3(1, 2, 3), rig.Position);
    }

    /// <summary>
    /// The limits form a small box around the origin, so clamping would pull the camera to (1, 1,
    /// 1). The focus walker stands 10 further along +z, which is why the view faces forward.
    /// </summary>
    [Fact]
    public void Track_sits_on_its_walker_facing_the_other_and_ignores_the_limits()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.track, Offset);
        rig.Cam.useLimits = true;
        rig.LimitMin.Position = new Vector3(-1, -1, -1);
        rig.LimitMax.Position = new Vector3(1, 1, 1);
        rig.Host.Step();
        Assert.Equal(new Vector3(50, 50, 50), rig.Position);
        Assert.True(Vector3.Distance(rig.Cam.Transform.Forward, Maths.Forward) < 1e-4f);
    }

    /// <summary>
    /// Target and camera both stand at x = 0, level with the middle of the track, so the walker
    /// should end at t = 0.5.
    /// </summary>
    [Fact]
    public void BackTrack_places_the_walker_at_the_nearest_track_point_and_turns_the_offset_by_it()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.backTrack, new Vector3(0, 2, -4));
        rig.Target.Position = new Vector3(0, 0, 3);
        rig.Position = new Vector3(0, 2, 0);
        // 1000 × 0.02 is far above 1, and the interpolation is expected to stop at its goal, so
        // the camera arrives in this one step.
        rig.Cam.smoothVelo = 1000f;
        rig.Host.Step();

        Assert.Equal(0.5f, rig.Walker.NormalizedT, 2);
        // The track runs along +x, so the walker's back (−z local) is world −x.
        Vector3 expected = new Vector3(0, 0, 3) + new Vector3(-4, 2, 0) * 0.8f;
        Assert.True(Vector3.Distance(expected, rig.Cam.Destino) < 0.05f, $"{rig.Cam.Destino}");
        Assert.True(Vector3.Distance(expected, rig.Position) < 0.05f);
    }

    /// <summary>
    /// The order shows in the view direction: a look taken after clamping would start from (0, 3,
    /// −4) and be much flatter than the 45 degrees expected here.
    /// </summary>
    [Fact]
    public void The_look_turns_towards_the_target_before_the_limits_clamp_each_axis()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.justLook, Offset);
        rig.Cam.olharPara = true;
        rig.Cam.smoothFocus = 1000f;
        rig.Cam.offsetFocus = new Vector3(0, 0, 5);
        rig.Cam.useLimits = true;
        rig.LimitMin.Position = new Vector3(-5, 3, -4);
        rig.LimitMax.Position = new Vector3(5, 3, 4); // equal markers pin y
        rig.Position = new Vector3(0, 10, -5);

        rig.Host.Step();

        Assert.Equal(new Vector3(0, 3, -4), rig.Position);
        // Turned from the unclamped point (0, 10, −5) towards (0, 0, 5).
        Vector3 wanted = Vector3.Normalize(new Vector3(0, -10, 10));
        Assert.True(Vector3.Distance(wanted, rig.Cam.Transform.Forward) < 1e-3f, $"{rig.Cam.Transform.Forward}");
    }

    /// <summary>
    /// As children the markers would travel with the camera, and the limits would move along with
    /// what they are meant to hold.
    /// </summary>
    [Fact]
    public void The_limit_markers_leave_their_parent_at_creation()
    {
        using var rig = new CameraRig(CameraControl.CameraModo.back, Offset);
        Assert.Null(rig.LimitMin.Parent);
        Assert.Null(rig.LimitMax.Parent);
        Assert.Same(rig.Cam, GameManager.cameraControl);
    }
}

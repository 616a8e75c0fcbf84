using System.Numerics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// Map 1 of the shipped game, headless, with its devices read through the program's own input layer in the program's
/// frame order (devices sampled, then the frame run): a held steering input moves the ball the way it points, in
/// both steering schemes and at any frame rate.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class DesktopSteeringTests
{
    private const float Seconds = 2.5f;

    public static TheoryData<string, string, int> Cases()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (string scheme in new[] { "joystick", "swipe" })
        {
            foreach (string device in new[] { "key Right", "key D", "pad dpad-right", "stick 1 0" })
                cases.Add(scheme, device, 60);
            foreach (int fps in new[] { 30, 144 }) cases.Add(scheme, "key Right", fps);
        }
        // The mouse: in the joystick scheme a drag from the middle of the play area to its right; in the swipe scheme
        // a swipe to the right.
        cases.Add("joystick", "pointer 640 400 760 400", 60);
        cases.Add("swipe", "pointer 600 400 700 400", 60);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Holding_right_for_a_second_ends_the_ball_right_of_where_it_ends_untouched(string scheme, string device, int fps)
    {
        float untouched = RightOfStart(scheme, fps, script: "");
        float steered = RightOfStart(scheme, fps, script: $"{fps / 2}-{fps / 2 + fps} {device}");
        Assert.True(steered > untouched + 0.5f,
            $"{device} in the {scheme} scheme at {fps} fps: ball ends {steered:0.00} right of the start, {untouched:0.00} untouched");
    }

    [Fact]
    public void In_the_swipe_scheme_a_held_key_never_throws_the_ball_off_the_track()
    {
        using var run = new MapRun("swipe");
        run.Play(InputScript.Parse("30-150 key Right", "held.txt"), frames: 240, fps: 60);
        Assert.Equal(0, GameManager.ballsOut);
    }

    /// <summary>How far right of its start (in the start camera's right axis) the ball is after the run.</summary>
    private static float RightOfStart(string scheme, int fps, string script)
    {
        using var run = new MapRun(scheme);
        Vector3 start = run.Ball.Transform.Position;
        Vector3 right = Flat(Engine.Camera.MainOf(run.Host.Runtime)!.Transform.Right);
        run.Play(InputScript.Parse(script, "script.txt"), frames: (int)(Seconds * fps), fps);
        return Vector3.Dot(run.Ball.Transform.Position - start, right);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>The shipped game on a fresh data folder, booted into map 1.</summary>
    private sealed class MapRun : IDisposable
    {
        private readonly string data = Path.Combine(Path.GetTempPath(), "rollway-steer-" + Guid.NewGuid().ToString("N"));

        public MapRun(string scheme)
        {
            ControlsOverride.ForceSwipe = scheme == "swipe";
            GameContent content = GameContent.Load();
            Directory.CreateDirectory(data);
            Host = new HeadlessHost(content.BuildCatalog(), data);
            Host.Runtime.Content = content.Content;
            Host.SetScreenSize(1280, 720);
            Host.Boot(0);
            Host.Step(); // the boot scene opens map 1
            Ball = Host.Runtime.FindFirst<Sphere>()!;
        }

        public HeadlessHost Host { get; }
        public Sphere Ball { get; }

        public void Play(InputScript script, int frames, int fps)
        {
            var devices = new ScriptedDevices(new IdleDevices(), script);
            for (int frame = 0; frame < frames; frame++)
            {
                devices.BeginFrame(frame);
                DesktopInput.Sample(Host.Runtime.Input, devices, Host.Runtime.Input.ScreenHeight);
                Host.Runtime.RunFrame(1f / fps);
            }
        }

        public void Dispose()
        {
            Host.Dispose();
            ControlsOverride.ForceSwipe = false;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}

/*
 * Compares three runs of map 1 that differ only in the script: nothing held, L held and the right
 * arrow held. RightOfStart builds a fresh game for each run, with the binding already in its
 * settings file, and returns how far the ball moved along the camera's right. The untouched run is
 * the baseline, so sideways drift that the map itself causes does not count as steering.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// Map 1 of the shipped game, headless, with a stored binding of "steer right" to L and its devices read through the
/// program's input layer: L held steers the ball right, the right arrow it replaced no longer does.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class DesktopRebindingTests
{
    private const int Frames = 150;

    [Fact]
    public void A_stored_rebound_key_steers_through_the_device_layer_and_the_old_key_does_not()
    {
        float untouched = RightOfStart("");
        float withL = RightOfStart("30-120 key L");
        float withArrow = RightOfStart("30-120 key Right");
        Assert.True(withL > untouched + 0.5f, $"L: {withL:0.00} right of the start, {untouched:0.00} untouched");
        Assert.True(Math.Abs(withArrow - untouched) < 0.25f, $"Right: {withArrow:0.00} right of the start, {untouched:0.00} untouched");
    }

    private static float RightOfStart(string script)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-rebind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The file has to exist before the host is built on this folder, since the binding is
        // meant to arrive as a stored setting.
        File.WriteAllText(Path.Combine(data, SettingsStore.FileName),
            "{\"version\": 1, \"ints\": {}, \"floats\": {}, \"strings\": {\"BindSteerRight\": \"L D DpadRight\"}}");
        try
        {
            GameContent content = GameContent.Load();
            using var host = new HeadlessHost(content.BuildCatalog(), data);
            host.Runtime.Content = content.Content;
            host.SetScreenSize(1280, 720);
            host.Boot(0);
            host.Step();
            // Confirms the stored binding was read; otherwise a failed distance check could not be
            // told from an ignored file.
            Assert.Equal(Key.L, host.Runtime.Input.Bindings.KeyOf(ControlActions.SteerRight));
            Sphere ball = host.Runtime.FindFirst<Sphere>()!;
            Vector3 start = ball.Transform.Position;
            Vector3 r = Engine.Camera.MainOf(host.Runtime)!.Transform.Right;
            // The direction is taken once at the start and flattened, so later camera turns or
            // height changes do not alter the measure.
            Vector3 right = Vector3.Normalize(new Vector3(r.X, 0, r.Z));
            var devices = new ScriptedDevices(new IdleDevices(), InputScript.Parse(script, "script.txt"));
            // 150 frames make 2.5 seconds; a key held over 30-120 is down for 1.5 of them.
            for (int frame = 0; frame < Frames; frame++)
            {
                devices.BeginFrame(frame);
                DesktopInput.Sample(host.Runtime.Input, devices, host.Runtime.Input.ScreenHeight);
                host.Runtime.RunFrame(1f / 60f);
            }
            // A signed distance in world units: negative when the ball ends left of its start.
            return Vector3.Dot(ball.Transform.Position - start, right);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}

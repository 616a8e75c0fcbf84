using Rollway.Engine;

namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// The program's first frame runs its game code on a worker: every drawing it asks for is still done on the thread
/// that holds the graphics context, in the frame's order, the warm-up runs there after the frame's last drawing, and a
/// failure comes out as it would have come out of the frame.
/// </summary>
public sealed class FirstFrameAsideTests
{
    [Fact]
    public void Game_code_runs_aside_while_every_drawing_and_the_warm_up_stay_on_the_calling_thread_in_order()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var steps = new List<(string Step, int Thread)>();
        runtime.CreateObject("Ticker").AddComponent<FrameThread>().Steps = steps;
        var drawer = new RecordingDrawer(steps);
        runtime.Drawer = drawer;
        int here = Environment.CurrentManagedThreadId;

        FirstFrameAside.Run(runtime, 1f / 60, drawer, () => { lock (steps) steps.Add(("warm-up", Environment.CurrentManagedThreadId)); });

        Assert.Equal(["frame", "world and ui", "overlay", "warm-up"], steps.Select(s => s.Step));
        Assert.NotEqual(here, steps[0].Thread);
        Assert.All(steps.Skip(1), s => Assert.Equal(here, s.Thread));
        Assert.Same(drawer, runtime.Drawer);
    }

    [Fact]
    public void A_drawing_that_fails_ends_the_frame_and_comes_out_after_the_warm_up_with_the_drawer_given_back()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var steps = new List<(string Step, int Thread)>();
        var drawer = new RecordingDrawer(steps) { FailWorld = true };
        runtime.Drawer = drawer;
        bool warmed = false;

        var failure = Assert.Throws<InvalidOperationException>(() => FirstFrameAside.Run(runtime, 1f / 60, drawer, () => warmed = true));

        Assert.Equal("world drawing failed", failure.Message);
        // The frame went no further than its failed drawing: the overlay was never asked for.
        Assert.Equal(["world and ui"], steps.Select(s => s.Step));
        Assert.True(warmed);
        Assert.Same(drawer, runtime.Drawer);
    }

    private sealed class FrameThread : Component
    {
        public List<(string Step, int Thread)> Steps = new();

        protected override void OnFrame()
        {
            lock (Steps) Steps.Add(("frame", Environment.CurrentManagedThreadId));
        }
    }

    private sealed class RecordingDrawer(List<(string Step, int Thread)> steps) : IFrameDrawer
    {
        public bool FailWorld { get; init; }

        public void DrawWorldAndUi(Runtime runtime)
        {
            lock (steps) steps.Add(("world and ui", Environment.CurrentManagedThreadId));
            if (FailWorld) throw new InvalidOperationException("world drawing failed");
        }

        public void DrawOverlay(Runtime runtime)
        {
            lock (steps) steps.Add(("overlay", Environment.CurrentManagedThreadId));
        }
    }
}

using System.Runtime.ExceptionServices;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The program's first frame run on a worker thread, while this thread, which holds the graphics context, does each
/// drawing the frame asks for (the frame waits for it) and then other drawing work of its own. The boot scene's first
/// frame opens the map at its end, which takes longer than anything else before the first map frame; so the drawing
/// programs are made ready while the map is read and built, not before. The frame runs the same steps in the same
/// order as any other: only the thread that runs its game code differs.
/// </summary>
internal sealed class FirstFrameAside : IFrameDrawer, IDisposable
{
    private enum Ask { None, WorldAndUi, Overlay, FrameEnded }

    private readonly IFrameDrawer drawer;
    private readonly SemaphoreSlim asked = new(0);
    private readonly SemaphoreSlim drawn = new(0);
    private Ask pending;
    private ExceptionDispatchInfo? drawingFailed;

    private FirstFrameAside(IFrameDrawer drawer) => this.drawer = drawer;

    /// <summary>
    /// Runs <paramref name="runtime"/>'s frame of <paramref name="delta"/> seconds on a worker, draws on this thread
    /// what it asks <paramref name="drawer"/> for, and runs <paramref name="meanwhile"/> here once the frame has asked
    /// for its last drawing; returns when both are done, with the runtime drawing through <paramref name="drawer"/>
    /// again. A failure of the frame comes out of here as it would have come out of the frame.
    /// </summary>
    public static void Run(Runtime runtime, float delta, IFrameDrawer drawer, Action meanwhile)
    {
        using var aside = new FirstFrameAside(drawer);
        runtime.Drawer = aside;
        Task frame = Task.Run(() =>
        {
            try
            {
                runtime.RunFrame(delta);
            }
            finally
            {
                aside.pending = Ask.FrameEnded;
                aside.asked.Release();
            }
        });
        bool ranMeanwhile = false;
        try
        {
            for (Ask served = aside.Serve(runtime); served != Ask.FrameEnded; served = aside.Serve(runtime))
            {
                // The overlay is the frame's last drawing: what is left of it is game code (the map opening).
                if (served == Ask.Overlay && !ranMeanwhile)
                {
                    ranMeanwhile = true;
                    meanwhile();
                }
            }
            if (!ranMeanwhile) meanwhile();
        }
        finally
        {
            // Whatever happened here, the frame is over before anything else touches the runtime.
            ((IAsyncResult)frame).AsyncWaitHandle.WaitOne();
            runtime.Drawer = drawer;
        }
        frame.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the frame's next request and does it on this thread.</summary>
    private Ask Serve(Runtime runtime)
    {
        asked.Wait();
        Ask ask = pending;
        if (ask == Ask.FrameEnded) return ask;
        try
        {
            if (ask == Ask.WorldAndUi) drawer.DrawWorldAndUi(runtime);
            else drawer.DrawOverlay(runtime);
        }
        catch (Exception e)
        {
            drawingFailed = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            drawn.Release();
        }
        return ask;
    }

    public void DrawWorldAndUi(Runtime runtime) => AskAndWait(Ask.WorldAndUi);

    public void DrawOverlay(Runtime runtime) => AskAndWait(Ask.Overlay);

    public void Dispose()
    {
        asked.Dispose();
        drawn.Dispose();
    }

    /// <summary>On the frame's thread: hands the drawing over and waits until it is done.</summary>
    private void AskAndWait(Ask ask)
    {
        pending = ask;
        asked.Release();
        drawn.Wait();
        ExceptionDispatchInfo? failed = drawingFailed;
        drawingFailed = null;
        failed?.Throw();
    }
}

using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Runs the engine with no window: boots a build list from a data folder, steps frames with a chosen frame time,
/// injects input, and exposes the log and the stored settings. Used by tests, the benchmark and the program.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HashSet<Key> heldKeys = new();
    private bool pointerDown;
    private Vector2 pointer;

    /// <param name="scenes">The build list to boot.</param>
    /// <param name="dataFolder">Data folder for settings and log, or null to keep everything in memory.</param>
    /// <param name="seed">Seed of the runtime's random numbers.</param>
    /// <param name="backgroundWrites">Whether settings reach disk by themselves (false keeps tests deterministic).</param>
    /// <param name="echoLog">Whether log lines are also written to standard output.</param>
    /// <param name="services">The outside-service stand-ins, or null for the default local ones.</param>
    public HeadlessHost(SceneCatalog scenes, string? dataFolder = null, int seed = 12345, bool backgroundWrites = false,
        bool echoLog = false, ServiceHub? services = null)
    {
        var log = new GameLog(dataFolder, echoLog);
        SettingsStore settings = dataFolder != null ? SettingsStore.Open(dataFolder, log, backgroundWrites) : SettingsStore.InMemory(log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            Settings = settings,
            Scenes = scenes,
            RandomSeed = seed,
            DataFolder = dataFolder,
            Services = services,
        });
    }

    /// <summary>A host whose build list and templates come from a content folder (see <see cref="SceneContent"/>).</summary>
    public HeadlessHost(SceneContent content, string? dataFolder = null, int seed = 12345, bool backgroundWrites = false,
        bool echoLog = false, ServiceHub? services = null)
        : this(content.LoadCatalog(), dataFolder, seed, backgroundWrites, echoLog, services)
    {
        Runtime.Content = content;
    }

    public Runtime Runtime { get; }
    public GameLog Log => Runtime.Log;
    public SettingsStore Settings => Runtime.Settings;

    /// <summary>The frame time used by <see cref="Step(int)"/>.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Loads build index <paramref name="index"/> (the boot scene by default) right away.</summary>
    public HeadlessHost Boot(int index = 0)
    {
        Runtime.Scenes.LoadNow(index);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    public void StepFrame(float frameTime)
    {
        InputState input = Runtime.Input;
        foreach (Key k in heldKeys) input.SetKey(k, true);
        input.SetPointer(pointerDown, pointer);
        Runtime.RunFrame(frameTime);
    }

    public void SetScreenSize(int width, int height) => Runtime.Input.SetScreenSize(width, height);

    public void KeyDown(Key key) { heldKeys.Add(key); Runtime.Input.SetKey(key, true); }
    public void KeyUp(Key key) { heldKeys.Remove(key); Runtime.Input.SetKey(key, false); }

    /// <summary>Presses and releases a key over one frame (pressed in that frame).</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
    }

    public void PointerDown(Vector2 position) { pointerDown = true; pointer = position; }
    public void PointerMove(Vector2 position) => pointer = position;
    public void PointerUp() => pointerDown = false;
    public void SetGamepad(Vector2 stick, Vector2 dpad = default) => Runtime.Input.SetGamepad(stick, dpad);

    public void Dispose() => Runtime.Dispose();
}

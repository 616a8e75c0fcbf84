namespace Rollway.Engine;

/// <summary>The social network's app SDK as the game uses it: initialise and report app activations.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    /// <summary>Starts initialisation; <paramref name="completed"/> runs on the main thread when it has finished.</summary>
    void Initialize(Action? completed);
    void ActivateApp();
}

/// <summary>The social SDK without a network: initialisation finishes at the next frame; activations are counted.</summary>
public sealed class LocalSocialService : ISocialService
{
    private readonly ServiceHub hub;
    private Action? pending;
    private bool initRequested;

    internal LocalSocialService(ServiceHub hub) => this.hub = hub;

    /// <summary>Makes initialisation fail (for tests of the failure path).</summary>
    public bool FailInitialization { get; set; }
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int InitializeCalls { get; private set; }

    public void Initialize(Action? completed)
    {
        InitializeCalls++;
        pending += completed;
        initRequested = true;
    }

    public void ActivateApp()
    {
        if (IsInitialized) Activations++;
    }

    internal void Tick()
    {
        if (!initRequested) return;
        initRequested = false;
        if (!FailInitialization) IsInitialized = true;
        Action? done = pending;
        pending = null;
        hub.Guard("social initialisation callback", done);
    }
}

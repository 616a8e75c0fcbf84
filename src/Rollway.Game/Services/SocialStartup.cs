using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Starts the social service and reports app activations to it: once when it has initialised, and again at each
/// return from the background. Only the first instance speaks; another one (a later scene that carries its own) stays
/// silent and goes with its scene, so activations are never doubled.
/// </summary>
public sealed class SocialStartup : Component
{
    private ISocialService? social;
    private GameLog? log;
    private bool standsDown;

    protected override void OnCreate()
    {
        SocialStartup? first = FindFirst<SocialStartup>(includeKept: true);
        if (first != null && first != this)
        {
            standsDown = true;
            return;
        }
        KeepAcrossLoads(SceneObject);
        social = Runtime.Services.Social;
        log = Log;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Initialize(InitCallback);
    }

    private void InitCallback()
    {
        if (social == null || log == null) return;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            log.Write("<<SOCIAL>> Social.IsInitialized");
        }
        else
        {
            log.Write("<<SOCIAL>> Failed to Initialize the social SDK");
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || standsDown || social == null) return;
        if (social.IsInitialized) social.ActivateApp();
    }
}

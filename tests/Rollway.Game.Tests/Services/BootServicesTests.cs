using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Services;

/// <summary>Every outside service the game calls has its component in the shipped boot scene, kept across loads.</summary>
public class BootServicesTests
{
    [Fact]
    public void Each_service_the_map_controller_calls_and_the_social_start_up_is_built_in_the_boot_scene_and_kept()
    {
        using var kit = new ContentKit();
        kit.Host.Boot(0);
        // What the boot scene itself built, before any map is loaded.
        var fromBoot = new Dictionary<Type, Component?>
        {
            [typeof(AnalyticsCentral)] = kit.Runtime.FindFirst<AnalyticsCentral>(),
            [typeof(Advertising)] = kit.Runtime.FindFirst<Advertising>(),
            [typeof(ReviewPrompt)] = kit.Runtime.FindFirst<ReviewPrompt>(),
            [typeof(SocialStartup)] = kit.Runtime.FindFirst<SocialStartup>(),
        };
        kit.Host.Step(); // the boot opens map 1
        GameManager.control!.LoadMapNumber(2);
        kit.Host.Step(); // and a second load, to be sure they stay

        var missing = new List<string>();
        foreach ((Type type, Component? built) in fromBoot)
        {
            if (built == null) missing.Add(type.Name + " (not in the boot scene)");
            else if (built.SceneObject.IsDestroyed || !built.SceneObject.IsKept) missing.Add(type.Name + " (not kept across loads)");
            else if (!built.IsActiveAndEnabled) missing.Add(type.Name + " (switched off)");
        }
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.True(missing.Count == 0, "missing from the boot scene: " + string.Join(", ", missing));
    }
}

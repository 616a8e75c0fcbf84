/*
 * Checks how often the social service is started and how often an activation is reported, by
 * comparing the local service's counters with the lines in the kit's log. SetApplicationPaused
 * stands in for the window losing and regaining focus, and a return counts as an activation once
 * the service is running. The tests cover a normal boot, a return that comes too early, a failed
 * start, and a map that brings a second start-up component.
 */
using System.Text.Json.Nodes;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Services;

/// <summary>The social start-up as the shipped boot scene runs it, with window focus as the application's pause.</summary>
public class SocialStartupTests
{
    private const string Started = "<<SOCIAL>> Social.IsInitialized";
    private const string Failed = "<<SOCIAL>> Failed to Initialize the social SDK";

    private static int Count(ContentKit kit, string line) => kit.Log.Count(l => l == line);

    [Fact]
    public void The_boot_starts_the_service_once_reports_one_activation_and_one_more_at_each_return_to_the_window()
    {
        using var kit = new ContentKit().Boot();
        LocalSocialService social = kit.Runtime.Services.LocalSocial;
        // The tuple holds start calls, activations and "started" log lines; the start itself
        // accounts for the first activation.
        Assert.Equal((1, 1, 1), (social.InitializeCalls, social.Activations, Count(kit, Started)));

        kit.Runtime.SetApplicationPaused(true); // focus lost: nothing
        Assert.Equal(1, social.Activations);
        kit.Runtime.SetApplicationPaused(false);
        Assert.Equal(2, social.Activations);

        // A map change keeps the one start-up and starts nothing again.
        GameManager.control!.LoadMapNumber(2);
        kit.Host.Step(2);
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.True(kit.One<SocialStartup>().SceneObject.IsKept);
        kit.Runtime.SetApplicationPaused(true);
        kit.Runtime.SetApplicationPaused(false);
        // Activations go from 2 to 3 for this return, while the start count and its log line stay
        // at 1 across the map change.
        Assert.Equal((1, 3, 1), (social.InitializeCalls, social.Activations, Count(kit, Started)));
    }

    [Fact]
    public void A_return_before_the_service_has_started_reports_nothing_and_a_failed_start_reports_nothing_later()
    {
        using (var early = new ContentKit())
        {
            // Opens the boot scene without stepping a frame, which leaves the service still
            // starting when the return arrives.
            early.Host.Boot(0);
            early.Runtime.SetApplicationPaused(false); // the service finishes starting in the first frame
            Assert.Equal(0, early.Runtime.Services.LocalSocial.Activations);
            early.Host.Step();
            // The early return is not saved up: the first frame brings the start's own activation
            // and no second one.
            Assert.Equal(1, early.Runtime.Services.LocalSocial.Activations);
        }

        using var kit = new ContentKit();
        // Set before the boot, since the service starts during it.
        kit.Runtime.Services.LocalSocial.FailInitialization = true;
        kit.Boot();
        kit.Runtime.SetApplicationPaused(true);
        kit.Runtime.SetApplicationPaused(false);
        Assert.Equal(0, kit.Runtime.Services.LocalSocial.Activations);
        Assert.Equal((1, 0), (Count(kit, Failed), Count(kit, Started)));
    }

    [Fact]
    public void A_map_that_carries_a_second_start_up_doubles_no_report_and_the_second_goes_with_its_map()
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder => ContentKit.EditCompiledMap(folder, 1, objects =>
            objects.Add(JsonNode.Parse("{\"name\": \"AnotherSocialStartup\", \"components\": [{\"type\": \"SocialStartup\"}]}")))).Boot();
        kit.Host.Step();
        var all = new List<SocialStartup>();
        kit.Runtime.FindAllIncludingInactive(all);
        // Confirms that the added component really is in the map beside the kept one; without it
        // the counts below would prove nothing about doubling.
        Assert.Equal(2, all.Count);
        LocalSocialService social = kit.Runtime.Services.LocalSocial;
        Assert.Equal((1, 1), (social.InitializeCalls, social.Activations));

        kit.Runtime.SetApplicationPaused(true);
        kit.Runtime.SetApplicationPaused(false);
        // One return with two components present adds one activation, from 1 to 2, not one for
        // each component.
        Assert.Equal(2, social.Activations);

        GameManager.control!.LoadMapNumber(2);
        kit.Host.Step();
        SocialStartup left = kit.One<SocialStartup>();
        // The name tells the two apart: the one from the boot scene outlives the load, and
        // "AnotherSocialStartup" goes with map 1.
        Assert.Equal("SocialStartup", left.SceneObject.Name);
        Assert.Equal(1, Count(kit, Started));
    }
}

using Rollway.Engine;

namespace Rollway.Game.Tests.Tools;

public class SuperShotTests
{
    private static string[] Names(IEnumerable<string> paths) => paths.Select(p => Path.GetFileName(p)).ToArray();

    [Fact]
    public void On_a_fresh_data_folder_three_F12_and_one_K_save_Shot2_to_Shot4_and_Supershot2_in_the_screenshots_folder()
    {
        using var kit = new PictureKit(developerMode: true);

        kit.Press(Key.F12);
        kit.Press(Key.F12);
        kit.Press(Key.F12);
        kit.Press(Key.K);

        Assert.Equal(["Shot2.png", "Shot3.png", "Shot4.png", "Supershot2.png"], kit.Files());
        // Every picture went to the data folder's screenshots folder, none to the working directory.
        Assert.All(kit.Writer.ScreenCaptures.Concat(kit.Writer.Renders.Select(r => r.Path)),
            p => Assert.Equal(kit.Folder, Path.GetDirectoryName(p)));
        Assert.Equal((4096, 2048), (kit.Writer.Renders[0].Width, kit.Writer.Renders[0].Height));
        // The settings keep the last number used, and a fresh folder starts at 2: three captures
        // use 2, 3 and 4, while the render has its own count and stays at 2.
        Assert.Equal((4, 2), (kit.StoredShot, kit.StoredRender));
        Assert.Contains("SCREENSHOT :: screenshot to: " + Path.Combine(kit.Folder, "Shot4.png"), kit.Kit.Log);
        Assert.Contains("SUPERSHOT :: Took screenshot to: " + Path.Combine(kit.Folder, "Supershot2.png"), kit.Kit.Log);

        // The main camera draws to the screen again after its one render.
        Assert.Null(Engine.Camera.MainOf(kit.Kit.Runtime)!.Target);
    }

    [Fact]
    public void After_the_developer_reset_erases_the_numbers_the_next_pictures_pass_over_the_files_already_there()
    {
        using var kit = new PictureKit(developerMode: true);
        kit.Press(Key.F12);
        kit.Press(Key.F12);
        kit.Press(Key.F12);
        kit.Press(Key.K);
        byte[] firstShot = File.ReadAllBytes(Path.Combine(kit.Folder, "Shot2.png"));
        File.WriteAllBytes(Path.Combine(kit.Folder, "Shot2.png"), [1, 2, 3]);

        kit.Press(Key.Delete);
        Assert.Equal((-1, -1), (kit.StoredShot, kit.StoredRender));

        kit.Press(Key.F12, Key.K);

        // With the numbers gone, counting restarts at 2 and steps over files that exist: the
        // capture passes 2, 3 and 4 and takes 5, the render passes 2 and takes 3. The numbers
        // landed on are what is stored.
        Assert.Equal(["Shot2.png", "Shot3.png", "Shot4.png", "Shot5.png", "Supershot2.png", "Supershot3.png"], kit.Files());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(kit.Folder, "Shot2.png")));
        Assert.NotEqual(firstShot, File.ReadAllBytes(Path.Combine(kit.Folder, "Shot2.png")));
        Assert.Equal((5, 3), (kit.StoredShot, kit.StoredRender));
    }

    [Fact]
    public void Without_developer_mode_K_does_nothing_and_F12_still_saves()
    {
        using var kit = new PictureKit(developerMode: false);

        kit.Press(Key.K);
        Assert.Empty(kit.Files());
        Assert.Empty(kit.Writer.Renders);
        // K must not even use up a number when developer mode is off.
        Assert.False(kit.Host.Settings.HasKey("SuperShootNum"));
        Assert.DoesNotContain(kit.Kit.Log, l => l.StartsWith("SUPERSHOT", StringComparison.Ordinal));

        kit.Press(Key.F12);
        Assert.Equal(["Shot2.png"], kit.Files());
    }

    [Fact]
    public void F12_and_K_in_one_frame_save_both_each_with_its_own_number()
    {
        using var kit = new PictureKit(developerMode: true);
        kit.Press(Key.F12, Key.K);
        Assert.Equal(["Shot2.png", "Supershot2.png"], kit.Files());
        Assert.Equal((2, 2), (kit.StoredShot, kit.StoredRender));
    }

    [Theory]
    [InlineData("Map", "Map2.png")]
    [InlineData("", "2.png")]
    [InlineData("../../outside", "Shot2.png")]
    [InlineData("sub/dir", "Shot2.png")]
    [InlineData("..\\up", "Shot2.png")]
    [InlineData("/etc/x", "Shot2.png")]
    public void The_scene_set_prefix_names_screen_captures_only_and_can_never_lead_out_of_the_folder(string prefix, string expected)
    {
        using var kit = new PictureKit(developerMode: true);
        kit.Shot.fileName = prefix;

        kit.Press(Key.F12, Key.K);

        Assert.Equal([expected, "Supershot2.png"], kit.Files());
        Assert.All(kit.Writer.ScreenCaptures, p => Assert.Equal(kit.Folder, Path.GetDirectoryName(p)));
        // A refused prefix falls back to Shot, and no accepted row expects a name starting so,
        // which lets the expected name tell the two cases apart. Accepted prefixes, the empty one
        // included, must not log a refusal.
        bool refused = expected.StartsWith("Shot", StringComparison.Ordinal);
        Assert.Equal(refused, kit.Kit.Log.Any(l => l.Contains("cannot start a file name", StringComparison.Ordinal)));
    }

    /// <summary>
    /// int.MaxValue is as unusable as zero or a negative number: adding one to it would wrap to a
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    [InlineData(int.MaxValue)]
    public void A_damaged_stored_number_starts_again_from_the_first_free_name(int stored)
    {
        using var kit = new PictureKit(developerMode: false);
        kit.Host.Settings.SetInt("ShootNum", stored);

        kit.Press(Key.F12);

        Assert.Equal(["Shot2.png"], kit.Files());
        Assert.Equal(2, kit.StoredShot);
        Assert.Contains(kit.Kit.Log, l => l.StartsWith("SCREENSHOT :: ShootNum holds ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_notice_names_the_file_saved_stays_out_of_the_next_capture_and_fades_away_in_unscaled_time()
    {
        using var kit = new PictureKit(developerMode: false);
        Assert.False(kit.Notice.Shown);

        kit.Press(Key.F12);
        Assert.True(kit.Notice.Shown);
        Assert.Equal("Saved Shot2.png", kit.Notice.Message);

        // In the frame of the next capture the notice is off, so the picture does not hold it.
        kit.Host.KeyDown(Key.F12);
        // A single step rather than Press, whose second frame would already bring the new notice
        // up.
        kit.Host.Step();
        Assert.False(kit.Notice.Shown);
        kit.Host.KeyUp(Key.F12);
        kit.Host.Step();
        Assert.Equal("Saved Shot3.png", kit.Notice.Message);

        // Paused, the notice still fades: held for its two seconds, then fading, then gone.
        kit.Kit.Runtime.Time.TimeScale = 0f;
        Label text = kit.Notice.text!;
        float fullAlpha = text.Color.A;
        // About 1.9 seconds is inside the hold, 2.2 is mid-fade and 2.6 is past the end; the three
        // waits add up to these times.
        Step(kit, 1.9f);
        Assert.Equal(fullAlpha, text.Color.A);
        Step(kit, 0.3f);
        Assert.True(kit.Notice.Shown);
        Assert.InRange(text.Color.A, 0.01f, fullAlpha * 0.99f);
        Step(kit, 0.4f);
        Assert.False(kit.Notice.Shown);

        // The next notice is at full strength again.
        kit.Press(Key.F12);
        Assert.Equal(fullAlpha, text.Color.A);
    }

    private static void Step(PictureKit kit, float seconds)
    {
        // Takes a step as one sixtieth of a second: 0.3 seconds is 18 frames. Rounding keeps a
        // product just under a whole number from losing a frame.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) kit.Host.Step();
    }

    [Fact]
    public void A_picture_that_could_not_be_written_is_told_as_such_and_the_game_goes_on()
    {
        using var kit = new PictureKit(developerMode: true);
        // An unrelated setting, checked further down to show that failed pictures leave it alone.
        kit.Host.Settings.SetInt("Coins", 77);
        // A file where the pictures folder belongs: nothing can be written into it.
        File.WriteAllText(kit.Folder, "in the way");

        kit.Press(Key.F12);
        kit.Press(Key.K);

        Assert.Equal("Supershot2.png could not be saved (see player.log)", kit.Notice.Message);
        Assert.Contains("SCREENSHOT :: " + Path.Combine(kit.Folder, "Shot2.png") + " was not saved", kit.Kit.Log);
        Assert.Contains("SUPERSHOT :: " + Path.Combine(kit.Folder, "Supershot2.png") + " was not saved", kit.Kit.Log);
        Assert.Equal("in the way", File.ReadAllText(kit.Folder));
        // A failed picture still uses up its number, which is why the next capture below is Shot3
        // although no Shot2 exists.
        Assert.Equal((2, 2, 77), (kit.StoredShot, kit.StoredRender, kit.Host.Settings.GetInt("Coins", -1)));

        // Once the folder can be used again the numbers go on.
        File.Delete(kit.Folder);
        kit.Press(Key.F12);
        Assert.Equal(["Shot3.png"], kit.Files());
        Assert.Equal("Saved Shot3.png", kit.Notice.Message);
    }

    [Fact]
    public void Without_a_camera_a_large_render_advances_its_number_and_writes_nothing()
    {
        using var kit = new PictureKit(developerMode: true);
        Engine.Camera.MainOf(kit.Kit.Runtime)!.Enabled = false;

        kit.Press(Key.K);

        Assert.Empty(kit.Files());
        // The number is advanced although no camera is found, so the next render would be number
        // 3.
        Assert.Equal(2, kit.StoredRender);
        Assert.Contains("SUPERSHOT :: there is no camera to render; nothing saved", kit.Kit.Log);
    }
}

/*
 * Sends the ball into the finish, or loses balls and skips, then compares the saved settings with
 * what the menus show. A test builds a MapListKit with stored progress or a whole settings file,
 * finishes through FinishTimed or FinishMap or loses through LoseFourBalls, and presses menu
 * buttons by path. Frames are stepped after a press before scenes or the map list are checked. The
 * kit looks up the controller and the menu on each access, so a test that reloads the scene reads
 * the new objects.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// What the finish leaves the player with, through the real map scene: the best time per map (kept, beaten, not
/// beaten, across a restart, on the list), the RETRY and MAPS buttons of the finish menu, the HUD timer, and the card
/// that ends the game after the last map, reached by finishing it or by skipping it with coins.
/// </summary>
public sealed class FinishChoicesTests
{
    /// <summary>
    /// The three finishes are spaced so that their order is settled: three seconds of play give a
    /// first time of 2 to 4, waiting two seconds longer than that gives a slower one, and finishing
    /// straight after RETRY gives 0 or 1.
    /// </summary>
    [Fact]
    public void The_best_time_is_kept_shown_and_beaten_only_by_a_faster_finish_across_a_restart()
    {
        string settings;
        int first;
        using (var kit = new MapListKit(maps: 4))
        {
            kit.Advance(3f);
            Assert.Equal(PlayTimeText.Of(kit.Control.seconds), kit.Menu.textTime!.Text);
            first = FinishTimed(kit);
            Assert.InRange(first, 2, 4);
            // The fallback of -1 is no possible time, so a missing key cannot pass for a stored
            // one.
            Assert.Equal(first, kit.Host.Settings.GetInt("BestTime1", -1));
            Assert.Equal("TIME " + PlayTimeText.Of(first), kit.Menu.textTimeEnd!.Text);
            Assert.Equal(MenuControl.NewBestText, kit.Menu.textBestEnd!.Text);

            // MAPS beside NEXT MAP opens the list: map 1 with its full star bar and best time, map 2 unlocked.
            kit.PressButton("MenuFinished/Card/ButtonsFinish/ButtonMaps");
            kit.Host.Step();
            List<ItemButton> entries = kit.Entries;
            Assert.Equal(1f, entries[0].imageStars!.FillAmount);
            Assert.Equal("BEST " + PlayTimeText.Of(first), entries[0].textBest!.Text);
            Assert.Same(kit.Panel.defaultMaterial, entries[1].imageItem!.Material);
            Assert.Equal("", entries[1].textBest!.Text);
            // Taken while the first kit still exists, because the text is flushed to and read from
            // that kit's data folder; the second kit starts from it.
            settings = kit.SettingsFileText();
        }

        using (var kit = new MapListKit(maps: 4, settingsFile: settings))
        {
            Assert.Equal(1, kit.ActiveScene);
            kit.Advance(first + 2f);
            int slower = FinishTimed(kit);
            Assert.True(slower > first);
            Assert.Equal(first, kit.Host.Settings.GetInt("BestTime1", -1));
            Assert.Equal("BEST " + PlayTimeText.Of(first), kit.Menu.textBestEnd!.Text);
            Assert.Equal("TIME " + PlayTimeText.Of(slower), kit.Menu.textTimeEnd!.Text);

            // RETRY plays the map again from the start; finishing it at once beats the stored time.
            ControlBalls before = kit.Control;
            kit.PressButton("MenuFinished/Card/ButtonsFinish/ButtonRetry");
            kit.Host.Step();
            // A different controller instance shows that the scene was loaded again rather than
            // its timer merely set to 0.
            Assert.NotSame(before, kit.Control);
            Assert.Equal((1, 0, ControlBalls.Mode.playing), (kit.ActiveScene, kit.Control.seconds, kit.Control.mode));
            Assert.Equal(1f, kit.Runtime.Time.TimeScale);
            int faster = FinishTimed(kit);
            Assert.True(faster < first);
            Assert.Equal(faster, kit.Host.Settings.GetInt("BestTime1", -1));
            Assert.Equal(MenuControl.NewBestText, kit.Menu.textBestEnd!.Text);
        }
    }

    /// <summary>Finishes the map; returns the play timer at the moment the ball reached the finish.</summary>
    private static int FinishTimed(MapListKit kit)
    {
        // Read before the ball is moved. The timer may tick over once until the ball registers in
        // the finish volume, so a start at 3 allows 3 or 4. finishSeconds is read after the whole
        // sequence has run, yet must still hold the arrival time.
        int atStart = kit.Control.seconds;
        kit.FinishMap();
        int at = kit.Control.finishSeconds;
        Assert.InRange(at, atStart, atStart + 1);
        return at;
    }

    [Theory]
    [InlineData("ints", "-5", "-5")]
    [InlineData("ints", "9999999", "9999999")]
    [InlineData("strings", "\"fast\"", "'fast'")]
    public void A_damaged_best_time_counts_as_none_with_a_log_line_and_the_next_finish_replaces_it(string section, string stored, string shown)
    {
        var sections = new Dictionary<string, string> { ["ints"] = "", ["floats"] = "", ["strings"] = "\"MAPS\": \"1000\"" };
        // The damaged entry goes in front of what its section already holds, with a comma where
        // something follows. For ints and -5 the section becomes "BestTime1": -5; for strings it
        // becomes "BestTime1": "fast", "MAPS": "1000", so the file stays valid JSON.
        sections[section] = "\"BestTime1\": " + stored + (sections[section].Length > 0 ? ", " + sections[section] : "");
        string file = "{\"version\": 1, \"ints\": {" + sections["ints"] + "}, \"floats\": {" + sections["floats"] + "}, \"strings\": {" + sections["strings"] + "}}";
        using var kit = new MapListKit(maps: 4, settingsFile: file);
        Assert.Contains("<MENU> BestTime1 holds " + shown + ", which is no time; the map has no best time", kit.Log);
        kit.OpenFromStart();
        Assert.Equal("", kit.Entries[0].textBest!.Text);
        // BACK leads from the list to the pause menu, so RESUME is needed too before time runs
        // again and the map can be finished.
        kit.PressButton("MenuMaps/Card/ButtonBack");
        kit.PressButton("MenuPause/Card/ButtonResume");
        int at = FinishTimed(kit);
        Assert.Equal(at, kit.Host.Settings.GetInt("BestTime1", -1));
        Assert.Equal(MenuControl.NewBestText, kit.Menu.textBestEnd!.Text);
    }

    [Fact]
    public void After_the_last_map_a_card_shows_the_stars_collected_and_offers_the_map_list_instead_of_map_1()
    {
        using var kit = new MapListKit(maps: 4, stored: s =>
        {
            // One digit per map: 7 is two stars, 5 one, 0 a locked map and 1 an open map without
            // stars. Finishing map 4 without a lost ball turns its 1 into 9, three stars, so the
            // card counts 2 + 1 + 0 + 3 = 6 of 4 x 3 = 12.
            s.SetString("MAPS", "7501");
            s.SetInt("LastMap", 4);
        });
        Assert.Equal(4, kit.ActiveScene);
        kit.FinishMap();
        Assert.Contains(MenuControl.MapsEndLine, kit.Log);
        kit.PressButton("MenuFinished/Card/ButtonNextFinish");
        kit.Host.Step(3);
        Assert.Equal(4, kit.ActiveScene);
        Assert.True(MapListKit.IsOn(kit.Menu.menuGameEnd));
        Assert.False(MapListKit.IsOn(kit.Menu.menuFinished));
        // Two, one, none and three stars of twelve.
        Assert.Equal("6 / 12", kit.Menu.textStarsGameEnd!.Text);

        kit.PressButton("MenuGameEnd/Card/ButtonMaps");
        kit.Host.Step();
        Assert.False(MapListKit.IsOn(kit.Menu.menuGameEnd));
        Assert.Equal(4, kit.Entries.Count);
    }

    [Fact]
    public void Skipping_the_last_map_with_coins_leads_to_the_same_card_and_records_no_time()
    {
        using var kit = new MapListKit(maps: 2, stored: s =>
        {
            // Map 1 has three stars and map 2 is open without any. The skip adds none, so the card
            // reads 3 of 2 x 3 = 6, and it uses up the ten coins.
            s.SetString("MAPS", "91");
            s.SetInt("LastMap", 2);
            s.SetInt("Coins", 10);
        });
        Assert.Equal(2, kit.ActiveScene);
        LoseFourBalls(kit);
        Assert.True(MapListKit.IsOn(kit.Menu.menuLose));
        kit.PressButton("MenuLose/Card/ButtonSkip");
        kit.Host.Step(3);
        Assert.Equal(2, kit.ActiveScene);
        Assert.True(MapListKit.IsOn(kit.Menu.menuGameEnd));
        Assert.False(MapListKit.IsOn(kit.Menu.menuLose));
        Assert.Equal("3 / 6", kit.Menu.textStarsGameEnd!.Text);
        Assert.Equal(0, kit.Host.Settings.GetInt("Coins", -1));
        Assert.False(kit.Host.Settings.HasKey("BestTime2"));
    }

    [Fact]
    public void Skipping_a_map_that_is_not_the_last_opens_the_next_and_records_no_time()
    {
        // No last map is stored, so the kit boots on map 1 and scene 2 is the next map.
        using var kit = new MapListKit(maps: 2, stored: s => s.SetInt("Coins", 10));
        LoseFourBalls(kit);
        kit.PressButton("MenuLose/Card/ButtonSkip");
        kit.Host.Step();
        Assert.Equal(2, kit.ActiveScene);
        Assert.False(kit.Host.Settings.HasKey("BestTime1"));
    }

    /// <summary>
    /// 65 is 1 x 60 + 5, and 5999 is 99 x 60 + 59, the longest time shown; 100000 stays at that
    /// limit and -3 reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(5999, "99:59")]
    [InlineData(100000, "99:59")]
    [InlineData(-3, "0:00")]
    public void Play_times_read_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, PlayTimeText.Of(seconds));

    /// <summary>
    /// Moves the ball 12 units sideways four times and steps until the static counter rises by one.
    /// Both waits are bounded, at 180 and 600 frames, so a ball that is not lost ends in a failed
    /// assertion, not an endless loop. One Sphere serves all four rounds, since a lost ball comes
    /// back as the same object.
    /// </summary>
    private static void LoseFourBalls(MapListKit kit)
    {
        Sphere ball = kit.Kit.One<Sphere>();
        for (int i = 0; i < 4; i++)
        {
            // The ball has to be alive again before it is moved, so that the next loss is counted
            // on its own.
            for (int frame = 0; frame < 60 * 3 && ball.dead; frame++) kit.Host.Step();
            int before = GameManager.ballsOut;
            ball.Transform.Position += new Vector3(12f, 0f, 0f);
            for (int frame = 0; frame < 60 * 10 && GameManager.ballsOut == before; frame++) kit.Host.Step();
            Assert.Equal(before + 1, GameManager.ballsOut);
        }
    }
}

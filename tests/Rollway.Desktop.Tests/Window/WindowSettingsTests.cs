using Rollway.Engine;

namespace Rollway.Desktop.Tests.Window;

/// <summary>The stored window values read back at start, checked against the displays (headless).</summary>
public class WindowSettingsTests
{
    private static readonly MonitorArea[] TwoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    // Stored values ("-" leaves the key out): width, height, x, y, full screen. Expected: the size, the place and the
    // full-screen flag used ("-" for none), and a word of the log line ("" for no line).
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "1024 768 100 50 1", "1024x768", "100,50", "True|" },
        { "- - - - -", "-", "-", "-|" },
        { "2560 1000 1950 20 0", "-", "1950,20", "False|larger than the display" }, // the second display is smaller
        { "1600 1000 10 10 0", "1600x1000", "10,10", "False|" },
        { "319 240 100 100 0", "-", "100,100", "False|below 320x240" },
        { "800 239 100 100 0", "-", "100,100", "False|below 320x240" },
        { "-5000 -5000 100 100 0", "-", "100,100", "False|below 320x240" },
        { "800 600 5000 100 0", "800x600", "-", "False|off every display" },
        { "800 600 -790 100 0", "800x600", "-", "False|off every display" }, // only 10 pixels of it would show
        { "800 600 100 1070 0", "800x600", "-", "False|off every display" }, // its top edge below the bottom
        { "800 600 100 100 7", "800x600", "100,100", "-|neither 0 nor 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stored_values_out_of_range_fall_back_with_a_log_line(string stored, string size, string place, string rest)
    {
        using var log = new GameLog(folder: null, echoToConsole: false);
        using SettingsStore settings = SettingsStore.InMemory(log);
        string[] v = stored.Split(' ');
        string[] keys = [WindowSettings.WidthKey, WindowSettings.HeightKey, WindowSettings.XKey, WindowSettings.YKey, WindowSettings.FullscreenKey];
        for (int i = 0; i < keys.Length; i++)
            if (v[i] != "-") settings.SetInt(keys[i], int.Parse(v[i], System.Globalization.CultureInfo.InvariantCulture));

        WindowSettings.Restore r = WindowSettings.Read(settings, TwoDisplays, current: 0, log);

        string[] fullAndLine = rest.Split('|');
        Assert.Equal(size, r.Size is (int w, int h) ? $"{w}x{h}" : "-");
        Assert.Equal(place, r.Position is (int x, int y) ? $"{x},{y}" : "-");
        Assert.Equal(fullAndLine[0], r.Fullscreen?.ToString() ?? "-");
        if (fullAndLine[1].Length == 0) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Contains(fullAndLine[1], StringComparison.Ordinal));
    }

    [Fact]
    public void What_is_written_reads_back()
    {
        using var log = new GameLog(folder: null, echoToConsole: false);
        using SettingsStore settings = SettingsStore.InMemory(log);
        WindowSettings.Write(settings, new WindowPlacement(900, 500, 30, 40, Fullscreen: true));

        WindowSettings.Restore r = WindowSettings.Read(settings, TwoDisplays, current: 0, log);
        Assert.Equal(((int, int)?)(900, 500), r.Size);
        Assert.Equal(((int, int)?)(30, 40), r.Position);
        Assert.True(r.Fullscreen);
        Assert.Empty(log.Lines);
    }
}

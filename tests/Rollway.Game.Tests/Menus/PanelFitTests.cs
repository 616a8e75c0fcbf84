using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// Every panel of the shipped map at window sizes from the smallest allowed to 4K, landscape and portrait: each
/// widget it can show lies inside the screen, and its text is drawn at a readable pixel size.
/// </summary>
public class PanelFitTests
{
    /// <summary>
    /// The smallest text height, in screen pixels, counted as readable: 8 from 640x360 up. The smallest window, 320x240,
    /// is held to 6: its tallest card (the shop, 660 canvas units) fits only at a scale that draws the 18-unit slot
    /// names at 6.4 pixels.
    /// </summary>
    public const float ReadableTextPixels = 8f;
    public const float SmallestWindowTextPixels = 6f;

    public static TheoryData<int, int, float> Sizes => new()
    {
        { 320, 240, SmallestWindowTextPixels },
        { 640, 360, ReadableTextPixels },
        { 720, 1280, ReadableTextPixels },
        { 1280, 720, ReadableTextPixels },
        { 1920, 1080, ReadableTextPixels },
        { 3840, 2160, ReadableTextPixels },
    };

    private static readonly Func<MenuControl, SceneObject?>[] PanelsOf =
    [
        m => m.menuGame, m => m.menuStart, m => m.menuCoins, m => m.menuPause, m => m.menuLose, m => m.menuFinished,
        m => m.menuSpheres, m => m.menuMaps, m => m.menuGameEnd, m => m.menuOptions, m => m.menuControls,
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_panel_fits_the_screen_with_readable_text(int width, int height, float readablePixels)
    {
        using var map = new ShippedMapKit();
        map.Host.SetScreenSize(width, height);
        var faults = new List<string>();
        foreach (Func<MenuControl, SceneObject?> of in PanelsOf)
        {
            SceneObject panel = of(map.Menu)!;
            map.Menu.DisableMenus();
            panel.SetActive(true);
            Check(panel, width, height, readablePixels, faults);
        }

        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join('\n', faults));
    }

    /// <summary>
    /// Walks the panel and every widget it may switch on later (inactive children too); a scrolling list's entries
    /// are its own business, only the list's frame is checked.
    /// </summary>
    private static void Check(SceneObject o, int width, int height, float readablePixels, List<string> faults)
    {
        UiRect? rect = o.GetComponent<UiRect>();
        bool drawn = o.GetComponent<Image>() != null || o.GetComponent<Label>() != null || o.GetComponent<Button>() != null;
        if (rect != null && drawn)
        {
            ScreenRect r = rect.GetScreenRect();
            const float slack = 0.5f;
            if (r.X < -slack || r.Y < -slack || r.X + r.Width > width + slack || r.Y + r.Height > height + slack)
                faults.Add($"{Path(o)} lies at ({r.X:0},{r.Y:0}) {r.Width:0}x{r.Height:0}, outside the screen");
        }
        if (o.GetComponent<Label>() is { } label && rect?.Canvas is { } canvas)
        {
            float pixels = label.FontSize * canvas.ScaleFactor;
            if (pixels < readablePixels) faults.Add($"{Path(o)} text is {pixels:0.0} px high");
        }
        if (o.GetComponent<ScrollGrid>() != null) return;
        foreach (Transform child in o.Transform.Children) Check(child.SceneObject, width, height, readablePixels, faults);
    }

    private static string Path(SceneObject o)
    {
        string path = o.Name;
        for (Transform? p = o.Transform.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }
}

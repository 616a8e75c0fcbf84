using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The shipped game booted headless into map 1 on a data folder of its own, with the shop's widgets at hand and
/// its buttons pressed with the pointer. <see cref="Restart"/> quits and launches the game again on the same folder,
/// as a player closing and reopening it would.
/// </summary>
public sealed class ShopKit : IDisposable
{
    public const string Panel = "MenuSpheres/";

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rollway-shop-" + Guid.NewGuid().ToString("N"));

    public ShopKit(int coins = 0, string? ownedBalls = null)
    {
        Directory.CreateDirectory(dataFolder);
        Launch(s =>
        {
            s.SetInt("Coins", coins);
            if (ownedBalls != null) s.SetString("SPHERES", ownedBalls);
        });
    }

    public HeadlessHost Host { get; private set; } = null!;
    public Runtime Runtime => Host.Runtime;
    public SettingsStore Settings => Host.Settings;
    public MenuControl Menu { get; private set; } = null!;
    public MenuSpheres Shop { get; private set; } = null!;
    public AudioSource PanelSound => Shop.GetComponent<AudioSource>()!;
    public AudioSource MenuSound => Menu.GetComponent<AudioSource>()!;

    public bool ShopOpen => Shop.SceneObject.ActiveInHierarchy;
    public string ItemName => Shop.itemName!.Text;
    public string ItemPrice => Shop.itemPrice!.Text;
    public Button Buy => Shop.buttonBuy!;
    public Button Use => Shop.buttonUse!;

    public int Lines(string start) => Host.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    private void Launch(Action<SettingsStore>? stored)
    {
        MapKit.ResetSharedState();
        GameContent game = GameContent.Load();
        Host = new HeadlessHost(game.BuildCatalog(), dataFolder) { FrameTime = 1f / 60f };
        Host.Runtime.Content = game.Content;
        Host.SetScreenSize(1280, 720);
        stored?.Invoke(Host.Settings);
        Host.Boot(0);
        Host.Step();
        Menu = One<MenuControl>();
        Shop = One<MenuSpheres>();
    }

    /// <summary>Quits (the store is written out) and launches the game again on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Launch(null);
    }

    private T One<T>() where T : class
    {
        var all = new List<T>();
        Runtime.FindAllIncludingInactive(all);
        return Assert.Single(all);
    }

    /// <summary>Presses the start menu's shop button and runs the frame in which the panel opens.</summary>
    public void OpenShop()
    {
        Press("MenuStart/ButtonShop");
        Assert.True(ShopOpen, "the shop is open");
    }

    /// <summary>Presses the next or previous arrow until the shop shows ball <paramref name="index"/>.</summary>
    public void BrowseTo(int index)
    {
        while (Shop.index != index) Press(Panel + "Card/ButtonNext");
    }

    /// <summary>Presses and lets go of the pointer in the middle of a widget under the menus' canvas.</summary>
    public void Press(string path) => ShippedMapKit.PressButton(Host, path);

    public void Dispose()
    {
        Host.Dispose();
        MapKit.ResetSharedState();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

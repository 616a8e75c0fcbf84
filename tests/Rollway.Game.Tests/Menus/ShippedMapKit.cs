using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// Map 1 of the shipped game (or a fixture map in its place) booted headless (see <see cref="ContentKit"/>), with the
/// moves the menu tests make on it:
/// rolling the ball through coins with the scripted pilot, dropping the ball off the track, sending it into the
/// finish, pressing the rig's buttons.
/// </summary>
public sealed class ShippedMapKit : IDisposable
{
    /// <param name="fixtureMap">A fixture map (a file of Content/Fixtures) to play as the only map instead of the shipped ones.</param>
    public ShippedMapKit(int storedCoins = 0, bool swipeScheme = false, string? fixtureMap = null)
    {
        ControlsOverride.ForceSwipe = swipeScheme;
        Kit = fixtureMap == null ? new ContentKit() : ContentKit.WithMaps(fixtureMap);
        Kit.Host.Settings.SetInt("Coins", storedCoins);
        Kit.Boot();
        Ball = Kit.One<Sphere>();
        Menu = Kit.One<MenuControl>();
        Hint = Kit.One<SteeringHint>();
    }

    public ContentKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public Runtime Runtime => Kit.Runtime;
    public Sphere Ball { get; }
    public MenuControl Menu { get; }
    public SteeringHint Hint { get; }

    public int StoredCoins => Host.Settings.GetInt("Coins", -1);
    public string CoinLabel => Menu.textCoins!.Text;
    public static bool IsOn(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Whether the hint (or its second line) is on screen: its object on and its label drawn.</summary>
    public bool HintShown => Shown(Hint.hint) || Shown(Hint.subHint);

    private static bool Shown(Label? label) => label != null && label.SceneObject.ActiveInHierarchy && label.Enabled;

    public int PoolCopiesOn(Func<PoolingCentral, PoolObjs?> pool) =>
        pool(Kit.One<PoolingCentral>())!.Instancias.Count(o => o.ActiveSelf);

    /// <summary>
    /// The pilot rolls the ball down the track until it has picked up <paramref name="count"/> coins. At every pick-up
    /// <paramref name="atPickUp"/> sees the frame it happened in; the pilot is gone afterwards.
    /// </summary>
    public void RollThroughCoins(int count, Action<int>? atPickUp = null)
    {
        SceneObject pilot = Runtime.CreateObject("Pilot");
        pilot.AddComponent<TrackPilot>();
        int start = GameManager.coins;
        int seen = start;
        for (int frame = 0; frame < 60 * 60 && GameManager.coins < start + count; frame++)
        {
            Host.Step();
            if (GameManager.coins != seen)
            {
                seen = GameManager.coins;
                atPickUp?.Invoke(seen - start);
            }
        }
        Runtime.Destroy(pilot);
        Host.Step();
        Assert.True(GameManager.coins >= start + count, $"the ball rolled through {count} coins (got {GameManager.coins - start})");
    }

    /// <summary>The map's first <paramref name="count"/> coins, in the order the map file places them.</summary>
    public List<SceneObject> FirstCoins(int count)
    {
        List<SceneObject> coins = Runtime.FindAllWithTag(Tags.Coin);
        Assert.True(coins.Count >= count, $"the map has {count} coins (it has {coins.Count})");
        return coins.Take(count).ToList();
    }

    /// <summary>Puts the ball on the coin <paramref name="coin"/> and runs frames until the ball has picked it up.</summary>
    public void PickUpCoin(SceneObject coin)
    {
        int before = GameManager.coins;
        Ball.Transform.Position = coin.Transform.Position;
        Ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        for (int frame = 0; frame < 10 && GameManager.coins == before; frame++) Host.Step();
        Assert.Equal(before + 1, GameManager.coins);
    }

    /// <summary>Pushes the ball off the side of the track over the water and waits until it is lost.</summary>
    /// <returns>The seconds of play as they stood when the ball was lost: a frame's physics (and so the loss) comes before its timer.</returns>
    public int DropBallOffTrack()
    {
        int before = GameManager.ballsOut, seconds = -1;
        ControlBalls control = Kit.One<ControlBalls>();
        Ball.Transform.Position += new Vector3(12f, 0f, 0f);
        for (int frame = 0; frame < 60 * 10 && GameManager.ballsOut == before; frame++)
        {
            seconds = control.seconds;
            Host.Step();
        }
        Assert.Equal(before + 1, GameManager.ballsOut);
        return seconds;
    }

    /// <summary>Loses four balls (waiting for each respawn); the lose panel shows at the fourth.</summary>
    /// <returns>The seconds of play as they stood when the fourth ball was lost.</returns>
    public int LoseFourBalls()
    {
        int seconds = -1;
        for (int i = 0; i < 4; i++)
        {
            WaitForRespawn();
            seconds = DropBallOffTrack();
        }
        return seconds;
    }

    /// <summary>Runs frames until a lost ball is back at its checkpoint (at once when it is not lost).</summary>
    public void WaitForRespawn()
    {
        for (int frame = 0; frame < 60 * 3 && Ball.dead; frame++) Host.Step();
        Assert.False(Ball.dead, "the ball came back");
    }

    /// <summary>Puts the ball into the finish line's volume.</summary>
    public void SendBallIntoFinish()
    {
        SceneObject volume = Runtime.FindByName("FinishLine/FinishVolume")!;
        Ball.Transform.Position = volume.Transform.Position;
        Ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="seconds"/> of frames).</summary>
    public void StepUntil(Func<bool> done, float seconds, string what)
    {
        for (int frame = 0; frame < (int)(seconds * 60) && !done(); frame++) Host.Step();
        Assert.True(done(), what);
    }

    /// <summary>Presses and lets go of the pointer in the middle of a button of the rig (a path under "MapRig/Menus").</summary>
    public void PressButton(string path) => PressButton(Host, path);

    /// <summary>The same on any host running a map of the shipped content.</summary>
    public static void PressButton(HeadlessHost host, string path)
    {
        SceneObject button = host.Runtime.FindByName("MapRig/Menus/" + path) ?? throw new ArgumentException("no object " + path);
        Assert.True(button.ActiveInHierarchy, path + " is on screen");
        Vector2 centre = button.GetComponent<UiRect>()!.GetScreenRect().Center;
        host.PointerDown(centre);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    public void Dispose()
    {
        Kit.Dispose();
        ControlsOverride.ForceSwipe = false;
    }
}

namespace Rollway.Engine;

public enum ServiceCardKind { Interstitial, RewardedVideo, Rating }

/// <summary>
/// A card a local service shows over the game (an ad, the rating request) until the player closes it. The program
/// draws it from <see cref="GetLayout"/>; while a card is up the UI below does not receive the pointer.
/// </summary>
public sealed class ServiceCard
{
    internal Action<ServiceCard>? closed;

    internal ServiceCard(ServiceCardKind kind, string title, Action<ServiceCard>? closed)
    {
        Kind = kind;
        Title = title;
        this.closed = closed;
    }

    public ServiceCardKind Kind { get; }
    public string Title { get; }
    /// <summary>Real seconds the card has been on screen.</summary>
    public float ShownSeconds { get; internal set; }
    /// <summary>Stars the player gave on a rating card (1 to 5), or 0.</summary>
    public int Rating { get; internal set; }
    /// <summary>Game time stands still while this card is on screen.</summary>
    public bool PausesGame { get; internal set; }

    /// <summary>Where the panel, its close button and (for a rating card) the five stars are, in screen pixels.</summary>
    public static ServiceCardLayout GetLayout(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        var panel = new ScreenRect(w * 0.15f, h * 0.15f, w * 0.7f, h * 0.7f);
        float button = Math.Max(24f, Math.Min(w, h) * 0.08f);
        var close = new ScreenRect(panel.X + panel.Width - button * 1.2f, panel.Y + panel.Height - button * 1.2f, button, button);
        float star = Math.Min(panel.Width / 7f, panel.Height / 4f);
        float startX = panel.Center.X - star * 2.5f;
        return new ServiceCardLayout(panel, close,
            new ScreenRect(startX, panel.Center.Y - star * 0.5f, star, star),
            new ScreenRect(startX + star, panel.Center.Y - star * 0.5f, star, star),
            new ScreenRect(startX + star * 2, panel.Center.Y - star * 0.5f, star, star),
            new ScreenRect(startX + star * 3, panel.Center.Y - star * 0.5f, star, star),
            new ScreenRect(startX + star * 4, panel.Center.Y - star * 0.5f, star, star));
    }
}

/// <summary>Screen rectangles of a service card (bottom-left origin).</summary>
public readonly record struct ServiceCardLayout(ScreenRect Panel, ScreenRect Close,
    ScreenRect Star1, ScreenRect Star2, ScreenRect Star3, ScreenRect Star4, ScreenRect Star5)
{
    public ScreenRect Star(int index) => index switch { 0 => Star1, 1 => Star2, 2 => Star3, 3 => Star4, _ => Star5 };
}

/// <summary>
/// The cards waiting or on screen; the first is shown. While a card that pauses the game is on screen the time scale
/// is 0; when it goes, the scale is put back to what it was before that card came up, so a game paused by the player
/// stays paused. Escape, Return, Space and the pad's close button close the card and are taken, so nothing behind
/// the card sees that press.
/// </summary>
public sealed class ServiceCards
{
    private static readonly Key[] CloseKeys = [Key.Escape, Key.Return, Key.Space];
    private readonly ServiceHub hub;
    private readonly List<ServiceCard> queue = new();
    private bool holdingTime;
    private float heldTimeScale = 1f;

    internal ServiceCards(ServiceHub hub) => this.hub = hub;

    /// <summary>The card on screen, or null.</summary>
    public ServiceCard? Current => queue.Count > 0 ? queue[0] : null;
    public int Waiting => Math.Max(0, queue.Count - 1);

    internal ServiceCard Open(ServiceCardKind kind, string title, Action<ServiceCard>? closed, bool pausesGame = false)
    {
        var card = new ServiceCard(kind, title, closed) { PausesGame = pausesGame };
        queue.Add(card);
        HoldTimeForCurrent();
        return card;
    }

    /// <summary>Stops game time while the card on screen pauses the game, and gives it back when none does.</summary>
    private void HoldTimeForCurrent()
    {
        GameTime? time = hub.Time;
        if (time == null) return;
        bool hold = Current?.PausesGame == true;
        if (hold == holdingTime) return;
        holdingTime = hold;
        if (hold)
        {
            heldTimeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        else
        {
            time.TimeScale = heldTimeScale;
        }
    }

    /// <summary>Closes the card on screen as the player's close button does.</summary>
    public void CloseCurrent()
    {
        if (queue.Count == 0) return;
        ServiceCard card = queue[0];
        queue.RemoveAt(0);
        HoldTimeForCurrent();
        Action<ServiceCard>? done = card.closed;
        card.closed = null;
        hub.Guard("service card closed", done, card);
    }

    /// <summary>Gives <paramref name="stars"/> (1 to 5) on the rating card on screen and closes it.</summary>
    public void Rate(int stars)
    {
        ServiceCard? card = Current;
        if (card == null || card.Kind != ServiceCardKind.Rating) return;
        card.Rating = Math.Clamp(stars, 1, 5);
        CloseCurrent();
    }

    private static bool TakeClosePress(InputState input)
    {
        bool close = input.DismissPressed;
        for (int i = 0; i < CloseKeys.Length; i++) close |= input.GetKeyDown(CloseKeys[i]);
        if (!close) return false;
        for (int i = 0; i < CloseKeys.Length; i++) input.ConsumeKeyDown(CloseKeys[i]);
        input.ConsumeDismiss();
        return true;
    }

    internal void Tick(float realDelta)
    {
        if (queue.Count > 0) queue[0].ShownSeconds += realDelta;
    }

    /// <summary>Takes the pointer while a card is up: a press on the close button (or a star) acts; a close key closes.</summary>
    internal bool HandlePointer(InputState input)
    {
        ServiceCard? card = Current;
        if (card == null) return false;
        if (TakeClosePress(input)) { CloseCurrent(); return true; }
        if (!input.PointerPressed) return true;
        ServiceCardLayout layout = ServiceCard.GetLayout(input.ScreenWidth, input.ScreenHeight);
        if (layout.Close.Contains(input.PointerPosition)) { CloseCurrent(); return true; }
        if (card.Kind == ServiceCardKind.Rating)
            for (int i = 0; i < 5; i++)
                if (layout.Star(i).Contains(input.PointerPosition)) { Rate(i + 1); break; }
        return true;
    }
}

namespace Rollway.Game;

/// <summary>
/// The decimal texts of the coin balance, made ahead for a window of balances around the current one, so a coin
/// picked up in play writes the coin label without building a string. The window is made again only when the balance
/// leaves it (a purchase, a skip, the developer key, or more pick-ups on one map than it holds).
/// </summary>
internal sealed class CoinCountText
{
    private const int Behind = 32;
    private const int Ahead = 256;

    private readonly string[] texts = new string[Behind + Ahead];
    private int first;
    private bool made;

    public string Of(int balance)
    {
        long i = (long)balance - first;
        if (!made || i < 0 || i >= texts.Length)
        {
            Make(balance);
            i = (long)balance - first;
        }
        return texts[i];
    }

    private void Make(int balance)
    {
        first = (int)Math.Clamp((long)balance - Behind, int.MinValue, (long)int.MaxValue - texts.Length + 1);
        for (int k = 0; k < texts.Length; k++) texts[k] = (first + k).ToString();
        made = true;
    }
}

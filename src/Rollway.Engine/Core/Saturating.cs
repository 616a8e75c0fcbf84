namespace Rollway.Engine;

/// <summary>
/// Whole-number arithmetic that stops at the ends of the int range instead of wrapping, for counters and balances
/// that a long run, an edited file or a large change could otherwise push past them.
/// </summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> plus <paramref name="change"/>, held between <see cref="int.MinValue"/> and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, long change) => Clamp((long)value + Math.Clamp(change, int.MinValue * 2L, int.MaxValue * 2L));

    /// <summary>One more than <paramref name="value"/>, or <see cref="int.MaxValue"/> when it is there already.</summary>
    public static int Increment(int value) => value == int.MaxValue ? value : value + 1;

    /// <summary>The product, held inside the int range.</summary>
    public static int Multiply(int a, int b) => Clamp((long)a * b);

    /// <summary>A wide value held inside the int range.</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

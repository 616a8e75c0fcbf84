namespace Rollway.Game;

/// <summary>
/// The ball types in type-number order, as <c>balls.json</c> gives them: entry n is what <c>Sphere.SetSphere(n)</c>
/// applies. Registered with the content's assets, where the ball finds it; a ball outside loaded content (a scene
/// built by code) takes the copy built into the game.
/// </summary>
public sealed class BallTypeTable
{
    public const string AssetName = "BallTypes";

    private static BallTypeTable? builtIn;

    private readonly BallType[] types;
    private readonly Dictionary<string, int> byKey = new(StringComparer.Ordinal);

    public BallTypeTable(IEnumerable<BallType> types)
    {
        this.types = types.ToArray();
        for (int i = 0; i < this.types.Length; i++) byKey.TryAdd(this.types[i].Key, i);
    }

    public int Count => types.Length;

    public BallType this[int number] => types[number];

    /// <summary>The type number of the record with this key, or -1.</summary>
    public int IndexOf(string key) => byKey.TryGetValue(key, out int i) ? i : -1;

    /// <summary>The records of the <c>balls.json</c> built into the game.</summary>
    public static BallTypeTable BuiltIn => builtIn ??= ContentRecords.ReadBuiltInBalls(new List<string>());
}

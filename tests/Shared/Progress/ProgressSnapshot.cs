using System.Globalization;
using System.Text.Json.Nodes;

namespace Rollway.Tests.Shared;

/// <summary>
/// What a settings file holds of a player's progress (coins, the maps open, the balls owned), and what of it went back
/// between two readings: the durability test and the durability bench both check it after every kill.
/// </summary>
internal sealed record ProgressSnapshot(int Coins, string Maps, string Spheres)
{
    public static readonly ProgressSnapshot None = new(0, "", "");

    public static ProgressSnapshot Read(string json)
    {
        JsonObject root = JsonNode.Parse(json)!.AsObject();
        JsonObject ints = root["ints"]!.AsObject(), strings = root["strings"]!.AsObject();
        _ = root["floats"]!.AsObject();
        return new ProgressSnapshot(
            ints[nameof(Coins)]?.GetValue<int>() ?? 0,
            strings["MAPS"]?.GetValue<string>() ?? "",
            strings["SPHERES"]?.GetValue<string>() ?? "");
    }

    /// <summary>What went back since <paramref name="before"/>, or null.</summary>
    public string? WentBackFrom(ProgressSnapshot before)
    {
        if (Coins < before.Coins) return $"coins went from {before.Coins} to {Coins}";
        for (int i = 0; i < before.Maps.Length; i++)
            if (before.Maps[i] is >= '1' and <= '9' && (i >= Maps.Length || Maps[i] is < '1' or > '9'))
                return $"map {(i + 1).ToString(CultureInfo.InvariantCulture)} was open and is locked again ({before.Maps} to {Maps})";
        for (int i = 0; i < before.Spheres.Length; i++)
            if (before.Spheres[i] == '1' && (i >= Spheres.Length || Spheres[i] != '1'))
                return $"ball {(i + 1).ToString(CultureInfo.InvariantCulture)} was owned and is not any more ({before.Spheres} to {Spheres})";
        return null;
    }
}

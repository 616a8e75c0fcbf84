using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The skin painters a ball record may name, by name; each paints one texture the first time it is asked.</summary>
internal static class BallSkins
{
    private static readonly Dictionary<string, Func<Texture>> painters = new(StringComparer.Ordinal)
    {
        ["Basketball"] = ContentTextures.Basketball,
        ["Bowling"] = ContentTextures.Bowling,
        ["Balloon"] = ContentTextures.Balloon,
        ["Beach"] = ContentTextures.Beach,
        ["Stone"] = ContentTextures.Stone,
        ["Soccer"] = ContentTextures.Soccer,
        ["Hitech"] = ContentTextures.Hitech,
        ["Chrome"] = ContentTextures.Chrome,
        ["Alien"] = ContentTextures.Alien,
    };

    public static bool Has(string name) => painters.ContainsKey(name);

    public static IEnumerable<string> Names => painters.Keys;

    /// <summary>The painter's texture; an unknown name (already reported with its record) gets the bowling skin.</summary>
    public static Texture Paint(string name) => (painters.TryGetValue(name, out Func<Texture>? paint) ? paint : ContentTextures.Bowling)();
}

using Rollway.Engine;

namespace Rollway.Engine.Tests.Drawing;

/// <summary>
/// Picture files read into textures: each version of a file is read once, a rewritten file is read again, a missing
/// one is null without a word, a broken one null with one log line per version, and nothing reads without a reader.
/// </summary>
public sealed class PictureFileCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-pictures-" + Guid.NewGuid().ToString("N"));

    private sealed class CountingReader : IPictureFileReader
    {
        public int Reads;

        public Texture? Read(string path, string name, out string problem)
        {
            Reads++;
            string text = File.ReadAllText(path);
            problem = text == "good" ? "" : "damaged";
            return text == "good" ? new Texture(name, 1, 1) : null;
        }
    }

    public PictureFileCacheTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void Each_version_of_a_file_is_read_once_and_a_broken_one_is_logged_once()
    {
        var log = new GameLog(null, echoToConsole: false);
        var reader = new CountingReader();
        var cache = new PictureFileCache();
        string path = Path.Combine(folder, "a.png");

        Assert.Null(cache.Load(path, "a", log)); // no file, and no reader yet: nothing to say
        File.WriteAllText(path, "good");
        Assert.Null(cache.Load(path, "a", log)); // no reader: nothing decodes
        cache.Reader = reader;

        Texture? first = cache.Load(path, "a", log);
        Assert.NotNull(first);
        Assert.Same(first, cache.Load(path, "a", log));
        Assert.Equal(1, reader.Reads);

        File.WriteAllText(path, "broken");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Assert.Null(cache.Load(path, "a", log));
        Assert.Null(cache.Load(path, "a", log));
        Assert.Equal(2, reader.Reads);
        string line = Assert.Single(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains("damaged", line);

        File.WriteAllText(path, "good");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(2));
        Texture? second = cache.Load(path, "a", log);
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        File.Delete(path);
        Assert.Null(cache.Load(path, "a", log));
        Assert.Single(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

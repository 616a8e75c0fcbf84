namespace Rollway.Engine;

/// <summary>
/// Turns a picture file into a texture. The program supplies one (it can decode the file formats it writes);
/// headless runs have none, and every picture file then reads as missing.
/// </summary>
public interface IPictureFileReader
{
    /// <summary>Reads <paramref name="path"/> into a new texture named <paramref name="name"/>.</summary>
    /// <returns>The texture, or null with <paramref name="problem"/> saying why the file could not be used.</returns>
    Texture? Read(string path, string name, out string problem);
}

/// <summary>
/// Picture files read into textures, each read once for as long as the file is not written again: asking for the
/// same path gives the same texture until the file's write time changes. A missing file gives null quietly; a file
/// that cannot be read gives null and one log line (once for each version of the file).
/// </summary>
public sealed class PictureFileCache
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private readonly record struct Entry(DateTime Written, Texture? Texture);

    /// <summary>The program's reader, or null when nothing can decode picture files (headless).</summary>
    public IPictureFileReader? Reader { get; set; }

    /// <summary>The texture of the picture file at <paramref name="path"/>, or null when there is none that can be used.</summary>
    public Texture? Load(string path, string name, GameLog log)
    {
        DateTime written;
        try
        {
            if (!File.Exists(path)) return Forget(path);
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Forget(path);
        }
        if (entries.TryGetValue(path, out Entry known) && known.Written == written) return known.Texture;
        if (Reader == null) return null;

        Texture? texture;
        string problem;
        try
        {
            texture = Reader.Read(path, name, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            texture = null;
            problem = e.Message;
        }
        if (texture == null) log.Write($"The picture {path} cannot be used ({problem}); a drawn one shows instead.");
        entries[path] = new Entry(written, texture);
        return texture;
    }

    /// <summary>Drops what was read from <paramref name="path"/>, so the next load reads the file again.</summary>
    public Texture? Forget(string path)
    {
        entries.Remove(path);
        return null;
    }
}

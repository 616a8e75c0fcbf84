using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>
/// Engine pictures uploaded once and again whenever their pixels change. At a scene load the drawer marks every
/// picture the new scene can show (<see cref="BeginKeep"/>, <see cref="Get"/>, <see cref="ReleaseUnkept"/>) and the
/// others, the previous map's, are let go.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture> stale = new();
    private int mark;

    /// <summary>Pictures with an upload.</summary>
    public int Count => entries.Count;

    public Texture2D Get(Engine.Texture texture)
    {
        if (entries.TryGetValue(texture, out Entry? e))
        {
            e.Mark = mark;
            if (e.Version != texture.Version) Upload(texture, e);
            return e.Native;
        }
        Image blank = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
        e = new Entry { Native = Raylib.LoadTextureFromImage(blank), Bytes = new byte[texture.Width * texture.Height * 4], Mark = mark };
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(e.Native, TextureFilter.Bilinear);
        Upload(texture, e);
        entries[texture] = e;
        return e.Native;
    }

    private static void Upload(Engine.Texture texture, Entry e)
    {
        Engine.Color[] px = texture.Pixels;
        byte[] b = e.Bytes;
        for (int i = 0; i < px.Length; i++)
        {
            Raylib_cs.Color c = RaylibSpace.ToNative(px[i]);
            b[i * 4] = c.R;
            b[i * 4 + 1] = c.G;
            b[i * 4 + 2] = c.B;
            b[i * 4 + 3] = c.A;
        }
        fixed (byte* p = b) Raylib.UpdateTexture(e.Native, p);
        e.Version = texture.Version;
    }

    /// <summary>Starts a new mark: from now on only pictures asked for by <see cref="Get"/> are kept.</summary>
    public void BeginKeep() => mark++;

    /// <summary>Frees every picture not asked for since <see cref="BeginKeep"/>.</summary>
    public void ReleaseUnkept()
    {
        stale.Clear();
        foreach (var (texture, entry) in entries)
            if (entry.Mark != mark) stale.Add(texture);
        for (int i = 0; i < stale.Count; i++)
        {
            Raylib.UnloadTexture(entries[stale[i]].Native);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Raylib.UnloadTexture(e.Native);
        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Native;
        public byte[] Bytes = Array.Empty<byte>();
        public int Version;
        public int Mark;
    }
}

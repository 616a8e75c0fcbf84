using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Each map's picture, drawn by the game from the map itself: a short while after a map opens, when its picture in
/// the data folder is missing, unreadable or older than the map's file, a camera above the track renders a view
/// fitted to the track into <see cref="MapPictureFiles"/>' file. Every map record then shows its picture where one
/// can be read (the map list, the finish panel) and the drawn placeholder of its record where none can.
/// Kept across loads; the program adds it (headless runs can, with a picture reader of their own).
/// </summary>
public sealed class MapPictures : Component
{
    public const int Width = 320;
    public const int Height = 180;
    /// <summary>World units of ground shown around the track.</summary>
    public float margin = 6f;
    /// <summary>Frames of a map played before its picture is taken, so everything placed at its start is there.</summary>
    public int framesBeforeShot = 2;
    /// <summary>Frames to wait for the program to draw the picture before giving up on it for this run.</summary>
    public int framesToDraw = 10;

    private List<MapInfo>? records;
    private Sprite?[] placeholders = Array.Empty<Sprite?>();
    private Sprite?[] shown = Array.Empty<Sprite?>();
    /// <summary>Per build index, the map file time a picture was last tried for in this run (so a failed write is not retried at every load).</summary>
    private readonly Dictionary<int, DateTime?> tried = new();
    private int seenLoad = -1;
    private int framesInScene;
    private Camera? shot;
    private int shotIndex;
    private int shotFrames;

    /// <summary>The picture being drawn, or null.</summary>
    public Camera? PendingShot => shot;

    protected override void OnFrame()
    {
        if (Scenes.LoadCount != seenLoad)
        {
            seenLoad = Scenes.LoadCount;
            framesInScene = 0;
            shot = null; // a camera of the last scene went with it
            if (FindRecords()) ShowAll();
        }
        framesInScene++;
        if (shot != null)
        {
            shotFrames++;
            if (shot.Target == null || shotFrames > framesToDraw) FinishShot();
            return;
        }
        // Only a map scene of its own (a scene standing in for a broken map has no controller) gets a picture.
        if (framesInScene == framesBeforeShot && records != null && FindFirst<ControlBalls>() != null) TakeIfNeeded(Scenes.ActiveIndex);
    }

    /// <summary>The map records of the open map, noting the drawn placeholder of each the first time they are seen.</summary>
    private bool FindRecords()
    {
        List<MapInfo>? list = GameManager.control?.mapsInfo?.maps;
        if (list == null) return records != null;
        if (!ReferenceEquals(list, records) || placeholders.Length != list.Count)
        {
            records = list;
            placeholders = new Sprite?[list.Count];
            shown = new Sprite?[list.Count];
            for (int k = 0; k < list.Count; k++) placeholders[k] = list[k].image;
        }
        return true;
    }

    /// <summary>Every record shows its picture file where it can be read, else its placeholder.</summary>
    public void ShowAll()
    {
        if (records == null && !FindRecords()) return;
        for (int k = 0; k < records!.Count; k++) Show(k + 1);
    }

    /// <summary>Map record <paramref name="index"/> − 1 shows its picture file where it can be read, else its placeholder.</summary>
    public void Show(int index)
    {
        if (records == null || index < 1 || index > records.Count) return;
        int k = index - 1;
        string? path = MapPictureFiles.PathOf(Runtime.DataFolder, index);
        Texture? texture = path == null ? null : Runtime.PictureFiles.Load(path, "map-picture-" + index, Log);
        Sprite? sprite = placeholders[k];
        if (texture != null)
        {
            // One sprite per texture read, so showing the list again makes nothing new.
            sprite = shown[k] != null && ReferenceEquals(shown[k]!.Texture, texture) ? shown[k] : new Sprite(texture.Name, texture);
            shown[k] = sprite;
        }
        records[k].image = sprite;
    }

    /// <summary>Whether the map at <paramref name="index"/> needs its picture (re)made: none, unreadable, or older than its file.</summary>
    public bool NeedsPicture(int index)
    {
        string? path = MapPictureFiles.PathOf(Runtime.DataFolder, index);
        if (path == null || records == null || index < 1 || index > records.Count) return false;
        DateTime? source = MapPictureFiles.SourceTime(Runtime.Content?.Folder, Scenes.NameOf(index));
        if (!MapPictureFiles.IsCurrent(path, source)) return true;
        return Runtime.PictureFiles.Reader != null && Runtime.PictureFiles.Load(path, "map-picture-" + index, Log) == null;
    }

    private void TakeIfNeeded(int index)
    {
        if (!NeedsPicture(index)) return;
        DateTime? source = MapPictureFiles.SourceTime(Runtime.Content?.Folder, Scenes.NameOf(index));
        if (tried.TryGetValue(index, out DateTime? before) && before == source) return;
        tried[index] = source;
        if (!TrackBounds(out Vector3 min, out Vector3 max))
        {
            Log.Write("<MAP PICTURE> Map " + index + " has no track to draw a picture of");
            return;
        }
        SceneObject o = Runtime.CreateObject("Map picture camera");
        Camera camera = o.AddComponent<Camera>();
        Camera? main = Camera.MainOf(Runtime);
        if (main != null) camera.Background = main.Background;
        camera.Fog = false;
        RegionView.AimFromAbove(camera, min, max, (float)Width / Height, margin);
        camera.Target = new RenderTarget(Width, Height) { SavePath = MapPictureFiles.PathOf(Runtime.DataFolder, index) };
        shot = camera;
        shotIndex = index;
        shotFrames = 0;
    }

    private void FinishShot()
    {
        Camera? camera = shot;
        shot = null;
        if (camera == null) return;
        bool drawn = camera.Target == null;
        Destroy(camera.SceneObject);
        if (!drawn) Log.Write("<MAP PICTURE> Map " + shotIndex + "'s picture was not drawn; the drawn placeholder stays");
        string? path = MapPictureFiles.PathOf(Runtime.DataFolder, shotIndex);
        if (path != null) Runtime.PictureFiles.Forget(path);
        Show(shotIndex);
    }

    /// <summary>The box around the track's curve (the map's spline), sampled along its length.</summary>
    private bool TrackBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        BezierSpline? spline = FindFirst<BezierSpline>();
        if (spline == null || spline.CurveCount < 1) return false;
        const int Samples = 64;
        min = max = spline.GetPoint(0f);
        for (int i = 1; i <= Samples; i++)
        {
            Vector3 p = spline.GetPoint(i / (float)Samples);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return true;
    }
}

using System.Collections;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The map list panel: each time it is shown it reloads map progress and rebuilds one entry per map record (picture,
/// "Map #n", star bar by progress code, best time); a locked map's entry is dark and does nothing when pressed, an
/// unlocked one loads its map.
/// </summary>
public sealed class MenuMaps : Component
{
    public const string SelectedLine = "<MAP MENU> Selected map: ";

    public UiMaterial? defaultMaterial;
    public UiMaterial? lockedMaterial;
    public Transform? content;
    public SceneObject? prefabBotao;
    private ControlBalls? control;
    private MenuControl? menuControl;

    /// <summary>Colour of a locked entry's background: an opaque dark grey.</summary>
    public static readonly Color LockedBack = new(0.2f, 0.2f, 0.2f, 1f);

    protected override void OnSceneStart() => FindControllers();

    protected override void OnEnable() => StartRoutine(Preparation());

    private void FindControllers()
    {
        control ??= FindFirst<ControlBalls>();
        menuControl ??= FindFirst<MenuControl>();
    }

    /// <summary>Waits for the end of the frame (which comes while paused too), reloads progress and rebuilds the list.</summary>
    private IEnumerator Preparation()
    {
        yield return WaitEndOfFrame.Instance;
        FindControllers();
        menuControl?.LoadMapsInfo();
        PrepareMenu();
    }

    /// <summary>Star-bar fill for an unlocked map's progress code; any other code keeps the record's preset fill.</summary>
    public static float StarsFill(int code, float nota) => code switch
    {
        1 => 0f,
        5 => 0.33f,
        7 => 0.66f,
        9 => 1f,
        _ => nota,
    };

    public void PrepareMenu()
    {
        FindControllers();
        if (content == null) return;
        IReadOnlyList<Transform> old = content.Children;
        for (int i = 0; i < old.Count; i++) Destroy(old[i].SceneObject);

        List<MapInfo>? maps = control?.mapsInfo?.maps;
        if (maps == null || prefabBotao == null)
        {
            Log.Write("<MAP MENU> No map list or entry template in this scene; the list stays empty");
            return;
        }
        Transform? current = null;
        for (int i = 0; i < maps.Count; i++)
        {
            SceneObject entry = Instantiate(prefabBotao, content);
            ItemButton? item = entry.GetComponent<ItemButton>();
            if (item != null) Fill(item, maps[i], i);
            entry.SetActive(true);
            if (i == GameManager.currentLevel - 1) current = entry.Transform;
        }
        // The list opens where the map being played is.
        ScrollGrid? grid = content.SceneObject.GetComponent<ScrollGrid>();
        if (grid != null)
        {
            grid.ScrollTo(0f);
            if (current != null) grid.Reveal(current);
        }
    }

    private void Fill(ItemButton item, MapInfo map, int i)
    {
        item.index = i;
        if (item.title != null) item.title.Text = "Map #" + (i + 1);
        if (item.imageItem != null) item.imageItem.Sprite = map.image;
        if (item.imageStars != null) item.imageStars.FillAmount = map.nota;
        int best = StoredProgress.LoadBestTime(Settings, Log, i + 1);
        if (item.textBest != null) item.textBest.Text = best == StoredProgress.NoBestTime ? "" : "BEST " + PlayTimeText.Of(best);

        if (map.stars < 1)
        {
            if (item.imageItem != null) item.imageItem.Material = lockedMaterial;
            if (item.imageBack != null) item.imageBack.Color = LockedBack;
            return;
        }
        if (item.imageStars != null) item.imageStars.FillAmount = StarsFill(map.stars, map.nota);
        if (item.imageItem != null) item.imageItem.Material = defaultMaterial;
        Button? button = item.GetComponent<Button>();
        if (button != null)
        {
            int index = i;
            button.Clicked += () => SelectMap(index);
        }
    }

    public void SelectMap(int num)
    {
        FindControllers();
        int n = num + 1;
        Log.Write(SelectedLine + n);
        StoredProgress.SaveLastMap(Settings, n);
        menuControl?.SoundClick();
        menuControl?.FadeWhite();
        control?.LoadMapNumber(n);
    }

    public void ButtonBack()
    {
        FindControllers();
        menuControl?.SoundBack();
        menuControl?.ButtonPause();
    }
}

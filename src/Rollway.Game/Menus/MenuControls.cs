using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The controls panel: one row per action (<see cref="ControlActions"/>) with its key, its other key and its pad
/// button, and a short help of every device below. Pressing a cell waits for the new key (or pad button) and binds
/// it; one bound elsewhere swaps places with the old, Escape cancels. RESET TO DEFAULTS puts every binding back; each
/// change is stored at once. While it waits, the panel has the keys and pad buttons to itself.
/// </summary>
public sealed class MenuControls : Component
{
    /// <summary>The cells of a row: the two keys, then the pad button.</summary>
    public const int PadCell = InputBindings.KeySlots;

    public const string CancelHint = " - ESCAPE CANCELS";

    public MenuControl? menus;
    /// <summary>The row copied once per action (switched off in the content): a "Name" label and "Key1", "Key2", "Pad" buttons with a "Caption" label each; each copy's buttons call <see cref="ListenCell"/>.</summary>
    public SceneObject? rowTemplate;
    /// <summary>Where the rows go, the first at its top.</summary>
    public Transform? rows;
    public float rowHeight = 34f;
    /// <summary>The line that asks for the new key while the panel waits.</summary>
    public Label? prompt;
    /// <summary>The controls help: every device and what it does.</summary>
    public Label? help;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private InputBindings? bindings;
    private Label?[,] captions = new Label?[0, 0];
    private int waitRow = -1;
    private int waitCell = -1;
    private bool waitStarted;

    /// <summary>The action a cell waits for, or null.</summary>
    public string? WaitingFor => waitRow >= 0 ? ControlActions.All[waitRow] : null;

    protected override void OnCreate()
    {
        menus ??= FindFirst<MenuControl>();
        bindings = ControlActions.Install(Runtime);
        BuildRows();
        Refresh();
    }

    private void BuildRows()
    {
        if (rowTemplate == null || rows == null) return;
        string[] actions = ControlActions.All;
        captions = new Label?[actions.Length, PadCell + 1];
        for (int i = 0; i < actions.Length; i++)
        {
            SceneObject row = Instantiate(rowTemplate, rows);
            row.Name = "Row" + actions[i];
            row.SetActive(true);
            UiRect? rect = row.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -i * rowHeight);
            Label? name = row.Transform.Find("Name")?.SceneObject.GetComponent<Label>();
            if (name != null) name.Text = ControlActions.Titles[i];
            for (int c = 0; c <= PadCell; c++)
            {
                SceneObject? cell = row.Transform.Find(c switch { 0 => "Key1", 1 => "Key2", _ => "Pad" })?.SceneObject;
                Button? button = cell?.GetComponent<Button>();
                if (button == null) continue;
                button.Calls = [SceneObject.Path + ":MenuControls.ListenCell(" + (i * (PadCell + 1) + c).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")"];
                captions[i, c] = cell!.Transform.Find("Caption")?.SceneObject.GetComponent<Label>();
            }
        }
    }

    protected override void OnDisable() => StopWaiting();

    protected override void OnFrame()
    {
        if (waitRow < 0 || bindings == null) return;
        // The press that opened the wait (Return, Space, the pad's south button) is not the new binding.
        if (!waitStarted)
        {
            waitStarted = true;
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            StopWaiting();
            return;
        }
        string action = ControlActions.All[waitRow];
        if (waitCell < PadCell)
        {
            for (int i = 1; i < AllKeys.Length; i++)
            {
                if (!Input.GetKeyDown(AllKeys[i])) continue;
                bindings.BindKey(action, waitCell, AllKeys[i]);
                Changed();
                return;
            }
        }
        else
        {
            for (int i = 0; i < AllPadButtons.Length; i++)
            {
                if (!Input.GetPadButtonDown(AllPadButtons[i])) continue;
                bindings.BindPad(action, AllPadButtons[i]);
                Changed();
                return;
            }
        }
    }

    /// <summary>A cell's button: <paramref name="index"/> counts the cells row by row (three a row).</summary>
    public void ListenCell(int index) => Listen(index / (PadCell + 1), index % (PadCell + 1));

    /// <summary>Waits for the new key (cell 0 or 1) or pad button (cell 2) of row <paramref name="row"/>.</summary>
    public void Listen(int row, int cell)
    {
        if (row < 0 || row >= ControlActions.All.Length || cell < 0 || cell > PadCell) return;
        menus?.SoundClick();
        waitRow = row;
        waitCell = cell;
        waitStarted = false;
        if (SceneObject.Runtime != null) Runtime.Ui.KeysCaptured = true;
        if (prompt != null)
        {
            prompt.Text = (cell == PadCell ? "PRESS A PAD BUTTON FOR " : "PRESS A KEY FOR ") + ControlActions.Titles[row] + CancelHint;
        }
    }

    public void ButtonResetDefaults()
    {
        menus?.SoundClick();
        StopWaiting();
        bindings?.ResetToDefaults();
        Changed();
    }

    public void ButtonBack()
    {
        menus?.SoundBack();
        SceneObject.SetActive(false);
    }

    private void Changed()
    {
        if (bindings != null) StoredProgress.SaveBindings(Settings, bindings);
        StopWaiting();
        Refresh();
    }

    private void StopWaiting()
    {
        waitRow = -1;
        waitCell = -1;
        if (SceneObject.Runtime != null) Runtime.Ui.KeysCaptured = false;
        if (prompt != null) prompt.Text = "PRESS A CELL, THEN THE NEW KEY OR BUTTON";
    }

    /// <summary>Writes every cell's caption and the help text from the bindings.</summary>
    public void Refresh()
    {
        if (bindings == null) return;
        string[] actions = ControlActions.All;
        for (int i = 0; i < actions.Length && i < captions.GetLength(0); i++)
        {
            for (int c = 0; c < PadCell; c++)
            {
                if (captions[i, c] is Label l) l.Text = ControlNames.Of(bindings.KeyOf(actions[i], c));
            }
            if (captions[i, PadCell] is Label pad) pad.Text = ControlNames.Of(bindings.PadOf(actions[i]));
        }
        if (help != null) help.Text = ControlNames.Help(bindings);
    }
}

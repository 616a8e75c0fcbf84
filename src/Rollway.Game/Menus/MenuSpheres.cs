using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The ball shop panel: browse the ball types, buy with coins, put an owned type into a slot ("SPHERES").</summary>
public sealed class MenuSpheres : Component
{
    public Spheres? spheres;
    public Image? itemIcon;
    public Label? itemName;
    public Label? itemPrice;
    public SceneObject? imageCoin;
    public Button? buttonBuy;
    public Button? buttonUse;
    public Label? useText;
    public int index;
    public int slot;
    public Transform? selected;
    public Transform? slot1;
    public Transform? slot2;
    public Transform? slot3;
    public Image? slot1Icon;
    public Image? slot2Icon;
    public Image? slot3Icon;
    public Label? slot1Text;
    public Label? slot2Text;
    public Label? slot3Text;
    private ControlBalls? control;
    private MenuControl? menuControl;
    private AudioSource? sound;
    /// <summary>The menus' own audio source, which stays on when this panel closes.</summary>
    private AudioSource? menuSound;
    public AudioClip? soundClick;
    public AudioClip? soundUse;
    public AudioClip? soundBuy;
    public AudioClip? soundMenu;
    public AudioClip? soundClose;
    /// <summary>The balance the shown item's buy button was last decided on.</summary>
    private int shownCoins;

    /// <summary>Runs at the panel's first opening in a scene; later openings keep the ball and slot last shown.</summary>
    protected override void OnSceneStart()
    {
        sound = GetComponent<AudioSource>();
        control = FindFirst<ControlBalls>();
        menuControl = FindFirst<MenuControl>();
        menuSound = menuControl?.GetComponent<AudioSource>();
        LoadSpheres();
        UpdateSelected();
        UpdateItem();
        UpdateSlots();
        Play(soundMenu);
    }

    private List<SphereInfo> List => spheres?.spheres ?? EmptyList;
    private static readonly List<SphereInfo> EmptyList = new();

    /// <summary>
    /// Coins can change while the shop is open (a pick-up by a ball still rolling, the developer key): the buy button
    /// follows the balance instead of keeping the state it had when the item was shown.
    /// </summary>
    protected override void OnFrame()
    {
        if (GameManager.coins != shownCoins) UpdateItem();
    }

    public void ButtonNextItem()
    {
        index++;
        if (index > List.Count - 1) index = 0;
        UpdateItem();
        Play(soundClick);
    }

    public void ButtonPreviousItem()
    {
        index--;
        if (index < 0) index = List.Count - 1;
        UpdateItem();
        Play(soundClick);
    }

    public void ButtonSlot(int n)
    {
        slot = n;
        UpdateSlots();
        Play(soundClick);
    }

    public void ButtonBuy()
    {
        if (!IsShown(out SphereInfo item)) return;
        // The button is hidden for an owned ball and disabled when the balance is short; a press that gets here
        // anyway (a stale button) must neither sell a ball twice nor take the balance below zero.
        if (control == null || item.available || GameManager.coins < item.price)
        {
            string why = control == null ? "no map controller" : item.available ? "already owned" : "balance " + GameManager.coins;
            Log.Write("<<BUY>> refused: " + index + " " + item.name + " " + item.price + ", " + why);
            UpdateItem();
            return;
        }
        menuControl?.FadeWhite();
        int price = item.price;
        string name = item.name;
        control.UseCoins(price);
        item.available = true;
        SaveSpheres();
        UpdateItem();
        Log.Write("<<BUY>> " + index + " " + name + " " + price);
        Play(soundBuy);
    }

    public void ButtonUse()
    {
        // The use button shows only for an owned ball that is in no slot; a stale press places nothing.
        if (!IsShown(out SphereInfo item) || !item.available || item.selected)
        {
            UpdateItem();
            return;
        }
        menuControl?.FadeWhite();
        switch (slot)
        {
            case 0: GameManager.option1 = index; break;
            case 1: GameManager.option2 = index; break;
            case 2: GameManager.option3 = index; break;
        }
        StoredProgress.SaveSlots(Settings, GameManager.option1, GameManager.option2, GameManager.option3);
        UpdateSlots();
        UpdateSelected();
        UpdateItem();
        Play(soundUse);
    }

    public void ButtonBack()
    {
        // The panel's own source stops when the panel switches off below, so the close sound is played over the
        // menus' source, which stays on.
        if (menuSound != null) menuSound.PlayOneShot(soundClose);
        else Play(soundClose);
        SceneObject.SetActive(false);
        menuControl?.UpdateSlots();
        menuControl?.FadeWhite();
        menuControl?.menuGame?.SetActive(true);
    }

    public void UpdateItem()
    {
        shownCoins = GameManager.coins;
        if (!IsShown(out SphereInfo item)) return;
        if (itemIcon != null) itemIcon.Sprite = item.icon;
        if (itemName != null) itemName.Text = item.name;
        if (itemPrice != null) itemPrice.Text = item.price.ToString();
        bool owned = item.available;
        buttonUse?.SceneObject.SetActive(owned);
        buttonBuy?.SceneObject.SetActive(!owned);
        imageCoin?.SetActive(!owned);
        if (!owned)
        {
            if (buttonBuy != null) buttonBuy.Interactable = GameManager.coins >= item.price;
            return;
        }
        if (itemPrice != null) itemPrice.Text = "AVAILABLE";
        if (useText != null) useText.Text = item.selected ? "IN USE" : "USE IT";
        if (buttonUse != null) buttonUse.Interactable = !item.selected;
    }

    public void UpdateSlots()
    {
        Transform? marker = slot switch { 0 => slot1, 1 => slot2, 2 => slot3, _ => null };
        if (marker != null && selected != null) WidgetPlacement.PlaceOver(selected, marker);
        ShowSlot(slot1Icon, slot1Text, GameManager.option1);
        ShowSlot(slot2Icon, slot2Text, GameManager.option2);
        ShowSlot(slot3Icon, slot3Text, GameManager.option3);
    }

    private void ShowSlot(Image? icon, Label? text, int option)
    {
        if (option < 0 || option >= List.Count) return;
        if (icon != null) icon.Sprite = List[option].icon;
        if (text != null) text.Text = List[option].name;
    }

    public void UpdateSelected()
    {
        List<SphereInfo> list = List;
        for (int i = 0; i < list.Count; i++) list[i].selected = false;
        MarkSelected(GameManager.option1);
        MarkSelected(GameManager.option2);
        MarkSelected(GameManager.option3);
    }

    private void MarkSelected(int option)
    {
        if (option >= 0 && option < List.Count) List[option].selected = true;
    }

    private bool IsShown(out SphereInfo item)
    {
        if (index >= 0 && index < List.Count)
        {
            item = List[index];
            return true;
        }
        item = null!;
        return false;
    }

    /// <summary>Decodes "SPHERES": one character per ball record, "1" owned, anything else not owned.</summary>
    public void LoadSpheres() => StoredProgress.LoadSpheres(Settings, Log, List);

    /// <summary>Encodes every ball record's owned flag, in list order, into "SPHERES".</summary>
    public void SaveSpheres()
    {
        if (spheres == null)
        {
            // Without the ball list an empty string would overwrite the stored ownership.
            Log.Write("<SAVE> : no ball list in this scene; ownership not saved");
            return;
        }
        StoredProgress.SaveSpheres(Settings, Log, spheres.spheres);
    }

    private void Play(AudioClip? clip)
    {
        if (sound == null) return;
        sound.Clip = clip;
        sound.Play();
    }
}

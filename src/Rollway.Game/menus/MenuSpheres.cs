using System.Text;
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
    public AudioClip? soundClick;
    public AudioClip? soundUse;
    public AudioClip? soundBuy;
    public AudioClip? soundMenu;
    public AudioClip? soundClose;

    protected override void OnSceneStart()
    {
        sound = GetComponent<AudioSource>();
        control = FindFirst<ControlBalls>();
        menuControl = FindFirst<MenuControl>();
        LoadSpheres();
        // filled in next: the rest of the shop
        _ = sound; _ = control; _ = menuControl;
    }

    public void LoadSpheres()
    {
        // filled in next
    }

    public void SaveSpheres()
    {
        // filled in next
        _ = new StringBuilder();
    }
}

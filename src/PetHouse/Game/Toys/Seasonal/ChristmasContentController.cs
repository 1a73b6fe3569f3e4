using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys.Rides;
using Quoxabee;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>
/// The Christmas tree and the advent calendar in the house: a tap opens their popup; the tree
/// shows the saved decorations and, once its gift is opened, the toy car beside it.
/// </summary>
public class ChristmasContentController : Behaviour, IClickReceiver, IHouseSeasonalWindows
{
    public enum Type
    {
        TREE = 0,
        CALENDAR = 1,
    }
    public const float HouseDecorationScale = 0.9f;

    public static ChristmasContentController? InstanceTree;
    public static ChristmasContentController? InstanceCalendar;

    public Vector3 treeGUIPos;
    public Type type;
    public SceneObject? treePopupObject;
    public SceneObject? calendarPopupObject;
    public Transform? decorations;
    public Transform? decorationsGUI;
    public Transform? placedDecorationsGUI;
    public Transform? treeGUI;
    public AudioClip? clickSound;
    public SceneObject? giftBox;
    public ToyCar? toyCar;
    public bool treeSpawnsConfirmed;

    private int framesSeen;

    protected override void Start()
    {
        if (type == Type.CALENDAR)
        {
            InstanceCalendar = this;
            HouseNeighbours.calendar = this;
            return;
        }

        InstanceTree = this;
        HouseNeighbours.tree = this;
        treeSpawnsConfirmed = false;
        ChristmasDayGiftCheck();
    }

    protected override void Update()
    {
        if (type == Type.CALENDAR)
        {
            RefreshCalendar();
            return;
        }

        // The saved decorations go up once the popup's layout has placed its tree (in the canvas's first frame).
        if (!treeSpawnsConfirmed && ++framesSeen >= 2)
        {
            treeSpawnsConfirmed = true;
            SpawnAllSaved();
        }
    }

    private void SpawnAllSaved()
    {
        if (treeGUI is not null)
        {
            treeGUIPos = treeGUI.Position;
        }

        if (SavedData.HasKey(SaveKeys.ChristmasTreeDecorations))
        {
            foreach ((string name, Vector3 p) in TreeDecorationText.Read(SavedData.GetString(SaveKeys.ChristmasTreeDecorations, string.Empty)))
            {
                SpawnSaved(name, p);
            }
        }
    }

    /// <summary>While the gift is unopened it stands by the tree and the car is hidden; afterwards the car is there.</summary>
    public void ChristmasDayGiftCheck()
    {
        bool claimed = SavedData.GetInt(SaveKeys.ToyCarClaimed, 0) != 0;
        giftBox?.SetActive(!claimed);
        toyCar?.SceneObject.SetActive(claimed);
    }

    /// <summary>The calendar pulses for attention while the house has two or more pets and doors are left.</summary>
    public void RefreshCalendar()
    {
        bool pulse = (World.instance?.animals.Count ?? 0) > 1 && SavedData.GetInt(SaveKeys.ChristmasAllDecorationCollected, 0) != 1;
        float s = pulse ? 1f + 0.06f * MathF.Sin(Time.Elapsed * 2f * MathF.PI) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void OnClick()
    {
        if (type == Type.TREE)
        {
            treePopupObject?.SetActive(true);
            treePopupObject?.GetComponentInChildren<ChristmasTree>()?.Open();
        }
        else
        {
            if (calendarPopupObject is null || calendarPopupObject.ActiveSelf)
            {
                return;
            }

            calendarPopupObject.SetActive(true);
        }

        if (clickSound is not null)
        {
            SoundController.instance?.PlaySound(clickSound, false, 0f);
        }
    }

    public void OnChristmasGiftTouched()
    {
        if (toyCar is null)
        {
            return;
        }

        toyCar.SceneObject.SetActive(true);
        if (World.instance?.prefabFXStars is { } stars)
        {
            SceneObject.Instantiate(stars, toyCar.Transform.Position, Quaternion.Identity);
        }
    }

    public void HideTreePopup()
    {
        if (type == Type.TREE)
        {
            treePopupObject?.GetComponentInChildren<ChristmasTree>(true)?.Close();
        }
    }

    public void HideCalendarPopup() => calendarPopupObject?.GetComponentInChildren<DecorationBox>(true)?.RemoveTrash();

    // One saved decoration: a picture on the house tree and a draggable copy on the popup tree.
    private void SpawnSaved(string name, Vector3 p)
    {
        SceneObject? template = null;
        if (decorationsGUI is not null)
        {
            for (int i = 0; i < decorationsGUI.ChildCount && template is null; i++)
            {
                if (decorationsGUI.GetChild(i).SceneObject.Name == name)
                {
                    template = decorationsGUI.GetChild(i).SceneObject;
                }
            }
        }

        if (template is null)
        {
            Log.Warning($"Christmas tree: no decoration called '{name}'; it is left off the tree");
            return;
        }

        if (template.GetComponent<TreeDecoration>()?.placeholder?.SceneObject.GetComponent<TreeDecorationPlaceholder>() is { } slot)
        {
            slot.amountSpawned++;
        }

        float scale = treeGUI is null ? 1f : MathF.Max(treeGUI.LossyScale.X, 1e-6f);
        Vector3 local = (p - treeGUIPos) / scale / 100f;
        HouseCopy(template, decorations, new Vector3(local.X, local.Y, p.Z));

        if (placedDecorationsGUI is not null)
        {
            SceneObject popupCopy = SceneObject.Instantiate(template, placedDecorationsGUI);
            popupCopy.Name = template.Name;
            popupCopy.Transform.Position = p;
            popupCopy.SetActive(true);
        }
    }

    /// <summary>A still picture of a popup decoration on the house tree at <paramref name="local"/>.</summary>
    public static void HouseCopy(SceneObject template, Transform? parent, Vector3 local)
    {
        if (parent is null)
        {
            return;
        }

        var copy = new SceneObject(template.Name, parent.SceneObject) { Layer = parent.SceneObject.Layer };
        copy.Transform.LocalPosition = local;
        copy.Transform.LocalScale = new Vector3(HouseDecorationScale, HouseDecorationScale, 1f);
        SpriteRenderer renderer = copy.AddComponent<SpriteRenderer>();
        Image? image = template.GetComponent<Image>();
        renderer.Sprite = image?.Sprite;
        renderer.Color = image?.Color ?? Color.White;
        // Drawn in the tree's own layer, in front of its pictures.
        SpriteRenderer? treeArt = parent.Parent?.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (treeArt is not null)
        {
            renderer.SortingLayerName = treeArt.SortingLayerName;
        }

        renderer.SortingOrder = 5;
    }
}

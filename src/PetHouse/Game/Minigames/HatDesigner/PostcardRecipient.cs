using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Pets;
using Quoxabee;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>A button of the recipient chooser: one pet kind, clickable while the house holds that kind as a baby or an adult.</summary>
public sealed class PostcardRecipient : Behaviour
{
    public Button? button;

    /// <summary>The kind's number less one.</summary>
    public int id;
    public Image? img;
    public Sprite? spriteAdult;
    public string animalName = string.Empty;
    public AnimalTypes type;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        int stage = SavedData.GetInt(type.ToString(), -1);
        if (stage == (int)AnimalLifeTypes.Adult && spriteAdult is not null && IsAlive(img))
        {
            img.Sprite = spriteAdult;
            img.SetNativeSize();
        }

        if (IsAlive(button))
        {
            button.Interactable = stage > 1;

            // A group on the button locks it as a whole, so a refusal part on it can tell a locked kind.
            if (SceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Interactable = button.Interactable;
            }
            button.OnClick.AddListener(OnClick);
        }
    }

    public void OnClick() => PostcardController.instance?.SendTo(type.ToString(), id);
}

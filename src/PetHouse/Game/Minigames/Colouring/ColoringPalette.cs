/*
 * Ties a palette button to the drawing colour held by ColoringController. The controller fills in
 * index and color when it creates the swatch; Start then tints the button from them, and a press
 * runs Select, which writes back through the static instance.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>One swatch of the palette: a press makes its colour the drawing colour and moves the mark onto it.</summary>
public sealed class ColoringPalette : Behaviour
{
    /// <summary>The swatch that carries the palette mark at start.</summary>
    public const int FirstMarked = 7;

    public Button? btn;
    public Color color = Color.White;
    public int index;

    protected override void Start()
    {
        btn ??= GetComponent<Button>();
        if (btn is null)
        {
            return;
        }

        btn.OnClick.AddListener(Select);
        // The button's states are shades of the swatch's colour: a channel of 0.5 becomes 0.55
        // highlighted and 0.45 pressed.
        btn.Colors = btn.Colors with
        {
            NormalColor = color,
            HighlightedColor = color * 1.1f,
            PressedColor = color * 0.9f,
            SelectedColor = color,
            DisabledColor = color * 0.8f,
        };
        // Places the mark only; the drawing colour is not touched until a swatch is pressed.
        if (index == FirstMarked && ColoringController.instance?.paletteMark is { } mark)
        {
            mark.SetParent(Transform, false);
            mark.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    public void Select()
    {
        if (ColoringController.instance is not { } game)
        {
            return;
        }

        game.drawColor = color;
        if (game.paletteMark is { } mark)
        {
            // There is one mark for the whole palette, so giving it a new parent also takes it off
            // the previous swatch.
            mark.SetParent(Transform, false);
            mark.LocalPosition = System.Numerics.Vector3.Zero;
        }

        SoundController.Play(Sounds.ButtonClick);
    }
}

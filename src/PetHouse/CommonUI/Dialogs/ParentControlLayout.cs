/*
 * Builds the whole gate in code as a detached object tree and returns its root. Sizes and
 * positions follow from the orientation; the parts are then assigned to a ParentControlScript on
 * the root, the same component a packed template would carry. Two things tie the tree to that
 * script: each digit button is named after its digit, which the script parses on a tap, and the
 * slots are stored from left to right, the order in which it reads the answer.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The stock layout of the parental gate, used when the packed resources hold no template: a dim
/// backdrop, the body with both titles, the words, three answer slots and the digit buttons "0" to
/// "9", a close button, and the input mask over everything.
/// </summary>
public static class ParentControlLayout
{
    private static readonly Color Body = new(1f, 0.96f, 0.86f);
    private static readonly Color Ink = new(0.35f, 0.22f, 0.1f);
    private static readonly Color Key = new(0.98f, 0.75f, 0.3f);

    public static SceneObject Create(bool isLandscape)
    {
        var rootRect = new RectTransform();
        // Takes the name of the template it replaces.
        SceneObject root = SceneObject.CreateDetached(isLandscape ? ParentControlManager.LandscapeTemplate : ParentControlManager.PortraitTemplate, rootRect);
        rootRect.FillParent();
        root.AddComponent<AudioSource>().PlayOnAwake = false;

        UiBuild.Picture(UiBuild.Filling("bg", root), new Color(0f, 0f, 0f, 0.6f));

        Vector2 size = isLandscape ? new Vector2(760f, 460f) : new Vector2(520f, 760f);
        RectTransform container = UiBuild.Centred("container", root, Vector2.Zero, size);
        UiBuild.Picture(container, Body);

        // Heights are counted down from the body's upper edge, which is 230 in landscape and 380
        // in portrait; title1 thus gets 185 or 335.
        float top = size.Y / 2f;
        Text title1 = UiBuild.Label(UiBuild.Centred("title1", container.SceneObject, new Vector2(0f, top - 45f), new Vector2(size.X - 120f, 50f)), string.Empty, 34, Ink);
        Text title2 = UiBuild.Label(UiBuild.Centred("title2", container.SceneObject, new Vector2(0f, top - 95f), new Vector2(size.X - 80f, 40f)), string.Empty, 24, Ink);
        Text target = UiBuild.Label(UiBuild.Centred("targetTexts", container.SceneObject, new Vector2(0f, top - 145f), new Vector2(size.X - 60f, 44f)), string.Empty, 30, Ink);

        var slots = new Text?[3];
        for (int i = 0; i < slots.Length; i++)
        {
            // The three slots land at x -80, 0 and 80; at 64 wide they leave 16 between them.
            RectTransform slot = UiBuild.Centred("display" + i.ToString(CultureInfo.InvariantCulture), container.SceneObject, new Vector2((i - 1) * 80f, top - 205f), new Vector2(64f, 56f));
            UiBuild.Picture(slot, Color.White).RaycastTarget = false;
            // A single space is also what ParentControlScript writes into an empty slot.
            slots[i] = UiBuild.Label(UiBuild.Filling("digit", slot.SceneObject), " ", 34, Ink);
        }

        // Five keys a row in landscape, three a row (and the 0 alone) in portrait.
        int perRow = isLandscape ? 5 : 3;
        const float keySize = 80f;
        const float gap = 16f;
        // Works out to -60 in landscape and 90 in portrait.
        float firstRowY = top - 290f;
        var keys = new Graphic?[10];
        for (int n = 0; n < 10; n++)
        {
            // Position in the grid, not the digit: landscape runs 0 to 9, portrait runs 1 to 9 and
            // puts the 0 last, at index 9.
            int index = isLandscape ? n : (n == 0 ? 9 : n - 1);
            int row = index / perRow;
            int column = index % perRow;
            // Portrait row 3 holds one key, so it is centred as a row of one. The 0 there has row
            // 3, column 0 and x 0, at y 90 - 3 * 96 = -198; the 1 has column 0 in a row of three,
            // so x is (0 - 1) * 96 = -96.
            int inRow = !isLandscape && row == 3 ? 1 : perRow;
            float x = (column - (inRow - 1) / 2f) * (keySize + gap);

            string digit = n.ToString(CultureInfo.InvariantCulture);
            // The object's name must stay the bare digit, because the tap handler reads the number
            // from it.
            RectTransform key = UiBuild.Centred(digit, container.SceneObject, new Vector2(x, firstRowY - row * (keySize + gap)), new Vector2(keySize, keySize));
            keys[n] = UiBuild.Picture(key, Key);

            // Each key reaches halfway into the gaps around it: a finger-sized target on a phone.
            keys[n]!.RaycastPadding = new Vector4(-gap / 2f);
            UiBuild.Label(UiBuild.Filling("label", key.SceneObject), digit, 36, Ink);
        }

        RectTransform close = UiBuild.Centred("close", container.SceneObject, new Vector2(size.X / 2f - 36f, top - 36f), new Vector2(56f, 56f));
        Image closeImage = UiBuild.Picture(close, new Color(0.85f, 0.3f, 0.25f));
        // Widens the 56-unit button to an 88-unit touch area.
        closeImage.RaycastPadding = new Vector4(-16f);
        UiBuild.Label(UiBuild.Filling("label", close.SceneObject), "X", 30, Color.White);

        // Added to the root after the container, so that it lies over it; it starts inactive and
        // lets taps through.
        RectTransform mask = UiBuild.Filling("mask", root);
        UiBuild.Picture(mask, Color.Clear);
        mask.SceneObject.SetActive(false);

        // The fields are filled before Create returns, and so before the manager calls Show on the
        // gate.
        ParentControlScript gate = root.AddComponent<ParentControlScript>();
        gate.container = container;
        gate.maskLayer = mask;
        gate.closeBtn = closeImage;
        gate.title1 = title1;
        gate.title2 = title2;
        gate.targetTexts = target;
        gate.displayText = slots;
        gate.numBtns = keys;
        return root;
    }
}

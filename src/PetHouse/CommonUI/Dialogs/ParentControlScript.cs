/*
 * Asks for three random digits and reports success through OnValidated. CreationRoutine draws the
 * digits, writes them as words and wires the buttons; each accepted tap goes through
 * OnNumberClicked, which puts the digit in displayNums at clickCount and has ShowSlots print it.
 * The third tap compares the printed text with targetNums: a match hooks OnValidated into OnClosed
 * and closes the dialog, a mismatch shakes it and empties the slots for another try at the same
 * digits.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The parental gate: three random digits named in words, passed only when the matching digit
/// buttons are tapped in that order. A wrong answer shakes the dialog and clears the slots; the
/// digits stay until the dialog closes.
/// </summary>
public sealed class ParentControlScript : BasePanel
{
    /// <summary>Called with true once the right digits were entered, just before the dialog goes; never with false.</summary>
    public Action<bool>? OnValidated;

    public Text? title1;
    public Text? title2;
    /// <summary>
    /// The answer is read back from these labels, so all three must be assigned; a missing one adds
    /// nothing to the text and no entry could match.
    /// </summary>
    public Text?[] displayText = new Text?[3];
    public Graphic?[] numBtns = Array.Empty<Graphic?>();
    public Text? targetTexts;
    public int[] targetNums = new int[3];
    /// <summary>
    /// -1 marks an empty slot, since 0 is a digit that can be entered.
    /// </summary>
    public int[] displayNums = { -1, -1, -1 };
    /// <summary>
    /// Index of the slot the next tap fills.
    /// </summary>
    public int clickCount;

    /// <summary>Opens the gate from <paramref name="tran"/>; the language flag is not used.</summary>
    public void Show(bool isChinese, Transform? tran)
    {
        _ = isChinese;
        mOrigin = tran;
        StartRoutine(Open(tran));
    }

    protected override IEnumerator CreationRoutine()
    {
        if (title1 != null)
        {
            title1.Value = FrameworkText.Get("PARENT_VERIFY");
        }

        if (title2 != null)
        {
            title2.Value = FrameworkText.Get("NUM_CONTINUE");
        }

        for (int i = 0; i < targetNums.Length; i++)
        {
            // The draws are separate, so a digit can repeat: 4, 4, 7 needs the 4 tapped twice.
            targetNums[i] = Rng.Range(0, 10);
        }

        ClearSlots();

        if (targetTexts != null)
        {
            string format = FrameworkText.isChinese ? "{0}         {1}         {2}" : "{0}     {1}     {2}";
            // A 3 is looked up under the key "NUM_3", which gives the word shown instead of the
            // figure.
            targetTexts.Value = string.Format(CultureInfo.InvariantCulture, format,
                FrameworkText.Get("NUM_" + targetNums[0].ToString(CultureInfo.InvariantCulture)),
                FrameworkText.Get("NUM_" + targetNums[1].ToString(CultureInfo.InvariantCulture)),
                FrameworkText.Get("NUM_" + targetNums[2].ToString(CultureInfo.InvariantCulture)));
        }

        foreach (Graphic? button in numBtns)
        {
            if (button != null)
            {
                PavexaMain.Extensions.OnUpClick(button.SceneObject, (pressed, _) => OnNumberClicked(pressed), doScale: true);
            }
        }

        yield return base.CreationRoutine();
    }

    private void OnNumberClicked(SceneObject button)
    {
        PlaySound("button");
        // NumberStyles.None takes bare digits, without sign or spaces. A button with any other
        // name makes its sound and changes nothing.
        if (!int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int digit) || clickCount >= displayNums.Length)
        {
            return;
        }

        displayNums[clickCount] = digit;
        clickCount++;
        ShowSlots();
        if (clickCount < displayNums.Length)
        {
            return;
        }

        // Reset for either outcome, so the next attempt starts at the first slot.
        clickCount = 0;
        // With targets 4, 0, 7, tapping 4, 0, 7 gives "407" on both sides; tapping 0, 4, 7 gives
        // "047" and fails, so order counts.
        string entered = string.Concat(displayText.Select(t => t != null ? t.Value : string.Empty));
        string expected = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", targetNums[0], targetNums[1], targetNums[2]);
        if (entered == expected)
        {
            // The handler already in place is kept and called after OnValidated; plain assignment
            // would lose it.
            Action? closed = OnClosed;
            OnClosed = () =>
            {
                if (OnValidated != null)
                {
                    PlaySound("award");
                    OnValidated(true);
                }

                closed?.Invoke();
            };
            Close();
            return;
        }

        // Without a container there is nothing to shake, so an empty tween of the same 0.2 s
        // stands in and the sound and clearing still follow.
        Tween shake = container != null
            ? Shake.Position(container, 0.2f, new Vector3(30f, 0f, 0f), 50, 90f)
            : Tween.To(static () => 0f, static _ => { }, 1f, 0.2f);
        shake.OnComplete(() =>
        {
            PlaySound("wrong");
            ClearSlots();
        });
    }

    /// <summary>
    /// Empties the numbers and reprints them; targetNums is left as it is.
    /// </summary>
    private void ClearSlots()
    {
        for (int i = 0; i < displayNums.Length; i++)
        {
            displayNums[i] = -1;
        }

        ShowSlots();
    }

    private void ShowSlots()
    {
        // Bounded by both arrays, so a label array of another length is not overrun.
        for (int i = 0; i < displayText.Length && i < displayNums.Length; i++)
        {
            if (displayText[i] is { } slot && slot != null)
            {
                slot.Value = displayNums[i] == -1 ? " " : displayNums[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}

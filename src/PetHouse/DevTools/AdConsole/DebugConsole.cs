/*
 * Runs the console's unlock state machine. Update watches the press count that
 * DebugConsole_ActionButton keeps, opens the passcode field at seven and counts down its time
 * limit. Finished edits arrive in onInputFieldChange, which calls Show or Close. Both store the
 * state in SavedData, and Awake reads it back to reopen the console.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using PetHouse.Services.Publisher;
using Quoxabee;

namespace PetHouse.DevTools.AdConsole;

/// <summary>
/// The publisher's hidden ad console: seven presses on the hidden button open the passcode field
/// for 15 seconds; the right passcode opens the console, which stays open across starts until
/// "close" is entered.
/// </summary>
public sealed class DebugConsole : Behaviour
{
    public const string KEY_SAVED_STATE = "debug_console_enabled";
    public const int CLICK_THRESHOLD = 7;
    public const double INPUT_ACTIVATION_LIMIT = 15;
    public const string CONSOLE_NAME = "DebugConsole_Console";
    public const string INPUT_NAME = "DebugConsole_Input";
    public const string CLOSE_WORD = "close";

    public DebugConsole_Console? console;
    public DebugConsole_Input? input;
    public InputField? input_field;
    public bool console_active;
    public bool input_active;
    /// <summary>
    /// Seconds left for the passcode; runs down while the field is open and the console is not.
    /// </summary>
    public double input_timeout;

    /// <summary>The expected passcode digest: a setting, 128 lower-case hexadecimal digits.</summary>
    public static string KEY => PublisherSettings.Current.ConsolePasscodeDigest;

    protected override void Awake()
    {
        console = SceneObject.FindChildByName(CONSOLE_NAME)?.GetComponent<DebugConsole_Console>();
        input = SceneObject.FindChildByName(INPUT_NAME)?.GetComponent<DebugConsole_Input>();
        input_field = input?.SceneObject.GetComponentInChildren<InputField>(includeInactive: true);
        input_field?.OnEndEdit.AddListener(onInputFieldChange);
        console_active = false;
        input_active = false;
        input_timeout = 0;
        console?.SetActive(false);
        input?.SceneObject.SetActive(false);
        // Show returns early when console_active is set, so the flags are reset before the saved
        // state is applied. The field is shown as well, because "close" is typed there.
        if (SavedData.GetInt(KEY_SAVED_STATE, 0) > 0)
        {
            Show();
            ShowUnlockField();
        }
    }

    protected override void Update()
    {
        TryShow();
        if (input_active && !console_active)
        {
            // Unscaled time keeps the limit running when game time is slowed or paused.
            input_timeout -= Time.UnscaledDeltaTime;
            if (input_timeout <= 0)
            {
                Close();
            }
        }
    }

    public void TryShow()
    {
        if (input_active || DebugConsole_ActionButton.actions_couted < CLICK_THRESHOLD)
        {
            return;
        }

        // Spending the presses here means another seven are needed after the field closes again.
        DebugConsole_ActionButton.actions_couted = 0;
        input?.SceneObject.SetActive(true);
        input_active = true;
        input_timeout = INPUT_ACTIVATION_LIMIT;
    }

    /// <summary>The end of an edit in the passcode field.</summary>
    public void onInputFieldChange(string? text)
    {
        // Emptied without notification, so clearing the field does not raise another edit event;
        // the text parameter still holds the entry.
        input_field?.SetTextWithoutNotify(string.Empty);
        text ??= string.Empty;
        if (console_active)
        {
            if (text == CLOSE_WORD)
            {
                Close();
            }

            return;
        }

        // A single wrong entry closes the field at once, without waiting for the time limit.
        if (Matches(computeHash(text), KEY))
        {
            Show();
        }
        else
        {
            Close();
        }
    }

    /// <summary>
    /// SHA-512 gives 64 bytes, hence 128 hexadecimal digits; a configured digest of any other
    /// length cannot match.
    /// </summary>
    public static string computeHash(string text) => Convert.ToHexStringLower(SHA512.HashData(Encoding.UTF8.GetBytes(text)));

    public void Show()
    {
        if (console_active)
        {
            return;
        }

        console_active = true;
        console?.SetActive(true);
        Save(1);
    }

    public void ShowUnlockField()
    {
        // Leaves input_active false, so the field shown beside a restored console starts no
        // countdown.
        if (!input_active)
        {
            input?.SceneObject.SetActive(true);
        }
    }

    public void Close()
    {
        // Dropping the count stops earlier presses from reopening the field on the next frame.
        DebugConsole_ActionButton.Reset();
        console_active = false;
        input_active = false;
        console?.SetActive(false);
        input?.SceneObject.SetActive(false);
        Save(0);
    }

    // Fixed-time, so the time taken says nothing about how much of the digest matched.
    private static bool Matches(string digest, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(digest), Encoding.ASCII.GetBytes(expected.Trim().ToLowerInvariant()));

    private static void Save(int value)
    {
        _ = SavedData.HasKey(KEY_SAVED_STATE);
        SavedData.SetInt(KEY_SAVED_STATE, value);
    }
}

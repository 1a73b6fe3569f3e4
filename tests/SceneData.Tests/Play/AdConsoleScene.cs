/*
 * Builds the ad console's canvas on top of a scene that is already running, for tests that tap its
 * controls by name. Build creates the tree under an inactive root, console window first and
 * passcode window second, then ties the windows to one controller and switches the root on. The
 * key, erase, enter and tab buttons reach the console's components through listeners bound by
 * method name. Nothing is kept between calls, so a test builds again after a restart and steps the
 * game before it taps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.DevTools.AdConsole;
using SceneData.Art;

namespace SceneData.Tests.Play;

/// <summary>
/// The tests' own layout of the publisher's hidden ad console, which no scene of the game carries:
/// an invisible button in the bottom-right corner, the passcode window with its own keys, and the
/// console with its ads page.
/// </summary>
internal static class AdConsoleScene
{
    public const string CanvasName = "AdConsoleCanvas";
    public const string RootName = "DebugConsole";
    public const string ActionButtonName = "DebugConsole_ActionButton";
    public const string FieldName = "DebugConsole_Field";
    public const string EnterKeyName = "Key_OK";
    public const string EraseKeyName = "Key_Erase";
    public const string AdsTabName = "DebugConsole_AdsTab";
    public const string RowTemplateName = "DebugConsole_Row";
    public const string StatusTemplateName = "DebugConsole_Status";
    public const string ScrollContentName = "DebugConsole_Scroll";
    public const float RowHeight = 50f;

    /// <summary>The passcode keys, row by row.</summary>
    public static readonly string[] KeyRows = ["1234567890", "qwertyuiop", "asdfghjkl-", "zxcvbnm"];

    private static readonly Color Window = new(0.20f, 0.22f, 0.30f, 0.94f);
    private static readonly Color Key = new(0.85f, 0.88f, 0.95f);
    private static readonly Color Tab = new(0.45f, 0.60f, 0.85f);

    /// <summary>
    /// Tests find a key through this same method, so 'q' is "Key_q" and '-' is "Key_-". A text can
    /// be typed only if each of its characters stands in KeyRows; the passcode in
    /// AdConsolePlayTests needs the '-' of the third row.
    /// </summary>
    public static string KeyName(char key) => "Key_" + key;

    public static void Build()
    {
        Canvas canvas = Ui.ScreenCanvas(CanvasName, sortingOrder: 900);
        RectTransform rootRect = Ui.Filling(RootName, canvas.SceneObject);
        SceneObject root = rootRect.SceneObject;
        // The root stays off while its children are built, so that components wake with their
        // references already set. Switched on earlier, the passcode window could wake before its
        // console field is filled.
        root.SetActive(false);

        Ui.Rect(ActionButtonName, root, new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(100f, 100f))
            .SceneObject.AddComponent<DebugConsole_ActionButton>();

        // The passcode window is drawn over the console, which leaves its rows clear above it.
        BuildConsole(root);
        DebugConsole_Input input = BuildInput(root);
        DebugConsole controller = root.AddComponent<DebugConsole>();
        input.console = controller;
        root.SetActive(true);
    }

    private static DebugConsole_Input BuildInput(SceneObject root)
    {
        RectTransform window = Ui.Centred(DebugConsole.INPUT_NAME, root, new Vector2(0f, -150f), new Vector2(960f, 420f));
        Ui.Picture(window, Window);
        DebugConsole_Input input = window.SceneObject.AddComponent<DebugConsole_Input>();

        RectTransform fieldRect = Ui.Rect(FieldName, window.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 60f));
        Ui.Picture(fieldRect, Color.White);
        Text shown = Ui.Label(Ui.Filling("Text", fieldRect.SceneObject), string.Empty, 32, Color.Black);
        InputField field = fieldRect.SceneObject.AddComponent<InputField>();
        field.TextComponent = shown;
        // Read-only, so that text comes in through the drawn keys and not by typing into the
        // field.
        field.ReadOnly = true;
        input.field = field;

        for (int row = 0; row < KeyRows.Length; row++)
        {
            string keys = KeyRows[row];
            for (int i = 0; i < keys.Length; i++)
            {
                char key = keys[i];
                // Centres each row on the window. Ten keys run from x = -351 to 351, and rows step
                // down by 70 from y = 40 to -170. The seven keys of the last row end at 234 + 35 =
                // 269, just short of the erase key's left edge at 275; an eighth key there would
                // overlap it.
                var position = new Vector2((i - (keys.Length - 1) / 2f) * 78f, 40f - row * 70f);
                Button button = Ui.Button(KeyName(key), window.SceneObject, new Vector2(0.5f), position, new Vector2(70f, 60f), Key, key.ToString(), () => { });
                // The press is handled by this listener, which hands the key's own character to
                // Type. The callback given to Ui.Button is deliberately empty.
                button.OnClick.AddPersistentListener(input, nameof(DebugConsole_Input.Type), key.ToString());
            }
        }

        Button erase = Ui.Button(EraseKeyName, window.SceneObject, new Vector2(0.5f), new Vector2(320f, -170f), new Vector2(90f, 60f), Key, "<", () => { });
        erase.OnClick.AddPersistentListener(input, nameof(DebugConsole_Input.Erase));
        Button enter = Ui.Button(EnterKeyName, window.SceneObject, new Vector2(0.5f), new Vector2(420f, -170f), new Vector2(90f, 60f), Tab, "OK", () => { });
        enter.OnClick.AddPersistentListener(input, nameof(DebugConsole_Input.Enter));
        return input;
    }

    private static DebugConsole_Console BuildConsole(SceneObject root)
    {
        // Spans y = -130 to 350 around the screen's centre, while the passcode window spans -360
        // to 60. They overlap in the lowest 190 units, and the scroll panel at the top of the page
        // stays visible.
        RectTransform window = Ui.Centred(DebugConsole.CONSOLE_NAME, root, new Vector2(0f, 110f), new Vector2(1100f, 480f));
        Ui.Picture(window, Window);
        SceneObject w = window.SceneObject;

        // The pages first, so the window finds its ads page when it wakes.
        RectTransform page = Ui.Rect(DebugConsole_Console.CONTENT_ADS_NAME, w, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1040f, 360f));
        DebugConsole_ContentAds ads = page.SceneObject.AddComponent<DebugConsole_ContentAds>();
        RectTransform scroll = Ui.Rect(ScrollContentName, page.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, 60f));
        ads.scroll_panel = scroll;
        ads.row_template = RowTemplate(page.SceneObject);
        ads.status_template = StatusTemplate(page.SceneObject);

        DebugConsole_Console console = w.AddComponent<DebugConsole_Console>();
        DebugConsole_Navigation navigation = w.AddComponent<DebugConsole_Navigation>();
        navigation.console = console;
        (string Name, string Label, string Method, float X)[] tabs =
        [
            (AdsTabName, "Ads", nameof(DebugConsole_Navigation.ShowAds), -420f),
            ("DebugConsole_LogsTab", "Logs", nameof(DebugConsole_Navigation.ShowLogs), -260f),
            ("DebugConsole_Minimise", "_", nameof(DebugConsole_Navigation.Minimise), 470f),
        ];
        foreach ((string name, string label, string method, float x) in tabs)
        {
            Button tab = Ui.Button(name, w, new Vector2(0.5f, 1f), new Vector2(x, -45f), new Vector2(140f, 60f), Tab, label, () => { });
            tab.OnClick.AddPersistentListener(navigation, method);
        }

        return console;
    }

    private static SceneObject RowTemplate(SceneObject page)
    {
        RectTransform row = Ui.Rect(RowTemplateName, page, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, RowHeight));
        RectTransform title = Ui.Rect("title_obj", row.SceneObject, new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(760f, RowHeight));
        Text titleText = Ui.Label(title, string.Empty, 24, Color.White);
        titleText.Alignment = TextAnchor.MiddleLeft;
        // The title takes the first 760 of the row's 1000 units; this button covers 790 to 990,
        // which leaves a gap of 30.
        RectTransform button = Ui.Rect("button_obj", row.SceneObject, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(200f, RowHeight - 6f));
        Ui.Picture(button, Color.White);
        Ui.Label(Ui.Filling("Text", button.SceneObject), string.Empty, 24, Color.Black);
        button.SceneObject.AddComponent<Button>();
        row.SceneObject.AddComponent<DebugConcole_AdServiceData>();
        // The template itself must stay inactive. It carries the same component as a real row, and
        // the console test expects to find none of those while no ad is listed.
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }

    private static SceneObject StatusTemplate(SceneObject page)
    {
        RectTransform status = Ui.Rect(StatusTemplateName, page, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, RowHeight));
        Ui.Label(status, DebugConsole_ContentAds.LOADING, 28, Color.White);
        // Inactive for the same reason: it already holds the loading text, and would show it
        // whatever the page's state.
        status.SceneObject.SetActive(false);
        return status.SceneObject;
    }
}

/*
 * Holds the operations behind the in-game console. Methods marked with DaddyCommand are picked up
 * by Daddy through reflection, so each must stay public, static, void and without parameters to
 * get a button; adding such a method is enough to add one. The string-returning methods answer
 * with text, and LoadScene, ShowPlayingSound and the preference writers run inside Guarded, which
 * turns an exception into an error message. The preference writers share one pattern: split the
 * input, read the old value, write and save the new one, and reply with both.
 */
using System.Globalization;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;
using Engine.Storage;

namespace PetHouse.DevTools;

/// <summary>The in-game console's buttons and its text operations (these take an argument, so no button runs them).</summary>
public static class DaddyCommands
{
    [DaddyCommand("Show log window")]
    public static void ShowLogWindow()
    {
        if (Daddy.Instance is { } d)
        {
            d.isLogWindowOpen = true;
        }
    }

    /// <summary>
    /// Clearing isOpen hides whichever window is showing, and isLogWindowOpen is kept, so the
    /// console reopens on the same one.
    /// </summary>
    [DaddyCommand("Hide This")]
    public static void HideMainWindow()
    {
        if (Daddy.Instance is { } d)
        {
            d.isOpen = false;
        }
    }

    [DaddyCommand("Empty food meters")]
    public static void ResetFood() => DebugReset.ResetAnimalFoodMeters();

    [DaddyCommand("Empty sleep meters")]
    public static void ResetSleep() => DebugReset.ResetAnimalSleepMeters();

    [DaddyCommand("Add 50 coins")]
    public static void AddCoins() => DebugReset.AddCoins();

    /// <summary>Shows or hides the football scene's list of levels (the panel the list scrolls in); elsewhere there is none and nothing happens.</summary>
    [DaddyCommand("Football level list")]
    public static void ToggleFootballLevels()
    {
        // Inactive objects are searched as well, otherwise a hidden list could not be found and
        // shown again. A list with no parent is toggled itself.
        if (SceneObject.FindObjectOfType<PetHouse.Game.Minigames.Football.LevelButtonsGenerator>(includeInactive: true) is { } list)
        {
            SceneObject panel = list.SceneObject.Parent ?? list.SceneObject;
            panel.SetActive(!panel.ActiveSelf);
        }
    }

    /// <summary>Ends the running jumper level as if it were won; elsewhere nothing happens.</summary>
    [DaddyCommand("Jumper: end level")]
    public static void JumperEndLevel() => PetHouse.Game.Minigames.Jumper.JumperControllerV2.instance?.DebugEndLevel();

    /// <summary>Clears the basketball's high score and trophies; elsewhere nothing happens.</summary>
    [DaddyCommand("Basketball: clear data")]
    public static void BasketballClearData() => PetHouse.Game.Minigames.Basketball.BasketballGameController.instance?.DebugClearData();

    /// <summary>The developers' test stage: pet skin combiner, animation preview, mesh builder, drag test and effects.</summary>
    [DaddyCommand("Developer test stage")]
    public static void OpenTestStage()
    {
        if (DeveloperSwitchOn())
        {
            // The console is kept across scene loads, so without this it would stay open over the
            // test stage.
            HideMainWindow();
            SceneManager.LoadScene(TestStageScene);
        }
    }

    /// <summary>Shows the jumper's alternative results panel over the run; elsewhere there is none and nothing happens.</summary>
    [DaddyCommand("Jumper results panel")]
    public static void ShowJumperResults()
    {
        // The switch is tested first: while it is off, the search is skipped and only the warning
        // is logged.
        if (DeveloperSwitchOn()
            && SceneObject.FindObjectOfType<PetHouse.Game.Minigames.Jumper.JumperGameOverV2>(includeInactive: true) is { } panel)
        {
            HideMainWindow();
            panel.SceneObject.SetActive(true);
        }
    }

    /// <summary>Fetches the download check's file from the content server, logging its progress.</summary>
    [DaddyCommand("Download check")]
    public static void StartDownloadCheck()
    {
        if (DeveloperSwitchOn())
        {
            new SceneObject(nameof(PetHouse.Content.Downloads.WebRequestDownloadTest)).AddComponent<PetHouse.Content.Downloads.WebRequestDownloadTest>();
        }
    }

    public const string TestStageScene = "DevTest";

    /// <summary>These tools answer only once the hidden developer switch is on.</summary>
    public static bool DeveloperSwitchOn()
    {
        // The pattern is false when the switch object or its RuntimeDebug component is missing, or
        // when the flag is false, so all three cases count as off and end in the warning.
        bool on = SceneObject.Find(DevToolsLauncher.ConsoleSwitchName)?.GetComponent<RuntimeDebug>() is { IsSomethingEnabled: true };
        if (!on)
        {
            Engine.Logging.Log.Warning("The developer tools answer once the developer switch is on");
        }

        return on;
    }

    /// <summary>
    /// DONE says only that the load call returned without throwing.
    /// </summary>
    public static string LoadScene(string sceneName) => Guarded(() =>
    {
        SceneManager.LoadScene(sceneName);
        return Daddy.DONE;
    });

    public static string ShowPlayingSound(string para) => Guarded(() =>
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, Daddy.MSG, "Audios:\n"));
        foreach (AudioSource source in SceneObject.FindObjectsOfType<AudioSource>())
        {
            if (source.Clip is { } clip)
            {
                text.Append(CultureInfo.InvariantCulture, $"    [ {clip.Name} ] is {(source.IsPlaying ? string.Empty : " NOT ")} playing\n");
            }
        }

        return text.ToString();
    });

    public static string CheckObjectExist(string path) => Daddy.DONE;

    public static string WriteKeyStringValue(string vals) => Guarded(() =>
    {
        (string key, string value) = Split(vals);
        string old = Preferences.GetString(key);
        Preferences.SetString(key, value);
        Preferences.Save();
        return Reply(key, old, value);
    });

    public static string WriteKeyIntValue(string vals) => Guarded(() =>
    {
        (string key, string text) = Split(vals);
        // Parsing comes before any write, so text that is no whole number, or is beyond the int
        // range, throws here and leaves the preference as it was.
        int value = int.Parse(text, CultureInfo.InvariantCulture);
        int old = Preferences.GetInt(key);
        Preferences.SetInt(key, value);
        Preferences.Save();
        return Reply(key, old.ToString(CultureInfo.InvariantCulture), value.ToString(CultureInfo.InvariantCulture));
    });

    public static string WriteKeyFloatValue(string vals) => Guarded(() =>
    {
        (string key, string text) = Split(vals);
        // Invariant culture makes the dot the decimal mark whatever the device's language, so
        // "volume,0.5" stores 0.5.
        float value = float.Parse(text, CultureInfo.InvariantCulture);
        float old = Preferences.GetFloat(key);
        Preferences.SetFloat(key, value);
        Preferences.Save();
        return Reply(key, old.ToString(CultureInfo.InvariantCulture), value.ToString(CultureInfo.InvariantCulture));
    });

    private static (string Key, string Value) Split(string vals)
    {
        // The limit of 2 cuts at the first comma only: "name,a,b" gives "name" and "a,b", and
        // "name," gives an empty value. Nothing is trimmed. Without a comma there is one part, and
        // the exception's message reaches the caller as text through Guarded.
        string[] parts = vals.Split(',', 2);
        return parts.Length == 2 ? (parts[0], parts[1]) : throw new FormatException("a key and a value separated by \",\" are needed");
    }

    /// <summary>
    /// For key "volume" going from 3 to 5 this gives "&gt;&gt; volume : 3 --&gt; 5".
    /// </summary>
    private static string Reply(string key, string old, string value) => string.Format(CultureInfo.InvariantCulture, Daddy.MSG, key + " : " + old + " --> " + value);

    private static string Guarded(Func<string> operation)
    {
        try
        {
            return operation();
        }
        catch (Exception e)
        {
            return string.Format(CultureInfo.CurrentCulture, Daddy.ERROR, DateTime.Now, e.Message);
        }
    }
}

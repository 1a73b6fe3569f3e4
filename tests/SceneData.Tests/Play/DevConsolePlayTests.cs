/*
 * Starts the remote console by tapping the hidden switch, then talks to it over loopback HTTP
 * while the game keeps stepping in the same thread. The first test follows one session from start
 * to stop: token checks, commands, page, file transfer and log capture. The second uses the remote
 * command to bring up the in-game console and presses its buttons in a house with two pets, and
 * the third opens that console directly in the basketball scene. The switch exists only after the
 * container scene has loaded, so OpenContainer has to come before a TapSwitch that should work.
 * The server's port and token are static, which is why these tests share a collection that does
 * not run in parallel.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;
using Engine.Testing;
using PetHouse.DevTools;
using PetHouse.DevTools.Remote;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The developer's consoles: the container launch makes the hidden switch, whose tap sequence starts
/// the remote console, which a real HTTP client then drives; only its command calls the in-game
/// console up, whose buttons then work in the house.
/// </summary>
[Collection(DevConsoleCollection.Name)]
public sealed class DevConsolePlayTests
{
    // Bottom, top left, bottom, top right, left: the console switch's zones, tapped near their anchors.
    private static readonly Vector2[] SwitchTaps = [new(640f, 30f), new(30f, 690f), new(640f, 30f), new(1250f, 690f), new(30f, 360f)];

    [Fact]
    public void TheHiddenSequenceStartsALoopbackConsoleThatRefusesStrangersAndServesTheDeveloper()
    {
        // Set before the switch is tapped, since the server listens on this port and the test
        // builds its addresses from the same value.
        ConsoleServer.DefaultPort = FreePort();
        using Play play = Play.House();
        // The same taps in the house must do nothing. This shows that the later start comes from
        // the container's switch and not from the taps alone.
        TapSwitch(play);
        Assert.False(ConsoleServer.IsListening, "the house itself has a console switch");
        OpenContainer(play);
        Assert.False(ConsoleServer.IsListening);
        TapSwitch(play);
        Assert.True(ConsoleServer.IsListening, "the tap sequence did not start the console");
        string token = ConsoleServer.Token!;
        string root = $"http://127.0.0.1:{ConsoleServer.DefaultPort}";

        // The page address with its token is on screen in the log window.
        Assert.True(
            play.Game.StepUntil(() => Play.GuiTexts().Any(t => t.Contains(token, StringComparison.Ordinal)), 10f),
            "the log window shows no line with the console's token; it shows: " + ShownTexts());

        using var http = new HttpClient();

        // Strangers: no token, a wrong token, a page of another host name (rebinding).
        Assert.Equal(HttpStatusCode.Forbidden, Send(play, http, HttpMethod.Get, root + "/console/out").Status);
        // The wrong token has the right length, so it is refused for its content and not for its
        // size.
        Assert.Equal(HttpStatusCode.Forbidden, Send(play, http, HttpMethod.Get, root + "/console/out?token=" + new string('0', token.Length)).Status);
        HttpStatusCode foreign = Send(play, http, HttpMethod.Get, root + "/console/out?token=" + token, host: "evil.example:" + ConsoleServer.DefaultPort).Status;
        Assert.True((int)foreign >= 400, "a foreign Host header was answered with " + foreign);

        // A GET of a changing route does nothing; the POST runs it on the game's thread.
        string q = "?token=" + token;
        // The command is escaped twice: a space becomes %20 and then %2520. Decoding the query
        // once still leaves %20, and the stored value below shows that the console removes the
        // second layer too.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, Send(play, http, HttpMethod.Get, root + "/console/run" + q + "&command=" + Uri.EscapeDataString(Uri.EscapeDataString("as devkey devvalue"))).Status);
        // The refused GET must also have had no effect, so the key is checked before the POST is
        // allowed to create it.
        Assert.False(Preferences.HasKey("devkey"));
        Assert.Equal(HttpStatusCode.OK, Send(play, http, HttpMethod.Post, root + "/console/run" + q + "&command=" + Uri.EscapeDataString(Uri.EscapeDataString("as devkey devvalue"))).Status);
        Assert.Equal("devvalue", Preferences.GetString("devkey"));

        // Completion, history and the output the page polls.
        Assert.Equal("help ", Send(play, http, HttpMethod.Post, root + "/console/complete" + q + "&command=he").Body);
        Send(play, http, HttpMethod.Post, root + "/console/run" + q + "&command=help");
        // The help command ran after the one that set devkey, so index 0 is the newest entry of
        // the history.
        Assert.Equal("help", Send(play, http, HttpMethod.Get, root + "/console/commandHistory" + q + "&index=0").Body);
        Assert.Contains("lp : ", Send(play, http, HttpMethod.Get, root + "/console/out" + q).Body, StringComparison.Ordinal);

        // The page and its script come from the game itself.
        string page = Send(play, http, HttpMethod.Get, root + "/" + q).Body;
        Assert.Contains("<title>Console Server</title>", page, StringComparison.Ordinal);
        Assert.DoesNotContain("src=\"http", page, StringComparison.Ordinal);
        Assert.Contains("console/out", Send(play, http, HttpMethod.Get, root + "/console.js" + q).Body, StringComparison.Ordinal);

        // An upload lands in the persistent folder and downloads byte for byte; hostile names are refused.
        byte[] bytes = new byte[200_000];
        // A fixed seed gives the same 200,000 bytes on each run, covering values that text
        // handling would alter.
        new Random(7).NextBytes(bytes);
        Assert.Equal(HttpStatusCode.OK, Upload(play, http, root + "/upload" + q, "notes/dump.bin", bytes));
        Assert.Equal(bytes, File.ReadAllBytes(play.SavePath("notes/dump.bin")));
        // The raw response is needed here because the body is compared as bytes and the content
        // headers are read as well.
        HttpResponseMessage download = SendRaw(play, http, HttpMethod.Get, root + "/download/notes/dump.bin" + q);
        Assert.Equal(bytes, Wait(play, download.Content.ReadAsByteArrayAsync()));
        Assert.Equal("attachment; filename=dump.bin", download.Content.Headers.GetValues("Content-disposition").Single());
        Assert.Equal(HttpStatusCode.MethodNotAllowed, Send(play, http, HttpMethod.Post, root + "/download/notes/dump.bin" + q).Status);

        // This file lies one level above the save folder, exactly where "../x" and "notes/../../x"
        // lead. Its known text shows afterwards whether an upload reached it.
        File.WriteAllText(Path.GetFullPath(Path.Combine(play.SavePath(string.Empty), "..", "x")), "secret");
        foreach (string name in new[] { "../x", "/tmp/x", "notes\\x", "notes/../../x" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, Upload(play, http, root + "/upload" + q, name, [1, 2, 3]));
            // Escaping turns the slashes into %2F, so the HTTP client cannot fold the ".." away
            // before sending and the server receives the name as written.
            string escaped = Uri.EscapeDataString(name);
            Assert.Equal(HttpStatusCode.NotFound, Send(play, http, HttpMethod.Get, root + "/download/" + escaped + q).Status);
        }

        Assert.Equal("secret", File.ReadAllText(Path.GetFullPath(Path.Combine(play.SavePath(string.Empty), "..", "x"))));
        // A file of this name may already exist on the machine, so only one holding the three
        // uploaded bytes fails the test.
        Assert.False(File.Exists("/tmp/x") && File.ReadAllBytes("/tmp/x").SequenceEqual(new byte[] { 1, 2, 3 }));

        // The log is captured into its four files, named by the run's start.
        Log.Error("console capture check");
        Log.Info("console info check");
        string[] logs = Directory.GetFiles(play.SavePath(string.Empty), "Engyn_*.log");
        Assert.Equal(4, logs.Length);
        Assert.Contains("console capture check", File.ReadAllText(logs.Single(f => f.EndsWith("_error.log", StringComparison.Ordinal))), StringComparison.Ordinal);
        Assert.Contains("console info check", File.ReadAllText(logs.Single(f => f.EndsWith("_all.log", StringComparison.Ordinal))), StringComparison.Ordinal);
        // The error line is in the error file and the info line in the full one; this last check
        // shows that the error file really filters by level.
        Assert.DoesNotContain("console info check", File.ReadAllText(logs.Single(f => f.EndsWith("_error.log", StringComparison.Ordinal))), StringComparison.Ordinal);

        // The same sequence again stops it, and the token dies with it.
        play.TapGui("Close");
        TapSwitch(play);
        Log.Enabled = true;
        Assert.False(ConsoleServer.IsListening, "the second sequence did not stop the console");
        Assert.Null(ConsoleServer.Token);
    }

    [Fact]
    public void OnlyTheRemoteConsolesCommandCallsTheInGameConsoleUpWhoseButtonsPayCoinsEmptyMetersAndShowTheLog()
    {
        ConsoleServer.DefaultPort = FreePort();
        using Play play = Play.House(() =>
        {
            // Two pets are seeded so that the food meter button has something to empty.
            Seed.Pet(AnimalTypes.cat, 0, -5f);
            Seed.Pet(AnimalTypes.puppy, 1, -3f);
        });

        // Eight fingers of a child open nothing: the house makes no in-game console.
        HoldFingers(play, 8);
        Assert.Null(SceneObject.FindObjectOfType<Daddy>());
        Assert.DoesNotContain("Add 50 coins", Play.GuiTexts());

        // The developer's way: the switch of the container launch, the token, the console's command.
        OpenContainer(play);
        TapSwitch(play);
        string token = ConsoleServer.Token!;
        // The scene is loaded directly, without the tap on Play that would set this flag, so it is
        // set by hand beforehand.
        World.inGame = true;
        play.Game.Harness.LoadScene(HouseScene.Name);
        Assert.True(play.Game.StepUntil(() => World.coinsBar != null && AIManager.instance?.AIList.Count > 0, 10f), "the house did not come back");
        using var http = new HttpClient();
        string run = $"http://127.0.0.1:{ConsoleServer.DefaultPort}/console/run?token={token}&command=";
        // The same command with a wrong token must be refused and must create no console object,
        // so what appears next is due to the accepted request.
        Assert.Equal(HttpStatusCode.Forbidden, Send(play, http, HttpMethod.Post, run.Replace(token, "0", StringComparison.Ordinal) + DevToolsLauncher.InGameConsoleCommand).Status);
        Assert.Null(SceneObject.FindObjectOfType<Daddy>());
        Assert.Equal(HttpStatusCode.OK, Send(play, http, HttpMethod.Post, run + DevToolsLauncher.InGameConsoleCommand).Status);
        play.Game.Step(2);
        Assert.Contains("Add 50 coins", Play.GuiTexts());

        int coins = World.coinsBar!.value;
        play.TapGui("Add 50 coins");
        Assert.True(play.Game.StepUntil(() => World.coinsBar!.value == coins + 50, 5f), "the button did not pay 50 coins");

        // Assert.All passes on an empty list, so the list is checked first. The meters are then
        // compared to one decimal place.
        Assert.NotEmpty(AIManager.instance!.AIList);
        play.TapGui("Empty food meters");
        Assert.All(AIManager.instance!.AIList, pet => Assert.Equal(0f, pet.GetHungerMeter(), 1));

        // The log window shows what was logged, by kind.
        Log.Warning("a warning for the log window");
        play.TapGui("Show log window");
        play.TapGui("Warning");
        Assert.Contains(Play.GuiTexts(), t => t.Contains("a warning for the log window", StringComparison.Ordinal));
        play.TapGui("Hide");
        play.TapGui("Hide This");
        Assert.DoesNotContain("Add 50 coins", Play.GuiTexts());
    }

    [Fact]
    public void TheInGameConsolesBasketballButtonClearsTheHighScoreAndTheTrophies()
    {
        using Play play = Play.Scene(SceneData.Minigames.Basketball.BasketballScene.Name, () =>
        {
            Quoxabee.SavedData.SetInt(Quoxabee.SaveKeys.BasketballHighscore, 40);
            Quoxabee.SavedData.SetInt("trophieLevel", 2);
            Quoxabee.SavedData.SetInt("AllTrophiesCollected", 1);
        });
        Assert.DoesNotContain("Basketball: clear data", Play.GuiTexts());

        Daddy.EnsureConsole().isOpen = true;
        play.Game.Step(2);
        play.TapGui("Basketball: clear data");
        // The default of -1 tells a key that was set to 0 from one that is missing, which would
        // read as -1.
        Assert.Equal(0, Quoxabee.SavedData.GetInt(Quoxabee.SaveKeys.BasketballHighscore, -1));
        Assert.Equal(0, Quoxabee.SavedData.GetInt("trophieLevel", -1));
        Assert.Equal(0, Quoxabee.SavedData.GetInt("AllTrophiesCollected", -1));
    }

    // What is on screen, for the failure message.
    private static string ShownTexts()
    {
        // Line ends become spaces and the text is cut at 2000 characters, to keep the failure
        // message readable.
        string shown = string.Join(" | ", Play.GuiTexts()).ReplaceLineEndings(" ");
        return shown.Length > 2000 ? shown[..2000] : shown;
    }

    // The container launch makes the console switch, which outlives the scene.
    private static void OpenContainer(Play play)
    {
        play.Game.Harness.LoadScene(SceneData.SubGames.ContainerScene.Name);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find(DevToolsLauncher.ConsoleSwitchName) != null, 10f), "the container launch made no console switch");
        play.Game.Step(2);
    }

    /// <summary>
    /// Puts all the fingers down before lifting any, 80 pixels apart from x 300, so that eight of
    /// them reach x 860. The steps in between let the game see them held together.
    /// </summary>
    private static void HoldFingers(Play play, int count)
    {
        var fingers = new List<Finger>();
        for (int i = 0; i < count; i++)
        {
            fingers.Add(play.Press(new Vector2(300f + (i * 80f), 300f), i));
        }

        play.Game.Step(2);
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            fingers[i].Lift();
        }

        play.Game.Step(2);
    }

    /// <summary>
    /// The sequence is a toggle: it starts the console when it is stopped and stops it when it
    /// runs. The steps after each tap let the game handle it before the next zone is touched.
    /// </summary>
    private static void TapSwitch(Play play)
    {
        foreach (Vector2 at in SwitchTaps)
        {
            play.Tap(at);
            play.Game.Step(2);
        }

        play.Game.Step(2);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe is stopped before
    /// returning so that the console can bind the number itself.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static (HttpStatusCode Status, string Body) Send(Play play, HttpClient http, HttpMethod method, string url, string? host = null)
    {
        HttpResponseMessage response = SendRaw(play, http, method, url, host);
        return (response.StatusCode, Wait(play, response.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// A given host replaces only the header; the connection still goes to the address in the url.
    /// </summary>
    private static HttpResponseMessage SendRaw(Play play, HttpClient http, HttpMethod method, string url, string? host = null)
    {
        var request = new HttpRequestMessage(method, url);
        if (host is not null)
        {
            request.Headers.Host = host;
        }

        return Wait(play, http.SendAsync(request));
    }

    /// <summary>
    /// The wanted name travels in its own "filename" field, while the file part always carries the
    /// name upload.bin. The caller's name therefore reaches the server unchanged, even with slashes
    /// or dots in it.
    /// </summary>
    private static HttpStatusCode Upload(Play play, HttpClient http, string url, string name, byte[] bytes)
    {
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(bytes);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "file", "upload.bin");
        form.Add(new StringContent(name, Encoding.UTF8), "filename");
        return Wait(play, http.PostAsync(url, form)).StatusCode;
    }

    // The console hands some work to the game's thread, so the game keeps stepping while a request is out.
    private static T Wait<T>(Play play, Task<T> task)
    {
        Deadline until = Deadline.In(TimeSpan.FromSeconds(20));
        while (!task.IsCompleted && !until.Passed)
        {
            // Blocking on the task here would stop the game's thread, and a request waiting for
            // that thread would never finish. Past the 20 seconds the loop ends and the assertion
            // below reports it.
            play.Game.Step();
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the console did not answer");
        return task.Result;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DevConsoleCollection
{
    public const string Name = "developer consoles";
}

using System.Numerics;
using Microsoft.Playwright;

namespace Host.Tests;

/// <summary>Debian's headless Chromium at the game's page, 1280 x 720 like the game's screen unless told otherwise.</summary>
internal sealed class Browser : IAsyncDisposable
{
    private static readonly string[] ChromiumArguments =
    {
        "--headless", "--disable-gpu", "--disable-quic", "--no-first-run",
        "--disable-background-networking", "--disable-component-update", "--disable-sync",
    };

    // One Chromium for the whole run: launching one per test costs seconds each. Every test gets its
    // own context (fresh storage, its own viewport and touch screen), closed when the test ends.
    private static readonly SemaphoreSlim Launching = new(1, 1);
    private static IPlaywright? playwright;
    private static IBrowser? shared;

    private readonly IBrowserContext context;

    private Browser(IBrowserContext context, IPage page)
    {
        this.context = context;
        Page = page;
    }

    public IPage Page { get; }

    /// <summary>Where screenshots go: the run's results folder, which ./test.sh keeps beside the other artifacts.</summary>
    public static string ArtifactFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PetHouse.slnx")))
            {
                dir = dir.Parent;
            }

            string folder = dir is null ? Path.Combine(AppContext.BaseDirectory, "artifacts") : Path.Combine(dir.FullName, ".test-results", "artifacts");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <param name="touch">A touch screen as well as a mouse: the page then also gets touch input, as on a phone.</param>
    /// <param name="initScript">Runs in the page before its own scripts (a test's change to what the browser offers).</param>
    public static async Task<Browser> OpenAsync(string address, int width = 1280, int height = 720, float deviceScale = 1f, bool touch = false, string? initScript = null)
    {
        IBrowser browser = await SharedAsync();
        IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, DeviceScaleFactor = deviceScale, HasTouch = touch });
        try
        {
            IPage page = await context.NewPageAsync();
            if (!string.IsNullOrEmpty(initScript))
            {
                await page.AddInitScriptAsync(initScript);
            }

            await page.GotoAsync(address);
            return new Browser(context, page);
        }
        catch
        {
            await context.CloseAsync();
            throw;
        }
    }

    /// <summary>The run's Chromium, launched on first use and again should it have gone.</summary>
    private static async Task<IBrowser> SharedAsync()
    {
        await Launching.WaitAsync();
        try
        {
            if (shared is { IsConnected: true })
            {
                return shared;
            }

            string chromium = FindChromium() ?? throw new InvalidOperationException("chromium is not on PATH (./test.sh installs it)");
            playwright ??= await Playwright.CreateAsync();
            shared = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Args = ChromiumArguments });
            return shared;
        }
        finally
        {
            Launching.Release();
        }
    }

    /// <summary>Clicks a point given in the game's screen pixels (origin bottom-left) on a page as big as the screen.</summary>
    public Task ClickScreen(Vector2 screen, float screenHeight = 720f) => Page.Mouse.ClickAsync(screen.X, screenHeight - screen.Y);

    public async Task Screenshot(string name)
    {
        Directory.CreateDirectory(ArtifactFolder);
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ArtifactFolder, name) });
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await context.CloseAsync();
        }
        catch (PlaywrightException)
        {
            // The browser went with a crash; the next test launches a new one.
        }
    }

    private static string? FindChromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "chromium"))
            .FirstOrDefault(File.Exists);
}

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

    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private Browser(IPlaywright playwright, IBrowser browser, IPage page)
    {
        this.playwright = playwright;
        this.browser = browser;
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
    public static async Task<Browser> OpenAsync(string address, int width = 1280, int height = 720, float deviceScale = 1f, bool touch = false)
    {
        string chromium = FindChromium() ?? throw new InvalidOperationException("chromium is not on PATH (./test.sh installs it)");
        IPlaywright playwright = await Playwright.CreateAsync();
        IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Args = ChromiumArguments });
        IPage page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, DeviceScaleFactor = deviceScale, HasTouch = touch });
        await page.GotoAsync(address);
        return new Browser(playwright, browser, page);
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
        await browser.DisposeAsync();
        playwright.Dispose();
    }

    private static string? FindChromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "chromium"))
            .FirstOrDefault(File.Exists);
}

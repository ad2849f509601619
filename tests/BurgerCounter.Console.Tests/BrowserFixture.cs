using Microsoft.Playwright;

namespace BurgerCounter.Console.Tests;

/// <summary>
/// One headless Chromium for the whole suite: Debian's chromium package (or the browser named by
/// BURGERCOUNTER_CHROMIUM), driven by Playwright through its executable path; Playwright's own browser builds are
/// never downloaded. Without a browser every test skips with <see cref="SkipReason"/>.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public const string ChromiumVariable = "BURGERCOUNTER_CHROMIUM";

    private IPlaywright? _playwright;

    public IBrowser? Browser { get; private set; }

    public string? SkipReason { get; private set; }

    /// <summary>Where the tests write their screenshots: the output folder's console-shots/, or BURGERCOUNTER_CONSOLE_SHOTS.</summary>
    public static string ShotsFolder { get; } = Environment.GetEnvironmentVariable("BURGERCOUNTER_CONSOLE_SHOTS") is { Length: > 0 } d
        ? d : Path.Combine(AppContext.BaseDirectory, "console-shots");

    public static string? FindChromium()
    {
        if (Environment.GetEnvironmentVariable(ChromiumVariable) is { Length: > 0 } named) return File.Exists(named) ? named : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin"))
            foreach (var name in new[] { "chromium", "chromium-browser" })
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    public async Task InitializeAsync()
    {
        var chromium = FindChromium();
        if (chromium is null)
        {
            SkipReason = $"no Chromium to drive: install Debian's chromium package (apt-get install chromium; .ci/run does) or set {ChromiumVariable}";
            return;
        }
        try
        {
            _playwright = await Playwright.CreateAsync();
            Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = chromium,
                Headless = true,
                // This machine reaches no network but its own: no background fetches, updates or sync.
                Args = ["--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--disable-quic"],
            });
        }
        catch (PlaywrightException e)
        {
            SkipReason = $"Chromium at {chromium} could not be started by Playwright: {e.Message}";
        }
        Directory.CreateDirectory(ShotsFolder);
        File.Delete(Path.Combine(ShotsFolder, "axe.txt"));
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.DisposeAsync();
        _playwright?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}

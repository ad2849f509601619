using Deque.AxeCore.Playwright;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace BurgerCounter.Console.Tests;

/// <summary>One operator's browser tab on a console: sign-in, page by page navigation, and for each page looked at a
/// screenshot and an accessibility check (no serious or critical axe violation), whose results are printed.</summary>
public sealed class ConsoleBrowser(IBrowserContext context, IPage page, ConsoleUnderTest console, ITestOutputHelper output) : IAsyncDisposable
{
    public IPage Page { get; } = page;

    public static async Task<ConsoleBrowser> Open(BrowserFixture browser, ConsoleUnderTest console, ITestOutputHelper output)
    {
        var context = await browser.Browser!.NewContextAsync(new BrowserNewContextOptions { BaseURL = console.Url.ToString(), Locale = "en-GB", ViewportSize = new() { Width = 1200, Height = 900 } });
        context.SetDefaultTimeout(10_000);
        var page = await context.NewPageAsync();
        // A script run by a page (an injected nickname, say) would open a dialog: that fails the test.
        page.Dialog += (_, d) => throw new InvalidOperationException("a page ran a script that opened a dialog: " + d.Message);
        return new ConsoleBrowser(context, page, console, output);
    }

    public IBrowserContext Context => context;

    public async Task<IResponse?> Go(string path) => await Page.GotoAsync(path);

    public async Task SignIn(string name, string password = ConsoleUnderTest.Password)
    {
        await Go("/console/SignIn");
        await Page.GetByLabel("Operator name").FillAsync(name);
        await Page.GetByLabel("Password", new() { Exact = true }).FillAsync(password);
        await Page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
    }

    public Task Click(string button) => Page.GetByRole(AriaRole.Button, new() { Name = button, Exact = true }).First.ClickAsync();

    /// <summary>Clicks the button of the form that shows <paramref name="formText"/> (a form's heading).</summary>
    public Task ClickIn(string formText, string button) =>
        Page.Locator("form", new() { HasText = formText }).GetByRole(AriaRole.Button, new() { Name = button, Exact = true }).ClickAsync();

    public Task<string> Heading() => Page.Locator("h1").InnerTextAsync();

    public async Task<string> Note() => await Page.Locator("p.note").InnerTextAsync();

    public async Task<string> Error() => await Page.Locator("p.error").InnerTextAsync();

    /// <summary>The page's antiforgery token, from the sign-out form every signed-in page carries.</summary>
    public Task<string> FormToken() => Page.Locator("form input[name=__RequestVerificationToken]").First.InputValueAsync();

    /// <summary>A screenshot of the whole page into the shots folder, and the page's axe check.</summary>
    public async Task Look(string name)
    {
        var file = Path.Combine(BrowserFixture.ShotsFolder, $"{console.Kind}-{name}.png");
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = file, FullPage = true });
        var axe = await Page.RunAxe();
        var line = $"axe {console.Kind} {name} ({Page.Url}): {axe.Violations.Length} violations, {axe.Passes.Length} rules passed, {axe.Incomplete.Length} to review" +
                   string.Concat(axe.Violations.Select(v => $"\n  {v.Impact} {v.Id}: {v.Help} ({v.Nodes.Length} nodes: {string.Join("; ", v.Nodes.Take(3).Select(n => string.Join(" ", n.Target)))})"));
        output.WriteLine(line);
        lock (BrowserFixture.ShotsFolder) File.AppendAllText(Path.Combine(BrowserFixture.ShotsFolder, "axe.txt"), line + "\n");
        var bad = axe.Violations.Where(v => v.Impact is "serious" or "critical").ToList();
        Assert.True(bad.Count == 0, line);
    }

    public async ValueTask DisposeAsync() => await context.DisposeAsync();
}

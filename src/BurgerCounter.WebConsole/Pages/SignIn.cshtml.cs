/*
 * Signs operators in and out. A post passes the throttle, then the service's check of name and
 * password, and then stores the session token in the cookie that ConsolePageFilter reads on later
 * requests. The filter lets this page run without an operator, so Operator can be null here.
 */
using Microsoft.AspNetCore.Mvc;
namespace BurgerCounter.WebConsole.Pages;

public sealed class SignInModel : ConsolePage
{
    public string? Name { get; private set; }

    public string Back { get; private set; } = ConsoleSetup.PathBase;

    public IActionResult OnGet(string? back)
    {
        Back = LocalBack(back);
        return Page();
    }

    public IActionResult OnPost(string? name, string? password, string? back)
    {
        Name = name;
        Back = LocalBack(back);
        var throttle = HttpContext.RequestServices.GetRequiredService<SignInThrottle>();
        // Asked before the password is checked, so a throttled attempt never reaches the service
        // and gets 429.
        if (!throttle.Admit(HttpContext.Connection.RemoteIpAddress?.ToString(), name))
        {
            Error = Text["signin.throttled"];
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return Page();
        }
        var signedIn = Console.SignIn(name?.Trim(), password);
        if (signedIn is not { } s)
        {
            Error = Text["signin.wrong"];
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        // No lifetime is set, so the browser treats it as a session cookie.
        Response.Cookies.Append(ConsolePageFilter.SessionCookie, s.Token, new CookieOptions
        {
            Path = ConsoleSetup.PathBase,
            HttpOnly = true,
            Secure = Request.IsHttps,
            SameSite = SameSiteMode.Strict,
            IsEssential = true,
        });
        return LocalRedirect(Back);
    }

    public IActionResult OnPostSignOut()
    {
        // The service ends the session by its token first; deleting the cookie alone would only
        // make this browser forget it.
        if (Request.Cookies.TryGetValue(ConsolePageFilter.SessionCookie, out var token)) Console.SignOut(token);
        // The path must match the one used at sign-in, or the browser keeps the cookie.
        Response.Cookies.Delete(ConsolePageFilter.SessionCookie, new CookieOptions { Path = ConsoleSetup.PathBase, Secure = Request.IsHttps, SameSite = SameSiteMode.Strict });
        return RedirectToPage("/SignIn");
    }

    /// <summary>
    /// Keeps a return path only under the console: "/console/players" stays, while "/other",
    /// "//host" or null becomes "/console".
    /// </summary>
    private static string LocalBack(string? back) =>
        back is { Length: > 0 } && back.StartsWith(ConsoleSetup.PathBase, StringComparison.Ordinal) && !back.StartsWith("//", StringComparison.Ordinal) && !back.Contains('\\')
            ? back : ConsoleSetup.PathBase;
}

using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service;
using BurgerCounter.Service.Operator;
using Microsoft.AspNetCore.Mvc.Filters;

namespace BurgerCounter.WebConsole;

/// <summary>Every console page but the sign-in needs a signed-in operator: the session cookie is checked with the
/// service on each request (so a removed operator or a changed role takes effect at once); without one a visitor is
/// sent to the sign-in.</summary>
public sealed class ConsolePageFilter : IAsyncPageFilter
{
    public const string SessionCookie = "bc_console";
    private const string OperatorItem = "bc.console.operator";

    public static OperatorIdentity? Operator(HttpContext http) => http.Items[OperatorItem] as OperatorIdentity;

    public Task OnPageHandlerSelectionAsync(PageHandlerSelectedContext context) => Task.CompletedTask;

    public async Task OnPageHandlerExecutionAsync(PageHandlerExecutingContext context, PageHandlerExecutionDelegate next)
    {
        var http = context.HttpContext;
        var who = http.Request.Cookies.TryGetValue(SessionCookie, out var token)
            ? http.RequestServices.GetRequiredService<BackendService>().Console.Authenticate(token) : null;
        if (who is not null) http.Items[OperatorItem] = who;
        if (who is null && context.HandlerInstance is not Pages.SignInModel)
        {
            if (HttpMethods.IsGet(http.Request.Method))
                context.Result = new RedirectToPageResult("/SignIn", new { back = http.Request.Path.Value + http.Request.QueryString.Value });
            else
                context.Result = new StatusCodeResult(StatusCodes.Status401Unauthorized);
            return;
        }
        await next();
    }
}

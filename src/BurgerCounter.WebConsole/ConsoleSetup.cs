using System.Xml.Linq;
using BurgerCounter.Service;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.Mvc.ApplicationModels;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Options;

namespace BurgerCounter.WebConsole;

/// <summary>
/// The operator console: server-rendered pages under /console over the service's operator interface, for the
/// standalone server and for <see cref="ConsoleHost"/> (the embedded service's console). It needs the
/// <see cref="BackendService"/> as a singleton.
/// </summary>
public static class ConsoleSetup
{
    public const string PathBase = "/console";

    public static void AddOperatorConsole(this IServiceCollection services)
    {
        services.AddRazorPages(o =>
            {
                o.RootDirectory = "/Pages";
                o.Conventions.Add(new PathPrefix());
                o.Conventions.ConfigureFilter(new ConsolePageFilter());
            })
            .ConfigureApplicationPartManager(m =>
            {
                // The pages are compiled into this assembly, which is not the entry assembly when the desktop program or a test hosts them.
                var assembly = typeof(ConsoleSetup).Assembly;
                if (m.ApplicationParts.Any(p => p.Name == assembly.GetName().Name)) return;
                foreach (var part in Microsoft.AspNetCore.Mvc.ApplicationParts.ApplicationPartFactory.GetApplicationPartFactory(assembly).GetApplicationParts(assembly))
                    m.ApplicationParts.Add(part);
            });
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "bc_console_af";
            o.Cookie.Path = PathBase;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.SuppressXFrameOptionsHeader = true;
        });
        services.Configure<CookieTempDataProviderOptions>(o =>
        {
            o.Cookie.Name = "bc_console_note";
            o.Cookie.Path = PathBase;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        // Antiforgery tokens are sealed with data-protection keys kept in the database, so every server process
        // behind a balancer accepts the forms of the others.
        services.AddDataProtection().SetApplicationName("BurgerCounter.Console");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(sp =>
            new ConfigureOptions<KeyManagementOptions>(o => o.XmlRepository = new KeyStore(sp.GetRequiredService<BackendService>())));
        services.AddSingleton<SignInThrottle>();
        services.AddLogging(b => b.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error));
    }

    public static void MapOperatorConsole(this WebApplication app)
    {
        app.UseWhen(h => h.Request.Path.StartsWithSegments(PathBase), branch => branch.Use(async (http, next) =>
        {
            var headers = http.Response.Headers;
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            // As antiforgery wants it: nothing of an operator's pages is kept by a browser or a proxy.
            headers.CacheControl = "no-cache, no-store";
            headers.Pragma = "no-cache";
            await next(http);
        }));
        app.MapGet(PathBase + "/console.css", () => Results.Text(ConsoleText.StyleSheet, "text/css; charset=utf-8"));
        app.MapGet(PathBase + "/language", (HttpContext http, string? to, string? back) =>
        {
            http.Response.Cookies.Append(ConsoleText.LanguageCookie, to == "ko" ? "ko" : "en", new CookieOptions
            {
                Path = PathBase, HttpOnly = true, SameSite = SameSiteMode.Lax, Secure = http.Request.IsHttps, MaxAge = TimeSpan.FromDays(365),
            });
            // Back to a console page only, never to another site.
            var local = back is { Length: > 0 } && back.StartsWith(PathBase, StringComparison.Ordinal) && !back.StartsWith("//", StringComparison.Ordinal) && !back.Contains('\\');
            return Results.Redirect(local ? back! : PathBase);
        });
        app.MapRazorPages();
    }

    /// <summary>Every page's route under /console.</summary>
    private sealed class PathPrefix : IPageRouteModelConvention
    {
        public void Apply(PageRouteModel model)
        {
            foreach (var selector in model.Selectors)
                if (selector.AttributeRouteModel is { } route)
                    route.Template = AttributeRouteModel.CombineTemplates(PathBase.TrimStart('/'), route.Template);
        }
    }

    private sealed class KeyStore(BackendService service) : IXmlRepository
    {
        public IReadOnlyCollection<XElement> GetAllElements() => [.. service.Console.ConsoleKeys().Select(x => XElement.Parse(x))];

        public void StoreElement(XElement element, string friendlyName) => service.Console.StoreConsoleKey(friendlyName, element.ToString(SaveOptions.DisableFormatting));
    }
}

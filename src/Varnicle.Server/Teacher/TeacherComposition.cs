using System.Reflection;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Varnicle.Server.Teacher.Accounts;
using Varnicle.Server.Teacher.Bank;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher;

/// <summary>
/// The teacher's pages under /teacher/: server-rendered Razor Pages behind a teacher's sign-in. Their cookies
/// (the sign-in and the forms' antiforgery cookie) are limited to /teacher, so the game's scripts never receive them.
/// </summary>
public static class TeacherComposition
{
    public const string Root = "/teacher";

    public const string StylesheetPath = "/teacher/teacher.css";

    private const string StylesheetResource = "Varnicle.Server.Teacher.teacher.css";

    // The upload form's own fields around the file.
    private const int UploadOverheadBytes = 64 * 1024;

    // An oversized upload up to this size is read and dropped before it is refused.
    private const long DrainLimitBytes = 16L * 1024 * 1024;

    public static void AddTeacherPages(this IServiceCollection services)
    {
        services.AddSingleton<TeacherStore>();
        services.AddSingleton<TeacherLoginThrottle>();
        services.AddSingleton<TeacherSignIn>();
        services.AddSingleton<ClassStatistics>();
        services.AddSingleton<TeacherRoles>();
        services.AddSingleton<ClassStore>();
        services.AddSingleton<RosterImport>();
        services.AddHttpContextAccessor();
        services.AddScoped<SignedInTeacher>();
        services.AddScoped<ClassAccess>();
        services.AddOptions<TeacherSettings>().BindConfiguration(string.Empty);
        services.AddSingleton<BankUpload>();

        // The cookies' keys live in the database, under one name for every server, so each reads the others' cookies.
        services.AddDataProtection().SetApplicationName("Varnicle");
        services.AddOptions<KeyManagementOptions>().Configure<DatabaseConnector, TimeProvider>((keys, database, time) => keys.XmlRepository = new CookieKeyRepository(database, time));
        services.AddHostedService<CookieKeysStartup>();
        // Each new key would be logged as a warning for being kept unencrypted: see CookieKeyRepository for why they are.
        services.Configure<LoggerFilterOptions>(filters => filters.AddFilter("Microsoft.AspNetCore.DataProtection.KeyManagement.XmlKeyManager", LogLevel.Error));

        var assembly = typeof(TeacherComposition).Assembly;
        services.AddRazorPages(options =>
            {
                options.RootDirectory = "/Teacher/Pages";
                options.Conventions.AuthorizeFolder("/", TeacherCookie.Policy);
                options.Conventions.AllowAnonymousToPage("/SignIn");
            })
            // Inside another program (the game, the tests) the pages are not in the entry assembly.
            .ConfigureApplicationPartManager(parts =>
            {
                if (!parts.ApplicationParts.Any(p => p.Name == assembly.GetName().Name))
                {
                    foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(assembly).GetApplicationParts(assembly))
                    {
                        parts.ApplicationParts.Add(part);
                    }
                }
            });

        services.AddAuthentication().AddCookie(TeacherCookie.Scheme, options =>
        {
            KeepToTeacherPages(options.Cookie, TeacherCookie.CookieName);
            options.LoginPath = "/teacher/signin";
            options.LogoutPath = "/teacher/signout";
            options.AccessDeniedPath = "/teacher/signin";
            options.ExpireTimeSpan = TeacherCookie.Lifetime;
            options.SlidingExpiration = true;
            options.Events = new CookieAuthenticationEvents { OnValidatePrincipal = TeacherSignIn.ValidateAsync };
        });
        services.AddAuthorization(options => options.AddPolicy(TeacherCookie.Policy, policy => policy
            .AddAuthenticationSchemes(TeacherCookie.Scheme)
            .RequireAuthenticatedUser()
            .RequireClaim(TeacherCookie.TeacherClaim)));
        services.AddAntiforgery(options => KeepToTeacherPages(options.Cookie, TeacherCookie.AntiforgeryCookieName));
    }

    // The mark that UseAuthentication leaves, which the application looks for before adding it for every request itself.
    private const string AuthenticationInPlace = "__AuthenticationMiddlewareSet";

    public static void UseTeacherPages(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.UseWhen(IsTeacherRequest, teacher =>
        {
            teacher.Use(SendSafetyHeadersAsync);
            teacher.UseStatusCodePages(TeacherErrorPage.WriteAsync);
            teacher.Use(SpellRootInLowerCaseAsync);
            teacher.Use(AllowBankUploadAsync);

            // Only the teacher's pages have a signed-in user: the game's scripts, most of the server's requests, keep
            // their own sessions and never look for the teacher's cookie.
            teacher.UseAuthentication();
        });

        // Tells the application that authentication is in place (as the call above would if it were not in a branch),
        // so that it is not added again in front of every request.
        ((IApplicationBuilder)app).Properties[AuthenticationInPlace] = true;
        app.UseAuthorization();
        app.MapGet(StylesheetPath, WriteStylesheetAsync);
        app.MapRazorPages();
    }

    /// <summary>
    /// The pages load nothing but their own stylesheet and run no script, so the browser is told to allow nothing
    /// else: no script, frame or plug-in, forms only to this server, no page of ours inside another site's frame
    /// (against clickjacking), and no guessing of a download's type.
    /// </summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    private static Task SendSafetyHeadersAsync(HttpContext context, RequestDelegate next)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XFrameOptions = "DENY";
        headers.XContentTypeOptions = "nosniff";
        return next(context);
    }

    /// <summary>A cookie the browser sends to the teacher's pages only, never to scripts or other sites.</summary>
    private static void KeepToTeacherPages(CookieBuilder cookie, string name)
    {
        cookie.Name = name;
        cookie.Path = TeacherCookie.Path;
        cookie.HttpOnly = true;
        cookie.SameSite = SameSiteMode.Strict;
        cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
    }

    private static bool IsTeacherRequest(HttpContext context) => context.Request.Path.StartsWithSegments(Root, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The cookies' path is "/teacher" and browsers match it exactly, so "/Teacher/..." is sent to the same page
    /// under "/teacher/..." instead of asking to sign in again and again.
    /// </summary>
    private static Task SpellRootInLowerCaseAsync(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Path.StartsWithSegments(Root, StringComparison.Ordinal)
            || !context.Request.Path.StartsWithSegments(Root, StringComparison.OrdinalIgnoreCase, out var rest))
        {
            return next(context);
        }

        context.Response.Redirect(Root + rest + context.Request.QueryString, permanent: HttpMethods.IsGet(context.Request.Method));
        return Task.CompletedTask;
    }

    /// <summary>
    /// The bank upload may be larger than the game's small forms. A body over the limit is refused before anything
    /// reads it, with the page's own message instead of a failed form.
    /// </summary>
    private static async Task AllowBankUploadAsync(HttpContext context, RequestDelegate next)
    {
        if (!HttpMethods.IsPost(context.Request.Method) || !context.Request.Path.Equals("/teacher/bank", StringComparison.OrdinalIgnoreCase))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        const long limit = BankUpload.MaxBytes + UploadOverheadBytes;
        var size = context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature ? feature : null;
        if (context.Request.ContentLength is { } length && length > limit)
        {
            // A browser that is still sending would see a broken connection instead of the answer, so a
            // body of a few megabytes is read to its end and dropped first; a larger one is cut off.
            if (length <= DrainLimitBytes && size is not null)
            {
                size.MaxRequestBodySize = length;
                await context.Request.Body.CopyToAsync(Stream.Null, context.RequestAborted).ConfigureAwait(false);
            }

            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await TeacherErrorPage.WriteAsync(context, BankUpload.TooLarge).ConfigureAwait(false);
            return;
        }

        if (size is not null)
        {
            size.MaxRequestBodySize = limit;
        }

        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            MultipartBodyLengthLimit = limit,
            ValueCountLimit = 16,
            ValueLengthLimit = 4 * 1024,
        }));
        await next(context).ConfigureAwait(false);
    }

    private static async Task WriteStylesheetAsync(HttpContext context)
    {
        var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(StylesheetResource)
            ?? throw new InvalidOperationException("The teacher's stylesheet is missing from the server's assembly.");
        await using (stream.ConfigureAwait(false))
        {
            context.Response.ContentType = "text/css; charset=utf-8";
            context.Response.Headers.CacheControl = "public, max-age=3600";
            await stream.CopyToAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
        }
    }
}

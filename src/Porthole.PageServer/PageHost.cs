using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Porthole.PageServer;

/// <summary>
/// The Kestrel application behind <see cref="PageServer"/>. Kept apart from it so that the ASP.NET Core assemblies are
/// loaded on the worker thread that creates this, not on the thread that calls <see cref="PageServer.Start"/>.
/// </summary>
internal sealed class PageHost : IAsyncDisposable
{
    /// <summary>How long open connections get to finish when the server stops.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    private const string DefaultDocument = "index.html";
    private const string Utf8Charset = "; charset=utf-8";

    private readonly WebApplication _app;
    private readonly ContainedFileProvider _files;

    private PageHost(WebApplication app, ContainedFileProvider files)
    {
        _app = app;
        _files = files;
    }

    /// <summary>Builds the application for <paramref name="rootFolder"/>, listening on the already listening socket <paramref name="listenHandle"/>.</summary>
    public static PageHost Create(string rootFolder, ulong listenHandle, Action<string> reportError)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(PageHost).Assembly.GetName().Name,
            EnvironmentName = Environments.Production,
            ContentRootPath = rootFolder,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.None);
        builder.Services.AddSingleton<IHostLifetime, QuietHostLifetime>();
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = ShutdownTimeout);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.ListenHandle(listenHandle, listen => listen.Protocols = HttpProtocols.Http1);
        });

        var app = builder.Build();
        var files = new ContainedFileProvider(rootFolder);
        app.Use(next => context => GuardAsync(context, next, reportError));
        var defaultFiles = new DefaultFilesOptions { FileProvider = files };
        defaultFiles.DefaultFileNames.Clear();
        defaultFiles.DefaultFileNames.Add(DefaultDocument);
        app.UseDefaultFiles(defaultFiles);
        app.UseStaticFiles(new StaticFileOptions { FileProvider = files, OnPrepareResponse = DeclareUtf8 });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        return new PageHost(app, files);
    }

    /// <summary>The exception's type and message, with its inner cause, on one line.</summary>
    public static string Describe(Exception exception)
    {
        var text = $"{exception.GetType().Name}: {exception.Message}";
        return exception.InnerException is { } inner ? $"{text} ({inner.GetType().Name}: {inner.Message})" : text;
    }

    /// <summary>The text with its line breaks turned into spaces.</summary>
    public static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>Starts Kestrel; completes when it serves.</summary>
    public Task StartAsync(CancellationToken cancellationToken) => _app.StartAsync(cancellationToken);

    /// <summary>Stops Kestrel, giving open connections <see cref="ShutdownTimeout"/> to finish.</summary>
    public async Task StopAsync()
    {
        using var timeout = new CancellationTokenSource(ShutdownTimeout);
        await _app.StopAsync(timeout.Token).ConfigureAwait(false);
    }

    /// <summary>Releases the application and its files.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync().ConfigureAwait(false);
        _files.Dispose();
    }

    private static async Task GuardAsync(HttpContext context, RequestDelegate next, Action<string> reportError)
    {
        AddSafetyHeaders(context.Response);
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return;
        }

        // Only the page's own address: a foreign host name that resolves to 127.0.0.1 must not read the page.
        if (!IsLoopbackHost(request.Host.Host))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception exception) when (!context.RequestAborted.IsCancellationRequested)
        {
            reportError($"The page server failed on {request.Method} {request.Path}: {Describe(exception)}");
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                AddSafetyHeaders(context.Response);
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
        }
    }

    private static bool IsLoopbackHost(string host) =>
        host is "127.0.0.1" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase);

    private static void AddSafetyHeaders(HttpResponse response)
    {
        response.Headers.CacheControl = "no-cache";
        response.Headers.XContentTypeOptions = "nosniff";
    }

    private static void DeclareUtf8(StaticFileResponseContext context)
    {
        var response = context.Context.Response;
        var type = response.ContentType;
        if (type is null || type.Contains("charset", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        if (type.StartsWith("text/", StringComparison.Ordinal) || type is "application/json" or "image/svg+xml")
        {
            response.ContentType = type + Utf8Charset;
        }
    }
}

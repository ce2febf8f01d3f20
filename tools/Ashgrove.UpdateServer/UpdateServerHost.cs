using Ashgrove.Shell.Update;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;

namespace Ashgrove.UpdateServer;

/// <summary>
/// The version gateway and content server, started in-process. Faults and the request log can
/// be used while it runs; disposing it stops it, ending any stalled answers.
/// </summary>
public sealed class UpdateServerHost : IAsyncDisposable
{
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource stopping_ = new();
    private WebApplication? app_;
    private FaultSet faults_ = new();
    private bool disposed_;

    /// <summary>The faults in force; replace the set or change it while the server runs.</summary>
    public FaultSet Faults
    {
        get => Volatile.Read(ref faults_);
        set => Volatile.Write(ref faults_, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public RequestLog RequestLog { get; } = new();

    /// <summary>The bound base URL without a trailing slash, such as http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The content base URL given to clients in an empty ResRootPublish; ends with "/".</summary>
    public string ContentBaseUrl { get; private set; } = "";

    /// <summary>Validates the options, binds and starts serving; returns <see cref="BaseUrl"/>.
    /// Bad options throw <see cref="FormatException"/> before anything is bound.</summary>
    public async Task<string> StartAsync(UpdateServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ObjectDisposedException.ThrowIf(disposed_, this);
        if (app_ != null)
            throw new InvalidOperationException("the server is already started");
        var address = options.Validate();
        var releases = Path.GetFullPath(options.ReleasesFolder);
        foreach (var rule in options.Faults)
            Faults.Add(rule);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = releases });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(address, options.Port);
        });
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        if (options.Verbose)
        {
            builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            // Injected cuts and resets make the server note aborted connections; they are expected.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error);
        }

        var app = builder.Build();
        var handler = new RequestHandler(
            () => Faults, RequestLog, new ReleaseService(releases, () => ContentBaseUrl), options.Verbose ? Console.Error : null, stopping_.Token);
        app.Run(handler.HandleAsync);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        app_ = app;

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server reported no bound address");
        BaseUrl = bound.TrimEnd('/');
        ContentBaseUrl = options.ContentBase is { } given
            ? (given.EndsWith('/') ? given : given + "/")
            : BaseUrl + ReleaseContent.Prefix;
        return BaseUrl;
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed_)
            return;
        disposed_ = true;
        await stopping_.CancelAsync().ConfigureAwait(false);
        if (app_ is { } app)
        {
            app_ = null;
            using var timeout = new CancellationTokenSource(ShutdownTimeout);
            await app.StopAsync(timeout.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
        stopping_.Dispose();
    }
}

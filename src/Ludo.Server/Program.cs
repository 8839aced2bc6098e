/*
 * Starts the server process and holds it until shutdown. Settings, the parent process and the data
 * folder are checked first, each failure ending with its own message and a nonzero exit code,
 * before any host is built. Then Kestrel, the Orleans silo, SignalR and the background services
 * are set up in one container and started together. Only after that are saved rooms resumed, since
 * grain calls need a running silo. The folder lock is taken before the host exists and released
 * after it has stopped.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Ludo.Online;
using Ludo.Server;
using Orleans.Configuration;
using Orleans.Serialization;
using Orleans.Storage;

var settings = ServerSettings.Parse(args, out var error);
// Null means the arguments parsed; a zero-length error asks for the usage text, which is a success
// and goes to standard output.
if (error is not null)
{
    if (error.Length == 0)
    {
        Console.WriteLine(ServerSettings.Usage);
        return 0;
    }
    Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}

ParentProcess? parent = null;
// Looked up early, so a server whose game is already gone exits before touching the data folder.
if (settings.ParentPid is { } parentPid)
{
    parent = ParentProcess.Find(parentPid, out var why);
    if (parent is null)
    {
        Console.Error.WriteLine("error: " + why);
        return 2;
    }
}

try { Directory.CreateDirectory(settings.DataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: the data folder {settings.DataDir} cannot be made: {e.Message}");
    return 3;
}
// One server a data folder: two would overwrite each other's rooms.
FileStream dataLock;
// The open handle is the lock, not the file's existence: a .lock left by a killed server is simply
// opened again, because the system closed the old handle.
try { dataLock = new FileStream(Path.Combine(settings.DataDir, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
catch (IOException)
{
    Console.Error.WriteLine($"error: another server is using the data folder {settings.DataDir}");
    return 4;
}

int siloPort = settings.SiloPort, gatewayPort = settings.GatewayPort;
// The configured port counts only if the option was given; otherwise a free one is picked, so
// servers with different data folders can share a machine.
if (!args.Contains("--silo-port")) siloPort = FreeLoopbackPort();
if (!args.Contains("--gateway-port")) gatewayPort = FreeLoopbackPort();

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
builder.Logging.SetMinimumLevel(settings.Quiet ? LogLevel.Warning : LogLevel.Information);
// The actor runtime and the web host are chatty at start; their warnings still show.
builder.Logging.AddFilter("Orleans", LogLevel.Warning);
builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

builder.WebHost.ConfigureKestrel(k =>
{
    k.Listen(settings.Bind, settings.Port, listen =>
    {
        if (settings.Certificate is { } cert) listen.UseHttps(LoadCertificate(cert, settings.CertificateKey));
    });
    k.Limits.MaxRequestBodySize = Protocol.MaxMessageBytes;
});

var storage = Path.Combine(settings.DataDir, "grains");
builder.Services.AddSingleton(settings);
// One instance serves both the silo, through the keyed registration below, and the resume loop, so
// both use the same folder.
builder.Services.AddSingleton(sp => new FileGrainStorage(storage, sp.GetRequiredService<ILogger<FileGrainStorage>>()));
builder.Services.AddSingleton<JoinLimiter>();
builder.Services.AddSingleton<Outbox>();
builder.Services.AddSingleton<OpenRooms>();
builder.Services.AddHostedService<DiscoveryResponder>();
if (parent is not null)
{
    // Registered only when there is a parent, as ParentWatch can't be constructed without one.
    builder.Services.AddSingleton(parent);
    builder.Services.AddHostedService<ParentWatch>();
}

builder.UseOrleans(silo =>
{
    silo.UseLocalhostClustering(siloPort, gatewayPort);
    silo.Configure<ClusterOptions>(o => { o.ClusterId = "ludo"; o.ServiceId = "ludo"; });
    silo.Services.AddKeyedSingleton<IGrainStorage>(RoomGrain.Storage, (sp, _) => sp.GetRequiredService<FileGrainStorage>());
    // The protocol's plain types cross grain calls as JSON; the room keeps its own state on disk.
    silo.Services.AddSerializer(s => s.AddJsonSerializer(isSupported: t => t.Namespace == "Ludo.Online"));
});

builder.Services.AddSignalR(o =>
    {
        o.MaximumReceiveMessageSize = Protocol.MaxMessageBytes;
        // A client's next hub call waits until its previous one has finished.
        o.MaximumParallelInvocationsPerClient = 1;
        o.EnableDetailedErrors = false;
        o.SupportedProtocols = ["messagepack"];
        o.KeepAliveInterval = TimeSpan.FromSeconds(5);
        // Four keep-alive intervals of silence, 20 s against 5 s, before a client counts as gone.
        o.ClientTimeoutInterval = TimeSpan.FromSeconds(20);
    })
    .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolWire.Options);

var app = builder.Build();
app.UseWebSockets();
app.MapHub<RoomHub>(Protocol.HubPath, o => o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets);
app.MapGet("/", () => Results.Text($"Ludo server, protocol {Protocol.Version}\n"));

// StartAsync returns once the host is up, unlike Run, which would block before the rooms could be
// resumed.
await app.StartAsync();

// Rooms kept on disk go on: their timers and robots run again whether or not anyone rejoins.
var grains = app.Services.GetRequiredService<IGrainFactory>();
var files = app.Services.GetRequiredService<FileGrainStorage>();
int resumed = 0;
foreach (var code in files.Keys("room", "room"))
{
    // A room that fails to resume is logged and skipped, so it can't keep the others or the server
    // down.
    try
    {
        await grains.GetGrain<IRoomGrain>(code).Resume();
        resumed++;
    }
    catch (Exception e) { app.Logger.LogWarning("room {Code} was not resumed: {Message}", code, e.Message); }
}

string scheme = settings.Certificate is null ? "http" : "https";
Console.WriteLine($"listening on {scheme}://{(settings.Bind.Equals(IPAddress.Any) ? "0.0.0.0" : settings.Bind.ToString())}:{settings.Port}{Protocol.HubPath} (data {settings.DataDir}, {resumed} rooms resumed)");
// Returns after the host has stopped, whether by Ctrl+C or by ParentWatch; the lock must outlast
// any state written while stopping.
await app.WaitForShutdownAsync();
dataLock.Dispose();
return 0;

static int FreeLoopbackPort()
{
    // Port 0 lets the system choose; disposing the listener on return frees the number for the
    // silo to bind.
    using var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    return ((IPEndPoint)l.LocalEndpoint).Port;
}

static X509Certificate2 LoadCertificate(string path, string? key)
{
    // For PKCS#12 the key file holds the password, trimmed of its trailing newline; for PEM it
    // holds the private key, and null means the key is in the certificate file itself.
    if (path.EndsWith(".pfx", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".p12", StringComparison.OrdinalIgnoreCase))
        return X509CertificateLoader.LoadPkcs12FromFile(path, key is null ? null : File.ReadAllText(key).Trim());
    return X509Certificate2.CreateFromPemFile(path, key);
}

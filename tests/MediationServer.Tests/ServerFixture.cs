using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace SkyMech.MediationServer.Tests;

/// <summary>The real server on a free loopback port, with its own seed copy and database in a temporary folder.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string Key = "tst123";

    private readonly WebApplication app;

    private ServerFixture(WebApplication app, string folder, Uri root)
    {
        this.app = app;
        Folder = folder;
        Root = root;
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = System.Net.DecompressionMethods.None })
        {
            BaseAddress = root,
        };
    }

    public string Folder { get; }

    public Uri Root { get; }

    public string AdminBase => new Uri(Root, "admin").ToString();

    public HttpClient Http { get; }

    public string SeedPath => Path.Combine(Folder, "seed.json");

    public MediationStore Store => app.Services.GetRequiredService<MediationStore>();

    public static async Task<ServerFixture> StartAsync(Action<ServerOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("mediation-").FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "seed.json"), Path.Combine(folder, "seed.json"));
        var app = MediationServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], o =>
        {
            o.SigningKey = Key;
            o.SeedPath = Path.Combine(folder, "seed.json");
            o.DatabasePath = Path.Combine(folder, "mediation.db");
            configure?.Invoke(o);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerFixture(app, folder, new Uri(address + "/"));
    }

    /// <summary>Replaces part of the seed, as an operator editing the file would.</summary>
    public void EditSeed(Action<JsonObject> edit)
    {
        var seed = (JsonObject)JsonNode.Parse(File.ReadAllText(SeedPath))!;
        edit(seed);
        File.WriteAllText(SeedPath, seed.ToJsonString());
        File.SetLastWriteTimeUtc(SeedPath, File.GetLastWriteTimeUtc(SeedPath).AddSeconds(1));
    }

    /// <summary>A request signed the way the protocol describes, built here independently of the client.</summary>
    public async Task<HttpResponseMessage> PostAsync(string path, string signingName, string? appJson, string? key = Key,
        DateTimeOffset? date = null, string? dateText = null, bool sign = true)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, "admin" + path);
        var when = dateText ?? RequestSignature.FormatDate(date ?? DateTimeOffset.Now);
        if (sign)
        {
            message.Headers.TryAddWithoutValidation("DATE", when);
            message.Headers.TryAddWithoutValidation("SIGNATURE", RequestSignature.Header(signingName, when, key!));
        }

        var fields = new List<KeyValuePair<string, string>>();
        if (appJson is not null)
        {
            fields.Add(new("appJson", appJson));
        }

        message.Content = new FormUrlEncodedContent(fields);

        // So an oversize body is refused before it is sent, instead of by a reset while it is.
        message.Headers.ExpectContinue = true;
        return await Http.SendAsync(message);
    }

    public static string Compress(string json)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(json));
        }

        return Convert.ToBase64String(output.ToArray());
    }

    /// <summary>An answer: Base64 of a gzip stream without its first eight bytes.</summary>
    public static JsonObject Decode(string body)
    {
        var tail = Convert.FromBase64String(body);
        var stream = new byte[] { 0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0 }.Concat(tail).ToArray();
        using var gzip = new GZipStream(new MemoryStream(stream), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return (JsonObject)JsonNode.Parse(reader.ReadToEnd())!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the OS: the temporary folder is left behind.
        }
    }
}

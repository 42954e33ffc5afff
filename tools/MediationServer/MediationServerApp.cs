/*
 * Sets up the web server and carries each signed POST from raw request to encoded answer. Build
 * merges configuration into ServerOptions, checks the key, registers the store and the seed as
 * singletons, creates the tables and maps the routes. The POST endpoints all run Signed, which
 * checks signature, size, form, payload and JSON in that order, then picks the exchange by
 * endpoint name. Text and Int read JSON fields leniently for the other classes too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace SkyMech.MediationServer;

/// <summary>What the server is started with; configuration keys "SigningKey", "Seed", "Database".</summary>
public sealed class ServerOptions
{
    public string SigningKey { get; set; } = SkyMech.Ads.MediationDevelopmentDefaults.SigningKey;

    public string SeedPath { get; set; } = "seed.json";

    public string DatabasePath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "SkyMech", "mediation.db");

    /// <summary>Largest request body; the form with its Base64 payload counts.</summary>
    public int MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>Largest inflated payload; a gzip bomb stops here.</summary>
    public int MaxInflatedBytes { get; set; } = 4 << 20;

    public TimeSpan DateWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The clock for both the signature check and the stored last_seen; replacing it controls both.
    /// </summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}

/// <summary>The mediation server: signed POST exchanges under "/admin", cross promotion as plain GETs.</summary>
public static class MediationServerApp
{
    public const string BasePath = "/admin";

    // Path under the base → the name the client signs.
    public static readonly IReadOnlyDictionary<string, string> Endpoints = new Dictionary<string, string>
    {
        ["/json/syncApp"] = "syncApp",
        ["/analytics/syncUserDevice"] = "syncUserDevice",
        ["/analytics/saveNetworkStats"] = "saveNetworkStats",
        ["/analytics/loadAutoMediation"] = "loadAutoMediation",
        ["/analytics/getPluginPatch"] = "getPluginPatch",
    };

    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = new ServerOptions();
        var config = builder.Configuration;
        if (config["SigningKey"] is { Length: > 0 } key)
        {
            options.SigningKey = key;
        }

        // Without a "Seed" key the file beside the program is used, whatever the working directory
        // is.
        options.SeedPath = config["Seed"] ?? Path.Combine(AppContext.BaseDirectory, "seed.json");
        options.DatabasePath = config["Database"] ?? options.DatabasePath;
        // Runs after configuration, so the callback's values win; the directory and the key check
        // below use the final ones.
        configure?.Invoke(options);
        // SQLite can create the file but not its folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath))!);
        if (!RequestSignature.IsUsableKey(options.SigningKey))
        {
            throw new InvalidOperationException("SigningKey must be six printable ASCII characters.");
        }

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            // The same limit applies to a single form value, so appJson may fill nearly the whole
            // body.
            f.ValueLengthLimit = options.MaxBodyBytes;
            f.ValueCountLimit = 16;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new MediationStore(options.DatabasePath));
        builder.Services.AddSingleton(new SeedSource(options.SeedPath));

        var app = builder.Build();
        // The tables must exist before the first request reaches the store.
        app.Services.GetRequiredService<MediationStore>().EnsureCreated();
        foreach (var (path, name) in Endpoints)
        {
            // The cast picks the Delegate overload. Bound as a RequestDelegate, the lambda would
            // still run, but its IResult would be dropped and the client would get an empty
            // answer.
            app.MapPost(BasePath + path, (Delegate)((HttpContext context) => Signed(context, name)));
        }

        CrossPromotion.Map(app);
        return app;
    }

    /// <summary>Every signed exchange: refuse what fails the checks with a clear code, then answer in the payload encoding.</summary>
    private static async Task<IResult> Signed(HttpContext context, string name)
    {
        var options = context.RequestServices.GetRequiredService<ServerOptions>();
        var store = context.RequestServices.GetRequiredService<MediationStore>();
        var seed = context.RequestServices.GetRequiredService<SeedSource>();
        var request = context.Request;

        // Checked before the body is read, so a refused request costs no form parsing or
        // inflation. The endpoint name is part of what is verified.
        var check = RequestSignature.Verify(request.Headers["DATE"], request.Headers["SIGNATURE"], name,
            options.SigningKey, options.Time.GetUtcNow(), options.DateWindow);
        if (check != SignatureCheck.Valid)
        {
            return Results.Text(RequestSignature.Describe(check), statusCode: StatusCodes.Status401Unauthorized);
        }

        // A chunked request has no ContentLength, and comparing null gives false; Kestrel's own
        // limit then stops it while the form is read.
        if (request.ContentLength > options.MaxBodyBytes)
        {
            return Results.Text("body too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        string? appJson;
        try
        {
            if (!request.HasFormContentType)
            {
                return Results.Text("expected a form with appJson", statusCode: StatusCodes.Status415UnsupportedMediaType);
            }

            var form = await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            appJson = form["appJson"];
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the exception's own status, such as 413 when Kestrel's body limit is hit.
            return Results.Text("bad request body", statusCode: e.StatusCode);
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits.
            return Results.Text("body too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        if (string.IsNullOrEmpty(appJson))
        {
            return Results.Text("missing appJson", statusCode: StatusCodes.Status400BadRequest);
        }

        var decoded = Payload.TryDecodeRequest(appJson, options.MaxInflatedBytes, out var text);
        if (decoded == PayloadResult.TooLarge)
        {
            return Results.Text("payload inflates past the limit", statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        JsonObject? body = null;
        if (decoded == PayloadResult.Ok)
        {
            try
            {
                // An array, a plain value or JSON null gives null here, and nesting beyond 32
                // levels throws; both end in the 422 below.
                body = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 32 }) as JsonObject;
            }
            catch (JsonException)
            {
                body = null;
            }
        }

        if (body is null)
        {
            return Results.Text("appJson is not a compressed JSON object", statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        // An exchange that refuses its input still answers with status 200 and tells the failure
        // in "message". getPluginPatch falls to the default case.
        var answer = name switch
        {
            "syncUserDevice" => Exchanges.SyncDevice(body, store, seed.Current, options.Time),
            "saveNetworkStats" => Exchanges.SaveStats(body, store),
            "loadAutoMediation" => Exchanges.Bid(body, store, seed.Current),
            "syncApp" => Exchanges.SyncApp(body, store),
            _ => new JsonObject { ["message"] = "no plugin patch" },
        };
        return Payload.Answer(answer);
    }

    /// <summary>
    /// Strings come back unquoted, numbers and booleans as their JSON text; a missing key, null, an
    /// object or an array gives an empty string.
    /// </summary>
    internal static string Text(JsonObject obj, string key) => obj[key] is JsonValue v
        ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString()
        : string.Empty;

    /// <summary>
    /// Takes 12 and "12" alike. Fractions such as 1.5, surrounding spaces and values outside the
    /// int range give 0, the same as a missing key.
    /// </summary>
    internal static int Int(JsonObject obj, string key) =>
        int.TryParse(Text(obj, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
}

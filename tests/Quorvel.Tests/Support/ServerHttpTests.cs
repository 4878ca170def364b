using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Quorvel.Tests.Server;

/// <summary>
/// A real server on loopback for tests that speak its HTTP directly, where the game's client never goes: one per test,
/// on SQLite or (when a subclass says it can be had) PostgreSQL, with sign-in and a raw request helper.
/// </summary>
public abstract class ServerHttpTests : IAsyncLifetime, IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-server-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;
    private readonly HttpClient _http = new();

    protected virtual string? skipReason => null;

    private protected abstract Task<ServerRig> StartServer();

    private protected ServerRig Rig
    {
        get
        {
            Skip.If(skipReason != null, skipReason);
            return _rig!;
        }
    }

    public async Task InitializeAsync()
    {
        if (skipReason != null) return;
        _rig = await StartServer();
        _http.BaseAddress = _rig.uri;
    }

    public void Dispose()
    {
        _http.Dispose();
        GC.SuppressFinalize(this);
    }

    public virtual async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A new anonymous player and its bearer token.</summary>
    protected async Task<(string id, string token)> SignIn()
    {
        _ = Rig;
        using var answer = await _http.PostAsync(new Uri("v1/sessions", UriKind.Relative), null);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        return (body["playerId"]!.GetValue<string>(), body["token"]!.GetValue<string>());
    }

    /// <summary>The short reason of an error answer.</summary>
    protected static string? Reason(JsonObject? body) => body?["error"]?.GetValue<string>();

    protected async Task<(HttpStatusCode status, JsonObject? body)> Send(HttpMethod method, string path, string? token, string? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await _http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return (answer.StatusCode, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
    }
}

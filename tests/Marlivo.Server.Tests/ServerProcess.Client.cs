/*
 * Adds an HTTP client and request helpers to the server process. OnCreated builds the client and
 * OnDisposing closes it, so the helpers work only between those two calls. GetAsync and PutAsync
 * go through SendAsync, which adds the key to the query and parses the answer; ListenAsync uses a
 * client of its own and hands it to the EventStream.
 */
using System.Net.Http.Headers;
using System.Text;
using Marlivo.Server.Tests;

namespace Marlivo.Tests.Shared;

/// <summary>The server tests' client: the tree and the accounts over HTTP, and event streams.</summary>
public sealed partial class ServerProcess
{
    public HttpClient Http { get; private set; } = null!;

    /// <summary>
    /// Address has to be set before this runs, since the client takes it over here.
    /// </summary>
    partial void OnCreated() => Http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };

    partial void OnDisposing() => Http.Dispose();

    public async Task<Account> SignUpAsync(string name = "")
    {
        var answer = await Http.PostAsync("auth/signup", Json(new JsonObject { ["name"] = name }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return new Account((string)body["id"]!, (string)body["token"]!, (string)body["refreshToken"]!);
    }

    public static StringContent Json(JsonNode? value) => new(value?.Text() ?? "null", Encoding.UTF8, "application/json");

    public static StringContent Raw(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// An empty body and the JSON text "null" both come back as a null Body; only the status tells
    /// them apart.
    /// </summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendAsync(HttpMethod method, string path, string? auth, HttpContent? content = null)
    {
        var uri = auth is null ? path : path + (path.Contains('?') ? "&" : "?") + "auth=" + Uri.EscapeDataString(auth);
        using var request = new HttpRequestMessage(method, uri) { Content = content };
        using var answer = await Http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return (answer.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public Task<(HttpStatusCode Status, JsonNode? Body)> GetAsync(string path, string? auth) => SendAsync(HttpMethod.Get, path, auth);

    public Task<(HttpStatusCode Status, JsonNode? Body)> PutAsync(string path, string? auth, JsonNode? value) =>
        SendAsync(HttpMethod.Put, path, auth, Json(value));

    public async Task<EventStream> ListenAsync(string path, string auth)
    {
        var client = new HttpClient { BaseAddress = Address, Timeout = Timeout.InfiniteTimeSpan };
        var request = new HttpRequestMessage(HttpMethod.Get, path + (path.Contains('?') ? "&" : "?") + "auth=" + Uri.EscapeDataString(auth));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        // Returns as soon as the headers are in. An event stream has no end to wait for, so
        // buffering the whole body would hang.
        var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        return new EventStream(client, answer);
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Server.Tests;

public static class TestJson
{
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact JSON with accents as they are, so expected texts read naturally.</summary>
    public static string Text(this JsonNode node) => node.ToJsonString(Plain);
}

using System.Text;

namespace Marlivo.Tests.Shared;

/// <summary>The game tests' operator client: publishing and reading the server's tree as the game's content team would.</summary>
public sealed partial class ServerProcess
{
    private static readonly HttpClient Operator = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Replaces a node as the operator; fails the test when the server refuses.</summary>
    public void Publish(string path, string json)
    {
        using var answer = Operator.PutAsync(new Uri(Address, path + ".json?print=silent&auth=" + OperatorKey),
            new StringContent(json, Encoding.UTF8, "application/json")).Result;
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException($"publishing '{path}' answered {(int)answer.StatusCode}: {answer.Content.ReadAsStringAsync().Result}");
    }

    /// <summary>The node's JSON as the operator reads it.</summary>
    public string Read(string path)
        => Operator.GetStringAsync(new Uri(Address, path + ".json?auth=" + OperatorKey)).Result;
}

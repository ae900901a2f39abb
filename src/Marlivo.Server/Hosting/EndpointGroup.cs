namespace Marlivo.Server.Hosting;

/// <summary>The group an endpoint belongs to, as metadata: metrics count requests by it.</summary>
public sealed record EndpointGroup(string Name);

public static class EndpointGroups
{
    public static TBuilder WithGroup<TBuilder>(this TBuilder builder, string name) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new EndpointGroup(name));

    /// <summary>The request's group; a stream of the tree is its own group, and a request no endpoint took is "none".</summary>
    public static string Of(HttpContext context)
    {
        var name = context.GetEndpoint()?.Metadata.GetMetadata<EndpointGroup>()?.Name ?? "none";
        return name == "tree" && context.Response.ContentType == "text/event-stream" ? "streams" : name;
    }
}

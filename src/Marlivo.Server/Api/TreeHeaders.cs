namespace Marlivo.Server.Api;

/// <summary>The headers of the hosted JSON-tree protocol that clients written for it send.</summary>
public static class TreeHeaders
{
    /// <summary>"true" on a GET: the answer carries the value's ETag.</summary>
    public const string ETagRequest = "X-Firebase-ETag";

    /// <summary>On a POST: the method meant (PUT, PATCH or DELETE), for clients that can only send GET and POST.</summary>
    public const string MethodOverride = "X-HTTP-Method-Override";
}

namespace Marlivo.Server.Tests;

/// <summary>A device account as the server hands it out at sign-up.</summary>
public sealed record Account(string Id, string Token, string RefreshToken);

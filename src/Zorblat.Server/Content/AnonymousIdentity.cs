namespace Zorblat.Server.Content;

/// <summary>An anonymous player: the id shown to the game and the bearer token that proves it.</summary>
public sealed record AnonymousIdentity(string Id, string Token);

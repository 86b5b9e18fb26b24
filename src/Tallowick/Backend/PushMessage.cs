namespace Tallowick.Backend;

/// <summary>A message the service pushed to this player: what its notification says and when it was sent.</summary>
public sealed record PushMessage(string Id, string Title, string Body, DateTimeOffset SentAt);

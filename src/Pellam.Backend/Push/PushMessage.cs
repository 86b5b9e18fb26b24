namespace Pellam.Backend.Push;

/// <summary>One message for a player: what the notification says, and when it was queued (Unix milliseconds).</summary>
public sealed record PushMessage(string Id, string Title, string Body, long CreatedAt);

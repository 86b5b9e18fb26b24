namespace Tallowick.Monetization;

/// <summary>An ad the network filled a request with: the token its impression and clicks are reported under, and what it shows.</summary>
public sealed record AdFill(string Token, AdCreative Creative);

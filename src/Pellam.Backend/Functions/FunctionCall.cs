using Pellam.Backend.Protocol;

namespace Pellam.Backend.Functions;

/// <summary>
/// One call of a function: the signed-in user (always the token's user; a user id in the payload means
/// nothing) and the payload's "data" object.
/// </summary>
public sealed class FunctionCall(string userId, Payload data, CancellationToken cancellation)
{
    public string UserId { get; } = userId;

    public Payload Data { get; } = data;

    public CancellationToken Cancellation { get; } = cancellation;
}

using Tallowick.Backend.Response;

namespace Tallowick.Backend;

/// <summary>What an "app_start" after a sign-in brought: the answer, and whether the sign-in asked for the cloud data to win.</summary>
public sealed record AppStartResult(AppStartReturnType? Data, bool ForceUpdate);

using System.Text.Json;

namespace Pellam.Backend.Profiles;

/// <summary>What "update_game_profile" asks for, already checked.</summary>
public sealed record ProfileUpdate(int VersionNumber, bool Force, bool Partial, string? Nickname, JsonElement? ExtraData);

namespace Pellam.Backend.Storage;

/// <summary>
/// One numbered step of a module's schema. Its statements run in order, in one transaction, and the step is
/// recorded so it never runs twice. Numbers of a module only ever grow; a shipped step is never edited.
/// </summary>
public sealed record Migration(int Number, string Name, params string[] Statements);

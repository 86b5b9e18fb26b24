namespace Tallowick.Backend.Data;

/// <summary>What keeps a nickname from its allowed form.</summary>
public enum NicknameProblem
{
    None,
    Characters,
    Length,
    Spaces,
}

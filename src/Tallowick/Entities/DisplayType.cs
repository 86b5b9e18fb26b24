namespace Tallowick.Entities;

/// <summary>What an <see cref="EntityInfoDisplay"/> shows of its entity.</summary>
public enum DisplayType
{
    Name = 0,
    Description = 1,
    Type = 2,
    Value = 3,
    Enable = 4,
    Color = 5,
}
